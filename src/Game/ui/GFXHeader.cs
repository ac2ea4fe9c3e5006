/*
 * Fades a full-screen image between clear and black, one request at a time. Show and Hide both go
 * through Request, which makes the overlay if there is no live one, queues the fade and calls
 * _LerpQueue. That starts the oldest request unless process says a fade is running; Lerp then
 * schedules its own steps on MainLoop, and the last step runs the callback and calls _LerpQueue
 * again.
 */
using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The full-screen black overlay behind which levels change: <see cref="Show"/> fades to black and
/// stays, <see cref="Hide"/> fades back and switches off. Requests run one after another. The fade
/// is a few timed steps on the main thread, not a per-frame animation.
/// </summary>
public sealed class GFXHeader
{
    public readonly int timeShow_ms = 125;
    public readonly int timeHide_ms = 125;
    public readonly Color colorShowIn = new(0, 0, 0, 0);
    public readonly Color colorShowOut = new(0, 0, 0, 1);
    public readonly Color colorHideIn = new(0, 0, 0, 1);
    public readonly Color colorHideOut = new(0, 0, 0, 0);
    private Color color_current;
    private bool process;
    private Image? image;
    private readonly List<LerpStruct> lerps = new();
    private readonly UIHeader ui;

    public struct LerpStruct
    {
        /// <summary>
        /// True for a hide, which switches the image off at its end; false for a show, which leaves
        /// it on.
        /// </summary>
        public bool onoff;
        public Action? OnComplete;
    }

    internal GFXHeader(UIHeader uI) => ui = uI;

    internal Color ColorCurrent => color_current;
    internal bool IsFading => process;
    /// <summary>The overlay image, once the first request has made it.</summary>
    internal Image? Image => image;

    public void Show(Action? OnComplete) => Request(false, OnComplete);

    public void Hide(Action? OnComplete) => Request(true, OnComplete);

    private void Request(bool onoff, Action? onComplete)
    {
        // Checked on each request, so an overlay destroyed since the last one is built again.
        if (!image.IsAlive()) image = CreateToolsCanvas();
        lerps.Add(new LerpStruct { onoff = onoff, OnComplete = onComplete });
        _LerpQueue();
    }

    private void _LerpQueue()
    {
        if (lerps.Count == 0 || process) return;
        var next = lerps[0];
        lerps.RemoveAt(0);
        if (next.onoff) Lerp(timeHide_ms, colorHideIn, colorHideOut, true, next.OnComplete);
        else Lerp(timeShow_ms, colorShowIn, colorShowOut, false, next.OnComplete);
    }

    /// <summary>
    /// Runs one fade in w + 1 timed steps. For 125 ms, w is 7 and stepMs 17, so the steps use
    /// fractions 0/7 to 7/7 and the last comes after about 136 ms. A delay_ms below 17 makes w
    /// zero, and the integer division throws.
    /// </summary>
    private void Lerp(int delay_ms, Color color_start, Color color_end, bool onoff, Action? onComplete)
    {
        var w = delay_ms * 60 / 1000;
        var stepMs = delay_ms / w;
        var fraction = 1f / w;
        if (image.IsAlive())
        {
            image.Color = color_start;
            image.Enabled = true;
        }
        process = true;
        var i = 0;
        void Step()
        {
            if (process)
            {
                color_current = Color.Lerp(color_start, color_end, fraction * i);
                if (image.IsAlive()) image.Color = color_current;
                i++;
                if (i <= w)
                {
                    MainLoop.After(stepMs, Step);
                    return;
                }
            }
            // Cleared before the callback, so a Show or Hide called from it can start the queue's
            // head at once; the _LerpQueue call below then finds process set and returns.
            process = false;
            if (image.IsAlive()) image.Enabled = !onoff;
            onComplete?.Invoke();
            _LerpQueue();
        }
        MainLoop.After(stepMs, Step);
    }

    private Image CreateToolsCanvas()
    {
        // The scene with build index 0, if loaded, is active while the overlay's objects are
        // created; the previous active scene is put back at the end.
        var previous = SceneManager.GetActiveScene();
        var main = SceneManager.GetSceneByBuildIndex(0);
        if (main.IsLoaded) SceneManager.SetActiveScene(main);

        var root = GameObject.Create<RectTransform>("[Interface]");
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortOrder = OverlaySortOrder;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();

        var bg = GameObject.Create<RectTransform>("fx-background");
        bg.Transform.SetParent(root.Transform, false);
        var rect = (RectTransform)bg.Transform;
        // Anchors at opposite corners with a zero size delta stretch the image over the whole
        // canvas.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        Canvas.ForceUpdateCanvases();
        bg.AddComponent<CanvasRenderer>();
        var img = bg.AddComponent<Image>();
        img.Enabled = false;

        root.Transform.SetAsLastSibling();
        if (previous.IsLoaded) SceneManager.SetActiveScene(previous);
        return img;
    }

    /// <summary>Above every screen canvas of the game.</summary>
    internal const int OverlaySortOrder = 30000;
}
