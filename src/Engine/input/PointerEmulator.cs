using System.Numerics;

namespace Veltrano.Engine;

/// <summary>The raw state of a mouse in one frame, as a desktop backend reads it.</summary>
public struct MouseSample
{
    /// <summary>Pointer position in window pixels, origin at the top left, y down (the window's convention).</summary>
    public Vector2 Position;
    public bool LeftDown;
    /// <summary>Wheel notches this frame: positive forward (away from the player), negative back.</summary>
    public float Wheel;
    public bool RightDown;
    public bool MiddleDown;

    public MouseSample(Vector2 position, bool leftDown, float wheel = 0, bool rightDown = false, bool middleDown = false)
    {
        Position = position;
        LeftDown = leftDown;
        Wheel = wheel;
        RightDown = rightDown;
        MiddleDown = middleDown;
    }
}

/// <summary>A mouse button. The left one is the finger; the others are queued with their id too.</summary>
public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>
/// One press or release of a mouse button, in the order the system reported it. Position in window
/// pixels, origin at the top left, y down (as <see cref="MouseSample.Position"/>).
/// </summary>
public readonly record struct PointerButtonEvent(PointerButton Button, bool Down, Vector2 Position);

/// <summary>
/// Turns a mouse into touches so that code written for a touch screen works on a desktop.
/// The left button is one finger; a movement of less than <see cref="TapSlop"/> pixels since
/// the press reports the finger as stationary (a touch screen's tap slop), so a click is a tap
/// and not a pan. The wheel is a pinch of two virtual fingers around the pointer: forward spreads
/// them, back brings them together; they lift <see cref="PinchHoldFrames"/> frames after the
/// last wheel notch; the notches themselves are reported too (<see cref="InputState.MouseScrollDelta"/>),
/// and the pinch is marked as the wheel's (<see cref="InputState.WheelPinch"/>). The buttons themselves are also held keys (<see cref="KeyCode.Mouse0"/> left,
/// <see cref="KeyCode.Mouse1"/> right, <see cref="KeyCode.Mouse2"/> middle) and the pointer's
/// position is reported, for desktop controls that have no touch equivalent.
/// <para>Button presses and releases are queued and handed on one per frame, in order: a press and
/// release that both fall between two frames (a quick tap, a touchpad tap) begin the finger in one
/// frame and end it in the next, and two clicks between two frames are two taps. A backend that
/// sees every button event queues them with <see cref="Enqueue"/>; one that only polls the button
/// passes its state in <see cref="MouseSample.LeftDown"/> and a change is queued from that.</para>
/// </summary>
public sealed class PointerEmulator
{
    /// <summary>Pixels the finger may move from its press point and still count as not moving.</summary>
    public float TapSlop { get; set; } = 6f;
    /// <summary>Distance between the two virtual fingers when a wheel pinch begins.</summary>
    public float PinchStartGap { get; set; } = 200f;
    /// <summary>Change of the fingers' distance per wheel notch.</summary>
    public float PinchStepPerNotch { get; set; } = 60f;
    public float PinchMinGap { get; set; } = 20f;
    /// <summary>Frames without wheel movement after which the virtual fingers lift.</summary>
    public int PinchHoldFrames { get; set; } = 8;

    /// <summary>Most button events held back; more than this (a stuck source) are dropped.</summary>
    public const int MaxQueued = 64;

    private readonly Queue<PointerButtonEvent> _events = new();
    // the left button as the queued events leave it: a polled state that differs is a new event
    private bool _sourceLeftDown;

    private bool _fingerDown;
    private bool _slopBroken;
    private Vector2 _pressPos;      // bottom-left origin
    private Vector2 _lastReported;  // bottom-left origin

    private bool _pinching;
    private Vector2 _pinchCenter;
    private float _gap;
    private float _pendingSpread;
    private int _idleFrames;
    private bool _pinchJustBegan;

    /// <summary>True while the left-button finger is down.</summary>
    public bool FingerDown => _fingerDown;
    /// <summary>True while the two virtual pinch fingers are down.</summary>
    public bool Pinching => _pinching;

    /// <summary>Button events not yet handed on.</summary>
    public int QueuedEvents => _events.Count;

    /// <summary>Queues a press or release; they reach the touches one per frame, in order.</summary>
    public void Enqueue(in PointerButtonEvent e)
    {
        if (e.Button == PointerButton.Left) _sourceLeftDown = e.Down;
        if (_events.Count < MaxQueued) _events.Enqueue(e);
    }

    private bool LeftQueued()
    {
        foreach (var e in _events) if (e.Button == PointerButton.Left) return true;
        return false;
    }

    /// <summary>
    /// Maps one frame of mouse state to touches written into <paramref name="target"/> for the
    /// coming frame. <paramref name="screenHeight"/> flips y to the touch convention (origin at
    /// the bottom left).
    /// </summary>
    public void Feed(in MouseSample mouse, int screenHeight, InputState target, float deltaTime = 0)
    {
        var pos = new Vector2(mouse.Position.X, screenHeight - mouse.Position.Y);
        if (mouse.LeftDown != _sourceLeftDown) Enqueue(new PointerButtonEvent(PointerButton.Left, mouse.LeftDown, mouse.Position));
        target.SetPointer(pos);
        target.SetKey(KeyCode.Mouse0, mouse.LeftDown);
        target.SetKey(KeyCode.Mouse1, mouse.RightDown);
        target.SetKey(KeyCode.Mouse2, mouse.MiddleDown);
        if (mouse.Wheel != 0) target.AddWheel(mouse.Wheel);
        Span<Touch> buf = stackalloc Touch[2];
        var n = 0;

        if (_pinching || (!_fingerDown && mouse.Wheel != 0 && !LeftQueued()))
        {
            n = FeedPinch(pos, mouse.Wheel, buf);
            target.SetWheelPinch(true);
            // a press while pinching stays queued until the fingers have lifted
        }
        else
        {
            n = FeedFinger(pos, screenHeight, buf);
        }

        for (var i = 0; i < n; i++) buf[i].DeltaTime = deltaTime;
        target.SetTouches(buf[..n]);
    }

    /// <summary>Cancels any finger (focus lost): the next frame reports it as canceled; queued button events are dropped.</summary>
    public void Cancel(InputState target)
    {
        _events.Clear();
        Span<Touch> buf = stackalloc Touch[2];
        var n = 0;
        if (_fingerDown) buf[n++] = new Touch(0, TouchPhase.Canceled, _lastReported);
        if (_pinching)
        {
            target.SetWheelPinch(true);
            var half = new Vector2(_gap * 0.5f, 0);
            buf[n++] = new Touch(0, TouchPhase.Canceled, _pinchCenter - half);
            buf[n++] = new Touch(1, TouchPhase.Canceled, _pinchCenter + half);
        }
        _fingerDown = false;
        _pinching = false;
        target.SetTouches(buf[..n]);
    }

    private int FeedFinger(Vector2 pos, int screenHeight, Span<Touch> buf)
    {
        // one edge per frame: a touch has one phase a frame, so the rest wait for the next frames
        while (_events.TryDequeue(out var e))
        {
            if (e.Button != PointerButton.Left) continue; // only the left button is a finger
            var at = new Vector2(e.Position.X, screenHeight - e.Position.Y);
            if (e.Down && !_fingerDown)
            {
                _fingerDown = true;
                _slopBroken = false;
                _pressPos = at;
                _lastReported = at;
                buf[0] = new Touch(0, TouchPhase.Began, at);
                return 1;
            }
            if (!e.Down && _fingerDown)
            {
                var end = Follow(at);
                _fingerDown = false;
                buf[0] = new Touch(0, TouchPhase.Ended, end.reported, end.delta);
                return 1;
            }
            // a press while down or a release while up changes nothing
        }
        if (!_fingerDown) return 0;
        var (reported, delta) = Follow(pos);
        buf[0] = new Touch(0, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, reported, delta);
        return 1;
    }

    /// <summary>Where the finger is reported for a pointer at <paramref name="pos"/>, and its move since the last report.</summary>
    private (Vector2 reported, Vector2 delta) Follow(Vector2 pos)
    {
        var reported = pos;
        if (!_slopBroken)
        {
            if (Vector2.Distance(pos, _pressPos) >= TapSlop) _slopBroken = true;
            else reported = _pressPos; // inside the slop the finger stays where it pressed
        }
        var delta = reported - _lastReported;
        _lastReported = reported;
        return (reported, delta);
    }

    private int FeedPinch(Vector2 pos, float wheel, Span<Touch> buf)
    {
        if (!_pinching)
        {
            _pinching = true;
            _pinchCenter = pos;
            _gap = PinchStartGap;
            _pendingSpread = wheel * PinchStepPerNotch;
            _idleFrames = 0;
            _pinchJustBegan = true;
            var h = new Vector2(_gap * 0.5f, 0);
            buf[0] = new Touch(0, TouchPhase.Began, _pinchCenter - h);
            buf[1] = new Touch(1, TouchPhase.Began, _pinchCenter + h);
            return 2;
        }

        // the first frame shows the fingers at rest, the spread follows from the next frame on
        if (!_pinchJustBegan) _pendingSpread += wheel * PinchStepPerNotch;
        _pinchJustBegan = false;

        if (_pendingSpread == 0) _idleFrames++;
        else _idleFrames = 0;

        var newGap = MathF.Max(PinchMinGap, _gap + _pendingSpread);
        _pendingSpread = 0;
        var d = (newGap - _gap) * 0.5f;
        _gap = newGap;
        var half = new Vector2(_gap * 0.5f, 0);

        if (_idleFrames >= PinchHoldFrames)
        {
            _pinching = false;
            buf[0] = new Touch(0, TouchPhase.Ended, _pinchCenter - half);
            buf[1] = new Touch(1, TouchPhase.Ended, _pinchCenter + half);
            return 2;
        }
        var phase = d == 0 ? TouchPhase.Stationary : TouchPhase.Moved;
        buf[0] = new Touch(0, phase, _pinchCenter - half, new Vector2(-d, 0));
        buf[1] = new Touch(1, phase, _pinchCenter + half, new Vector2(d, 0));
        return 2;
    }
}
