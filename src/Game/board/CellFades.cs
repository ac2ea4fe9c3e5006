using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// The colour changes of a board's cells, run as batches: every cell whose cables (or screen)
/// start to fade in one frame joins that frame's batch, and one tween per batch (one for the
/// cables, one for the screens) eases them all, each from its own colour to its own target. A
/// trace that changes a thousand cells starts two tweens, not two thousand. A cell that starts a
/// new fade leaves its old batch; a batch whose cells have all left ends.
/// </summary>
internal sealed class CellFades
{
    private readonly float _duration;
    private readonly bool _screens;
    private Batch? _open;

    /// <param name="screens">Whether these fades colour the computers' screens (else the cables).</param>
    public CellFades(float duration, bool screens)
    {
        _duration = duration;
        _screens = screens;
    }

    internal sealed class Batch
    {
        public readonly List<(Cell Cell, Color From, Color To)> Entries = new();
        public int Frame, Tween, Live;
        public CellFades Owner = null!;
        public Action<float>? Step;
        public Action? End;
    }

    /// <summary>
    /// Starts a fade of the cell from <paramref name="from"/> to <paramref name="to"/> in this
    /// frame's batch, taking it out of any it is in; answers the batch's tween id.
    /// </summary>
    public int Start(Cell cell, Color from, Color to)
    {
        var b = _open;
        // within a trace the open batch is known to be this frame's and running: no need to ask again per cell
        if (b is not null && (_tracing || (b.Frame == Time.FrameCount && Tween.TweenIsActive(b.Tween))))
        {
            // a cell changed again in the same frame (a second trace) takes its own entry again:
            // leaving and joining the same batch would add an entry per trace until the frame ends
            var (at, was) = _screens ? (cell.screenSlot, cell.screenBatch) : (cell.armSlot, cell.armBatch);
            if (was == b && (uint)at < (uint)b.Entries.Count && b.Entries[at].Cell == cell)
            {
                b.Entries[at] = (cell, from, to);
                return b.Tween;
            }
        }
        Leave(cell);
        b = _open;
        if (b is null || (!_tracing && (b.Frame != Time.FrameCount || !Tween.TweenIsActive(b.Tween))))
        {
            b = _open = new Batch { Frame = Time.FrameCount, Owner = this };
            var batch = b;
            b.Step = s => batch.Owner.Show(batch, s);
            b.End = () => batch.Owner.Ended(batch);
            b.Tween = Tween.TweenFloat(b.Step, 0f, 1f, _duration, 0f, b.End, false, TweenType.EaseOutQuint);
        }
        var slot = b.Entries.Count;
        b.Entries.Add((cell, from, to));
        b.Live++;
        if (_screens) { cell.screenBatch = b; cell.screenSlot = slot; }
        else { cell.armBatch = b; cell.armSlot = slot; }
        return b.Tween;
    }

    private bool _tracing;

    /// <summary>
    /// The cells of one trace are about to show it: they all join one batch (made now if this
    /// frame has none running); <see cref="EndTrace"/> when they have.
    /// </summary>
    public void BeginTrace()
    {
        if (_open is { } b && (b.Frame != Time.FrameCount || !Tween.TweenIsActive(b.Tween))) _open = null;
        _tracing = true;
    }

    public void EndTrace() => _tracing = false;

    /// <summary>Takes the cell out of its running fade (it keeps the colour it shows).</summary>
    public void Leave(Cell cell)
    {
        var b = _screens ? cell.screenBatch : cell.armBatch;
        if (b is null) return;
        var slot = _screens ? cell.screenSlot : cell.armSlot;
        if (_screens) cell.screenBatch = null;
        else cell.armBatch = null;
        if ((uint)slot >= (uint)b.Entries.Count || b.Entries[slot].Cell != cell) return;
        b.Entries[slot] = default;
        if (--b.Live == 0)
        {
            Tween.StopTween(b.Tween, false);
            if (_open == b) _open = null;
        }
    }

    /// <summary>Whether the cell's colour is fading now.</summary>
    public bool Fading(Cell cell) => (_screens ? cell.screenBatch : cell.armBatch) is not null;

    private void Show(Batch b, float s)
    {
        var entries = b.Entries;
        for (var i = 0; i < entries.Count; i++)
        {
            var (cell, from, to) = entries[i];
            if (cell is null) continue;
            if (cell.IsDestroyed) { Leave(cell); continue; }
            // a cell a trace has changed keeps the colour it had then until it shows that trace
            if (cell.level is { LooksDue: > 0 } level && level.IsLookDue(cell)) continue;
            // the colour tween's own arithmetic: start + (end − start) × the eased share
            Paint(cell, new Color(from.R + (to.R - from.R) * s, from.G + (to.G - from.G) * s, from.B + (to.B - from.B) * s, from.A + (to.A - from.A) * s));
        }
    }

    private void Ended(Batch b)
    {
        var entries = b.Entries;
        for (var i = 0; i < entries.Count; i++)
        {
            var (cell, _, to) = entries[i];
            if (cell is null) continue;
            entries[i] = default;
            if (_screens) cell.screenBatch = null;
            else cell.armBatch = null;
            if (cell.IsDestroyed) continue;
            // a cell a trace has changed keeps its colour (and its screen its "fading") until it shows that trace
            if (cell.level is { LooksDue: > 0 } level && level.IsLookDue(cell)) continue;
            Paint(cell, to);
            if (_screens) cell.AnimEnd2();
            else cell.AnimEnd();
        }
        b.Live = 0;
        if (_open == b) _open = null;
    }

    private void Paint(Cell cell, Color c)
    {
        if (_screens) cell.SetScreenColor(c);
        else cell.SetArmColor(c);
    }
}
