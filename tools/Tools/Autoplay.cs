using System.Globalization;
using System.Numerics;
using Veltrano.Engine;
using Veltrano.Quorvex;

namespace Veltrano.Desktop.Tools;

/// <summary>How the player bot plays.</summary>
public sealed partial record AutoplaySettings
{
    /// <summary>As fast as the game takes taps, instead of at a person's pace.</summary>
    public bool Fast { get; init; }
    /// <summary>Levels to win before quitting.</summary>
    public int Levels { get; init; } = 1;
    /// <summary>Move on with the level scene's next-board button (in place) instead of collecting.</summary>
    public bool InPlace { get; init; }
    /// <summary>
    /// Seconds of game time the bot may go without a piece coming into place or a level won before
    /// it gives up (a 101 × 101 board takes longer than that to solve, but never stands still so long).
    /// </summary>
    public float LevelTimeout { get; init; } = 600f;
    /// <summary>Where the per-level lines go (the console when none).</summary>
    public TextWriter? Log { get; init; }
}

/// <summary>
/// A player bot that plays through the engine's input model only: each frame it writes a mouse
/// (position and left button) into its own pointer emulation, which turns it into touches exactly
/// as the window's mouse is; it reads the game's state to decide where to press, but never calls
/// into the game to turn a cell or press a button. It confirms the consent dialog, presses Play,
/// turns every cell toward its solution, takes the win, collects (or, with <see cref="AutoplaySettings.InPlace"/>,
/// presses the next-board button) and quits after the asked number of levels, logging one line per level.
/// </summary>
public sealed partial class Autoplay : IRunCompanion
{
    private readonly AutoplaySettings _settings;
    private readonly PresentationSystem _presentation;
    private readonly PointerEmulator _mouse = new();
    private readonly Queue<Step> _plan = new();
    private readonly TextWriter _log;

    private Vector2 _pointer;   // bottom-left origin, like touches
    private bool _down;
    private double _waitUntil;
    private int _won;
    private int _taps;
    private double _levelStarted = -1;
    private Board? _board;
    private double _lastProgress;
    // the largest share of the board's pieces in place seen on this board: more is progress
    private float _bestShare;
    private bool _wonThisBoard;
    private double _blockedSince = -1;
    private bool _fallbackStarted;
    private double _startedAt = -1;
    private bool _finished;

    public Autoplay(EngineRuntime runtime, AutoplaySettings settings, TextWriter? log = null)
    {
        _settings = settings;
        _presentation = PresentationSystem.Of(runtime);
        _log = log ?? settings.Log ?? Console.Out;
        // after the host's own input: the bot's touches replace the window's for the frame
        _presentation.PollInput += Poll;
    }

    /// <summary>0 once every asked level was won, <see cref="ExitCodes.LevelsNotWon"/> while not (or when the bot gave up).</summary>
    public int ExitCode => _won >= _settings.Levels ? ExitCodes.Ok : ExitCodes.LevelsNotWon;

    public int LevelsWon => _won;

    private enum Kind { Press, Release, Move, Wait }

    private readonly record struct Step(Kind Kind, Vector2 At, float Seconds);

    private double Now => Time.UnscaledTimeAsDouble;

    private void Poll(InputState input)
    {
        if (!_finished)
        {
            // the bot is a hand on the mouse: while it plays, the window's paced loop must not
            // wait for input that only the bot's next frame would bring
            _presentation.Runtime.RequestFrame();
            try { Think(); }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                Finish("the bot failed: " + e.Message);
            }
        }
        var h = _presentation.ScreenHeight;
        _mouse.Feed(new MouseSample(new Vector2(_pointer.X, h - _pointer.Y), _down, TakeErrandInput(input)), h, input, Time.UnscaledDeltaTime);
    }

    // ---- deciding ----

    private void Think()
    {
        if (_startedAt < 0) _startedAt = _lastProgress = Now;
        if (Now - _lastProgress > _settings.LevelTimeout)
        {
            Finish($"no piece came into place and no level was won within {_settings.LevelTimeout:0} s");
            return;
        }
        if (RunPlan() || RunErrand()) return;

        var game = GameManager.API;
        if (PressConsent()) return;
        if (game is not { IsInited: true }) return;

        var level = game.Levels?.Current as LevelController;
        // a free board is played as a level is (from --board, --daily or --board-code)
        var inLevel = level.IsAlive() && (game.Levels!.CurrentNumber > 0 || game.Levels.InFreePlay);
        if (!inLevel)
        {
            if (MenuErrand() || PressNamedButton("play")) return;
            // a build without a main menu: the level manager is asked directly, once
            if (!_fallbackStarted && Now - _startedAt > 3)
            {
                _fallbackStarted = true;
                _log.WriteLine("autoplay: there is no Play button to press; asking the level manager for the next level");
                game.Levels!.LoadNext(null);
            }
            return;
        }

        if (!ReferenceEquals(level!.Board, _board))
        {
            // a new board stands (the level's first, or one made in place): a new round to count
            _board = level.Board;
            _levelStarted = Now;
            _taps = 0;
            _wonThisBoard = false;
            _bestShare = 0f;
            OnNewBoard(level);
        }

        var puzzle = level.Puzzle;
        var share = puzzle.Board.InPlaceShare();
        if (share > _bestShare)
        {
            _bestShare = share;
            _lastProgress = Now;
        }
        if (puzzle.WinLock)
        {
            if (!_wonThisBoard && AllComputersReached(puzzle))
            {
                _wonThisBoard = true;
                if (ExtraBoardWon(game, level)) return;
                _won++;
                _lastProgress = Now;
                Report(game, level);
                if (_won >= _settings.Levels)
                {
                    Finish(null);
                    return;
                }
                Wait(_settings.Fast ? 0.6f : 1.2f);
                return;
            }
            if (_wonThisBoard && !CompleteErrand(level)) MoveOn();
            return;
        }

        if (puzzle.TapLock || level.cameraControl is { zoom_process: true }) return;
        if (BoardErrand(game, level)) return;
        PlayBoard(level);
    }

    private static bool AllComputersReached(Puzzle puzzle) => puzzle.ComputersReached == puzzle.ComputersNeeded && puzzle.Board.Count > 0;

    private void PlayBoard(LevelController level)
    {
        var cam = level.cameraControl?.camera ?? Camera.Main;
        var puzzle = level.Puzzle;
        var board = puzzle.Board;
        if (cam is null || board.Count == 0) return;
        // pieces still turning finish first at a person's pace; the fast bot taps on
        (int X, int Y)? target = null;
        var best = float.MaxValue;
        var centre = new Vector2(_presentation.ScreenWidth, _presentation.ScreenHeight) * 0.5f;
        for (var x = 0; x < board.Width; x++)
            for (var y = 0; y < board.Height; y++)
            {
                if (!board.Has(x, y) || board.InPlace(x, y)) continue;
                if (!_settings.Fast && puzzle.Turning(x, y)) continue;
                var d = Vector2.DistanceSquared(Screen(cam, level, x, y), centre);
                if (d < best) { best = d; target = (x, y); }
            }
        if (target is not var (tx, ty)) return;

        var at = Screen(cam, level, tx, ty);
        if (!OnWindow(at))
        {
            Pan(cam, at);
            return;
        }
        if (_presentation.Events.IsPointerOverCanvas(at))
        {
            // a fade or a popup passes; a button standing over the cell for good is moved away from
            if (_blockedSince < 0) _blockedSince = Now;
            if (Now - _blockedSince > 1.5) { Pan(cam, at); _blockedSince = -1; }
            else Wait(0.1f);
            return;
        }
        _blockedSince = -1;
        var turns = (board.SolvedRotation(tx, ty) - board.Rotation(tx, ty) + 4) % 4;
        for (var i = 0; i < turns; i++)
        {
            Tap(at);
            if (!_settings.Fast) Wait(0.12f);
        }
        _taps += turns;
        if (!_settings.Fast) Wait(0.35f);
    }

    private void MoveOn()
    {
        if (GameManager.API?.Levels is { InFreePlay: true })
        {
            // free play: the result card's new board, of the same size and wrap
            if (!PressNamedButton("new-board")) return;
            Wait(_settings.Fast ? 0.3f : 0.8f);
            return;
        }
        if (GameManager.API is not { } game) return;
        if (PressNamedButton(MoveOnButton(game).Part, except: "x3"))
        {
            Wait(_settings.Fast ? 0.3f : 0.8f);
            return;
        }
        // beside the main scene's complete card the level's board buttons are not shown: playing in
        // place, the bot asks the level for its next board itself
        if (_settings.InPlace && game.Levels?.Current is LevelController level && CompleteCardStands(game))
        {
            level.OnButtonNextLevel();
            Wait(_settings.Fast ? 0.3f : 0.8f);
        }
    }

    /// <summary>A complete screen of the main scene is open (the level's own panel aside).</summary>
    internal static bool CompleteCardStands(GameManager game) =>
        game.UI?.GetUI(UITypes.ScreenLevelComplete).Any(s => s.IsOpen && s is not UIMenuComplete) ?? false;

    /// <summary>
    /// How the bot leaves a complete screen: with the level's next-board button when it plays in
    /// place, else with a collect button where a complete screen offers one, else with the reduced
    /// screen's Continue. The first two credit the board's crystals; Continue credits nothing.
    /// </summary>
    private (string Part, bool Pays) MoveOnButton(GameManager game)
    {
        if (_settings.InPlace) return ("next", true);
        return CollectOffered(game) ? ("collect", true) : ("continue", false);
    }

    private static bool CollectOffered(GameManager game)
    {
        if (game.UI is not { } ui) return false;
        foreach (var s in ui.GetUI(UITypes.ScreenLevelComplete))
            if (s is LevelCompleteWindow { use_collect_reward: true } || s is UIMenuComplete { OffersCollect: true }) return true;
        return false;
    }

    private void Report(GameManager game, LevelController level)
    {
        if (level.FreeSession is { } free)
        {
            var result = free.Result;
            _log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"autoplay: free board {free.Run.Plan.Code} won: taps {_taps}, seconds {Now - _levelStarted:0.0}, time {PlayTimer.Format(free.Timer.Elapsed)}, turns {free.Turns}{(result is { NewBestTime: true } ? ", best time" : "")}"));
            return;
        }
        var d = level.Data;
        // the balance once the bot has moved on: crystals that its way of moving on does not credit are no money
        var money = game.Config.GameSetup.GAMEPLAY_USER_MONEY + (MoveOnButton(game).Pays ? d.money : 0);
        var seconds = Now - _levelStarted;
        _log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: level {d.number} won: taps {_taps}, seconds {seconds:0.0}, score {d.score}, stars {d.stars:0.##}, money {money}"));
    }

    private void Finish(string? failure)
    {
        _finished = true;
        _plan.Clear();
        _down = false;
        if (failure is not null) _log.WriteLine("autoplay: " + failure);
        ReportErrands();
        _log.WriteLine($"autoplay: {_won} of {_settings.Levels} level(s) won");
        Application.Quit();
    }

    // ---- what the bot looks at ----

    // where the cell showing square (x, y) stands on the screen
    private static Vector2 Screen(Camera cam, LevelController level, int x, int y)
    {
        var p = cam.WorldToScreenPoint(level.GetCell(x, y)?.Transform.Position ?? new Vector3(x - 0.5f, y - 0.5f, 0f));
        return new Vector2(p.X, p.Y);
    }

    private bool OnWindow(Vector2 p) =>
        p.X >= 4 && p.Y >= 4 && p.X <= _presentation.ScreenWidth - 4 && p.Y <= _presentation.ScreenHeight - 4;

    private bool PressConsent()
    {
        var policy = FindActive<Quorvex.GDRPPolicy>();
        if (policy is null) return false;
        if (policy.GDRPButtonOk is { } ok && ok.IsInteractable()) return PressButton(ok);
        if (policy.GDRPButtonAccept is { } accept && accept.IsInteractable()) return PressButton(accept);
        return false;
    }

    private bool PressNamedButton(string part, string? except = null)
    {
        Button? found = null;
        foreach (var b in EngineObject.FindObjectsOfType<Button>(false))
        {
            if (!b.IsInteractable()) continue;
            var name = b.GameObject.Name;
            if (!name.Contains(part, StringComparison.OrdinalIgnoreCase)) continue;
            if (except is not null && name.Contains(except, StringComparison.OrdinalIgnoreCase)) continue;
            found = b;
            break;
        }
        return found is not null && PressButton(found);
    }

    private bool PressButton(Button b)
    {
        if (b.Transform is not RectTransform rt) return false;
        var r = rt.ScreenRect;
        // a button still popping in (scaled down) is waited for
        if (r.Width < 8 || r.Height < 8 || !Grown(rt)) return false;
        var at = r.Center;
        if (_presentation.Events.RaycastTop(at) is not { } top || (top != b.GameObject && !top.Transform.IsChildOf(b.Transform))) return false;
        Tap(at);
        Wait(0.2f);
        return true;
    }

    // grown as far as it goes: a portrait window's pause card is drawn at about 0.94 of its size
    private static bool Grown(RectTransform rt) => rt.LossyScale.X >= 0.9f;

    private static T? FindActive<T>() where T : Behaviour
    {
        foreach (var t in EngineObject.FindObjectsOfType<T>(false))
            if (t.IsActiveAndEnabled) return t;
        return null;
    }

    // ---- acting ----

    private void Tap(Vector2 at)
    {
        _plan.Enqueue(new Step(Kind.Press, at, 0));
        if (!_settings.Fast) _plan.Enqueue(new Step(Kind.Wait, at, 0.06f));
        _plan.Enqueue(new Step(Kind.Release, at, 0));
    }

    private void Wait(float seconds) => _plan.Enqueue(new Step(Kind.Wait, default, seconds));

    // drags the board so that the point comes toward the middle of the window, then lets the lock pass
    private void Pan(Camera cam, Vector2 target)
    {
        var w = _presentation.ScreenWidth;
        var h = _presentation.ScreenHeight;
        var centre = new Vector2(w * 0.5f, h * 0.55f);
        var want = centre - target; // the board has to follow a finger moving this way
        var reach = MathF.Min(w, h) * 0.35f;
        if (want.Length() > reach) want = Vector2.Normalize(want) * reach;
        var start = centre - want * 0.5f;
        _plan.Enqueue(new Step(Kind.Move, start, 0));
        _plan.Enqueue(new Step(Kind.Press, start, 0));
        const int frames = 12;
        for (var i = 1; i <= frames; i++) _plan.Enqueue(new Step(Kind.Move, start + want * i / frames, 0));
        _plan.Enqueue(new Step(Kind.Release, start + want, 0));
        Wait(0.3f);
    }

    // one step of the plan per frame; true while the plan holds the bot
    private bool RunPlan()
    {
        if (Now < _waitUntil) return true;
        if (!_plan.TryDequeue(out var s)) return false;
        switch (s.Kind)
        {
            case Kind.Move: _pointer = s.At; break;
            case Kind.Press: _pointer = s.At; _down = true; break;
            case Kind.Release: _pointer = s.At; _down = false; break;
            case Kind.Wait: _waitUntil = Now + s.Seconds; break;
        }
        return true;
    }
}
