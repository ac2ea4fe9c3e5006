using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The back key (Escape) goes one step back: the first screen that takes a press has it, so a card
/// that closes on it and a panel that would open its menu on it never both act on one press,
/// whichever of them runs first in the frame.
/// </summary>
public sealed class BackKey
{
    private int _takenFrame = -1;

    private static BackKey? Of => ServiceRegistry.Current?.GetOrAdd(_ => new BackKey());

    /// <summary>Whether the back key was pressed this frame and nobody has taken the press yet.</summary>
    public static bool Pressed => Input.GetKeyDown(KeyCode.Escape) && Of is { } k && k._takenFrame != Time.FrameCount;

    /// <summary>Takes this frame's press of the back key: true once, for the first taker.</summary>
    public static bool Take()
    {
        if (!Pressed) return false;
        Of!._takenFrame = Time.FrameCount;
        return true;
    }
}
