using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Veltrano.Engine.Raylib;

/// <summary>
/// Reads the window's mouse, touch points and keys once per frame and writes them into the
/// engine's input state for the coming frame. The left button is one finger and the wheel a
/// pinch (through <see cref="PointerEmulator"/>); real touch points, where the platform reports
/// them, are passed on as they are. Mouse buttons come from the X server's own events where it
/// has them (<see cref="XInputButtons"/>), so that no click is lost between two frames; elsewhere
/// the window library's button state is polled.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    private readonly PointerEmulator _mouse = new();
    private readonly TouchTracker _touches = new();
    private bool _wasFocused = true;
    private readonly HashSet<KeyCode> _held = new();
    // the window's queue of key presses, taken out of it when looked at: the next reading of
    // events empties that queue, and a press and release within one reading leave nothing else
    private readonly List<KeyboardKey> _queuedPresses = new();
    // keys whose press was the window's own (the full-screen switch): up for the game until let go
    private readonly HashSet<KeyboardKey> _swallowed = new();

    private XInputButtons? _x;
    private readonly List<XInputButtons.RawButton> _raw = new();
    private readonly bool[] _xDown = new bool[3];
    private readonly List<PointerButton> _tappedThisFrame = new();
    private readonly bool[] _pressedInDrain = new bool[3];

    public PointerEmulator Mouse => _mouse;

    /// <summary>True when button events come from the X server rather than from polling.</summary>
    public bool HasButtonEvents => _x is not null;

    /// <summary>Takes button events from the X server from now on (null: poll the window library).</summary>
    public void UseButtonEvents(XInputButtons? source)
    {
        _x?.Dispose();
        _x = source;
    }

    public void Dispose() => UseButtonEvents(null);

    private bool _wasOnScreen;

    /// <summary>
    /// Whether the window's last reading of events brought anything the game must see: a pointer
    /// move, a wheel notch, a button or key going down or up (or held: a drag, a held arrow), a
    /// touch, the pointer leaving or entering. Reads nothing new, so no press is lost.
    /// </summary>
    public bool HasActivity()
    {
        if (_x is not null && _x.HasPending) return true;
        TakeQueuedPresses();
        if (_queuedPresses.Count > 0) return true;
        var d = RL.GetMouseDelta();
        if (d.X != 0 || d.Y != 0 || RL.GetMouseWheelMove() != 0 || RL.GetTouchPointCount() > 0) return true;
        for (var b = MouseButton.Left; b <= MouseButton.Middle; b++)
            if (RL.IsMouseButtonPressed(b) || RL.IsMouseButtonReleased(b) || RL.IsMouseButtonDown(b)) return true;
        if (_x is not null && (_xDown[0] || _xDown[1] || _xDown[2])) return true;
        foreach (var (key, _) in KeyMap.Pairs)
            if (RL.IsKeyPressed(key) || RL.IsKeyReleased(key) || RL.IsKeyDown(key)) return true;
        return RL.IsCursorOnScreen() != _wasOnScreen;
    }

    /// <summary>
    /// Whether <paramref name="key"/> went down since the last frame, also when it was let go
    /// again within the same reading of the window's events (a quick press while the loop waits).
    /// </summary>
    public bool WasPressed(KeyboardKey key)
    {
        TakeQueuedPresses();
        return RL.IsKeyPressed(key) || _queuedPresses.Contains(key);
    }

    /// <summary>Whether <paramref name="key"/> is held, or went down since the last frame.</summary>
    public bool HeldOrPressed(KeyboardKey key) => RL.IsKeyDown(key) || WasPressed(key);

    /// <summary>This press of <paramref name="key"/> is the window's: the game does not see it, nor the key held.</summary>
    public void Swallow(KeyboardKey key)
    {
        _queuedPresses.RemoveAll(k => k == key);
        _swallowed.Add(key);
    }

    private static readonly (KeyboardKey Key, KeyCode Code)[] Modifiers =
    {
        (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
        (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
        (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
    };

    private static bool IsModifier(KeyboardKey key)
    {
        foreach (var (k, _) in Modifiers) if (k == key) return true;
        return false;
    }

    // a key other than a modifier went down in the last reading of events (held on, or already let go)
    private bool AnyKeyWentDown()
    {
        foreach (var k in _queuedPresses) if (!IsModifier(k)) return true;
        foreach (var (key, _) in KeyMap.Pairs)
            if (!IsModifier(key) && RL.IsKeyPressed(key)) return true;
        return false;
    }

    private void TakeQueuedPresses()
    {
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) _queuedPresses.Add((KeyboardKey)k);
    }

    public void Poll(InputState input, int screenHeight, float deltaTime)
    {
        // first, so that no event waits for a later frame (or is dropped) whatever this frame does
        QueueButtonEvents();
        TakeQueuedPresses();
        var focused = RL.IsWindowFocused();
        if (_wasFocused && !focused)
        {
            _wasFocused = false;
            _queuedPresses.Clear();
            input.ReleaseAllKeys();
            input.SetPointer(null);
            _mouse.Cancel(input);
            _touches.Cancel(input, screenHeight);
            return;
        }
        _wasFocused = focused;

        // several keys can stand for one code (Escape and Back, both Enters): the code is held
        // while any of them is, so a key that is up never lets go of its twin
        _swallowed.RemoveWhere(static k => !RL.IsKeyDown(k));
        _held.Clear();
        foreach (var (key, code) in KeyMap.Pairs)
            if (RL.IsKeyDown(key) && !_swallowed.Contains(key)) _held.Add(code);
        // a chord typed faster than one reading of events: Ctrl went down in one reading, and Z
        // down, Z up and Ctrl up all came in the next; the modifier let go in the reading where
        // another key went down still holds for that key's frame, so Ctrl+Z is Ctrl+Z, not Z
        if (AnyKeyWentDown())
            foreach (var (key, code) in Modifiers)
                if (RL.IsKeyReleased(key) && !_swallowed.Contains(key)) _held.Add(code);
        foreach (var (key, code) in KeyMap.Pairs)
        {
            if (_swallowed.Contains(key)) continue;
            var down = _held.Contains(code);
            input.SetKey(code, down);
            // a press and release between two polls still counts once
            if (!down && RL.IsKeyPressed(key)) input.TapKey(code);
        }
        // a key pressed and let go within one frame leaves no state behind, but the window's queue
        // of presses still has it (quick typing on a slow frame)
        foreach (var k in _queuedPresses)
        {
            if (KeyMap.ToKeyCode(k) is not (var code and not KeyCode.None)) continue;
            // the order of the presses, for typing; a key still held is held besides
            input.TypeKey(code);
            if (!_held.Contains(code)) input.TapKey(code);
        }
        _queuedPresses.Clear();

        var touchCount = RL.GetTouchPointCount();
        if (touchCount > 0 || _touches.Active)
        {
            input.SetPointer(null);
            if (_mouse.FingerDown || _mouse.Pinching) _mouse.Cancel(input);
            _touches.Feed(input, screenHeight, deltaTime);
            return;
        }

        var sample = _x is null
            ? new MouseSample(RL.GetMousePosition(), RL.IsMouseButtonDown(MouseButton.Left), RL.GetMouseWheelMove(),
                RL.IsMouseButtonDown(MouseButton.Right), RL.IsMouseButtonDown(MouseButton.Middle))
            : new MouseSample(RL.GetMousePosition(), _xDown[0], RL.GetMouseWheelMove(), _xDown[1], _xDown[2]);
        _mouse.Feed(sample, screenHeight, input, deltaTime);
        // hover ends when the pointer leaves the window
        _wasOnScreen = RL.IsCursorOnScreen();
        if (!_wasOnScreen) input.SetPointer(null);
        // a right or middle click released between two polls still counts once
        if (_x is not null)
        {
            foreach (var b in _tappedThisFrame) input.TapKey(KeyCode.Mouse0 + (int)b);
        }
        else
        {
            if (!sample.RightDown && RL.IsMouseButtonPressed(MouseButton.Right)) input.TapKey(KeyCode.Mouse1);
            if (!sample.MiddleDown && RL.IsMouseButtonPressed(MouseButton.Middle)) input.TapKey(KeyCode.Mouse2);
        }
    }

    /// <summary>
    /// The X server's button events since the last frame, into the emulator's queue: a press counts
    /// when the pointer is over the window, a release when its press counted (so a drag that ends
    /// outside still lifts the finger).
    /// </summary>
    private void QueueButtonEvents()
    {
        _tappedThisFrame.Clear();
        if (_x is null) return;
        _raw.Clear();
        _x.Drain(_raw);
        if (_raw.Count == 0) return;
        var over = PointerOverWindow(out var at);
        foreach (var (xButton, down) in _raw)
        {
            PointerButton? button = xButton switch { 1 => PointerButton.Left, 2 => PointerButton.Middle, 3 => PointerButton.Right, _ => null };
            if (button is not { } b) continue; // the wheel stays with the window library
            var i = (int)b;
            if (down == _xDown[i] || (down && !over)) continue;
            _xDown[i] = down;
            _mouse.Enqueue(new PointerButtonEvent(b, down, at));
            // pressed and let go since the last frame: the held key would never show it
            if (!down && !_tappedThisFrame.Contains(b) && _pressedInDrain[i]) _tappedThisFrame.Add(b);
            _pressedInDrain[i] = down;
        }
        Array.Clear(_pressedInDrain);
    }

    /// <summary>Whether the pointer is over the window's drawing area (not under another window), and where in it.</summary>
    private bool PointerOverWindow(out System.Numerics.Vector2 at)
    {
        at = RL.GetMousePosition();
        if (!_x!.QueryPointer(out var rx, out var ry, out var top)) return false;
        var origin = RL.GetWindowPosition();
        at = new System.Numerics.Vector2(rx - origin.X, ry - origin.Y);
        var inside = at.X >= 0 && at.Y >= 0 && at.X < RL.GetScreenWidth() && at.Y < RL.GetScreenHeight();
        if (!inside) return false;
        // the top-level window under the pointer must be ours, not one over it; when the server
        // cannot tell, the window library's own idea of the pointer being on the window decides
        return _x.IsOwnWindow(top) ?? RL.IsCursorOnScreen();
    }

    /// <summary>Real touch points (a touch screen): phases from comparing ids with the last frame.</summary>
    private sealed class TouchTracker
    {
        private readonly Dictionary<int, Vector2> _last = new();
        private readonly Dictionary<int, Vector2> _now = new();
        private readonly List<Touch> _out = new(4);

        public bool Active => _last.Count > 0;

        public void Feed(InputState input, int screenHeight, float dt)
        {
            _now.Clear();
            _out.Clear();
            var n = RL.GetTouchPointCount();
            for (var i = 0; i < n; i++)
            {
                var p = RL.GetTouchPosition(i);
                _now[RL.GetTouchPointId(i)] = new Vector2(p.X, screenHeight - p.Y);
            }
            foreach (var (id, pos) in _now)
            {
                var t = _last.TryGetValue(id, out var prev)
                    ? new Touch(id, pos == prev ? TouchPhase.Stationary : TouchPhase.Moved, pos, pos - prev)
                    : new Touch(id, TouchPhase.Began, pos);
                t.DeltaTime = dt;
                _out.Add(t);
            }
            foreach (var (id, pos) in _last)
                if (!_now.ContainsKey(id)) _out.Add(new Touch(id, TouchPhase.Ended, pos) { DeltaTime = dt });
            _last.Clear();
            foreach (var (id, pos) in _now) _last[id] = pos;
            input.SetTouches(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_out));
        }

        public void Cancel(InputState input, int screenHeight)
        {
            if (_last.Count == 0) return;
            _out.Clear();
            foreach (var (id, pos) in _last) _out.Add(new Touch(id, TouchPhase.Canceled, pos));
            _last.Clear();
            input.SetTouches(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_out));
        }
    }
}
