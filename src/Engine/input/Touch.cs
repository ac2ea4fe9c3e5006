using System.Numerics;

namespace Veltrano.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// One finger on the screen in one frame. Positions are screen pixels with the origin at the
/// bottom left and y up, as touch screens report them to games.
/// </summary>
public struct Touch
{
    public int FingerId;
    public TouchPhase Phase;
    public Vector2 Position;
    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 DeltaPosition;
    /// <summary>Seconds since the previous report of this finger.</summary>
    public float DeltaTime;
    public int TapCount;

    public Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 delta = default)
    {
        FingerId = fingerId;
        Phase = phase;
        Position = position;
        DeltaPosition = delta;
        DeltaTime = 0;
        TapCount = 1;
    }

    public override readonly string ToString() => $"finger {FingerId} {Phase} at {Position} (moved {DeltaPosition})";
}

/// <summary>Keys the game can ask for; the backend maps its own key codes onto these.</summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32, Plus = 43, Minus = 45, Equals = 61,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    KeypadMinus = 269, KeypadPlus = 270,
    UpArrow = 273, DownArrow, RightArrow, LeftArrow, Insert, Home, End, PageUp, PageDown,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 304, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Mouse0 = 323, Mouse1, Mouse2,
}
