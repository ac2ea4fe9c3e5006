/*
 * Checks the geometry and lights made from a maze, from single plane meshes up to a finished
 * build. Mazes are opened by hand or generated after a reseed, then passed to MazeVisualizer or
 * LightPlacer, which return or keep a root object. The tests search that root for meshes by name
 * prefix or for lights, and move vertices into world space before comparing them. The classes that
 * create game objects make their own runtime current in the constructor, before any object exists,
 * and dispose of it after the test.
 */
using System.Numerics;
using Veltrano.Engine;
using Zelkovar.Mazes;
using Zelkovar.Mazes.PostProcess;
using Zelkovar.Utils;

namespace Veltrano.Quorvex.Tests.Maze;

/// <summary>The flat plane every maze surface is made of, with texture coordinates in shared world units.</summary>
public sealed class PlaneMeshTests
{
    /// <summary>
    /// The plane is centred on the origin, and its uv is the distance from the largest corner
    /// divided by the last argument, 4. Vertex (-1, -0.5) is 2 and 1 away from (1, 0.5), which
    /// gives (0.5, 0.25); the largest corner itself gets (0, 0).
    /// </summary>
    [Fact]
    public void A_two_by_one_plane_of_four_points_has_the_corners_two_triangles_and_uvs_measured_from_its_largest_corner()
    {
        var mesh = MeshTools.CreatePlaneMesh(2, 1, 2, 2, "plane", false, null, 4);
        Assert.Equal(new Vector3[] { new(-1, -0.5f, 0), new(1, -0.5f, 0), new(-1, 0.5f, 0), new(1, 0.5f, 0) }, mesh.Vertices);
        // The order sets the facing: for 2, 1, 0 the sides from the first vertex are (2, -1) and
        // (0, -1), whose cross product is -2 along z. Swapping two indices would turn the plane
        // round.
        Assert.Equal(new[] { 2, 1, 0, 2, 3, 1 }, mesh.Triangles);
        Assert.Equal(new Vector2[] { new(0.5f, 0.25f), new(0, 0.25f), new(0.5f, 0), new(0, 0) }, mesh.Uv);
        Assert.Equal("plane", mesh.Name);
        // the triangles wind so that the plane faces its local −z
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    /// <summary>
    /// Points are numbered with x running fastest, so the point above i is i + 3. The quad whose
    /// lowest corner is i gives i+3, i+1, i and i+3, i+4, i+1. Corner 2 ends its row and starts no
    /// quad, so the corners used are 0, 1, 3 and 4.
    /// </summary>
    [Fact]
    public void A_grid_of_three_by_three_points_makes_four_quads_indexed_row_by_row()
    {
        Assert.Equal(new[] { 3, 1, 0, 3, 4, 1, 4, 2, 1, 4, 5, 2, 6, 4, 3, 6, 7, 4, 7, 5, 4, 7, 8, 5 }, MeshTools.CreatePlaneTriangles(3, 3));
        // Three points span a side in two steps, here 2 wide and 1 high: v[1] is one step right of
        // (-2, -1), and v[8] is the opposite corner.
        var v = MeshTools.CreateVertices(4, 2, 3, 3);
        Assert.Equal(new Vector3(0, -1, 0), v[1]);
        Assert.Equal(new Vector3(2, 1, 0), v[8]);
    }

    /// <summary>
    /// The axis on which min and max agree is dropped, and the other two are measured back from max
    /// and divided by 4. In the second row x gives (2 - 1) / 4 = 0.25 and z gives (4 - 3.5) / 4 =
    /// 0.125.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2, 0, 3, 4, 0, 2, 3, 0.25f, 0.25f)]     // flat in x: y and z
    [InlineData(1, 5, 3, 2, 5, 4, 1, 5, 3.5f, 0.25f, 0.125f)] // flat in y: x and z
    [InlineData(1, 2, 3, 3, 4, 3, 1, 3.5f, 3, 0.5f, 0.125f)]  // flat in z: x and y
    public void The_uv_follows_the_two_axes_the_plane_extends_in(float minX, float minY, float minZ, float maxX, float maxY, float maxZ,
        float vx, float vy, float vz, float u, float v)
    {
        var uv = MeshTools.GetPlaneUVPoint(new(minX, minY, minZ), new(maxX, maxY, maxZ), new(vx, vy, vz), 4);
        Assert.Equal(new Vector2(u, v), uv);
    }

    /// <summary>
    /// With no points the starting values come back unchanged, so the minimum lies above the
    /// maximum; a caller with an empty list gets no usable box.
    /// </summary>
    [Fact]
    public void The_corner_search_starts_from_the_largest_floats()
    {
        Assert.Equal(new Vector3(float.MaxValue), MeshTools.GetPointWithMinCords(Array.Empty<Vector3>()));
        Assert.Equal(new Vector3(-float.MaxValue), MeshTools.GetPointWithMaxCords(Array.Empty<Vector3>()));
        Vector3[] pts = [new(1, -2, 3), new(-1, 5, 0)];
        // Each axis is searched by itself, so the result need not be one of the points.
        Assert.Equal(new Vector3(-1, -2, 0), MeshTools.GetPointWithMinCords(pts));
        Assert.Equal(new Vector3(1, 5, 3), MeshTools.GetPointWithMaxCords(pts));
    }
}

/// <summary>A maze built as floor, double-sided walls with end caps, roof and lights.</summary>
public sealed class MazeBuildTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    /// <summary>
    /// Objects are created without naming a runtime, so this test's runtime has to be the current
    /// one beforehand.
    /// </summary>
    public MazeBuildTests() => _rt.MakeCurrent();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// 2 × 2 cells joined like a U: the wall between the two top cells hangs from the top wall
    /// down to (1, 1), where it ends free.
    /// </summary>
    private static W4Maze HangingWall()
    {
        var m = new W4Maze(2, 2);
        Open(m.GetCell(0, 0)!, m.GetCell(1, 0)!, horizontal: true);
        Open(m.GetCell(0, 0)!, m.GetCell(0, 1)!, horizontal: false);
        Open(m.GetCell(1, 0)!, m.GetCell(1, 1)!, horizontal: false);
        return m;
    }

    /// <summary>
    /// b must be the right neighbour of a when horizontal, otherwise the one above it. A shared
    /// wall is held as a flag in both cells; clearing only one would leave them disagreeing.
    /// </summary>
    private static void Open(W4Cell a, W4Cell b, bool horizontal)
    {
        if (horizontal) { a.RightWall = false; b.LeftWall = false; }
        else { a.TopWall = false; b.BotWall = false; }
    }

    /// <summary>
    /// Inactive objects are included. The match is by prefix, so "wall" also finds end caps and
    /// "walltop" pieces; a test that counts walls has to bear that in mind.
    /// </summary>
    private static List<MeshFilter> Meshes(GameObject root, string prefix) =>
        root.GetComponentsInChildren<MeshFilter>(true).Where(f => f.Name.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The object stays inactive until the roof flag is set, so the component does not become
    /// active with the flag still at its default.
    /// </summary>
    private static MazeVisualizer Visualizer(bool roof = false)
    {
        var go = new GameObject("maze");
        go.SetActive(false);
        var v = go.AddComponent<MazeVisualizer>();
        v._IsGenerateRoof = roof;
        go.SetActive(true);
        return v;
    }

    /// <summary>
    /// Planes face their local -z, so turning that axis by the object's rotation gives the
    /// direction the surface is seen from.
    /// </summary>
    private static Vector3 FacingOf(MeshFilter f) => Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, f.Transform.Rotation));

    [Fact]
    public void The_floor_is_named_by_its_size_lies_under_the_whole_maze_and_faces_up()
    {
        var root = Visualizer().GenerateW4MazeMesh(new W4Maze(8, 14), 1, 0.1f, null);
        var floor = Assert.Single(Meshes(root, "floor"));
        Assert.Equal("floor8x14", floor.Name);
        Assert.Equal("floor8x14", floor.Mesh!.Name);
        // The mesh itself lies around its own origin; only the transformed corners tell where the
        // floor lies. The smallest and largest value per axis are taken, so the order of the
        // vertices does not matter.
        var corners = floor.Mesh.Vertices.Select(v => floor.Transform.TransformPoint(v)).ToList();
        AssertNear(new Vector3(0, 0, 0), corners.Aggregate(Vector3.Min));
        AssertNear(new Vector3(8, 0, 14), corners.Aggregate(Vector3.Max));
        AssertNear(Vector3.UnitY, FacingOf(floor));
        // one texture repeat spans the larger side
        Assert.Equal(8f / 14f, floor.Mesh.Uv.Max(uv => uv.X), 5);
        Assert.Equal(1f, floor.Mesh.Uv.Max(uv => uv.Y), 5);
    }

    /// <summary>
    /// Each wall edge gives two faces, and each face is longer than its edge by the thickness: 3
    /// becomes 3.1 and 1 becomes 1.1. The two long and two short sides give four faces of each
    /// name.
    /// </summary>
    [Fact]
    public void Each_wall_has_two_faces_the_thickness_apart_longer_by_the_thickness_and_named_by_length_and_height()
    {
        const float t = 0.1f, h = 1.5f;
        var corridor = new W4Maze(3, 1);
        Open(corridor.GetCell(0, 0)!, corridor.GetCell(1, 0)!, horizontal: true);
        Open(corridor.GetCell(1, 0)!, corridor.GetCell(2, 0)!, horizontal: true);
        var root = Visualizer().GenerateW4MazeMesh(corridor, h, t, null);
        // a 3 × 1 corridor: four outer walls, no free ends
        var walls = Meshes(root, "wall");
        Assert.Equal(8, walls.Count);
        Assert.Equal(4, walls.Count(w => w.Name == "wall3.1x1.5"));
        Assert.Equal(4, walls.Count(w => w.Name == "wall1.1x1.5"));
        // the bottom wall's faces stand at z = −t and z = 0, facing away from each other, from x = −t to 3
        var bottom = walls.Where(w => w.Name == "wall3.1x1.5" && w.Transform.Position.Z < 0.5f).OrderBy(w => w.Transform.Position.Z).ToList();
        Assert.Equal(2, bottom.Count);
        // The face runs from -0.1 to 3, so its centre is at 1.45, half a thickness left of the
        // corridor's middle.
        AssertNear(new Vector3(1.5f - t / 2, h / 2, -t), bottom[0].Transform.Position);
        AssertNear(new Vector3(1.5f - t / 2, h / 2, 0), bottom[1].Transform.Position);
        AssertNear(-Vector3.UnitZ, FacingOf(bottom[0]));
        AssertNear(Vector3.UnitZ, FacingOf(bottom[1]));
        var xs = bottom[0].Mesh!.Vertices.Select(v => bottom[0].Transform.TransformPoint(v).X).ToList();
        Assert.Equal(-t, xs.Min(), 4);
        Assert.Equal(3, xs.Max(), 4);
    }

    /// <summary>
    /// A cap is as wide as the wall is thick, hence the name 0.2x1. The side faces here are 2.2 or
    /// 1.2 long, so the prefix finds the cap alone.
    /// </summary>
    [Fact]
    public void A_free_wall_end_gets_a_cap_that_closes_it()
    {
        const float t = 0.2f;
        var root = Visualizer().GenerateW4MazeMesh(HangingWall(), 1, t, null);
        var cap = Assert.Single(Meshes(root, "wall0.2x1"));
        // the hanging wall covers x in [1 − t, 1] and ends at z = 1 − t: the cap stands across that end, facing down the maze
        AssertNear(new Vector3(1 - t / 2, 0.5f, 1 - t), cap.Transform.Position);
        AssertNear(-Vector3.UnitZ, FacingOf(cap));
    }

    [Fact]
    public void At_thickness_zero_there_are_no_caps_and_both_faces_stand_in_one_place()
    {
        var root = Visualizer().GenerateW4MazeMesh(HangingWall(), 1, 0, null);
        var walls = Meshes(root, "wall");
        Assert.DoesNotContain(walls, w => w.Name == "wall0x1");
        // Positions are rounded to three decimals so that float noise does not split a pair of
        // faces that belong together.
        foreach (var pair in walls.GroupBy(w => (w.Name, X: MathF.Round(w.Transform.Position.X, 3), Z: MathF.Round(w.Transform.Position.Z, 3))))
            Assert.Equal(2, pair.Count());
        // Without the name in the key there must still be half as many places as faces, which
        // shows that no two different walls share a centre.
        Assert.Equal(walls.Count / 2, walls.GroupBy(w => (MathF.Round(w.Transform.Position.X, 3), MathF.Round(w.Transform.Position.Z, 3))).Count());
    }

    [Fact]
    public void The_roof_is_the_floor_raised_by_the_wall_height_and_facing_down()
    {
        var root = Visualizer(roof: true).GenerateW4MazeMesh(new W4Maze(4, 6), 2, 0.1f, null);
        var floor = Assert.Single(Meshes(root, "floor"));
        var roof = Assert.Single(Meshes(root, "roof"));
        AssertNear(floor.Transform.Position + new Vector3(0, 2, 0), roof.Transform.Position);
        AssertNear(-Vector3.UnitY, FacingOf(roof));
        // Floor and roof share one mesh object and differ only in their transforms, so a change to
        // the mesh would show in both.
        Assert.Same(floor.Mesh, roof.Mesh);
        Assert.Empty(Meshes(Visualizer().GenerateW4MazeMesh(new W4Maze(4, 6), 2, 0.1f, null), "roof"));
    }

    /// <summary>
    /// Runs the whole path: GenerateNew makes a maze and its graph and builds them, and RefreshMaze
    /// builds the same maze again with the current settings. The light level VeryHigh is 16, above
    /// any four-wall mask, so each of the 5 × 4 cells gets a light.
    /// </summary>
    [Fact]
    public void Generate_new_builds_a_maze_of_the_set_size_with_lights_and_replaces_the_last_one()
    {
        Rand.Seed(5);
        var v = Visualizer();
        v._MazeCellsX = 5;
        v._MazeCellsY = 4;
        v.GameObject.AddComponent<LightPlacer>()._LightLevel = LightLevel.VeryHigh;
        v.GenerateNew(v._MazeCellsX, v._MazeCellsY);
        // Kept in a local because Built points at the new root after a refresh, and the old one is
        // still to be checked.
        var first = v.Built!;
        Assert.Equal((5, 4), (v._Maze!.ColumnCount, v._Maze.RowCount));
        Assert.NotNull(v._GraphMaze);
        Assert.Equal(20, first.GetComponentsInChildren<Light>().Count);
        Assert.Single(Meshes(first, "floor5x4"));
        Assert.NotEmpty(Meshes(first, "walltop"));

        var maze = v._Maze;
        v._IsGenerateRoof = true;
        v.RefreshMaze();
        Assert.Same(maze, v._Maze);
        Assert.NotSame(first, v.Built);
        Assert.False(first.ActiveSelf); // off at once, gone at the end of the frame
        Assert.Single(Meshes(v.Built!, "roof"));
        // The wall tops are built only when there is no roof.
        Assert.Empty(Meshes(v.Built!, "walltop"));
        // One frame has to pass before the old root counts as destroyed.
        _rt.Step(1 / 60f);
        Assert.True(first.IsDestroyed);

        v.GenerateNew(3, 3);
        Assert.NotSame(maze, v._Maze);
        Assert.Equal(9, v.Built!.GetComponentsInChildren<Light>().Count);
    }

    /// <summary>
    /// A 7 × 5 floor cut at 3 gives three pieces along one side and two along the other. The last
    /// argument, 7, is the same divisor the uv check below uses.
    /// </summary>
    [Fact]
    public void A_floor_drawn_in_pieces_covers_the_same_ground_with_the_same_texture_coordinates()
    {
        var floor = MazeVisualizer.CreateFloor(7, 5, null);
        var whole = floor.Mesh!;
        MazeVisualizer.SplitIntoPieces(floor, 3, 7);
        // The search also returns the floor's own filter, which is not a piece.
        var pieces = floor.GetComponentsInChildren<MeshFilter>().Where(f => f != floor).ToList();
        Assert.Equal(3 * 2, pieces.Count);
        // The whole floor keeps its mesh but is no longer drawn, or it would lie in the same plane
        // as its pieces.
        Assert.False(floor.GetComponent<MeshRenderer>()!.Enabled);
        // The areas must add up to 35, so a gap or an overlap changes the sum.
        Assert.Equal(7f * 5f, pieces.Sum(p => (p.Mesh!.Bounds.Max.X - p.Mesh.Bounds.Min.X) * (p.Mesh.Bounds.Max.Y - p.Mesh.Bounds.Min.Y)), 4);
        var (min, max) = whole.Bounds;
        foreach (var p in pieces)
            for (var i = 0; i < p.Mesh!.VertexCount; i++)
                Assert.Equal(MeshTools.GetPlaneUVPoint(min, max, p.Mesh.Vertices[i], 7), p.Mesh.Uv[i]);
        // the pieces turn with the floor: they lie flat and face up
        Assert.All(pieces, p => AssertNear(Vector3.UnitY, FacingOf(p)));
    }

    /// <summary>
    /// The build is checked in world space with the object moved to (100, 5, -20). Walls reach one
    /// thickness below the origin in x and z and not beyond the far sides, so x runs from 99.9 to
    /// 104 and z from -20.1 to -17.
    /// </summary>
    [Fact]
    public void The_whole_build_follows_the_visualizers_object()
    {
        Rand.Seed(3);
        var v = Visualizer();
        v.Transform.Position = new Vector3(100, 5, -20);
        v.GameObject.AddComponent<LightPlacer>()._LightLevel = LightLevel.VeryHigh;
        v._WallThikness = 0.1f;
        v.GenerateNew(4, 3);
        // Meshes whose renderer is off are skipped, since only what is drawn counts towards the
        // extent.
        var points = v.Built!.GetComponentsInChildren<MeshFilter>()
            .Where(f => f.GetComponent<MeshRenderer>()!.Enabled)
            .SelectMany(f => f.Mesh!.Vertices.Select(f.Transform.TransformPoint)).ToList();
        var min = points.Aggregate(Vector3.Min);
        var max = points.Aggregate(Vector3.Max);
        AssertNear(new Vector3(100 - 0.1f, 5, -20 - 0.1f), min);
        AssertNear(new Vector3(104, 6, -17), max);
        Assert.All(v.Built.GetComponentsInChildren<Light>(), l => Assert.InRange(l.Transform.Position.X, 100, 104));
    }

    /// <summary>
    /// Allows 1e-4 of distance, since rotated corners carry small float errors.
    /// </summary>
    private static void AssertNear(Vector3 want, Vector3 got)
    {
        Assert.True(Vector3.Distance(want, got) < 1e-4f, $"expected {want}, got {got}");
    }
}

/// <summary>Which cells get a light, where, and in what colour.</summary>
public sealed class LightPlacerTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public LightPlacerTests() => _rt.MakeCurrent();

    public void Dispose() => _rt.Dispose();

    /// <summary>Sixteen cells in a row, cell i with the walls of mask i.</summary>
    private static W4Maze EveryMask()
    {
        var m = new W4Maze(16, 1);
        for (var i = 0; i < 16; i++)
        {
            // The W4Cell constructor decodes the mask and its flags are copied over, so the test
            // needs no bit order of its own. Neighbours may disagree about a shared wall here,
            // which makes this a table of masks and not a proper maze.
            var want = new W4Cell(i);
            var c = m.GetCell(i, 0)!;
            (c.LeftWall, c.TopWall, c.RightWall, c.BotWall) = (want.LeftWall, want.TopWall, want.RightWall, want.BotWall);
        }
        return m;
    }

    private static LightPlacer Placer(LightLevel level)
    {
        var p = new GameObject("lights").AddComponent<LightPlacer>();
        p._LightLevel = level;
        p._LightRange = 3;
        return p;
    }

    /// <summary>
    /// The number behind each level is an exclusive upper bound on the wall mask: Medium is 5 and
    /// lights masks 0 to 4. Changing an enum value therefore changes which cells are lit.
    /// </summary>
    [Theory]
    [InlineData(LightLevel.Low, 3)]
    [InlineData(LightLevel.Medium, 5)]
    [InlineData(LightLevel.High, 10)]
    [InlineData(LightLevel.VeryHigh, 16)]
    public void A_cell_gets_a_light_when_its_wall_mask_is_below_the_level(LightLevel level, int below)
    {
        Assert.Equal(below, (int)level);
        var root = Placer(level).SetUpLights(EveryMask(), 2);
        var lights = root.GetComponentsInChildren<Light>();
        // Cell i has its centre at i + 0.5, so the sorted x positions show which masks were lit
        // and not just how many.
        Assert.Equal(Enumerable.Range(0, below).Select(i => i + 0.5f), lights.Select(l => l.Transform.Position.X).Order());
        Assert.All(lights, l =>
        {
            Assert.Equal(0.5f, l.Transform.Position.Z);
            Assert.Equal(1.8f, l.Transform.Position.Y, 5);
            Assert.Equal(3, l.Range);
            Assert.Equal(LightType.Point, l.Type);
        });
    }

    [Fact]
    public void Lights_take_the_set_colour_or_random_bright_ones()
    {
        var p = Placer(LightLevel.VeryHigh);
        p._LightColor = Color.FromBytes(255, 190, 120, 255);
        Assert.All(p.SetUpLights(EveryMask(), 1).GetComponentsInChildren<Light>(), l => Assert.Equal(p._LightColor, l.Color));

        Rand.Seed(11);
        // The set colour is still in place, so this also shows that the random choice wins over
        // it.
        p._IsRandomColor = true;
        var colours = p.SetUpLights(EveryMask(), 1).GetComponentsInChildren<Light>().Select(l => l.Color).ToList();
        Assert.All(colours, c =>
        {
            Assert.InRange(c.R, 0.5f, 1f);
            Assert.InRange(c.G, 0.5f, 1f);
            Assert.InRange(c.B, 0.5f, 1f);
            Assert.Equal(1f, c.A);
        });
        // More than 8 different colours among 16 lights leaves room for chance repeats but rules
        // out one draw shared by all.
        Assert.True(colours.Distinct().Count() > 8);
    }
}
