using System.Diagnostics;
using System.Numerics;
using Veltrano.Engine;
using Veltrano.Engine.Raylib;

namespace Veltrano.Desktop.Tools;

/// <summary>
/// <c>--bench-render</c>: a 101 × 101 board of cells with five pieces each (a tile and four
/// arms) drawn in the real window, uncapped. Two views: the whole board, and a close view of a
/// few cells (what a player sees while playing), so the cost of culling shows. Prints the median
/// CPU milliseconds per frame (engine step with the draw list, drawing, presenting) and the
/// bytes allocated per frame on the main thread.
/// </summary>
public static class RenderBench
{
    private const int Side = 101;
    private const int Warmup = 30;

    public static int Run(DesktopOptions options)
    {
        if (options.StartLevel is not null || options.FreePlay is not null) return RunLevel(options);
        var frames = options.Frames ?? 200;
        var size = options.Window ?? (1000, 1000);
        using var rt = new EngineRuntime();
        var settings = new WindowSettings { Width = size.Item1, Height = size.Item2, MinWidth = 100, MinHeight = 100, DefaultFrameRate = 0, Title = "Quorvex render benchmark" };
        using var window = new WindowHost(rt, settings);
        if (!window.Open()) return ExitCodes.NoWindow;
        var (cam, board, batched) = BuildBoard();

        Console.WriteLine($"window {size.Item1}x{size.Item2}, {Side}x{Side} cells x 5 pieces = {Side * Side * 5} sprites, {frames} frames per view after {Warmup} warm-up frames");
        batched.SetActive(false);
        Measure(window, cam, "sprite renderers, whole board", Side / 2f + 1, frames);
        Measure(window, cam, "sprite renderers, close view (about 9 x 9 cells)", 4.5f, frames);
        board.SetActive(false);
        batched.SetActive(true);
        Measure(window, cam, "retained batch, whole board", Side / 2f + 1, frames);
        Measure(window, cam, "retained batch, close view (about 9 x 9 cells)", 4.5f, frames);
        Measure(window, cam, "retained batch, whole board, one cell in 20 changing colour every frame", Side / 2f + 1, frames, Recolour(batched));
        window.Dispose();
        return 0;
    }

    /// <summary>
    /// <c>--bench-render --level N</c>: the level scene itself with the board of level N, drawn in the
    /// window: seen whole as a board starts, and at the close zoom; idle, and while a wave of turns
    /// (one cell in twenty, every quarter second) animates. With <c>--board WxH [--wrap]</c> (or
    /// <c>--board-code</c>, <c>--daily</c>) the same for that free board, a wrapping one with its rim.
    /// </summary>
    private static int RunLevel(DesktopOptions options)
    {
        var frames = options.Frames ?? 200;
        var size = options.Window ?? (540, 960);
        using var rt = new EngineRuntime();
        using var window = new WindowHost(rt, LevelWindow(size, "Quorvex level render benchmark"));
        if (StartLevel(rt, window) is not { } level) return 2;
        for (var i = 0; i < 20; i++) window.RunFrame(1f / 60f);
        if (options.Seed is { } seed) Rand.Seed(seed);
        var what = PlayBoard(rt, level, options);
        for (var i = 0; i < 3; i++) window.RunFrame(1f / 60f);
        var cam = level.cameraControl!.camera!;
        var whole = cam.OrthographicSize;
        var cells = new List<Veltrano.Quorvex.Cell>();
        for (var x = 0; x < level.cells.GetLength(0); x++)
            for (var y = 0; y < level.cells.GetLength(1); y++)
                if (level.cells[x, y] is { } c) cells.Add(c);
        var wave = cells.Where((_, i) => i % 20 == 0).ToList();
        var n = 0;
        void Animate()
        {
            if (n++ % 15 == 0) foreach (var c in wave) c.DoRotStep();
        }

        Console.WriteLine($"window {size.Item1}x{size.Item2}, {what}, {frames} frames per view after {Warmup} warm-up frames");
        Measure(window, cam, $"whole board (size {whole:0.##}), idle", whole, frames);
        Measure(window, cam, "whole board, cells turning", whole, frames, Animate);
        Measure(window, cam, $"close zoom ({Veltrano.Quorvex.CameraControl.CloseSize}), idle", Veltrano.Quorvex.CameraControl.CloseSize, frames);
        Measure(window, cam, "close zoom, cells turning", Veltrano.Quorvex.CameraControl.CloseSize, frames, Animate);
        window.Dispose();
        return 0;
    }

    /// <summary>
    /// <c>--bench-first-board --level N</c> (default 200, 101 × 101): in this fresh process, the level
    /// scene in the window, then level N's board made and its first frame drawn, timed once; with
    /// <c>--seed</c> the board is the seed's; with <c>--board WxH [--wrap]</c> a free board instead. The board code is first run on a small board nobody sees,
    /// as the game does behind its loading screen, unless <paramref name="cold"/>.
    /// </summary>
    private static WindowSettings LevelWindow((int, int) size, string title) =>
        new() { Width = size.Item1, Height = size.Item2, DefaultFrameRate = 0, Title = title };

    // the level scene in an open window, its level started; null when no window opens
    private static Veltrano.Quorvex.LevelController? StartLevel(EngineRuntime rt, WindowHost window)
    {
        if (!window.Open()) return null;
        rt.MakeCurrent();
        Veltrano.Quorvex.Content.LevelScene.Build(SceneManager.GetActiveScene());
        var level = EngineObject.FindObjectOfType<Veltrano.Quorvex.LevelController>()!;
        window.RunFrame(1f / 60f);
        level.OnLevelStart();
        return level;
    }

    public static int FirstBoard(DesktopOptions options, bool cold)
    {
        using var rt = new EngineRuntime();
        using var window = new WindowHost(rt, LevelWindow(options.Window ?? (540, 960), "Quorvex first board"));
        if (StartLevel(rt, window) is not { } level) return 2;
        var warm = !cold;
        if (warm) Veltrano.Quorvex.Content.BoardWarmUp.Run(rt);
        for (var i = 0; i < 20; i++) window.RunFrame(1f / 60f);
        Thread.Sleep(500); // the compiler's background work of the start settles, as behind the loading screen
        if (options.Seed is { } seed) Rand.Seed(seed);
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        var (g0, g1, g2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var pause0 = GC.GetTotalPauseDuration();
        var t0 = Stopwatch.GetTimestamp();
        var what = PlayBoard(rt, level, options, defaultLevel: 200);
        var made = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        window.RunFrame(1f / 60f);
        var total = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant(
            $"first board of this process, {what}, {(warm ? "after the warm-up" : "no warm-up")}: made in {made:0.0} ms, with its first frame {total:0.0} ms; {(GC.GetAllocatedBytesForCurrentThread() - a0) / 1e6:0.0} MB allocated, collections {GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2} taking {(GC.GetTotalPauseDuration() - pause0).TotalMilliseconds:0.0} ms"));
        window.Dispose();
        return 0;
    }

    // the board asked for put into play at once: a free board (--board, --board-code, --daily) or level N's; what it is, in words
    private static string PlayBoard(EngineRuntime rt, Veltrano.Quorvex.LevelController level, DesktopOptions options, int defaultLevel = 1)
    {
        if (options.FreePlay is { } free)
        {
            var run = free.Resolve(rt);
            level.PlayFreeBoard(run);
            return $"free board {run.Plan.Code} ({run.Plan.SizeText}{(run.Plan.Wraps ? ", with its rim" : "")})";
        }
        var levelNumber = options.StartLevel ?? defaultLevel;
        level.GenerateBoardFor(levelNumber);
        var (w, h) = Veltrano.Quorvex.Generator.GetMapSize(levelNumber);
        return $"level {levelNumber} ({w}x{h})";
    }

    private static void Measure(WindowHost window, Camera cam, string name, float orthoSize, int frames, Action? eachFrame = null)
    {
        cam.OrthographicSize = orthoSize;
        var total = new List<double>(frames);
        var step = new List<double>(frames);
        var draw = new List<double>(frames);
        var present = new List<double>(frames);
        var bytes = new List<long>(frames);
        var sprites = 0;
        for (var i = 0; i < Warmup + frames; i++)
        {
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            eachFrame?.Invoke();
            window.RunFrame(1f / 60f);
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            if (i < Warmup) continue;
            total.Add(ms);
            step.Add(window.LastStepMs);
            draw.Add(window.LastDrawMs);
            present.Add(window.LastPresentMs);
            bytes.Add(a1 - a0);
            sprites = window.Renderer.LastSpriteCount;
        }
        Console.WriteLine(FormattableString.Invariant(
            $"{name}: {sprites} sprites drawn; median CPU ms/frame {Median(total):0.00} (step + draw list {Median(step):0.00}, drawing {Median(draw):0.00}, presenting {Median(present):0.00}); bytes allocated/frame median {Median(bytes)}, max {bytes.Max()}"));
    }

    private static double Median(List<double> v) { var s = v.Order().ToList(); return s[s.Count / 2]; }
    private static long Median(List<long> v) { var s = v.Order().ToList(); return s[s.Count / 2]; }

    // one cell in twenty takes a new colour each frame: the batch patches those sprites only
    private static Action Recolour(GameObject batched)
    {
        var pieces = batched.GetComponentsInChildren<SpritePieces>();
        var n = 0;
        return () =>
        {
            n++;
            for (var i = n % 20; i < pieces.Count; i += 20)
                for (var k = 1; k < pieces[i].Count; k++)
                    pieces[i][k].Color = (n & 1) == 0 ? Color.FromBytes(80, 220, 255) : Color.FromBytes(120, 120, 140);
        };
    }

    private static (Camera, GameObject, GameObject) BuildBoard()
    {
        var (_, sprites) = new AtlasBuilder()
            .Add("tile", 64, 64, p => p.FillRoundedRect(new Rect(2, 2, 60, 60), 10, Color.FromBytes(40, 48, 70)), pixelsPerUnit: 64)
            .Add("arm", 16, 40, p => p.FillRoundedRect(new Rect(2, 0, 12, 40), 5, Color.White), pixelsPerUnit: 64, pivot: new Vector2(0.5f, 0f))
            .Build("bench");
        var camGo = new GameObject("Camera");
        camGo.Transform.Position = new Vector3(Side / 2f, Side / 2f, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Color.FromBytes(12, 14, 24);
        var board = new GameObject("Board");
        for (var y = 0; y < Side; y++)
            for (var x = 0; x < Side; x++)
            {
                var cell = new GameObject("Cell");
                cell.Transform.SetParent(board.Transform, false);
                cell.Transform.LocalPosition = new Vector3(x + 0.5f, y + 0.5f, 0);
                var tile = cell.AddComponent<SpriteRenderer>();
                tile.Sprite = sprites["tile"];
                for (var k = 0; k < 4; k++)
                {
                    var arm = new GameObject("Arm");
                    arm.Transform.SetParent(cell.Transform, false);
                    arm.Transform.LocalAngleZ = 90 * k;
                    var r = arm.AddComponent<SpriteRenderer>();
                    r.Sprite = sprites["arm"];
                    r.SortingOrder = 1;
                    r.Color = (x + y + k) % 3 == 0 ? Color.FromBytes(80, 220, 255) : Color.FromBytes(120, 120, 140);
                }
            }
        // the same board as pieces of one object per cell, drawn by one retained batch
        var batched = new GameObject("Batched board");
        batched.AddComponent<SpriteBatch>();
        for (var y = 0; y < Side; y++)
            for (var x = 0; x < Side; x++)
            {
                var cell = new GameObject("Cell");
                cell.Transform.SetParent(batched.Transform, false);
                cell.Transform.LocalPosition = new Vector3(x + 0.5f, y + 0.5f, 0);
                var pieces = cell.AddComponent<SpritePieces>();
                pieces.Add("tile", sprites["tile"]);
                for (var k = 0; k < 4; k++)
                    pieces.Add("arm", sprites["arm"], 1, (x + y + k) % 3 == 0 ? Color.FromBytes(80, 220, 255) : Color.FromBytes(120, 120, 140), 90 * k);
            }
        return (cam, board, batched);
    }
}
