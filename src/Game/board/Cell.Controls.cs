using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// The desktop's extra ways to play a cell: a counter-clockwise turn (right click, Backspace), a
/// lock the player puts on a cell they are sure of (middle click, Shift with a left click, L), and
/// the animated turn back that undo makes.
/// </summary>
public partial class Cell
{
    /// <summary>Where the lock mark stands on the cell, in the cell's own units (its top right corner).</summary>
    public static readonly Vector3 LockMarkOffset = new(0.3f, 0.3f, 0f);

    private GameObject? _lockMark;

    /// <summary>
    /// The player locked the cell: taps and counter-turns leave it alone (a hint still turns it).
    /// A cell on no board is never locked.
    /// </summary>
    public bool Locked
    {
        get => _board is { } b && b.Locked(_bx, _by);
        set
        {
            if (_board is not { } b) return;
            b.SetLocked(_bx, _by, value);
            ShowLockMark();
        }
    }

    /// <summary>The counter-turn rule: a quarter-turn counter-clockwise, unless taps are locked or the cell is.</summary>
    public void OnCounterTapped()
    {
        if (level is null) level = FindObjectOfType<LevelController>();
        if (level is null || level.lock_control || level.win_lock_control || Locked) return;
        DoRotBackStep();
    }

    /// <summary>
    /// Turns one step counter-clockwise with animation, the short way back; like a tap's turn it
    /// counts at once and the board is traced, the bar drawn and the turn scored when it completes.
    /// </summary>
    public void DoRotBackStep()
    {
        level?.NoteTurn(this, -1);
        TurnTo(Board.PreviousRotation(cur_rot_id));
    }

    /// <summary>The lock rule: the player's lock goes on or off, unless taps are locked.</summary>
    public void OnLockTapped()
    {
        if (level is null) level = FindObjectOfType<LevelController>();
        if (level is null || level.lock_control || level.win_lock_control) return;
        Locked = !Locked;
    }

    /// <summary>An animated turn to a rotation index, completing like every turn (undo's turn back).</summary>
    internal void TurnTo(int rotation)
    {
        cur_rot_id = rotation;
        q_s = tr_pin_rot?.Rotation ?? Quaternion.Identity;
        q_e = RotationFor(cur_rot_id);
        StartTurnAnimation();
    }

    // the lock mark: a small picture at the cell's corner, made the first time the cell is locked
    private void ShowLockMark()
    {
        var on = Locked;
        if (_lockMark is null)
        {
            if (!on || level?.lockMarkSprite is not { } sprite) return;
            _lockMark = new GameObject("lock");
            _lockMark.Transform.SetParent(Transform, false);
            _lockMark.Transform.LocalPosition = LockMarkOffset;
            var sr = _lockMark.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.SortingOrder = LockSortingOrder;
        }
        if (_lockMark.ActiveSelf != on) _lockMark.SetActive(on);
    }

    /// <summary>The lock mark draws above the cell's pieces.</summary>
    public static int LockSortingOrder { get; set; } = 40;
}
