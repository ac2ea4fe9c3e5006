using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// Keyboard access to every screen: Tab moves a visible focus ring over the buttons and switches
/// that can be pressed now (Shift+Tab backwards), in reading order; Enter or Space presses the
/// focused one. A control another screen covers is skipped, so only the topmost screen's controls
/// take the focus. A click, a tap or Escape puts the focus away.
/// </summary>
public sealed class KeyboardFocus : Behaviour
{
    /// <summary>Canvas pixels the ring stands out around the control.</summary>
    public float ringMargin = 6f;
    public Sprite? ringSprite;

    private Selectable? _focused;
    private GameObject? _ringCanvas;
    private RectTransform? _ring;
    private readonly List<Selectable> _candidates = new();

    /// <summary>The focused control, or none.</summary>
    public Selectable? Focused => _focused.IsAlive() && Reachable(_focused!) ? _focused : null;

    /// <summary>The game's keyboard focus, if it has one.</summary>
    public static KeyboardFocus? Find() => ServiceRegistry.Current?.Find<KeyboardFocus>();

    protected override void Awake() => GameObject.Runtime.Services.Set(this);

    protected override void OnDestroy() => GameObject.Runtime.Services.Remove(this);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Mouse0) || Input.TouchCount > 0) _focused = null;
        if (Input.GetKeyDown(KeyCode.Tab)) Move(Input.Shift ? -1 : 1);
        else if (Focused is { } f && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))) Press(f);
        ShowRing();
    }

    /// <summary>Moves the focus to the next reachable control (<paramref name="direction"/> 1) or the previous one (−1).</summary>
    public void Move(int direction)
    {
        Collect(_candidates);
        if (_candidates.Count == 0)
        {
            _focused = null;
            return;
        }
        var at = Focused is { } f ? _candidates.IndexOf(f) : -1;
        var next = at < 0 ? (direction > 0 ? 0 : _candidates.Count - 1) : (at + direction + _candidates.Count) % _candidates.Count;
        _focused = _candidates[next];
    }

    private static void Press(Selectable s)
    {
        var e = new PointerEventData();
        switch (s)
        {
            case Button b: b.OnPointerClick(e); break;
            case Toggle t: t.OnPointerClick(e); break;
        }
    }

    /// <summary>The controls a player can press now, top to bottom, then left to right.</summary>
    public static void Collect(List<Selectable> into)
    {
        into.Clear();
        foreach (var s in FindObjectsOfType<Selectable>())
            if (s is Button or Toggle && Reachable(s)) into.Add(s);
        into.Sort(static (a, b) =>
        {
            Rect ra = ((RectTransform)a.Transform).ScreenRect, rb = ((RectTransform)b.Transform).ScreenRect;
            // rows by the top edge, a few pixels either way being the same row
            var dy = rb.YMax - ra.YMax;
            if (MathF.Abs(dy) > 4f) return dy > 0 ? 1 : -1;
            return ra.XMin.CompareTo(rb.XMin);
        });
    }

    // pressable, and the topmost thing under its centre is the control itself (not another screen over it)
    private static bool Reachable(Selectable s)
    {
        if (!s.IsInteractable() || s.Transform is not RectTransform rt) return false;
        var rect = rt.ScreenRect;
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        var top = PresentationSystem.Current.Events.RaycastTop(rect.Center);
        for (var t = top?.Transform; t is not null; t = t.Parent)
            if (t == s.Transform) return true;
        return false;
    }

    private void ShowRing()
    {
        var f = Focused;
        if (f is null)
        {
            if (_ringCanvas is not null && _ringCanvas.ActiveSelf) _ringCanvas.SetActive(false);
            return;
        }
        if (_ringCanvas is null) MakeRing();
        if (!_ringCanvas!.ActiveSelf) _ringCanvas.SetActive(true);
        var r = ((RectTransform)f.Transform).ScreenRect;
        _ring!.Place(Vector2.Zero, r.Size + new Vector2(2 * ringMargin), r.Min - new Vector2(ringMargin), Vector2.Zero);
    }

    private void MakeRing()
    {
        // a canvas of its own above every screen, in screen pixels, that takes no taps
        _ringCanvas = GameObject.Create<RectTransform>("[KeyboardFocusRing]");
        _ringCanvas.Transform.SetParent(Transform, false);
        var canvas = _ringCanvas.AddComponent<Canvas>();
        canvas.SortOrder = 30000;
        var ring = GameObject.Create<RectTransform>("ring");
        ring.Transform.SetParent(_ringCanvas.Transform, false);
        _ring = (RectTransform)ring.Transform;
        ring.AddComponent<CanvasRenderer>();
        var image = ring.AddComponent<Image>();
        image.Sprite = ringSprite;
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
    }
}
