using System.Numerics;
using Veltrano.Engine;
using Zelkovar.Mazes;
using Zelkovar.Mazes.PostProcess;

namespace Veltrano.Quorvex.Content;

/// <summary>The 3D maze demo: a 21 × 21 maze of stone walls on a tiled floor, lit from under its ceiling, seen by a slowly circling camera.</summary>
internal static class MazeScene
{
    public const int Cells = 21;
    private static readonly Color Background = Color.FromBytes(18, 22, 34, 255);

    public static void Build(EngineRuntime rt)
    {
        rt.MakeCurrent();
        var camGo = new GameObject("Maze Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.IsMain = true;
        cam.Orthographic = false;
        cam.FieldOfView = 47;
        cam.NearClipPlane = 0.2f;
        cam.FarClipPlane = 200;
        cam.BackgroundColor = Background;

        // a faint cool light from above gives the walls their shape between the warm pools
        var moon = new GameObject("Moonlight");
        moon.Transform.Rotation = VectorMath.LookRotation(new Vector3(-0.35f, -1f, 0.55f));
        var ml = moon.AddComponent<Light>();
        ml.Type = LightType.Directional;
        ml.Color = Color.FromBytes(150, 170, 230, 255);
        ml.Intensity = 0.42f;

        var mazeGo = new GameObject("[Maze Visualizer]");
        mazeGo.SetActive(false);
        var vis = mazeGo.AddComponent<MazeVisualizer>();
        vis._MazeCellsX = Cells;
        vis._MazeCellsY = Cells;
        vis._Height = 1f;
        vis._WallThikness = 0.12f;
        vis._FloorPieceCells = 3;
        vis._Material = new Material(Shader.Find("Standard")!) { Name = "maze stone", MainTexture = StoneTexture(Cells) };
        var lights = mazeGo.AddComponent<LightPlacer>();
        lights._LightLevel = LightLevel.Low;
        lights._LightRange = 2.6f;
        lights._LightIntensity = 1.6f;
        lights._LightColor = Color.FromBytes(255, 190, 120, 255);
        var viewer = mazeGo.AddComponent<MazeViewer>();
        viewer.Visualizer = vis;
        viewer.ViewCamera = cam;
        mazeGo.SetActive(true);
    }

    /// <summary>
    /// Stone slabs, two by two per maze unit, over the <paramref name="units"/> units one texture
    /// repeat spans on this maze's surfaces: each slab a slightly different warm grey, with darker joints.
    /// </summary>
    internal static Texture StoneTexture(int units)
    {
        const int size = 1024;
        var tex = new Texture(size, size, "maze stone") { FilterMode = FilterMode.Trilinear };
        var slabs = units * 2;
        var slab = (float)size / slabs;
        for (var y = 0; y < size; y++)
        {
            var sy = (int)(y / slab);
            var fy = y / slab - sy;
            for (var x = 0; x < size; x++)
            {
                // every other row of slabs shifted by half a slab, as laid stone is
                var shifted = x / slab + (sy % 2) * 0.5f;
                var sx = (int)shifted;
                var fx = shifted - sx;
                var h = Hash(sx, sy);
                var tone = 0.50f + 0.14f * h;
                var grain = 0.035f * (Hash(x * 7 + 3, y * 13 + 1) - 0.5f);
                var edge = MathF.Min(MathF.Min(fx, 1 - fx), MathF.Min(fy, 1 - fy)) * slab;
                var joint = edge < 1.2f ? 0.62f : edge < 2.4f ? 0.86f : 1f;
                var v = (tone + grain) * joint;
                tex.SetPixel(x, y, new Color(v * 1.02f, v * 0.97f, v * 0.90f, 1f));
            }
        }
        tex.Apply();
        return tex;
    }

    private static float Hash(int x, int y)
    {
        var h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
