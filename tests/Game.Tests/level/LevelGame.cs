using System.Numerics;
using Veltrano.Engine;
using Veltrano.Quorvex.Content;
using Veltrano.Quorvex.Tests.Core;

namespace Veltrano.Quorvex.Tests.LevelPlay;

/// <summary>
/// The game with the authored level scene on a headless runtime: start-up, then a level loaded
/// by the level manager, and the player's fingers written into the engine's input each frame.
/// </summary>
internal sealed class LevelGame : IDisposable
{
    public readonly TestGame G;

    /// <param name="screens">The main scene with the shipped screens (its own complete screen among them).</param>
    /// <param name="winAnimation">Whether a win plays its light wave before the complete screens (off: the designed timing).</param>
    public LevelGame(int seed = 1, Action<GameConfigSO>? config = null, bool screens = false, bool winAnimation = false)
    {
        G = new TestGame(TestGame.Quiet(c =>
        {
            c.LEVEL_USE_ONE_SCENE_FOR_ALL = true;
            c.LEVEL_ONE_SCENE_LEVELS_COUNT = 100;
            config?.Invoke(c);
        }), levelScenes: 1, buildLevel: (_, s) => LevelScene.Build(s), screens: screens);
        Rand.Seed(seed);
        // the designed timing: a win opens its screens at once (the win's light wave is tested on its own)
        G.Rt.Preferences.SetInt(PlayerChoices.WinAnimationKey, winAnimation ? 1 : 0);
    }

    public EngineRuntime Rt => G.Rt;
    public GameManager Game => G.Game;
    public LevelController Level => (LevelController)Game.Levels.Current!;
    public Camera Camera => Level.cameraControl!.camera!;
    public InputState Input => PresentationSystem.Of(Rt).Input;

    /// <summary>Starts the game and plays level <paramref name="number"/> until its first board stands.</summary>
    public LevelGame AtLevel(int number = 1, int money = 0)
    {
        G.Started();
        Game.Config.GameSetup.GAMEPLAY_USER_MONEY = money;
        Game.Config.GameSetup.GAMEPLAY_LEVEL_LASTPLAYED = number - 1;
        var loaded = false;
        Game.Levels.Load(number, () => loaded = true);
        G.RunUntil(() => loaded);
        G.RunUntil(() => Level.Board.Count > 0 && Level.cameraControl!.inited);
        Frames(2);
        return this;
    }

    public void Frames(int n) => G.Frames(n);
    public void RunFor(double seconds) => G.RunFor(seconds);

    public Vector2 ScreenOf(Cell c)
    {
        var p = Camera.WorldToScreenPoint(c.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 ScreenOf(GameObject ui)
    {
        Canvas.ForceUpdateCanvases();
        return ((RectTransform)ui.Transform).ScreenRect.Center;
    }

    /// <summary>One finger presses on a frame and lifts on the next, where it pressed.</summary>
    public void Tap(Vector2 at)
    {
        Input.AddTouch(new Touch(0, TouchPhase.Began, at));
        Frames(1);
        Input.AddTouch(new Touch(0, TouchPhase.Ended, at));
        Frames(1);
    }

    public void Tap(Cell c) => Tap(ScreenOf(c));

    /// <summary>A finger pressed at <paramref name="from"/> moves by <paramref name="step"/> pixels each frame for <paramref name="frames"/> frames, then lifts.</summary>
    public void Drag(Vector2 from, Vector2 step, int frames)
    {
        Input.AddTouch(new Touch(0, TouchPhase.Began, from));
        Frames(1);
        var at = from;
        for (var i = 0; i < frames; i++)
        {
            at += step;
            Input.AddTouch(new Touch(0, TouchPhase.Moved, at, step));
            Frames(1);
        }
        Input.AddTouch(new Touch(0, TouchPhase.Ended, at));
        Frames(1);
    }

    /// <summary>Two fingers this frame, at the given positions and phase.</summary>
    public void Fingers(TouchPhase phase, Vector2 a, Vector2 b)
    {
        Input.AddTouch(new Touch(0, phase, a));
        Input.AddTouch(new Touch(1, phase, b));
        Frames(1);
    }

    public IEnumerable<Cell> Cells()
    {
        var cells = Level.cells;
        for (var x = 0; x < cells.GetLength(0); x++)
            for (var y = 0; y < cells.GetLength(1); y++)
                if (cells[x, y] is { } c) yield return c;
    }

    /// <summary>Turns the cells into place by tapping them until the board is won, and waits for the last turn to end.</summary>
    public int SolveByTaps()
    {
        var taps = 0;
        // a cell turns at most three times into place; a tap that does not land leaves the board unsolved
        foreach (var c in Cells().ToList())
            for (var i = 0; i < 3 && !c.RotIsCorrected() && !Level.win_lock_control; i++)
            {
                Tap(c);
                taps++;
            }
        RunFor(0.4);
        return taps;
    }

    /// <summary>Replaces the level's board by an empty one of <paramref name="w"/> × <paramref name="h"/> squares.</summary>
    public void Board(int w, int h)
    {
        Level.MapClear();
        Level.NewGrid(w, h);
        Level.score_total_in_level = 0;
    }

    /// <summary>
    /// Places a cell; <paramref name="connectors"/> holds the letters u, d, l, r of its built connectors.
    /// It stands turned <paramref name="rot"/> and belongs at <paramref name="solved"/>.
    /// </summary>
    public Cell Place(int x, int y, CellType type, string connectors, int rot = 0, int solved = 0)
    {
        var c = Level.CreateCell(x, y);
        c.connector_up = connectors.Contains('u');
        c.connector_down = connectors.Contains('d');
        c.connector_left = connectors.Contains('l');
        c.connector_right = connectors.Contains('r');
        Level.SetCellType(c, type);
        if (type == CellType.Server) Level.AddSource(c);
        c.correct_rot_id = solved;
        c.cur_rot_id = rot;
        c.reward_taked = false;
        return c;
    }

    /// <summary>Traces the hand-made board and lets its cells start and show it.</summary>
    public void Trace()
    {
        Frames(1);
        Level.RefreshLogic();
    }

    public int Score => Level.Data.score;
    public int Money => Game.Config.GameSetup.GAMEPLAY_USER_MONEY;

    public void Dispose() => G.Dispose();
}
