using System.Numerics;

namespace Veltrano.Engine;

/// <summary>What a pointer handler is told.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    /// <summary>Screen pixels, origin at the bottom left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    /// <summary>The object the press began on (the topmost hit).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The topmost object under the pointer now.</summary>
    public GameObject? PointerCurrent { get; internal set; }
    /// <summary>The world camera through which a world object was hit (none for canvas elements).</summary>
    public Camera? PressCamera { get; internal set; }
    /// <summary>The world point hit, for world objects.</summary>
    public Vector3 WorldPosition { get; internal set; }
    /// <summary>The pointer moved beyond a tap since the press.</summary>
    public bool Dragged { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>
/// Sends presses, releases and clicks to the topmost hit: the raycast-target graphics of the
/// canvases that have a <see cref="GraphicRaycaster"/> (higher sort order first, then later in
/// the hierarchy, then the element drawn last), else the world objects with a collider under the
/// pointer through the cameras (nearest first). The handler is the first object from the hit up
/// through its parents with an enabled component implementing the handler interface.
/// A release goes to the object the press began on, wherever the pointer is; a click follows
/// only when the release is over that same click handler. Two or more fingers down make a
/// gesture: a press already made is canceled (released without a click) and no new one begins.
/// </summary>
public sealed class EventSystem
{
    private readonly PresentationSystem _p;
    private readonly Dictionary<int, Press> _presses = new();
    private readonly List<UiNode> _nodes = new();
    private readonly List<Canvas> _sorted = new();
    // enabled colliders in the order they were enabled (a tie between two hits goes to the later
    // one); a disabled collider leaves a hole, so that taking a whole board away is not quadratic
    private readonly List<BoxCollider2D?> _colliders = new();
    private int _colliderHoles;

    /// <summary>Enabled colliders.</summary>
    internal int ColliderCount => _colliders.Count - _colliderHoles;

    internal void AddCollider(BoxCollider2D c)
    {
        if (c.colliderSlot >= 0) return;
        c.colliderSlot = _colliders.Count;
        _colliders.Add(c);
    }

    internal void RemoveCollider(BoxCollider2D c)
    {
        var slot = c.colliderSlot;
        if (slot < 0 || slot >= _colliders.Count || _colliders[slot] != c) return;
        _colliders[slot] = null;
        c.colliderSlot = -1;
        // squeezed once the holes are half the list: each slot moves a bounded number of times
        if (++_colliderHoles > 16 && _colliderHoles * 2 > _colliders.Count) CompactColliders();
    }

    private void CompactColliders()
    {
        var w = 0;
        for (var r = 0; r < _colliders.Count; r++)
        {
            var c = _colliders[r];
            if (c is null) continue;
            c.colliderSlot = w;
            _colliders[w++] = c;
        }
        _colliders.RemoveRange(w, _colliders.Count - w);
        _colliderHoles = 0;
    }

    private sealed class Press
    {
        public PointerEventData Data = new();
        public GameObject? UpTarget;
        public GameObject? ClickTarget;
    }

    internal EventSystem(PresentationSystem p) => _p = p;

    /// <summary>Switch off to ignore every tap.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Pixels a finger may move and still click.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The topmost hit object at a screen point (none: nothing there).</summary>
    public GameObject? RaycastTop(Vector2 screen) => Raycast(screen, out _, out _);

    /// <summary>Whether a canvas element that takes taps is under the finger (or the point).</summary>
    public bool IsPointerOverCanvas(Vector2 screen) => RaycastCanvases(screen) is not null;

    private Selectable? _hover;
    private Vector2? _hoverAt;

    internal void Dispatch()
    {
        if (!Enabled) { _presses.Clear(); Hover(null); return; }
        var input = _p.Input;
        UpdateHover(input.PointerPosition);
        // two fingers or more make a gesture (a pinch), not a tap: presses are canceled and none begin
        var down = 0;
        for (var i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) down++;
        var gesture = down > 1;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (gesture)
            {
                if (_presses.Remove(t.FingerId, out var pressed)) Release(pressed, t, canceled: true);
                continue;
            }
            switch (t.Phase)
            {
                case TouchPhase.Began: Begin(t); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (_presses.TryGetValue(t.FingerId, out var pr))
                    {
                        pr.Data.Position = t.Position;
                        pr.Data.Delta = t.DeltaPosition;
                        if (Vector2.Distance(t.Position, pr.Data.PressPosition) > DragThreshold) pr.Data.Dragged = true;
                    }
                    break;
                case TouchPhase.Ended: End(t, canceled: false); break;
                case TouchPhase.Canceled: End(t, canceled: true); break;
            }
        }
    }

    // a resting mouse highlights the control under it; looked up again when the pointer moves
    // or the control it rests on stops taking presses
    private void UpdateHover(Vector2? at)
    {
        if (at is null || _presses.Count > 0) { _hoverAt = null; Hover(null); return; }
        if (at == _hoverAt && _hover is { } h && h.IsInteractable()) return;
        _hoverAt = at;
        var hit = RaycastCanvases(at.Value);
        Selectable? found = null;
        for (var t = hit?.Transform; t is not null && found is null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is Selectable s && Live(s)) { found = s; break; }
        Hover(found is { } f && f.IsInteractable() ? f : null);
    }

    private void Hover(Selectable? s)
    {
        if (_hover == s) return;
        if (_hover is { IsDestroyed: false } old) old.SetHovered(false);
        _hover = s;
        s?.SetHovered(true);
    }

    private void Begin(Touch t)
    {
        if (_presses.Remove(t.FingerId, out var stale)) Release(stale, t, canceled: true);
        var hit = Raycast(t.Position, out var cam, out var world);
        var pr = new Press();
        var d = pr.Data;
        d.PointerId = t.FingerId;
        d.Position = t.Position;
        d.PressPosition = t.Position;
        d.PointerPress = hit;
        d.PointerCurrent = hit;
        d.PressCamera = cam;
        d.WorldPosition = world;
        _presses[t.FingerId] = pr;
        if (hit is null) return;
        pr.UpTarget = HandlerObject<IPointerUpHandler>(hit);
        pr.ClickTarget = HandlerObject<IPointerClickHandler>(hit);
        Send<IPointerDownHandler>(HandlerObject<IPointerDownHandler>(hit), d, static (h, e) => h.OnPointerDown(e));
    }

    private void End(Touch t, bool canceled)
    {
        if (!_presses.Remove(t.FingerId, out var pr)) return;
        Release(pr, t, canceled);
    }

    private void Release(Press pr, Touch t, bool canceled)
    {
        var d = pr.Data;
        d.Position = t.Position;
        d.Delta = t.DeltaPosition;
        var current = canceled ? null : Raycast(t.Position, out _, out _);
        d.PointerCurrent = current;
        Send<IPointerUpHandler>(pr.UpTarget, d, static (h, e) => h.OnPointerUp(e));
        if (canceled || pr.ClickTarget is null || current is null) return;
        if (HandlerObject<IPointerClickHandler>(current) == pr.ClickTarget)
            Send<IPointerClickHandler>(pr.ClickTarget, d, static (h, e) => h.OnPointerClick(e));
    }

    private static GameObject? HandlerObject<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.destroyed) return null;
            foreach (var c in go.components)
                if (c is T && Live(c)) return go;
        }
        return null;
    }

    private static bool Live(Component c) => !c.destroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private void Send<T>(GameObject? target, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (target is null || target.destroyed || !target.activeInHierarchy) return;
        var comps = target.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !Live(comps[i])) continue;
            try { call(h, e); }
            catch (Exception ex) { _p.Runtime.ReportException(ex, comps[i], typeof(T).Name); }
        }
    }

    // ------------------------------------------------------------------ raycasts

    private GameObject? Raycast(Vector2 screen, out Camera? camera, out Vector3 world)
    {
        camera = null;
        world = default;
        var ui = RaycastCanvases(screen);
        if (ui is not null) return ui;
        return RaycastWorld(screen, out camera, out world);
    }

    private GameObject? RaycastCanvases(Vector2 screen)
    {
        SortCanvases(_p.canvases, _sorted);
        for (var ci = _sorted.Count - 1; ci >= 0; ci--)
        {
            var canvas = _sorted[ci];
            if (canvas.GetComponent<GraphicRaycaster>() is not { IsActiveAndEnabled: true }) continue;
            _nodes.Clear();
            UiWalker.Walk(canvas, _nodes);
            for (var i = _nodes.Count - 1; i >= 0; i--)
            {
                var n = _nodes[i];
                if (!n.Graphic.RaycastTarget) continue;
                if (n.Clip is { } clip && !clip.Contains(screen)) continue;
                if (n.Placement.ScreenRect.Contains(screen)) { _nodes.Clear(); return n.Graphic.gameObject; }
            }
        }
        _nodes.Clear();
        return null;
    }

    private GameObject? RaycastWorld(Vector2 screen, out Camera? camera, out Vector3 world)
    {
        camera = null;
        world = default;
        if (ColliderCount == 0) return null;
        _p.builder.Refresh(); // colliders' world matrices as of now (cheap when nothing moved)
        var cams = _p.SortedCameras();
        for (var ci = cams.Count - 1; ci >= 0; ci--)
        {
            var cam = cams[ci];
            var ray = cam.ScreenPointToRay(screen);
            BoxCollider2D? best = null;
            var bestT = float.MaxValue;
            for (var i = 0; i < _colliders.Count; i++)
            {
                var col = _colliders[i];
                if (col is null || !col.IsActiveAndEnabled) continue;
                var t = col.Hit(ray);
                if (t is { } d && d <= bestT) { bestT = d; best = col; }
            }
            if (best is not null)
            {
                camera = cam;
                world = ray.GetPoint(bestT);
                return best.gameObject;
            }
        }
        return null;
    }

    /// <summary>Canvases in drawing order: sort order, then hierarchy order.</summary>
    internal static void SortCanvases(List<Canvas> source, List<Canvas> into)
    {
        into.Clear();
        foreach (var c in source) if (c.IsRootCanvas) into.Add(c);
        into.Sort(static (a, b) =>
        {
            var o = a.SortOrder.CompareTo(b.SortOrder);
            return o != 0 ? o : HierarchyOrder.Compare(a.Transform, b.Transform);
        });
    }
}

/// <summary>Depth-first order of objects across the loaded scenes.</summary>
internal static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b)
    {
        if (a == b) return 0;
        var sa = a.gameObject.scene; var sb = b.gameObject.scene;
        if (sa != sb)
        {
            var scenes = a.gameObject.runtime.LoadedScenes;
            return IndexOf(scenes, sa).CompareTo(IndexOf(scenes, sb));
        }
        Span<int> pa = stackalloc int[64];
        Span<int> pb = stackalloc int[64];
        var na = Path(a, pa); var nb = Path(b, pb);
        for (var i = 0; i < Math.Min(na, nb); i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return na.CompareTo(nb);
    }

    private static int IndexOf(IReadOnlyList<Scene> scenes, Scene? s)
    {
        for (var i = 0; i < scenes.Count; i++) if (scenes[i] == s) return i;
        return int.MaxValue;
    }

    private static int Path(Transform t, Span<int> into)
    {
        var depth = 0;
        for (var x = t; x is not null; x = x.parent) depth++;
        depth = Math.Min(depth, into.Length);
        var i = depth - 1;
        for (var x = t; x is not null && i >= 0; x = x.parent, i--)
            into[i] = x.parent is not null ? x.parent.children.IndexOf(x) : x.gameObject.scene?.roots.IndexOf(x) ?? 0;
        return depth;
    }
}

/// <summary>A drawn or tappable canvas element with its placement, in drawing order.</summary>
internal struct UiNode
{
    public Graphic Graphic;
    public ElementPlacement Placement;
    public Rect? Clip;
}

/// <summary>Walks a canvas depth first: applies layout groups and collects live graphics.</summary>
internal static class UiWalker
{
    public static void Walk(Canvas canvas, List<UiNode> into)
    {
        if (!canvas.IsActiveAndEnabled) return;
        var t = canvas.Transform;
        Visit(t, CanvasLayout.Root(t, canvas), null, into);
    }

    private static void Visit(Transform t, ElementPlacement place, Rect? clip, List<UiNode> into)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || go.destroyed) return;
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is LayoutGroup lg) lg.ApplyLayout(place);
            else if (c is RectMask2D { IsActiveAndEnabled: true })
            {
                var r = place.ScreenRect;
                clip = clip is { } outer ? Intersect(outer, r) : r;
            }
        }
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled)
                into.Add(new UiNode { Graphic = g, Placement = place, Clip = clip });
        var children = t.children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.gameObject.GetComponent<Canvas>() is { } nested && !nested.Enabled) continue;
            Visit(c, c is RectTransform rt ? place.Child(rt) : place.Plain(c), clip, into);
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }
}

/// <summary>Clips the drawing and the taps of the elements below it to its rectangle (for scrolled lists).</summary>
public sealed class RectMask2D : Behaviour { }
