/*
 * Checks the graph a MazeGraph builds from a maze: its nodes, its path edges and its merged wall
 * edges, along with the Edge equality and merge rules that graph rests on. Mazes come from
 * EllerGenerator after a reseed, so a size and a seed give the same maze again, and the runtime
 * field has to exist first because Rand draws from it. Most graph tests check properties over a
 * range of sizes and seeds, while the leaf test opens a 2 x 2 maze by hand. The last test compares
 * MazeGraph with LiteralMaze.BuildGraph, item by item and in order.
 */
using System.Numerics;
using Veltrano.Engine;
using Veltrano.Quorvex.Literal;
using Zelkovar.Mazes;
using Zelkovar.Mazes.Generators;

namespace Veltrano.Quorvex.Tests.Maze;

public sealed class MazeGraphTests : IDisposable
{
    // the maze draws from the game's stream of the current runtime
    private readonly EngineRuntime _runtime = new();

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Reseeds right before generating, so the maze depends on w, h and seed alone and not on what
    /// a test drew earlier.
    /// </summary>
    private static W4Maze Generate(int w, int h, int seed)
    {
        Rand.Seed(seed);
        return new EllerGenerator().Generate(w, h);
    }

    /// <summary>
    /// Uses the tolerant, undirected ==, so a wall is found whichever of its ends is stored as
    /// Begin.
    /// </summary>
    private static bool SameSegment(Edge e, float ax, float ay, float bx, float by) => e == new Edge(new(ax, ay), new(bx, by));

    /// <summary>
    /// The operator and Equals differ on purpose of use: == accepts the reversed b that is 0.004
    /// off and refuses 0.006, so its tolerance lies between the two, while Equals and the hash code
    /// go with exact values.
    /// </summary>
    [Fact]
    public void EdgeEqualityIsTolerantAndUndirectedButEqualsIsExact()
    {
        var a = new Edge(new(0, 0), new(1, 0));
        var b = new Edge(new(1, 0.004f), new(0, 0));
        Assert.True(a == b);
        Assert.False(a != b);
        Assert.False(a.Equals(b));
        Assert.False(a == new Edge(new(0, 0), new(1, 0.006f)));
        Assert.True(a.Equals(new Edge(new(0, 0), new(1, 0))));
        Assert.Equal(a.GetHashCode(), new Edge(new(0, 0), new(1, 0)).GetHashCode());
        // list searches by value use the exact comparison
        Assert.Equal(-1, new List<Edge> { a }.IndexOf(b));
        Assert.Equal("Begin " + new Vector2(0, 0) + "End " + new Vector2(1, 0), a.ToString());
        Assert.Equal(5f, new Edge(new(0, 0), new(3, 4)).Magnitude);
    }

    /// <summary>
    /// Each row holds two edges, whether they share an end, and the merged edge. In the fourth row
    /// the candidates join (2, 5) or (2, 6) to (2, 4) or (2, 5), and (2, 6) to (2, 4) is the
    /// longest at 2. The last row shows that IsCanMerge looks at ends and not at direction: two
    /// edges at a right angle may merge, into a diagonal.
    /// </summary>
    public static TheoryData<Edge, Edge, bool, Edge> Merges => new()
    {
        { new(new(0, 0), new(1, 0)), new(new(1, 0), new(3, 0)), true, new(new(0, 0), new(3, 0)) },
        { new(new(1, 0), new(0, 0)), new(new(1, 0), new(3, 0)), true, new(new(0, 0), new(3, 0)) },
        { new(new(0, 0), new(1, 0)), new(new(3, 0), new(1, 0)), true, new(new(0, 0), new(3, 0)) },
        { new(new(2, 5), new(2, 6)), new(new(2, 4), new(2, 5)), true, new(new(2, 6), new(2, 4)) },
        // no shared end: the longest candidate anyway; a tie keeps the earliest candidate
        { new(new(0, 0), new(1, 0)), new(new(5, 0), new(6, 0)), false, new(new(0, 0), new(6, 0)) },
        { new(new(0, 0), new(0, 1)), new(new(1, 0), new(1, 1)), false, new(new(0, 0), new(1, 1)) },
        { new(new(0, 0), new(1, 0)), new(new(1, 0.004f), new(1, 1)), true, new(new(0, 0), new(1, 1)) },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void MergeTakesTheLongestJoinOfTheEnds(Edge first, Edge second, bool canMerge, Edge merged)
    {
        // Merge does not consult IsCanMerge and returns an edge for separate segments too, so a
        // caller has to ask first.
        Assert.Equal(canMerge, Edge.IsCanMerge(first, second));
        Assert.Equal(merged, Edge.Merge(first, second));
    }

    /// <summary>
    /// Three cells in a row can only be joined one way, so the seed does not matter. The middle
    /// cell at (1.5, 0.5) drops out and its two links become one edge of length 2.
    /// </summary>
    [Fact]
    public void SimplifiedCorridorIsOneSegment()
    {
        var g = new MazeGraph(Generate(3, 1, 1), true);
        Assert.Equal(new[] { new Vector2(0.5f, 0.5f), new Vector2(2.5f, 0.5f) }, g.Nodes.Select(n => n.Position));
        Assert.Equal(new[] { new Edge(new(0.5f, 0.5f), new(2.5f, 0.5f)) }, g.PathEdges);
        // Neighbours point at the very node objects of the Nodes list, not at equal copies.
        Assert.Same(g.Nodes[1], Assert.Single(g.Nodes[0].Neighbours));
        Assert.Equal(4, g.WallEdges.Count);
    }

    /// <summary>
    /// A maze without loops links its cells as a tree, so 3 x 3 gives 9 nodes and 8 edges; a link
    /// stored once from each end would give 16.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(6, 6)]
    [InlineData(8, 14)]
    [InlineData(21, 21)]
    public void PlainGraphHasOneUnitSegmentPerLink(int w, int h)
    {
        for (var seed = 0; seed < 10; seed++)
        {
            var g = new MazeGraph(Generate(w, h, seed), false);
            Assert.Equal(w * h, g.Nodes.Count);
            Assert.Equal(w * h - 1, g.PathEdges.Count);
            Assert.All(g.PathEdges, e => Assert.Equal(1f, e.Magnitude));
        }
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(6, 6)]
    [InlineData(8, 14)]
    [InlineData(40, 40)]
    public void SimplifiedGraphHasNoCorridorsAndSegmentsRunUpOrRight(int w, int h)
    {
        for (var seed = 0; seed < 10; seed++)
        {
            var g = new MazeGraph(Generate(w, h, seed), true);
            Assert.DoesNotContain(g.Nodes, n => n.CanBeSimplifiied);
            // Repeats the check from the positions alone, so a wrong CanBeSimplifiied cannot hide
            // a corridor that was left in.
            Assert.DoesNotContain(g.Nodes, n => n.Neighbours.Count == 2 && IsStraight(n));
            // a tree over the remaining nodes
            Assert.Equal(g.Nodes.Count - 1, g.PathEdges.Count);
            foreach (var e in g.PathEdges)
            {
                // Exact float comparison holds here because cell centres are whole numbers plus
                // 0.5, which floats store exactly.
                Assert.True(e.Begin.X == e.End.X || e.Begin.Y == e.End.Y, e.ToString());
                Assert.True(e.Begin.X < e.End.X || e.Begin.Y < e.End.Y, e.ToString());
            }
        }

        // The cross product is zero when both neighbours lie on one line through n: (-1, 0) and
        // (2, 0) give 0, a corner with (1, 0) and (0, 1) gives 1. It reads two neighbours, so the
        // count must be checked before the call.
        static bool IsStraight(MazeGraphCell n)
        {
            var d0 = n.Neighbours[0].Position - n.Position;
            var d1 = n.Neighbours[1].Position - n.Position;
            return d0.X * d1.Y - d0.Y * d1.X == 0;
        }
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(3, 3)]
    [InlineData(13, 17)]
    [InlineData(30, 30)]
    public void WallsAreMaximalAndTheOuterWallsAreFourFullSides(int w, int h)
    {
        for (var seed = 0; seed < 10; seed++)
        {
            var g = new MazeGraph(Generate(w, h, seed), true);
            var walls = g.WallEdges;
            Assert.Contains(walls, e => SameSegment(e, 0, 0, w, 0));
            Assert.Contains(walls, e => SameSegment(e, 0, h, w, h));
            Assert.Contains(walls, e => SameSegment(e, 0, 0, 0, h));
            Assert.Contains(walls, e => SameSegment(e, w, 0, w, h));
            for (var i = 0; i < walls.Count; i++)
                for (var j = i + 1; j < walls.Count; j++)
                {
                    // Perpendicular walls are left out because they may share an end, as the outer
                    // sides do at the corners, and IsCanMerge would accept them.
                    var parallel = (walls[i].Begin.X == walls[i].End.X) == (walls[j].Begin.X == walls[j].End.X);
                    Assert.False(parallel && Edge.IsCanMerge(walls[i], walls[j]), $"{walls[i]} touches {walls[j]}");
                }
        }
    }

    [Fact]
    public void LeafPointsLieOnExactlyOneWall()
    {
        // 2 x 2: every wall open but the one between the two top cells, which hangs from the top side
        var maze = new W4Maze(2, 2);
        // Cell number n stands for column n % 2 and row n / 2, so 3 is (1, 1). b must be the right
        // or upper neighbour of a, and both cells are changed because each keeps its own flag for
        // the wall they share.
        void Open(int a, int b, bool horizontal)
        {
            var ca = maze.GetCell(a % 2, a / 2)!;
            var cb = maze.GetCell(b % 2, b / 2)!;
            if (horizontal) { ca.RightWall = false; cb.LeftWall = false; }
            else { ca.TopWall = false; cb.BotWall = false; }
        }
        Open(0, 1, true);
        Open(0, 2, false);
        Open(1, 3, false);
        var g = new MazeGraph(maze, false);
        Assert.True(g.IsLeafCoords(new(1, 1)));       // free end in the middle
        Assert.False(g.IsLeafCoords(new(0, 0)));      // corner of two sides
        Assert.False(g.IsLeafCoords(new(1, 2)));      // meets the middle of the top side
        Assert.True(g.IsLeafCoords(new(1, 1.5f)));    // inside the hanging wall only
        Assert.False(g.IsLeafCoords(new(1.5f, 1.5f))); // on no wall
        // Four outer sides and the hanging wall.
        Assert.Equal(5, g.WallEdges.Count);
    }

    [Fact]
    public void FastGraphMatchesTheListSearchingVersion()
    {
        // Seeds counts up from 0 for each size, and each seed runs with simplify on and off: 220
        // mazes by size and seed, 440 comparisons.
        var sizes = new (int W, int H, int Seeds)[]
        {
            (3, 1, 20), (7, 1, 20), (2, 2, 20), (3, 3, 40), (4, 6, 40), (6, 4, 40), (8, 14, 20), (15, 15, 10), (21, 21, 5), (40, 40, 2), (40, 7, 3),
        };
        foreach (var (w, h, seeds) in sizes)
            for (var seed = 0; seed < seeds; seed++)
                foreach (var simplify in new[] { true, false })
                {
                    var maze = Generate(w, h, seed);
                    var fast = new MazeGraph(maze, simplify);
                    var slow = LiteralMaze.BuildGraph(maze, simplify);
                    var what = $"{w}x{h} seed {seed} simplify {simplify}";
                    // SequenceEqual goes by Equals, so the edges must match exactly and in the
                    // same order; it yields only a bool, hence the text naming the case.
                    Assert.True(slow.Paths.SequenceEqual(fast.PathEdges), what + " paths");
                    Assert.True(slow.Walls.SequenceEqual(fast.WallEdges), what + " walls");
                    Assert.Equal(slow.Nodes.Count, fast.Nodes.Count);
                    for (var i = 0; i < slow.Nodes.Count; i++)
                    {
                        Assert.Equal(slow.Nodes[i].Position, fast.Nodes[i].Position);
                        // The two graphs have node objects of their own, so neighbours are
                        // compared by position, in order.
                        Assert.Equal(slow.Nodes[i].Neighbours.Select(n => n.Position), fast.Nodes[i].Neighbours.Select(n => n.Position));
                    }
                }
    }
}
