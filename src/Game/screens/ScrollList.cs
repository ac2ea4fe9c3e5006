using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// A vertical list in a clipped viewport: dragged with the finger (with a short glide after
/// letting go), scrolled with the arrow and page keys, kept inside its ends. A drag longer than a
/// tap suppresses the click it ends on, so scrolling never starts a level by accident.
/// </summary>
public sealed class ScrollList : Behaviour
{
    public RectTransform? viewport;
    public RectTransform? content;
    /// <summary>Screen pixels a finger moves before the press counts as a drag.</summary>
    public float dragThreshold = 12f;
    public float keyStep = 220f;
    /// <summary>Canvas units scrolled per pixel the two wheel fingers spread or close.</summary>
    public float wheelFactor = 2.5f;

    private int _finger = -1;
    private float _travel;
    private float _velocity;
    private bool _dragged;
    private float _gap = -1f;

    /// <summary>The latest press became a drag; a click it ends with is not a tap.</summary>
    public bool SuppressClick => _dragged;

    public float Offset => content.IsAlive() ? content.AnchoredPosition.Y : 0f;

    /// <summary>Canvas units the content can move: its height beyond the viewport's.</summary>
    public float MaxOffset
    {
        get
        {
            if (!content.IsAlive() || !viewport.IsAlive()) return 0f;
            return MathF.Max(0f, content.SizeDelta.Y - viewport.LocalRect.Height);
        }
    }

    public void ScrollToTop() => SetOffset(0f);

    public void SetOffset(float y)
    {
        if (!content.IsAlive()) return;
        _velocity = 0f;
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, Math.Clamp(y, 0f, MaxOffset));
    }

    /// <summary>
    /// The desktop's mouse wheel reaches the game as two fingers spreading (forward) or closing
    /// (back) around the pointer: over the list that scrolls it, up for forward, down for back.
    /// </summary>
    private float Wheel()
    {
        if (Input.TouchCount != 2) { _gap = -1f; return 0f; }
        Touch a = Input.GetTouch(0), b = Input.GetTouch(1);
        if (a.Phase is TouchPhase.Ended or TouchPhase.Canceled) { _gap = -1f; return 0f; }
        var gap = System.Numerics.Vector2.Distance(a.Position, b.Position);
        if (a.Phase == TouchPhase.Began)
        {
            _gap = viewport!.ContainsScreenPoint((a.Position + b.Position) * 0.5f) ? gap : -1f;
            return 0f;
        }
        if (_gap < 0f) return 0f;
        var d = gap - _gap;
        _gap = gap;
        return -d * wheelFactor;
    }

    protected override void Update()
    {
        if (!content.IsAlive() || !viewport.IsAlive()) return;
        var dt = Time.UnscaledDeltaTime;
        var scale = MathF.Max(1e-3f, viewport.ScreenRect.Height / MathF.Max(1f, viewport.LocalRect.Height));
        var moved = 0f;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase == TouchPhase.Began && _finger < 0 && Input.TouchCount == 1 && viewport.ContainsScreenPoint(t.Position))
            {
                _finger = t.FingerId;
                _travel = 0f;
                _velocity = 0f;
                _dragged = false;
                continue;
            }
            if (t.FingerId != _finger) continue;
            if (t.Phase is TouchPhase.Moved or TouchPhase.Stationary)
            {
                _travel += MathF.Abs(t.DeltaPosition.Y);
                if (_travel > dragThreshold) _dragged = true;
                if (_dragged) moved += t.DeltaPosition.Y / scale;
            }
            else if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _finger = -1;
            }
        }
        moved += Wheel();
        if (Input.GetKeyDown(KeyCode.DownArrow)) moved += keyStep;
        if (Input.GetKeyDown(KeyCode.UpArrow)) moved -= keyStep;
        if (Input.GetKeyDown(KeyCode.PageDown)) moved += viewport.LocalRect.Height * 0.9f;
        if (Input.GetKeyDown(KeyCode.PageUp)) moved -= viewport.LocalRect.Height * 0.9f;
        if (Input.GetKeyDown(KeyCode.Home)) moved -= Offset;
        if (Input.GetKeyDown(KeyCode.End)) moved += MaxOffset - Offset;

        var y = Offset;
        if (moved != 0f)
        {
            y += moved;
            if (_finger >= 0 && dt > 0) _velocity = moved / dt;
        }
        else if (_finger < 0 && MathF.Abs(_velocity) > 1f)
        {
            // the glide after a flick dies away within a fraction of a second
            y += _velocity * dt;
            _velocity *= MathF.Exp(-dt * 6f);
        }
        else _velocity = 0f;
        var clamped = Math.Clamp(y, 0f, MaxOffset);
        if (clamped != y) _velocity = 0f;
        if (clamped != Offset) content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, clamped);
    }
}
