using System.Globalization;
using System.Numerics;
using Veltrano.Engine;
using Zelkovar.Mazes.Generators;
using Zelkovar.Mazes.PostProcess;
using Zelkovar.Utils;

namespace Zelkovar.Mazes;

/// <summary>
/// Builds a four-walled maze as 3D geometry: a floor under the whole maze, a thin double-sided
/// wall along every merged wall segment, end caps where a wall stands free, an optional roof, and
/// (with a <see cref="LightPlacer"/> on the same object) point lights over the more open cells.
/// Maze plane (x, y) is world (x, z); world y is up; one maze cell is one world unit.
/// </summary>
public class MazeVisualizer : Behaviour
{
    public const string MAZE_MESHDATA_PATH = "Assets/Mazes/MeshData/";

    public int _MazeCellsX = 8;
    public int _MazeCellsY = 14;
    public float _Height = 1;
    public float _WallThikness = 0.1f;
    public Material? _Material;
    public bool _IsGenerateRoof;
    public bool _IsSerializeMeshes;
    public bool _IsDrawGizmos = true;
    public bool _IsDrawMesh;
    public W4Maze? _Maze;
    public MazeGraph? _GraphMaze;
    /// <summary>
    /// Above 0, <see cref="RefreshMaze"/> draws the floor and roof in pieces of this many cells a
    /// side (same look, same texture): each piece is lit only by the lights near it, where the
    /// whole floor would be lit by every light of the maze in many groups.
    /// </summary>
    public int _FloorPieceCells;

    /// <summary>What the last build made (the maze's geometry and its lights); replaced by the next one.</summary>
    public GameObject? Built { get; private set; }

    /// <summary>Raised after every build, with the maze it shows.</summary>
    public event Action<W4Maze>? MazeBuilt;

    // the simplified graph the last build used, kept as the maze's graph
    private MazeGraph? _lastGraph;

    /// <summary>A new random maze of <paramref name="cellsX"/> × <paramref name="cellsY"/> cells, built in place of the last one.</summary>
    public void GenerateNew(int cellsX, int cellsY)
    {
        // the generator needs two columns; a zero-row maze has nothing to show
        _Maze = new EllerGenerator().Generate(Math.Max(2, cellsX), Math.Max(1, cellsY));
        RefreshMaze();
    }

    /// <summary>Builds the current maze again with the current settings (height, thickness, material, roof); a first call makes a maze.</summary>
    public void RefreshMaze()
    {
        if (_Maze is null)
        {
            GenerateNew(_MazeCellsX, _MazeCellsY);
            return;
        }
        if (Built.IsAlive())
        {
            // off at once, so the frame that builds the new maze does not draw the old one too
            Built.SetActive(false);
            Destroy(Built);
        }
        // built in maze coordinates at the origin, then placed under this object as they are
        var geometry = GenerateW4MazeMesh(_Maze, _Height, _WallThikness, _Material);
        _GraphMaze = _lastGraph;
        var d = Math.Max(_Maze.RowCount, _Maze.ColumnCount);
        if (_FloorPieceCells > 0)
            foreach (var plane in geometry.GetComponentsInChildren<MeshFilter>())
                if (plane.Name.StartsWith("floor", StringComparison.Ordinal) || plane.Name == "roof")
                    SplitIntoPieces(plane, _FloorPieceCells, d);
        // seen from above without a roof, a wall is closed along its top
        if (!_IsGenerateRoof && _WallThikness > 0 && _GraphMaze is not null)
            CreateWallTops(_GraphMaze, _Height, _WallThikness, d, _Material).Transform.SetParent(geometry.Transform, true);
        var root = new GameObject("[Maze]");
        geometry.Transform.SetParent(root.Transform, false);
        if (GetComponent<LightPlacer>() is { } placer)
            placer.SetUpLights(_Maze, _Height).Transform.SetParent(root.Transform, false);
        root.Transform.SetParent(Transform, false);
        Built = root;
        MazeBuilt?.Invoke(_Maze);
    }

    /// <summary>Floor, walls and (with <see cref="_IsGenerateRoof"/>) roof of <paramref name="maze"/>, under the returned object.</summary>
    public GameObject GenerateW4MazeMesh(W4Maze maze, float mazeHeight, float wallThikness, Material? material)
    {
        var result = new GameObject("maze" + Num(maze.ColumnCount) + "x" + Num(maze.RowCount));
        var floor = CreateFloor(maze.ColumnCount, maze.RowCount, material);
        var graph = new MazeGraph(maze, true);
        _lastGraph = graph;
        float d = Math.Max(maze.RowCount, maze.ColumnCount);
        var walls = CreateWalls(graph, mazeHeight, wallThikness, d, material);
        floor.Transform.Position += new Vector3(maze.ColumnCount * 0.5f, 0, maze.RowCount * 0.5f);
        floor.Transform.SetParent(result.Transform, true);
        walls.Transform.SetParent(result.Transform, true);
        if (_IsGenerateRoof)
        {
            var roof = Instantiate(floor.GameObject, result.Transform);
            roof.Name = "roof";
            roof.Transform.Position = floor.Transform.Position + new Vector3(0, mazeHeight, 0);
            // the floor's face turned over: it looks down into the maze
            roof.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) * floor.Transform.Rotation;
        }
        return result;
    }

    /// <summary>A floor of <paramref name="width"/> × <paramref name="depth"/> in the world x–z plane, centred on the origin, facing up.</summary>
    public static MeshFilter CreateFloor(float width, float depth, Material? mat)
    {
        var filter = MeshTools.CreateMeshObj("floor" + Num(width) + "x" + Num(depth), mat);
        filter.Mesh = MeshTools.CreatePlaneMesh(width, depth, 2, 2, filter.Name, false, null, Math.Max(width, depth));
        filter.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        return filter;
    }

    /// <summary>One face of a wall: <paramref name="length"/> × <paramref name="height"/> in its local x–y plane, facing its local −z.</summary>
    public static MeshFilter CreateWall(float length, float height, float maxDismension, Material? mat)
    {
        var filter = MeshTools.CreateMeshObj("wall" + Num(length) + "x" + Num(height), mat);
        filter.Mesh = MeshTools.CreatePlaneMesh(length, height, 2, 2, filter.Name, false, null, maxDismension);
        return filter;
    }

    /// <summary>
    /// Both faces of every wall segment of <paramref name="maze"/>, each face a plane of the
    /// segment's length plus the thickness so that walls meeting at a corner close it, and caps at
    /// free wall ends (none at thickness 0, where the two faces stand in one place).
    /// </summary>
    public static GameObject CreateWalls(MazeGraph maze, float height, float wallThikness, float maxDismension, Material? mat)
    {
        var t = wallThikness;
        var root = new GameObject("walls");
        var side = new Vector3(1, 0, 1);
        foreach (var edge in maze.WallEdges)
        {
            var b = edge.Begin;
            var e = edge.End;
            var w = CreateWall((e - b).Length() + t, height, maxDismension, mat);
            var n2 = Vector2.Normalize(new Vector2(b.Y - e.Y, e.X - b.X));
            var n = new Vector3(n2.X, 0, n2.Y);
            var mid = new Vector3((b.X + e.X) / 2, height / 2, (b.Y + e.Y) / 2);
            w.Transform.Rotation = VectorMath.LookRotation(n);
            w.Transform.Position = mid - t * n - (side - n) * t / 2;

            var w2 = Instantiate(w.GameObject);
            w2.Name = w.Name;
            w2.Transform.Rotation = VectorMath.LookRotation(-n);
            w2.Transform.Position = w.Transform.Position + t * n;

            if (t > 0)
            {
                foreach (var (p, other) in new[] { (b, e), (e, b) })
                {
                    if (!maze.IsLeafCoords(p)) continue;
                    var cap = CreateWall(t, height, maxDismension, mat);
                    var d2 = Vector2.Normalize(other - p);
                    var d = new Vector3(d2.X, 0, d2.Y);
                    cap.Transform.Position = new Vector3(p.X, 0, p.Y) - t * d - (side - d) * t / 2 + new Vector3(0, height / 2, 0);
                    cap.Transform.Rotation = TurnedOver(VectorMath.LookRotation(d));
                    cap.Transform.SetParent(root.Transform, true);
                }
            }
            w.Transform.Rotation = TurnedOver(w.Transform.Rotation);
            w2.Transform.Rotation = TurnedOver(w2.Transform.Rotation);
            w.Transform.SetParent(root.Transform, true);
            w2.Transform.SetParent(root.Transform, true);
        }
        return root;
    }

    /// <summary>A strip over every wall, facing up: the wall's top between its two faces, caps included.</summary>
    public static GameObject CreateWallTops(MazeGraph maze, float height, float wallThikness, float maxDismension, Material? mat)
    {
        var t = wallThikness;
        var root = new GameObject("wall tops");
        var down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        foreach (var edge in maze.WallEdges)
        {
            var b = edge.Begin;
            var e = edge.End;
            var horizontal = MathF.Abs(e.Y - b.Y) < MathF.Abs(e.X - b.X);
            // the wall's body is [line − t, line] across it and [start − t, end] along it
            var lo = Vector2.Min(b, e) - new Vector2(t);
            var hi = Vector2.Max(b, e);
            if (horizontal) lo.X = MathF.Min(b.X, e.X) - t; else lo.Y = MathF.Min(b.Y, e.Y) - t;
            var size = hi - lo;
            var top = MeshTools.CreateMeshObj("walltop" + Num(size.X) + "x" + Num(size.Y), mat);
            top.Mesh = MeshTools.CreatePlaneMesh(size.X, size.Y, 2, 2, top.Name, false, null, maxDismension);
            top.Transform.Rotation = down;
            top.Transform.Position = new Vector3((lo.X + hi.X) / 2, height, (lo.Y + hi.Y) / 2);
            top.Transform.SetParent(root.Transform, true);
        }
        return root;
    }

    /// <summary>
    /// Draws a plane in square pieces of <paramref name="cells"/> units under it instead of as a
    /// whole, with the texture coordinates the whole plane has at each point.
    /// </summary>
    public static void SplitIntoPieces(MeshFilter plane, int cells, float maxDismension)
    {
        if (plane.Mesh is not { } whole || cells <= 0) return;
        var (min, max) = whole.Bounds;
        var material = plane.GetComponent<MeshRenderer>()?.Material;
        for (var y0 = min.Y; y0 < max.Y - 1e-4f; y0 += cells)
            for (var x0 = min.X; x0 < max.X - 1e-4f; x0 += cells)
            {
                var x1 = MathF.Min(max.X, x0 + cells);
                var y1 = MathF.Min(max.Y, y0 + cells);
                var piece = MeshTools.CreateMeshObj(plane.Name + " piece", material);
                var centre = new Vector3((x0 + x1) / 2, (y0 + y1) / 2, 0);
                var verts = MeshTools.CreateVertices(x1 - x0, y1 - y0, 2, 2);
                for (var i = 0; i < verts.Length; i++) verts[i] += centre;
                var mesh = new Mesh(piece.Name) { Vertices = verts };
                mesh.Triangles = MeshTools.CreatePlaneTriangles(2, 2);
                mesh.Uv = verts.Select(v => MeshTools.GetPlaneUVPoint(min, max, v, maxDismension)).ToArray();
                mesh.RecalculateNormals();
                piece.Mesh = mesh;
                piece.Transform.SetParent(plane.Transform, false);
            }
        if (plane.GetComponent<MeshRenderer>() is { } whole2) whole2.Enabled = false;
    }

    /// <summary>Half a turn about the object's own forward axis.</summary>
    private static Quaternion TurnedOver(Quaternion rotation) => rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);

    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
}
