using System.Globalization;
using System.Numerics;
using Veltrano.Engine;
using Veltrano.Quorvex;

namespace Veltrano.Desktop.Tools;

public sealed partial record AutoplaySettings
{
    /// <summary>
    /// Now and then the bot also does what a player does besides solving: opens the settings menu
    /// and toggles the sound, visits the level select, opens the skin picker, buys a hint, pans and
    /// zooms, plays an extra board with the next-board or repeat button, presses Escape (the pause menu, opened and closed).
    /// </summary>
    public bool Errands { get; init; }
    /// <summary>Seed of the errands' choices, so a run can be repeated.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>Folder for the screenshots of the main menu, a level mid-play and a level's complete screen.</summary>
    public string? ScreenshotDir { get; init; }
    /// <summary>Writes what the window draws this frame to a file (none without a window).</summary>
    public Action<string>? Screenshot { get; init; }
}

/// <summary>
/// The player's errands: small sequences of presses, drags, wheel notches and keys, each step
/// waiting until what it needs stands on screen. They go through the same pointer emulation and
/// key input as the rest of the bot, and are chosen from a seeded stream.
/// </summary>
public sealed partial class Autoplay
{
    /// <summary>Errands a board can get; the first boards go through all of them once, in a shuffled order.</summary>
    private static readonly string[] ErrandKinds = ["sound", "level-select", "skins", "hint", "pan-zoom", "escape"];

    // how long one step may wait for what it needs before the errand is given up
    private const double StepPatience = 5.0;

    private sealed record ErrandStep(string What, Func<bool> Try);

    private Random? _errandRandom;
    private readonly Queue<string> _deck = new();
    private readonly Queue<ErrandStep> _errand = new();
    private string? _errandName;
    private double _stepSince = -1;
    private string? _pendingErrand;
    private int _pendingAfterTaps;
    private readonly Dictionary<string, int> _errandsDone = new(StringComparer.Ordinal);
    private int _errandsGivenUp;

    private KeyCode _keyToTap = KeyCode.None;
    private float _wheelToTurn;

    private bool _extraBoard;          // the board in play was made with the next-board or repeat button
    private int _extraForLevel = -1;   // the level an extra board was played on (one each at most)
    private int _extraBoardsWon;

    private bool _stateShown;
    private bool _shotMenu, _shotLevel, _shotComplete;
    private bool _menuSelectDone;

    private Random ErrandRandom => _errandRandom ??= new Random(_settings.Seed);

    // ---- what the bot's own loop calls ----

    /// <summary>The key and the wheel the errands ask for this frame (each given once).</summary>
    private float TakeErrandInput(InputState input)
    {
        if (_keyToTap != KeyCode.None) input.TapKey(_keyToTap);
        _keyToTap = KeyCode.None;
        var wheel = _wheelToTurn;
        _wheelToTurn = 0;
        return wheel;
    }

    /// <summary>One step of the errand under way; true while it holds the bot.</summary>
    private bool RunErrand()
    {
        if (!_stateShown && GameManager.API is { IsInited: true } started)
        {
            _stateShown = true;
            _log.WriteLine("autoplay: saved state at the start: " + SavedState(started));
        }
        if (_errandName is null) return false;
        if (!_errand.TryPeek(out var step))
        {
            _errandsDone[_errandName] = _errandsDone.GetValueOrDefault(_errandName) + 1;
            _errandName = null;
            return false;
        }
        if (_stepSince < 0) _stepSince = Now;
        if (step.Try())
        {
            _errand.Dequeue();
            _stepSince = -1;
        }
        else if (Now - _stepSince > StepPatience)
        {
            // what the step waits for never came: Escape closes whatever the errand left open
            _log.WriteLine($"autoplay: the {_errandName} errand gave up waiting for {step.What}");
            _errandsGivenUp++;
            _errand.Clear();
            _errandName = null;
            _stepSince = -1;
            _keyToTap = KeyCode.Escape;
            Wait(0.6f);
        }
        return true;
    }

    /// <summary>The main menu: its screenshot once, and on a later visit a look at the level select.</summary>
    private bool MenuErrand()
    {
        if (FindNamedButton("play") is not { } play || !CanPress(play)) return false;
        if (!_shotMenu)
        {
            _shotMenu = true;
            if (Shoot("menu")) { Wait(0.1f); return true; }
        }
        if (_settings.Errands && !_menuSelectDone && FindNamedButton("select-level") is { } select && CanPress(select))
        {
            _menuSelectDone = true;
            StartErrand("menu-level-select",
                Press("select-level"),
                Pause(0.8f),
                ErrandRandom.Next(2) == 0 ? Press("back") : Key(KeyCode.Escape),
                Pause(0.8f));
            return true;
        }
        return false;
    }

    /// <summary>A new board stands: whether it was an extra one, and which errand (if any) it gets.</summary>
    private void OnNewBoard(LevelController level)
    {
        _extraBoard = _extraForLevel == level.Data?.number && _extraBoard;
        // an errand the last board ended too soon for waits for this one; the errands are the
        // campaign's screens, which a free board does not have
        if (!_settings.Errands || _pendingErrand is not null || level.Free is not null) return;
        // about two boards in three get an errand, somewhere in the first taps
        if (ErrandRandom.Next(3) == 0) return;
        if (_deck.Count == 0)
        {
            var kinds = (string[])ErrandKinds.Clone();
            ErrandRandom.Shuffle(kinds);
            foreach (var k in kinds) _deck.Enqueue(k);
        }
        _pendingErrand = _deck.Dequeue();
        _pendingAfterTaps = ErrandRandom.Next(0, 6);
    }

    /// <summary>Before the next tap on the board: a tip closed, the screenshot mid-play, or the board's errand when it is due.</summary>
    private bool BoardErrand(GameManager game, LevelController level)
    {
        if (DismissTip()) return true;
        if (!_shotLevel && (level.Data?.number ?? 0) >= 3 && _taps >= 10 && !_presentation.Events.IsPointerOverCanvas(
                new Vector2(_presentation.ScreenWidth * 0.5f, _presentation.ScreenHeight * 0.5f)))
        {
            _shotLevel = true;
            if (Shoot("level")) { Wait(0.1f); return true; }
        }
        if (_pendingErrand is not { } kind || _taps < _pendingAfterTaps) return false;
        _pendingErrand = null;
        var r = ErrandRandom;
        switch (kind)
        {
            case "sound":
                // the settings menu: the sound switched, then closed with its button or the back key
                StartErrand(kind, Press("btn-menu"), Pause(0.4f), Press("btn-sound"), Pause(0.3f),
                    r.Next(2) == 0 ? Press("btn-resume") : Key(KeyCode.Escape), Pause(0.5f));
                break;
            case "level-select":
                StartErrand(kind, Press("btn-menu"), Pause(0.4f), Press("btn-level-select"), Pause(0.8f),
                    r.Next(2) == 0 ? Press("btn-back") : Key(KeyCode.Escape), Pause(0.8f));
                break;
            case "skins":
                StartErrand(kind, Press("btn-skins"), Pause(0.5f),
                    r.Next(2) == 0 ? Press("btn-skins") : Key(KeyCode.Escape), Pause(0.5f));
                break;
            case "hint":
                // no crystal to pay with: later, once there is
                if ((game.Config?.GameSetup?.GAMEPLAY_USER_MONEY ?? 0) < 1) { _deck.Enqueue(kind); return false; }
                StartErrand(kind, Press("button-hint"), Pause(0.5f));
                break;
            case "pan-zoom":
                StartErrand(kind, Wheel(+1), Pause(0.9f), Drag(r), Pause(0.5f), Wheel(-1), Pause(0.9f));
                break;
            default:
                // the back key in play opens the pause menu, and a second press closes it again
                StartErrand(kind, Key(KeyCode.Escape), Pause(0.5f), Key(KeyCode.Escape), Pause(0.5f));
                break;
        }
        return true;
    }

    /// <summary>
    /// A board was won: an extra board (made with the next-board or repeat button) is reported on its
    /// own line and does not count toward the levels asked for. True when it was one.
    /// </summary>
    private bool ExtraBoardWon(GameManager game, LevelController level)
    {
        if (!_extraBoard) return false;
        _extraBoard = false;
        _extraBoardsWon++;
        _lastProgress = Now;
        _log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: level {level.Data.number} extra board won: taps {_taps}, seconds {Now - _levelStarted:0.0}, score {level.Data.score}"));
        Wait(_settings.Fast ? 0.6f : 1.2f);
        return true;
    }

    /// <summary>The complete screen stands: its screenshot once, and now and then an extra board instead of collecting.</summary>
    private bool CompleteErrand(LevelController level)
    {
        // free play's result card moves on with its new board
        var moveOn = GameManager.API is not { } game ? null
            : game.Levels is { InFreePlay: true } ? FindNamedButton("new-board")
            : FindNamedButton(MoveOnButton(game).Part, except: "x3");
        if (moveOn is null || !CanPress(moveOn)) return DismissTip();
        if (!_shotComplete)
        {
            _shotComplete = true;
            if (Shoot("complete")) { Wait(0.1f); return true; }
        }
        if (level.Free is not null) return false; // no extra board beside the result card
        var number = level.Data?.number ?? 0;
        if (!_settings.Errands || _settings.InPlace || _extraForLevel == number || ErrandRandom.Next(4) != 0) return false;
        var button = ErrandRandom.Next(2) == 0 ? "button-next" : "button-repeat";
        if (FindNamedButton(button) is { } b)
        {
            if (!CanPress(b)) return false;
            PressButton(b);
        }
        else if (GameManager.API is { } g && CompleteCardStands(g))
        {
            // not shown beside the main complete card: the level's own handler plays the extra board
            if (button == "button-next") level.OnButtonNextLevel();
            else level.OnButtonRepeatLevel();
        }
        else return false;
        _extraForLevel = number;
        _extraBoard = true;
        _errandsDone[button[7..]] = _errandsDone.GetValueOrDefault(button[7..]) + 1;
        Wait(_settings.Fast ? 0.3f : 0.8f);
        return true;
    }

    /// <summary>The last lines: what the errands did and what the game has saved.</summary>
    private void ReportErrands()
    {
        if (_settings.Errands)
        {
            var done = string.Join(", ", _errandsDone.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key} {e.Value}"));
            _log.WriteLine($"autoplay: errands: {(done.Length == 0 ? "none" : done)}; extra boards won {_extraBoardsWon}; given up {_errandsGivenUp}");
        }
        if (GameManager.API is { IsInited: true } game) _log.WriteLine("autoplay: saved state at the end: " + SavedState(game));
    }

    /// <summary>A tip popup stands (it can cover the complete screen's buttons): its button closes it, as a player would.</summary>
    private bool DismissTip()
    {
        if (FindNamedButton("button-close") is not { } close || !CanPress(close)) return false;
        PressButton(close);
        Wait(0.4f);
        return true;
    }

    // ---- steps ----

    private void StartErrand(string name, params ErrandStep[] steps)
    {
        _errandName = name;
        _errand.Clear();
        foreach (var s in steps) _errand.Enqueue(s);
        _stepSince = -1;
    }

    private ErrandStep Press(string part) => new("the " + part + " button", () =>
        FindNamedButton(part) is { } b && CanPress(b) && PressButton(b));

    private ErrandStep Key(KeyCode key) => new(key.ToString(), () =>
    {
        _keyToTap = key;
        return true;
    });

    private ErrandStep Pause(float seconds) => new("a pause", () =>
    {
        Wait(seconds);
        return true;
    });

    // one notch at the middle of the board's part of the window, when the camera is free to zoom
    private ErrandStep Wheel(int notch) => new("the camera", () =>
    {
        if (GameManager.API?.Levels?.Current is not LevelController { cameraControl: { zoom_process: false } }) return false;
        _pointer = new Vector2(_presentation.ScreenWidth * 0.5f, _presentation.ScreenHeight * 0.55f);
        _wheelToTurn = notch;
        return true;
    });

    private ErrandStep Drag(Random r) => new("a drag", () =>
    {
        var cam = (GameManager.API?.Levels?.Current as LevelController)?.cameraControl?.camera ?? Camera.Main;
        if (cam is null) return false;
        var w = _presentation.ScreenWidth;
        var h = _presentation.ScreenHeight;
        Pan(cam, new Vector2(w * (0.3f + 0.4f * (float)r.NextDouble()), h * (0.35f + 0.4f * (float)r.NextDouble())));
        return true;
    });

    // ---- looking ----

    private Button? FindNamedButton(string part, string? except = null)
    {
        foreach (var b in EngineObject.FindObjectsOfType<Button>(false))
        {
            if (!b.IsInteractable()) continue;
            var name = b.GameObject.Name;
            if (!name.Contains(part, StringComparison.OrdinalIgnoreCase)) continue;
            if (except is not null && name.Contains(except, StringComparison.OrdinalIgnoreCase)) continue;
            return b;
        }
        return null;
    }

    // the same conditions as a press: grown to full size and the top of what the pointer would hit
    private bool CanPress(Button b)
    {
        if (b.Transform is not RectTransform rt) return false;
        var r = rt.ScreenRect;
        if (r.Width < 8 || r.Height < 8 || !Grown(rt)) return false;
        return _presentation.Events.RaycastTop(r.Center) is { } top && (top == b.GameObject || top.Transform.IsChildOf(b.Transform));
    }

    private bool Shoot(string name)
    {
        if (_settings.ScreenshotDir is not { } dir) return false;
        if (_settings.Screenshot is not { } shoot)
        {
            _log.WriteLine($"autoplay: no window, so no {name} screenshot");
            return false;
        }
        var path = Path.Combine(dir, name + ".png");
        shoot(path);
        _log.WriteLine($"autoplay: {name} screenshot {path}");
        return true;
    }

    private static string SavedState(GameManager game)
    {
        var setup = game.Config.GameSetup;
        var completed = game.Levels?.CompletedLevels().Count ?? 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"levels completed {completed}, last played {setup.GAMEPLAY_LEVEL_LASTPLAYED}, balance {setup.GAMEPLAY_USER_MONEY}, sound {(setup.SETUP_SOUND_ENABLED ? "on" : "off")}, vibration {(setup.SETUP_VIBRO_ENABLED ? "on" : "off")}, skin {Prefs.GetInt(SkinShop.SelectedKey, 0)}");
    }
}
