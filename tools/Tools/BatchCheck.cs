using System.Numerics;
using Veltrano.Engine;
using Veltrano.Engine.Raylib;

namespace Veltrano.Desktop.Tools;

/// <summary>
/// <c>--check-batch DIR</c>: in the real window, pieces drawn by a retained sprite batch against
/// the same pieces drawn sprite by sprite (the batch not retained), screenshot against screenshot:
/// a board of tiles and turned, tinted arms, some lit ones under a sweeping mask, seen whole and
/// close; then after turns, recolours and switches; then cleared and made again; then the level
/// scene's board, and free boards whose edges wrap with their rim (scrolled round, lit, far). Pixels may differ
/// only where the two ways round a quad's edge differently. Writes the pictures into DIR and prints
/// one line per view; answers 0 when every view matches.
/// </summary>
public static class BatchCheck
{
    /// <summary>Share of pixels that may differ (edge pixels rounded the other way).</summary>
    public const double AllowedShare = 0.002;
    /// <summary>A pixel counts as different when a channel differs by more than this.</summary>
    public const int ChannelTolerance = 24;

    public static int Run(string dir, DesktopOptions options)
    {
        Directory.CreateDirectory(dir);
        using var rt = new EngineRuntime();
        var settings = new WindowSettings { Width = 800, Height = 600, MinWidth = 100, MinHeight = 100, DefaultFrameRate = 0, Title = "Quorvex batch check" };
        using var window = new WindowHost(rt, settings);
        if (!window.Open()) return ExitCodes.NoWindow;
        rt.MakeCurrent();
        var scene = new Board();
        var failures = 0;

        void View(string name, Action? before = null)
        {
            before?.Invoke();
            var retained = Path.Combine(dir, name + "-retained.png");
            var single = Path.Combine(dir, name + "-sprites.png");
            scene.Batch.Retained = true;
            Shoot(window, retained);
            scene.Batch.Retained = false;
            Shoot(window, single);
            scene.Batch.Retained = true;
            var (differing, total) = Compare(retained, single);
            var ok = differing <= total * AllowedShare;
            if (!ok) failures++;
            Console.WriteLine(FormattableString.Invariant($"check-batch: {name}: {differing} of {total} pixels differ ({100.0 * differing / total:0.###} %) {(ok ? "ok" : "TOO MANY")}"));
        }

        View("whole", () => scene.Look(20f, new Vector2(20, 15)));
        View("close", () => scene.Look(3.1f, new Vector2(11.3f, 8.6f)));
        View("changed", () =>
        {
            scene.Look(12f, new Vector2(14, 12));
            scene.Change();
        });
        View("rebuilt", () =>
        {
            scene.Clear();
            window.RunFrame(1f / 60f);
            scene.Build(14, 10);
            scene.Look(9f, new Vector2(7, 5));
        });
        scene.Clear();
        scene.Hide();

        // the level scene's own board, its lit cables under the sweeping mask
        var level = LevelBoard(window, options.StartLevel ?? 100, options.Seed ?? 3);
        var cam = level.cameraControl!.camera!;
        var whole = cam.OrthographicSize;
        var board = level.board_root!.GetComponent<SpriteBatch>()!;
        void LevelView(string name, float size, Action? before = null)
        {
            before?.Invoke();
            cam.OrthographicSize = size;
            var retained = Path.Combine(dir, name + "-retained.png");
            var single = Path.Combine(dir, name + "-sprites.png");
            board.Retained = true;
            Shoot(window, retained);
            board.Retained = false;
            Shoot(window, single);
            board.Retained = true;
            var (differing, total) = Compare(retained, single);
            var ok = differing <= total * AllowedShare;
            if (!ok) failures++;
            Console.WriteLine(FormattableString.Invariant($"check-batch: {name}: {differing} of {total} pixels differ ({100.0 * differing / total:0.###} %) {(ok ? "ok" : "TOO MANY")}"));
        }
        LevelView("level-whole", whole);
        LevelView("level-close", Veltrano.Quorvex.CameraControl.CloseSize);
        LevelView("level-fading-whole", whole, () =>
        {
            // every piece but one computer turned into place: far away the reached computers' screens fade (two quads each)
            var cells = level.GetAllCells().ToList();
            var left = cells.Last(c => c.cellType == Veltrano.Quorvex.CellType.Computer);
            foreach (var c in cells)
                for (var i = 0; i < 3 && c != left && !c.RotIsCorrected(); i++) c.DoRotStep();
            if (left.RotIsCorrected()) left.DoRotStep();
            for (var i = 0; i < 40; i++) window.RunFrame(1f / 60f);
        });
        LevelView("level-lit-settled-whole", whole, () =>
        {
            // the fades over: far away each computer is one picture again, the reached ones lit
            for (var i = 0; i < 180; i++) window.RunFrame(1f / 60f);
        });
        LevelView("level-lit", 9f, () =>
        {
            // every piece turned into place: the cables light up, fading, under the sweeping mask
            level.Puzzle.ShowSolution();
            for (var i = 0; i < 24; i++) window.RunFrame(1f / 60f);
        });
        LevelView("level-turning", 9f, () =>
        {
            // turns half way, their colours changing
            var n = 0;
            foreach (var c in level.GetAllCells())
                if (n++ % 5 == 0) c.DoRotStep();
            for (var i = 0; i < 6; i++) window.RunFrame(1f / 60f);
        });
        LevelView("level-lit-whole", whole);

        // free boards whose edges wrap: the rim's dimmed copies around the board are pieces of the same batch
        level.PlayFreeBoard(new Veltrano.Quorvex.FreeRun(new Veltrano.Quorvex.FreeBoardPlan(24, 18, true, options.Seed ?? 3)));
        for (var i = 0; i < 90; i++) window.RunFrame(1f / 60f);
        var framed = cam.OrthographicSize;
        LevelView("free-wrap-whole", framed);
        LevelView("free-wrap-scrolled", framed, () =>
        {
            // the camera five columns right and three rows down: the board scrolls round under it, its rim with it
            var t = cam.Transform;
            t.Position += new Vector3(5, -3, 0);
            window.RunFrame(1f / 60f);
        });
        LevelView("free-wrap-lit", 7f, () =>
        {
            level.Puzzle.ShowSolution();
            for (var i = 0; i < 24; i++) window.RunFrame(1f / 60f);
        });
        level.PlayFreeBoard(new Veltrano.Quorvex.FreeRun(new Veltrano.Quorvex.FreeBoardPlan(101, 101, true, options.Seed ?? 3)));
        for (var i = 0; i < 90; i++) window.RunFrame(1f / 60f);
        LevelView("free-101-wrap-whole", cam.OrthographicSize); // far pictures, the rim's too
        window.Dispose();
        Console.WriteLine(failures == 0 ? "check-batch: all views match" : $"check-batch: {failures} view(s) differ");
        return failures == 0 ? 0 : 1;
    }

    private static Veltrano.Quorvex.LevelController LevelBoard(WindowHost window, int levelNumber, int seed)
    {
        Veltrano.Quorvex.Content.LevelScene.Build(SceneManager.GetActiveScene());
        var level = EngineObject.FindObjectOfType<Veltrano.Quorvex.LevelController>()!;
        window.RunFrame(1f / 60f);
        level.OnLevelStart();
        for (var i = 0; i < 20; i++) window.RunFrame(1f / 60f);
        Rand.Seed(seed);
        level.GenerateBoardFor(levelNumber);
        for (var i = 0; i < 90; i++) window.RunFrame(1f / 60f);
        return level;
    }

    // frames of no time: both ways show the same moment of every animation
    private static void Shoot(WindowHost window, string path)
    {
        window.RunFrame(0f);
        window.ScreenshotThisFrame(path);
        window.RunFrame(0f);
    }

    private static (int Differing, int Total) Compare(string a, string b)
    {
        var pa = Load(a);
        var pb = Load(b);
        if (pa.Width != pb.Width || pa.Height != pb.Height) return (pa.Width * pa.Height, pa.Width * pa.Height);
        var differing = 0;
        for (var y = 0; y < pa.Height; y++)
            for (var x = 0; x < pa.Width; x++)
            {
                var (r1, g1, b1) = pa.At(x, y);
                var (r2, g2, b2) = pb.At(x, y);
                if (Math.Abs(r1 - r2) > ChannelTolerance || Math.Abs(g1 - g2) > ChannelTolerance || Math.Abs(b1 - b2) > ChannelTolerance) differing++;
            }
        return (differing, pa.Width * pa.Height);
    }

    private static ShowcaseCheck.Pixels Load(string path)
    {
        var img = Raylib_cs.Raylib.LoadImage(path);
        try { return ShowcaseCheck.Pixels.From(img); }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }

    /// <summary>The checked board: tiles, four tinted arms on a turned part, a pin, a sweeping mask band over the lit arms.</summary>
    private sealed class Board
    {
        public readonly Camera Camera;
        public readonly SpriteBatch Batch;
        private readonly GameObject _root;
        private readonly IReadOnlyDictionary<string, Sprite> _sprites;
        private readonly List<GameObject> _cells = new();
        private static readonly Color Lit = Color.FromBytes(212, 175, 113), Unlit = Color.FromBytes(120, 130, 166);

        public Board()
        {
            (_, _sprites) = new AtlasBuilder()
                .Add("tile", 64, 64, p => { p.FillRoundedRect(new Rect(2, 2, 60, 60), 10, Color.FromBytes(38, 47, 64)); p.FillRoundedRect(new Rect(4, 4, 56, 56), 8, Color.FromBytes(29, 36, 50)); }, pixelsPerUnit: 64)
                .Add("arm", 16, 44, p => { p.DrawLine(new Vector2(8, 36), new Vector2(8, 8), 12, new Color(0.5f, 0.5f, 0.5f, 1f)); p.DrawLine(new Vector2(8, 36), new Vector2(8, 8), 6, Color.White); }, pixelsPerUnit: 64, pivot: new Vector2(0.5f, 8f / 44f))
                .Add("pin", 24, 24, p => p.FillCircle(new Vector2(12, 12), 10, Color.White), pixelsPerUnit: 64)
                .Add("band", 8, 8, p => p.Clear(Color.White), pixelsPerUnit: 8)
                .Build("batch-check");
            var camGo = new GameObject("camera");
            camGo.Transform.Position = new Vector3(0, 0, -10);
            Camera = camGo.AddComponent<Camera>();
            Camera.Orthographic = true;
            Camera.BackgroundColor = Color.FromBytes(16, 21, 30);
            var mask = new GameObject("mask");
            mask.Transform.Position = new Vector3(12, 10, 2);
            mask.Transform.LocalAngleZ = 18f;
            mask.Transform.LocalScale = new Vector3(1.5f, 40f, 1f);
            mask.AddComponent<SpriteMask>().Sprite = _sprites["band"];
            _root = new GameObject("board");
            Batch = _root.AddComponent<SpriteBatch>();
            Build(40, 30);
        }

        public void Look(float size, Vector2 at)
        {
            Camera.OrthographicSize = size;
            Camera.Transform.Position = new Vector3(at.X, at.Y, -10);
        }

        public void Build(int w, int h)
        {
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var cell = new GameObject("cell");
                    cell.Transform.SetParent(_root.Transform, false);
                    cell.Transform.LocalPosition = new Vector3(x + 0.5f, y + 0.5f, 0);
                    cell.AddComponent<SpritePieces>().Add("tile", _sprites["tile"]);
                    var turn = new GameObject("turn");
                    turn.Transform.SetParent(cell.Transform, false);
                    turn.Transform.LocalAngleZ = 90 * ((x * 7 + y * 3) % 4);
                    var arms = turn.AddComponent<SpritePieces>();
                    var lit = (x + 2 * y) % 3 != 0;
                    for (var k = 0; k < 4; k++)
                    {
                        var arm = arms.Add("arm", _sprites["arm"], 2, lit ? Lit : Unlit, 90 * k, active: ((x ^ y) >> k & 1) == 0 || k == 0);
                        if (lit) arm.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
                    }
                    arms.Add("pin", _sprites["pin"], 3, lit ? Lit : Unlit, active: (x + y) % 4 == 0);
                    _cells.Add(cell);
                }
        }

        public void Change()
        {
            for (var i = 0; i < _cells.Count; i += 7)
            {
                var turn = _cells[i].Transform.GetChild(0);
                turn.LocalAngleZ += 37f;
                var arms = turn.GameObject.GetComponent<SpritePieces>()!;
                arms[0].Color = Color.FromBytes(250, 120, 90, 220);
                arms[1].SetActive(!arms[1].ActiveSelf);
                arms[2].MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            }
            for (var i = 3; i < _cells.Count; i += 11) _cells[i].Transform.LocalPosition += new Vector3(0.3f, -0.2f, 0);
        }

        public void Hide()
        {
            Camera.GameObject.SetActive(false);
            foreach (var m in EngineObject.FindObjectsOfType<SpriteMask>()) if (m.Name == "mask" && m.Transform.Parent is null) m.GameObject.SetActive(false);
        }

        public void Clear()
        {
            foreach (var c in _cells) EngineObject.Destroy(c);
            _cells.Clear();
        }
    }
}
