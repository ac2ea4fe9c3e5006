using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// The desktop's extra ways to play a cell: a counter-clockwise turn (right click, Backspace), a
/// lock the player puts on a cell they are sure of (middle click, Shift with a left click, L).
/// </summary>
public partial class Cell
{
    /// <summary>Where the lock mark stands on the cell, in the cell's own units (its top right corner).</summary>
    public static readonly Vector3 LockMarkOffset = new(0.3f, 0.3f, 0f);

    private SpritePiece? _lockMark;

    /// <summary>
    /// The player locked the cell: taps and counter-turns leave it alone (a hint still turns it).
    /// A cell on no board is never locked.
    /// </summary>
    public bool Locked
    {
        get => OnBoard is { } b && b.Locked(_bx, _by);
        set
        {
            if (InPlay(out var puzzle)) puzzle.SetLocked(_bx, _by, value);
            else if (OnBoard is { } b)
            {
                b.SetLocked(_bx, _by, value);
                ShowLockMark();
            }
        }
    }

    /// <summary>The counter-turn rule, asked of the puzzle: a quarter-turn counter-clockwise, unless taps are locked or the cell is.</summary>
    public void OnCounterTapped()
    {
        if (InPlay(out var puzzle)) puzzle.TurnBack(_bx, _by);
    }

    /// <summary>
    /// Turns one step counter-clockwise with animation, the short way back; like a tap's turn it
    /// counts at once and the board is traced, the bar drawn and the turn scored when it completes.
    /// </summary>
    public void DoRotBackStep() => Step(-1);

    /// <summary>The lock rule, asked of the puzzle: the player's lock goes on or off, unless taps are locked.</summary>
    public void OnLockTapped()
    {
        if (InPlay(out var puzzle)) puzzle.ToggleLock(_bx, _by);
    }

    // the lock mark: a small picture at the cell's corner, made the first time the cell is locked
    internal void ShowLockMark()
    {
        var on = Locked;
        if (_lockMark is null)
        {
            if (!on || level?.lockMarkSprite is not { } sprite || GetComponent<SpritePieces>() is not { } own) return;
            _lockMark = own.Add("lock", sprite, LockSortingOrder, active: false);
            _lockMark.LocalPosition = new System.Numerics.Vector2(LockMarkOffset.X, LockMarkOffset.Y);
        }
        if (_lockMark.ActiveSelf != on) _lockMark.SetActive(on);
    }

    /// <summary>The lock mark draws above the cell's pieces.</summary>
    public const int LockSortingOrder = 40;
}
