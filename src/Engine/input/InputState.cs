using System.Numerics;

namespace Veltrano.Engine;

/// <summary>
/// What the player does this frame. A host (the window, or a test) writes the coming frame's
/// touches and held keys; the engine commits them at the start of the frame, so every component
/// sees the same input for the whole frame. Key edges (pressed, released this frame) come from
/// comparing the held keys with the previous frame's.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _pendingTouches = new(4);
    private readonly List<Touch> _touches = new(4);
    private readonly HashSet<KeyCode> _pendingHeld = new();
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly List<KeyCode> _pressesThisFrame = new();
    private readonly List<KeyCode> _pendingOrder = new();
    private readonly List<KeyCode> _pressedInOrder = new();
    private Vector2? _pendingPointer;
    private Vector2 _mouse;
    private float _pendingWheel;
    private bool _pendingWheelPinch;

    // ---- written by the host, for the coming frame ----

    /// <summary>Replaces the touches the coming frame reports (they are reported once).</summary>
    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        _pendingTouches.Clear();
        foreach (var t in touches) _pendingTouches.Add(t);
    }

    public void AddTouch(Touch touch) => _pendingTouches.Add(touch);

    /// <summary>Holds or lets go of a key from the coming frame on.</summary>
    public void SetKey(KeyCode key, bool held)
    {
        if (held) _pendingHeld.Add(key); else _pendingHeld.Remove(key);
    }

    /// <summary>A press and release that both happened between two frames: seen as pressed for one frame.</summary>
    public void TapKey(KeyCode key) => _pressesThisFrame.Add(key);

    /// <summary>
    /// One press of <paramref name="key"/> between two frames, in the order the presses came (a key
    /// pressed twice is told twice): a host that knows the order tells it besides the held keys.
    /// </summary>
    public void TypeKey(KeyCode key) => _pendingOrder.Add(key);

    /// <summary>Where the mouse pointer rests for the coming frame (bottom-left origin); none when no pointer is over the window.</summary>
    public void SetPointer(Vector2? position) => _pendingPointer = position;

    /// <summary>Adds wheel notches to the coming frame (positive forward, away from the player).</summary>
    public void AddWheel(float notches) => _pendingWheel += notches;

    /// <summary>Marks the coming frame's two touches as a mouse wheel's stand-in pinch, not two fingers.</summary>
    public void SetWheelPinch(bool wheel) => _pendingWheelPinch = wheel;

    /// <summary>Lets go of every key (the window lost focus).</summary>
    public void ReleaseAllKeys() => _pendingHeld.Clear();

    // ---- read by the game, for the current frame ----

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"there are {_touches.Count} touches this frame");
        return _touches[index];
    }

    public IReadOnlyList<Touch> Touches => _touches;

    public bool GetKey(KeyCode key) => _held.Contains(key);
    public bool GetKeyDown(KeyCode key) => _down.Contains(key);
    public bool GetKeyUp(KeyCode key) => _up.Contains(key);
    public bool AnyKey => _held.Count > 0 || _down.Count > 0;

    /// <summary>
    /// The keys pressed this frame in the order they were pressed, a key pressed twice twice (typing:
    /// several keys can come between two frames). Where the host tells no order, the keys that went
    /// down this frame, in no particular order.
    /// </summary>
    public IReadOnlyList<KeyCode> KeysPressedInOrder => _pressedInOrder;

    /// <summary>A resting mouse pointer's position this frame (screen pixels, bottom-left origin); none on a touch screen or off the window.</summary>
    public Vector2? PointerPosition { get; private set; }

    /// <summary>Where the mouse pointer was last seen (screen pixels, origin at the bottom left).</summary>
    public Vector2 MousePosition => _mouse;

    /// <summary>Mouse wheel notches this frame: positive forward (away from the player), negative back; 0 on a touch screen.</summary>
    public float MouseScrollDelta { get; private set; }

    /// <summary>
    /// Whether this frame's two touches are the stand-in pinch a desktop makes of the mouse wheel (code
    /// written for a touch screen sees a pinch; code that reads <see cref="MouseScrollDelta"/> skips it).
    /// </summary>
    public bool WheelPinch { get; private set; }

    // a quick chord (the modifier pressed and let go with its key between two frames) leaves the
    // modifier pressed this frame but not held: it still modifies this frame's keys

    /// <summary>Either Shift key held, or pressed this frame.</summary>
    public bool Shift => GetKey(KeyCode.LeftShift) || GetKey(KeyCode.RightShift) || GetKeyDown(KeyCode.LeftShift) || GetKeyDown(KeyCode.RightShift);

    /// <summary>Either Control key held, or pressed this frame.</summary>
    public bool Control => GetKey(KeyCode.LeftControl) || GetKey(KeyCode.RightControl) || GetKeyDown(KeyCode.LeftControl) || GetKeyDown(KeyCode.RightControl);

    /// <summary>Makes the written input the current frame's (called once per frame by the engine).</summary>
    internal void Commit()
    {
        PointerPosition = _pendingPointer;
        MouseScrollDelta = _pendingWheel;
        _pendingWheel = 0;
        WheelPinch = _pendingWheelPinch;
        _pendingWheelPinch = false;
        _touches.Clear();
        _touches.AddRange(_pendingTouches);
        _pendingTouches.Clear();
        if (_pendingPointer is { } pointer) _mouse = pointer;

        _down.Clear();
        _up.Clear();
        foreach (var k in _pendingHeld) if (!_held.Contains(k)) _down.Add(k);
        foreach (var k in _held) if (!_pendingHeld.Contains(k)) _up.Add(k);
        foreach (var k in _pressesThisFrame)
        {
            if (_held.Contains(k) || _pendingHeld.Contains(k)) continue;
            _down.Add(k);
            _up.Add(k);
        }
        _pressesThisFrame.Clear();
        _pressedInOrder.Clear();
        if (_pendingOrder.Count > 0) _pressedInOrder.AddRange(_pendingOrder);
        else _pressedInOrder.AddRange(_down);
        _pendingOrder.Clear();
        _held.Clear();
        foreach (var k in _pendingHeld) _held.Add(k);
    }
}

/// <summary>The game's view of touches and keys, for the current runtime.</summary>
public static class Input
{
    private static InputState S => PresentationSystem.Current.Input;

    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool AnyKey => S.AnyKey;
    /// <summary>The keys pressed this frame in the order they were pressed, repeats included.</summary>
    public static IReadOnlyList<KeyCode> KeysPressedInOrder => S.KeysPressedInOrder;
    public static Vector2 MousePosition => S.MousePosition;
    /// <summary>A resting mouse pointer's position this frame; none on a touch screen or off the window.</summary>
    public static Vector2? PointerPosition => S.PointerPosition;
    public static bool Shift => S.Shift;
    public static bool Control => S.Control;
    /// <summary>Mouse wheel notches this frame (positive forward).</summary>
    public static float MouseScrollDelta => S.MouseScrollDelta;
    /// <summary>This frame's two touches are the mouse wheel's stand-in pinch.</summary>
    public static bool WheelPinch => S.WheelPinch;

    /// <summary>True once a finger (or the emulated mouse finger) touches the screen.</summary>
    public static bool TouchSupported => true;
}

/// <summary>The window's drawable size in pixels and its density.</summary>
public static class Screen
{
    private static PresentationSystem P => PresentationSystem.Current;

    public static int Width => P.ScreenWidth;
    public static int Height => P.ScreenHeight;
    /// <summary>Pixels per inch (96 on a plain desktop monitor).</summary>
    public static float Dpi => P.ScreenDpi;
    public static Vector2 Size => new(P.ScreenWidth, P.ScreenHeight);
}
