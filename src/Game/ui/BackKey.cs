using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The back key (Escape) goes one step back: the first screen that takes a press has it, so a card
/// that closes on it and a panel that would open its menu on it never both act on one press,
/// whichever of them runs first in the frame. A view that stands over every screen (an ad) holds
/// the key while it shows: only it gets the presses then.
/// </summary>
public sealed class BackKey
{
    private int _takenFrame = -1;
    private object? _holder;

    private static BackKey? Of => ServiceRegistry.Current?.GetOrAdd(_ => new BackKey());

    /// <summary>Whether the back key was pressed this frame and nobody has taken the press yet.</summary>
    public static bool Pressed => Input.GetKeyDown(KeyCode.Escape) && Of is { _holder: null } k && k._takenFrame != Time.FrameCount;

    /// <summary>Takes this frame's press of the back key: true once, for the first taker.</summary>
    public static bool Take()
    {
        if (!Pressed) return false;
        Of!._takenFrame = Time.FrameCount;
        return true;
    }

    /// <summary><paramref name="holder"/> alone gets the presses from now on, until it lets go.</summary>
    public static void Hold(object holder)
    {
        if (Of is { } k) k._holder = holder;
    }

    public static void Release(object holder)
    {
        if (Of is { } k && k._holder == holder) k._holder = null;
    }

    /// <summary>Takes this frame's press for the <paramref name="holder"/> that holds the key: true once.</summary>
    public static bool TakeHeld(object holder)
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || Of is not { } k || k._holder != holder || k._takenFrame == Time.FrameCount) return false;
        k._takenFrame = Time.FrameCount;
        return true;
    }
}
