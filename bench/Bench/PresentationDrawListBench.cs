using System.Numerics;
using BenchmarkDotNet.Attributes;
using Veltrano.Engine;

namespace Bench;

/// <summary>
/// Headless build of a frame's draw list for a 101 × 101 board whose cells have five sprites
/// each (a background, and four arms on a rotating part), under a camera that sees a part of
/// the board (the close zoom) or all of it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PresentationDrawListBench
{
    private EngineRuntime _rt = null!;
    private PresentationSystem _p = null!;
    private Camera _camera = null!;
    private Transform _turning = null!;

    [Params(false, true)]
    public bool SeesAll { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _rt = new EngineRuntime();
        _p = PresentationSystem.Of(_rt);
        _p.SetScreen(1080, 1920);
        var (_, sprites) = new AtlasBuilder()
            .Add("bg", 64, 64, p => p.FillRoundedRect(new Rect(2, 2, 60, 60), 10, Color.Gray), pixelsPerUnit: 64)
            .Add("arm", 16, 40, p => p.FillRect(new Rect(0, 0, 16, 40), Color.White), pixelsPerUnit: 64, pivot: new Vector2(0.5f, 0))
            .Build();

        var board = new GameObject("board").Transform;
        const int n = 101;
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var cell = new GameObject("cell");
                cell.Transform.SetParent(board, false);
                cell.Transform.LocalPosition = new Vector3(x - n / 2, y - n / 2, 0);
                var bg = cell.AddComponent<SpriteRenderer>();
                bg.Sprite = sprites["bg"];
                var rot = new GameObject("tr_pin_rot");
                rot.Transform.SetParent(cell.Transform, false);
                rot.Transform.LocalAngleZ = -90 * ((x + y) % 4);
                for (var a = 0; a < 4; a++)
                {
                    var arm = new GameObject("arm");
                    arm.Transform.SetParent(rot.Transform, false);
                    arm.Transform.LocalAngleZ = 90 * a;
                    var sr = arm.AddComponent<SpriteRenderer>();
                    sr.Sprite = sprites["arm"];
                    sr.SortingOrder = 1 + (a & 1);
                    sr.MaskInteraction = a == 0 ? SpriteMaskInteraction.VisibleOutsideMask : SpriteMaskInteraction.None;
                }
            }

        _turning = board.GetChild(n * (n / 2) + n / 2).GetChild(0);

        var camGo = new GameObject("camera");
        camGo.Transform.Position = new Vector3(0, 0, -10);
        _camera = camGo.AddComponent<Camera>();
        // close zoom: 7.5 × 4.2 units of the board; all: the whole 101 × 101 (height 101 needs size 50.5, width at 9:16 needs 90)
        _camera.OrthographicSize = SeesAll ? 90f : 3.75f;
        for (var i = 0; i < 3; i++) _rt.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    private int _frame;

    [Benchmark(Description = "still frame")]
    public int BuildFrame()
    {
        _p.builder.Build(_p.DrawList);
        return _p.DrawList.Cameras[0].SpriteCount;
    }

    /// <summary>A pan moves the camera and one cell's rotating part turns, as during play.</summary>
    [Benchmark(Description = "pan + a turning cell")]
    public int BuildFramePanning()
    {
        _frame++;
        _camera.Transform.Position = new Vector3((_frame & 15) * 0.05f, 0, -10);
        _turning.LocalAngleZ = _frame % 90;
        _p.builder.Build(_p.DrawList);
        return _p.DrawList.Cameras[0].SpriteCount;
    }
}
