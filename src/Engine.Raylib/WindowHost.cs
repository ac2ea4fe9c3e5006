using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Veltrano.Engine.Raylib;

/// <summary>How the window opens and when the run ends.</summary>
public sealed class WindowSettings
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public int MinWidth { get; set; } = 270;
    public int MinHeight { get; set; } = 480;
    public string Title { get; set; } = "Quorvex";
    /// <summary>Quit after this many frames (none: run until the window closes or the game quits).</summary>
    public int? MaxFrames { get; set; }
    /// <summary>Write a PNG of the last frame here before quitting, however the run ends (frame limit, the game quitting, the window closed).</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Frames per second when the game sets no target frame rate (0: no cap).</summary>
    public int DefaultFrameRate { get; set; } = 60;
    /// <summary>
    /// Paints the window's icon at a few sizes (the system picks one); asked for once the first frame
    /// is on screen, so painting never delays it.
    /// </summary>
    public Func<IReadOnlyList<Texture>>? Icons { get; set; }
    /// <summary>Opens the window where, as big as, and as full-screen as it was when the game last ended (kept in the preference store).</summary>
    public bool RememberPlacement { get; set; }
}

/// <summary>
/// The desktop window: steps the engine once per real frame with the measured frame time, feeds
/// it the window's input, draws the frame's draw list and plays its sound. F11 (or Alt+Enter)
/// switches between a window and the full screen; the close button ends the run with the quit
/// notice; Escape is a key of the game.
/// </summary>
public sealed class WindowHost : IDisposable, IFrameWindow
{
    private readonly EngineRuntime _rt;
    private readonly WindowSettings _settings;
    private readonly PresentationSystem _presentation;
    private readonly WindowInput _input = new();
    private DrawListRenderer? _renderer;
    private RaylibAudioBackend? _audio;
    private bool _open;
    private int _appliedFps = int.MinValue;
    private float _lastDelta;
    private bool _minimised;
    private string _title = "";

    public WindowHost(EngineRuntime runtime, WindowSettings settings)
    {
        _rt = runtime;
        _settings = settings;
        _presentation = PresentationSystem.Of(runtime);
    }

    /// <summary>After each frame of <see cref="Run"/> is on screen (start-up timing listens to it).</summary>
    public event Action? FramePresented;

    /// <summary>Frames stepped so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Milliseconds of the last frame spent in the engine's step (the draw list built), in drawing it, and in presenting it.</summary>
    public double LastStepMs { get; private set; }
    public double LastDrawMs { get; private set; }
    public double LastPresentMs { get; private set; }

    /// <summary>The renderer (after <see cref="Open"/>), for benchmarks and checks.</summary>
    public DrawListRenderer Renderer => _renderer ?? throw new InvalidOperationException("the window is not open");

    /// <summary>Opens the window (and the sound device); false when no window can be made.</summary>
    public bool Open()
    {
        // without a display the window library fails half-way and takes the process down: say so instead
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            EngineLog.Error("There is no display to open the window on (DISPLAY is not set). Run under a desktop, under xvfb-run, or with --headless.");
            return false;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        RL.InitWindow(Math.Max(_settings.MinWidth, _settings.Width), Math.Max(_settings.MinHeight, _settings.Height), _settings.Title);
        if (!RL.IsWindowReady())
        {
            EngineLog.Error("The window could not be opened (is there a display? try --headless).");
            return false;
        }
        _open = true;
        RL.SetWindowMinSize(_settings.MinWidth, _settings.MinHeight);
        RL.SetExitKey(KeyboardKey.Null);
        if (_settings.RememberPlacement) RestorePlacement();
        _renderer = new DrawListRenderer();
        _audio = RaylibAudioBackend.Open();
        _presentation.Audio.Backend = _audio;
        _input.UseButtonEvents(XInputButtons.TryOpen());
        if (!_input.HasButtonEvents) EngineLog.Info("Mouse buttons are read once a frame (no X input events here): a click shorter than a frame may be missed.");
        _presentation.PollInput += OnPollInput;
        UpdateScreen();
        return true;
    }

    private void OnPollInput(InputState input) => _input.Poll(input, _presentation.ScreenHeight, _lastDelta);

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached.</summary>
    public void Run()
    {
        if (!_open && !Open()) return;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var firstFrame = true;
        // an exception out of a frame still ends the run properly: the quit notice, the store saved
        try
        {
            RunFrames(clock, last, firstFrame);
        }
        finally
        {
            Shutdown();
        }
    }

    private void RunFrames(Stopwatch clock, double last, bool firstFrame)
    {
        _clock = clock;
        _rt.WorkPosted += _wake.Set;
        // a run of a set number of frames (screenshots, checks) draws every one of them at the
        // frame rate; a player's run draws only what changes and waits while nothing moves
        var loop = new PacedLoop(_rt, this, _presentation.DrawList) { Waits = _settings.MaxFrames is null };
        _loop = loop;
        // the loop keeps its own pace: the window library's wait would spin part of every frame
        RL.SetTargetFPS(0);
        try
        {
            while (true)
            {
                if (RL.WindowShouldClose()) break;
                if (Application.QuitRequested) break;
                if (_settings.MaxFrames is { } max && Frames >= max) break;
                loop.FrameRate = FrameRate;
                _isLast = _settings.MaxFrames is { } m && Frames + 1 >= m;
                loop.RunOnce();
                if (Frames == 1) ApplyIcons();
                FramePresented?.Invoke();
            }
        }
        finally
        {
            _loop = null;
            _rt.WorkPosted -= _wake.Set;
        }
        if (_settings.ScreenshotPath is { } path && !_screenshotWritten) ScreenshotOfTheLastFrame(path);
    }

    private bool _screenshotWritten;

    /// <summary>
    /// The run ended before a frame known to be its last (the game quit, the window was closed): the
    /// frame on screen is drawn once more, without a step, and written.
    /// </summary>
    private void ScreenshotOfTheLastFrame(string path)
    {
        RL.BeginDrawing();
        try
        {
            DrawFrame();
            Screenshot(path);
        }
        finally
        {
            RL.EndDrawing();
            _renderer!.EndFrame();
        }
    }

    private Stopwatch? _clock;
    private PacedLoop? _loop;
    private bool _isLast;
    private bool _mustDraw = true;
    private bool _drewLast;
    private long _t0, _t1;
    private int _lastWidth, _lastHeight;
    private bool _lastFocused = true;

    /// <summary>Frames drawn so far by the paced loop (fewer than <see cref="Frames"/> while nothing moves).</summary>
    public long FramesDrawn => _loop?.FramesDrawn ?? Frames;

    double IFrameWindow.Now => _clock?.Elapsed.TotalSeconds ?? 0;

    // what the last reading of the window's events brought, without reading more (a second
    // reading would lose this one's presses and releases)
    bool IFrameWindow.HasActivity => _input.HasActivity() || WindowChanged();

    void IFrameWindow.PumpEvents() => RL.PollInputEvents();

    // the loop's sleep: work posted from another thread (or a frame asked for) ends it early
    private readonly ManualResetEventSlim _wake = new(false);

    void IFrameWindow.Sleep(double until)
    {
        var left = until - (_clock?.Elapsed.TotalSeconds ?? until);
        if (left > 0) _wake.Wait(TimeSpan.FromSeconds(Math.Min(left, 1.0)));
        _wake.Reset();
    }

    bool IFrameWindow.MustDraw => _mustDraw || _isLast && _settings.ScreenshotPath is not null || _screenshotsAsked.Count > 0;

    void IFrameWindow.BeginFrame()
    {
        _lastDelta = _loop?.LastStep ?? 1f / 60f;
        if (FullScreenKeyPressed()) ToggleFullScreen();
        UpdateScreen();
        FollowWindowState();
        _mustDraw |= WindowChanged();
        RememberWindow();
        _t0 = Stopwatch.GetTimestamp();
    }

    void IFrameWindow.EndFrame(bool draw)
    {
        _t1 = Stopwatch.GetTimestamp();
        LastStepMs = Stopwatch.GetElapsedTime(_t0, _t1).TotalMilliseconds;
        Frames++;
        _drewLast = draw;
        if (!draw)
        {
            LastDrawMs = LastPresentMs = 0;
            RL.PollInputEvents();
            return;
        }
        _mustDraw = false;
        RL.BeginDrawing();
        DrawFrame();
        if (_isLast && _settings.ScreenshotPath is { } path)
        {
            _screenshotWritten = true;
            Screenshot(path);
        }
        while (_screenshotsAsked.TryDequeue(out var asked)) Screenshot(asked);
        var t2 = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        _renderer!.EndFrame();
        var t3 = Stopwatch.GetTimestamp();
        LastDrawMs = Stopwatch.GetElapsedTime(_t1, t2).TotalMilliseconds;
        LastPresentMs = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
    }

    /// <summary>The window was resized, restored or given the focus since the last frame: its picture must be drawn again.</summary>
    private bool WindowChanged() =>
        RL.IsWindowResized() || RL.GetScreenWidth() != _lastWidth || RL.GetScreenHeight() != _lastHeight ||
        RL.IsWindowFocused() != _lastFocused || RL.IsWindowMinimized() != _minimised || RL.WindowShouldClose();

    private void RememberWindow()
    {
        _lastWidth = RL.GetScreenWidth();
        _lastHeight = RL.GetScreenHeight();
        _lastFocused = RL.IsWindowFocused();
    }

    /// <summary>One frame: window events, a step of the engine, drawing, the screenshot if asked for.</summary>
    public void RunFrame(float dt, bool isLast = false)
    {
        if (FullScreenKeyPressed()) ToggleFullScreen();
        UpdateScreen();
        NoteWindowedPlacement();
        FollowWindowState();

        var t0 = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        _rt.Step(dt);
        var t1 = Stopwatch.GetTimestamp();
        DrawFrame();
        Frames++;
        if (isLast && _settings.ScreenshotPath is { } path)
        {
            _screenshotWritten = true;
            Screenshot(path);
        }
        while (_screenshotsAsked.TryDequeue(out var asked)) Screenshot(asked);
        var t2 = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        _renderer!.EndFrame();
        var t3 = Stopwatch.GetTimestamp();
        LastStepMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        LastDrawMs = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        LastPresentMs = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
    }

    /// <summary>Hands the painted icons to the window (RGBA pixels; the window library copies them).</summary>
    private unsafe void ApplyIcons()
    {
        if (_settings.Icons is null) return;
        IReadOnlyList<Texture> icons;
        try
        {
            icons = _settings.Icons();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Warning($"The window icon could not be painted: {e.Message}");
            return;
        }
        if (icons.Count == 0) return;
        var handles = new GCHandle[icons.Count];
        var images = new Raylib_cs.Image[icons.Count];
        try
        {
            for (var i = 0; i < icons.Count; i++)
            {
                handles[i] = GCHandle.Alloc(icons[i].Pixels, GCHandleType.Pinned);
                images[i] = new Raylib_cs.Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = icons[i].Width,
                    Height = icons[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            fixed (Raylib_cs.Image* p = images) RL.SetWindowIcons(p, images.Length);
        }
        finally
        {
            foreach (var h in handles) if (h.IsAllocated) h.Free();
        }
    }

    /// <summary>
    /// Draws the frame's list; a fault in drawing is logged (once per kind) and the frame is left
    /// as far as it got, so one bad picture does not end the game.
    /// </summary>
    private void DrawFrame()
    {
        try
        {
            _renderer!.Render(_presentation.DrawList);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            RL.EndScissorMode();
            RL.EndBlendMode();
            RL.EndShaderMode();
            RL.EndTextureMode();
            if (_drawFaults.Add($"{e.GetType().FullName}: {e.Message}"))
            {
                EngineLog.Exception(e);
                _rt.CrashReports.Write(e, "drawing the frame");
            }
        }
    }

    private readonly HashSet<string> _drawFaults = new(StringComparer.Ordinal);
    private bool _everFocused;

    /// <summary>
    /// A minimised window pauses the game as a phone's home button does; a window that had the
    /// focus and lost it tells the game the player is away (one never focused, as on a screen with
    /// no window manager, counts as focused); the title follows the product name.
    /// </summary>
    private void FollowWindowState()
    {
        var minimised = RL.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            _rt.SendApplicationPause(minimised);
        }
        var focused = RL.IsWindowFocused();
        _everFocused |= focused;
        _rt.App.IsFocused = !minimised && (focused || !_everFocused);
        var title = _rt.App.ProductName;
        if (!string.IsNullOrEmpty(title) && title != _title)
        {
            _title = title;
            RL.SetWindowTitle(title);
        }
    }

    private int FrameRate => Application.TargetFrameRate > 0 ? Application.TargetFrameRate : Math.Max(0, _settings.DefaultFrameRate);

    private void ApplyFrameRate()
    {
        var fps = FrameRate;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        RL.SetTargetFPS(fps);
    }

    // F11, or Enter with Alt (held, or pressed in the same reading of events: a quick chord); the
    // press is the window's, so Enter does not also press a button or turn a cell
    private bool FullScreenKeyPressed()
    {
        if (_input.WasPressed(KeyboardKey.F11))
        {
            _input.Swallow(KeyboardKey.F11);
            return true;
        }
        if (!_input.HeldOrPressed(KeyboardKey.LeftAlt) && !_input.HeldOrPressed(KeyboardKey.RightAlt)) return false;
        var enter = _input.WasPressed(KeyboardKey.Enter) ? KeyboardKey.Enter : _input.WasPressed(KeyboardKey.KpEnter) ? KeyboardKey.KpEnter : KeyboardKey.Null;
        if (enter == KeyboardKey.Null) return false;
        _input.Swallow(enter);
        return true;
    }

    /// <summary>Borderless full screen: it reports the screen's real size (exclusive full screen does not).</summary>
    private static void ToggleFullScreen() => RL.ToggleBorderlessWindowed();

    private void UpdateScreen()
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        // without a window manager (a virtual screen) the minimum size is not enforced: keep it ourselves
        if (!RL.IsWindowState(ConfigFlags.BorderlessWindowMode) && (w < _settings.MinWidth || h < _settings.MinHeight))
        {
            w = Math.Max(w, _settings.MinWidth);
            h = Math.Max(h, _settings.MinHeight);
            RL.SetWindowSize(w, h);
        }
        var scale = RL.GetWindowScaleDPI();
        _presentation.SetScreen(w, h, 96f * MathF.Max(1f, scale.X));
    }

    private readonly Queue<string> _screenshotsAsked = new();

    /// <summary>Writes this frame as a PNG once it is drawn (a call from the frame's step: input, updates).</summary>
    public void ScreenshotThisFrame(string path) => _screenshotsAsked.Enqueue(path);

    /// <summary>Writes what has been drawn this frame as a PNG (the batch is flushed first); an <see cref="IOException"/> when it cannot.</summary>
    public void Screenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The screenshot could not be written to \"{full}\": its folder cannot be made ({e.Message})", e);
        }
        var img = RL.LoadImageFromScreen();
        try
        {
            // a run asked for a picture: not getting one is a failure of the run
            if (!RL.ExportImage(img, full)) throw new IOException($"The screenshot could not be written to \"{full}\".");
            // the window library reports a file written once it closes, however little of it went
            // to disk (a full disk, a quota): an empty or missing file is no picture either
            var written = WrittenLength(full);
            if (written <= 0)
                throw new IOException($"The screenshot could not be written to \"{full}\": {(written < 0 ? "no file is there" : "the file is empty")} after writing.");
            EngineLog.Info($"Screenshot written to {full}");
        }
        finally
        {
            RL.UnloadImage(img);
        }
    }

    // the written file's length, -1 when there is none
    private static long WrittenLength(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? info.Length : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 1; // cannot be looked at: the window library's word stands
        }
    }

    // ---- where the window stands, kept for the next start ----

    private WindowPlacement? _windowed;

    private static bool FullScreenNow => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    // the place and size of the window while it is a window: what full screen returns to, and what is kept
    private void NoteWindowedPlacement()
    {
        if (!_settings.RememberPlacement || FullScreenNow || RL.IsWindowMinimized()) return;
        var at = RL.GetWindowPosition();
        _windowed = new WindowPlacement((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
    }

    private void RestorePlacement()
    {
        if (WindowPlacement.Load(_rt.Preferences) is not { } saved) return;
        var monitor = RL.GetCurrentMonitor();
        var fit = saved.FitTo(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor), _settings.MinWidth, _settings.MinHeight);
        if (fit is not { } f)
        {
            EngineLog.Info($"The saved window size {saved.Width}x{saved.Height} does not fit this screen; the window opens at its usual size.");
            return;
        }
        // only what differs is changed: without a window manager (a virtual screen) a move to where the
        // window already stands leaves it reported as not in use, and the game would pause
        if (f.Width > 0 && f.Height > 0 && (f.Width != RL.GetScreenWidth() || f.Height != RL.GetScreenHeight())) RL.SetWindowSize(f.Width, f.Height);
        var now = RL.GetWindowPosition();
        if (f.At is { } at && (at.X != (int)now.X || at.Y != (int)now.Y)) RL.SetWindowPosition(at.X, at.Y);
        NoteWindowedPlacement();
        if (f.FullScreen) ToggleFullScreen();
    }

    private void SavePlacement()
    {
        if (!_settings.RememberPlacement) return;
        var full = FullScreenNow;
        if (!full) NoteWindowedPlacement();
        var p = _windowed ?? new WindowPlacement(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
        (p with { FullScreen = full }).Save(_rt.Preferences);
    }

    /// <summary>The end of the run: the window's placement is kept, the quit notice reaches the components, the store is saved, then the window closes.</summary>
    private void Shutdown()
    {
        if (!_open) return;
        SavePlacement();
        _rt.Shutdown();
        Dispose();
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _presentation.PollInput -= OnPollInput;
        _input.Dispose();
        if (ReferenceEquals(_presentation.Audio.Backend, _audio)) _presentation.Audio.Backend = null;
        _audio?.Dispose();
        _renderer?.Dispose();
        RL.CloseWindow();
    }
}
