using System.Numerics;
using Veltrano.Quorvex.Literal;
using Zelkovar.Mazes;

namespace Veltrano.Quorvex.Tests.Maze;

/// <summary>
/// The graph on mazes that Eller's algorithm never makes: loops, free-standing wall pieces, crosses
/// of walls, fully open rooms. The slot-based duplicate search and the line-walking wall merge must
/// still give exactly what the plain list searches give.
/// </summary>
public sealed class MazeGraphIrregularMazeTests
{
    // Random interior walls, each recorded in both cells; the outer walls stay closed.
    private static W4Maze RandomWalls(int w, int h, int seed, double openShare)
    {
        var random = new Random(seed);
        var maze = new W4Maze(w, h);
        for (var z = 0; z < h; z++)
            for (var x = 0; x < w; x++)
            {
                var c = maze.GetCell(x, z)!;
                if (x < w - 1 && random.NextDouble() < openShare)
                {
                    c.RightWall = false;
                    maze.GetCell(x + 1, z)!.LeftWall = false;
                }
                if (z < h - 1 && random.NextDouble() < openShare)
                {
                    c.TopWall = false;
                    maze.GetCell(x, z + 1)!.BotWall = false;
                }
            }
        return maze;
    }

    public static TheoryData<int, int, double> Rooms => new()
    {
        { 1, 1, 0.5 }, { 1, 6, 0.5 }, { 6, 1, 0.7 }, { 2, 2, 1.0 }, { 3, 3, 0.3 }, { 5, 4, 0.5 },
        { 8, 8, 0.8 }, { 12, 7, 0.6 }, { 16, 16, 0.95 }, { 20, 20, 0.4 },
    };

    // Every inner side of every cell drawn on its own, so a wall may stand in one of its two cells
    // only: the pieces of one line are then met out of order, and links go one way.
    private static W4Maze OneSidedWalls(int w, int h, int seed, double openShare)
    {
        var random = new Random(seed);
        var maze = new W4Maze(w, h);
        for (var z = 0; z < h; z++)
            for (var x = 0; x < w; x++)
            {
                var c = maze.GetCell(x, z)!;
                c.LeftWall = x == 0 || random.NextDouble() >= openShare;
                c.RightWall = x == w - 1 || random.NextDouble() >= openShare;
                c.BotWall = z == 0 || random.NextDouble() >= openShare;
                c.TopWall = z == h - 1 || random.NextDouble() >= openShare;
            }
        return maze;
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void AnyClosedMazeGivesTheListSearchingResult(int w, int h, double openShare)
    {
        for (var seed = 0; seed < 15; seed++)
            // corridors are spliced out only where links go both ways
            foreach (var (oneSided, simplify) in new[] { (false, true), (false, false), (true, false) })
            {
                var maze = oneSided ? OneSidedWalls(w, h, seed, openShare) : RandomWalls(w, h, seed, openShare);
                var fast = new MazeGraph(maze, simplify);
                var slow = LiteralMaze.BuildGraph(maze, simplify);
                var what = $"{w}x{h} open {openShare} seed {seed} one-sided {oneSided} simplify {simplify}";
                Assert.True(slow.Walls.SequenceEqual(fast.WallEdges), what + " walls");
                Assert.True(slow.Paths.SequenceEqual(fast.PathEdges), what + " paths");
                Assert.Equal(slow.Nodes.Select(n => n.Position), fast.Nodes.Select(n => n.Position));
                for (var i = 0; i < slow.Nodes.Count; i++)
                    Assert.Equal(slow.Nodes[i].Neighbours.Select(n => n.Position), fast.Nodes[i].Neighbours.Select(n => n.Position));
            }
    }

    [Fact]
    public void WallsMergeAcrossCrossingsButNeverAroundACorner()
    {
        // 2 x 2 with the four inner walls closed: a cross in the middle; 3 x 1 open: one hall
        var cross = new MazeGraph(new W4Maze(2, 2), false);
        Assert.Equal(new[]
        {
            new Edge(new(0, 0), new(2, 0)), new Edge(new(0, 1), new(2, 1)), new Edge(new(0, 0), new(0, 2)),
            new Edge(new(1, 0), new(1, 2)), new Edge(new(2, 0), new(2, 2)), new Edge(new(0, 2), new(2, 2)),
        }, cross.WallEdges);

        var hall = new W4Maze(3, 1);
        for (var x = 0; x < 2; x++)
        {
            hall.GetCell(x, 0)!.RightWall = false;
            hall.GetCell(x + 1, 0)!.LeftWall = false;
        }
        // the first unit wall met leads, and each merge keeps the far end of what it had as its begin
        Assert.Equal(new[]
        {
            new Edge(new(0, 0), new(3, 0)), new Edge(new(0, 1), new(3, 1)),
            new Edge(new(0, 0), new(0, 1)), new Edge(new(3, 1), new(3, 0)),
        }, new MazeGraph(hall, true).WallEdges);
    }

    [Fact]
    public void LeafPointsOfACrossAndOfAPillar()
    {
        // 3 x 3 open room but for the four walls around the centre cell: a pillar touching nothing
        var maze = new W4Maze(3, 3);
        for (var z = 0; z < 3; z++)
            for (var x = 0; x < 3; x++)
            {
                var c = maze.GetCell(x, z)!;
                var centre = x == 1 && z == 1;
                if (x < 2 && !(centre || (x == 0 && z == 1))) { c.RightWall = false; maze.GetCell(x + 1, z)!.LeftWall = false; }
                if (z < 2 && !(centre || (x == 1 && z == 0))) { c.TopWall = false; maze.GetCell(x, z + 1)!.BotWall = false; }
            }
        var g = new MazeGraph(maze, false);
        Assert.Equal(8, g.WallEdges.Count); // four outer sides, four pillar sides
        Assert.False(g.IsLeafCoords(new(1, 1)));     // pillar corner: two sides
        Assert.True(g.IsLeafCoords(new(1.5f, 1)));    // middle of a pillar side
        Assert.True(g.IsLeafCoords(new(1.5f, 1.004f))); // within the tolerance
        Assert.False(g.IsLeafCoords(new(1.5f, 1.2f))); // inside the pillar, on no wall
        Assert.False(g.IsLeafCoords(new(0, 3)));      // outer corner
        Assert.True(g.IsLeafCoords(new(3, 1.5f)));    // middle of an outer side
    }
}
