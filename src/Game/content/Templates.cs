/*
 * Builds the start-up's objects in code and offers each to the engine's resource registry as a
 * factory under a name held by GameManager. Register passes the builder methods as delegates and
 * calls none of them itself. A builder makes a new root, adds the component that drives it, lays
 * out the child elements, stores the ones the component works with in its fields, and returns the
 * root. The loading screen and the consent dialog use pictures from Style's early atlases, so
 * showing them does not call for the atlas painted later.
 */
using System.Numerics;
using Veltrano.Engine;
using static Veltrano.Quorvex.Content.UiBuild;

namespace Veltrano.Quorvex.Content;

/// <summary>The resource templates of the start-up: analytics object, consent dialog, loading screen.</summary>
internal static class Templates
{
    // canvases of the start-up sit above the screens and below the fade overlay
    private const int PolicySortOrder = 20000;
    /// <summary>
    /// Higher than the consent dialog's order, so the loading screen covers the dialog if both are
    /// up.
    /// </summary>
    private const int LoadingSortOrder = 21000;

    /// <summary>
    /// These repeat the hex values of Style's colours of the same names and are not linked to them;
    /// a palette change there has to be made here too.
    /// </summary>
    private static readonly Color Ink = Hex("#1B2430");
    private static readonly Color Paper = Hex("#F4F1EA");
    private static readonly Color Accent = Hex("#2E9E6B");
    private static readonly Color Muted = Hex("#8A94A3");

    /// <summary>
    /// Has to run before a template is looked up by name.
    /// </summary>
    public static void Register()
    {
        Resources.Register(GameManager.AnalyticsTemplate, BuildAnalytics);
        Resources.Register(GameManager.PolicyTemplate, BuildPolicy);
        Resources.Register(GameManager.LoadingTemplate, BuildLoading);
        TestAdViews.Register();
    }

    private static GameObject BuildAnalytics()
    {
        var go = new GameObject("[Analytics]");
        go.AddComponent<Analytics>();
        return go;
    }

    private static GameObject BuildLoading()
    {
        var root = Canvas("[Loading]", LoadingSortOrder);
        Image(Stretched("background", root.Transform), Style.Night);
        // Offsets run from the canvas centre with y upward: the emblem covers 320 to 720, the
        // title 145 to 295 and the bar -58 to -22.
        UiKit.Picture(root.Transform, "emblem", "network", UiKit.Centre, new Vector2(400, 400), new Vector2(0, 520));
        var title = Placed("title", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(1000, 150), new Vector2(0, 220));
        Text(title, "Quorvex", Style.Title, Paper).FontStyle = FontStyle.Bold;
        var frame = Placed("bar", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(640, 36), new Vector2(0, -40));
        var track = Image(frame, Style.Slate);
        track.Sprite = Style.Art("pill");
        track.Type = ImageType.Sliced;
        var fill = Stretched("fill", frame.Transform);
        var img = Image(fill, Accent);
        img.Sprite = Style.Art("pill");
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        // The fill already spans the whole track; progress shows through FillAmount, which starts
        // at 0 for an empty bar.
        img.FillAmount = 0f;
        var loading = root.AddComponent<Loading>();
        loading.progress = img;
        return root;
    }

    /// <summary>
    /// Returns the image it was given, so calls can be chained. Slicing keeps the corner radius
    /// whatever the element's size.
    /// </summary>
    private static Image Rounded(Image img)
    {
        img.Sprite = Style.Art("round");
        img.Type = ImageType.Sliced;
        return img;
    }

    private static GameObject BuildPolicy()
    {
        var root = Canvas("[GDRPPolicy]", PolicySortOrder);
        var policy = root.AddComponent<GDRPPolicy>();

        var background = Stretched("background", root.Transform);
        Image(background, new Color(0.05f, 0.07f, 0.1f, 0.92f));
        policy.background = background;

        // the second text speaks of "the box above": the box stands on its own line right above it,
        // at the texts' left edge, and the card is only as tall as its contents
        var panel = Placed("panel", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(920, 960), Vector2.Zero);
        Rounded(Image(panel, Paper));

        var heading = Placed("heading", panel.Transform, new Vector2(0.5f, 1f), new Vector2(820, 90), new Vector2(0, -85));
        Text(heading, "policy.title".Localize(), 60, Ink).FontStyle = FontStyle.Bold;

        var gdrp = Placed("text-gdrp", panel.Transform, new Vector2(0.5f, 1f), new Vector2(820, 270), new Vector2(0, -295));
        policy.textPolicy_GDRP = Text(gdrp, "", 34, Ink, TextAnchor.UpperLeft);

        // The position is the box's centre, so half its size (48) is added to the wanted corner at
        // 50, -430. 50 is the texts' left edge, (920 - 820) / 2, and -430 is where the first text
        // ends: -295 - 270 / 2. Move the box when either text changes size.
        var box = Placed("checkbox", panel.Transform, new Vector2(0f, 1f), new Vector2(96, 96), new Vector2(50 + 48, -430 - 48));
        var boxImage = Rounded(Image(box, Hex("#FFFFFF")));
        policy.GDRPButtonAccept = box.AddComponent<Button>();
        policy.GDRPButtonAccept.TargetGraphic = boxImage;
        // unticked: an empty white box with a grey edge; ticked: a green box with a white check
        var off = Stretched("check-off", box.Transform);
        policy.checkOff = Image(off, Muted);
        policy.checkOff.Sprite = Style.Art("round-outline");
        policy.checkOff.Type = ImageType.Sliced;
        // The pictures on the box take no pointer hits, which leaves them to the box's own image,
        // the button's target.
        policy.checkOff.RaycastTarget = false;
        var on = Stretched("check-on", box.Transform);
        policy.checkOn = Rounded(Image(on, Accent));
        policy.checkOn.RaycastTarget = false;
        var tick = Image(Placed("check", on.Transform, new Vector2(0.5f, 0.5f), new Vector2(62, 62), Vector2.Zero), Paper);
        tick.Sprite = Style.Art("check");
        tick.RaycastTarget = false;
        // The dialog opens unticked, which matches the OK button starting disabled below.
        on.SetActive(false);

        var ccopa = Placed("text-ccopa", panel.Transform, new Vector2(0.5f, 1f), new Vector2(820, 200), new Vector2(0, -650));
        policy.textPolicy_CCOPA = Text(ccopa, "", 30, Ink, TextAnchor.UpperLeft);

        var ok = Placed("button-ok", panel.Transform, new Vector2(0.5f, 0f), new Vector2(420, 120), new Vector2(0, 100));
        var okImage = Rounded(Image(ok, Accent));
        policy.GDRPButtonOk = ok.AddComponent<Button>();
        policy.GDRPButtonOk.TargetGraphic = okImage;
        policy.GDRPButtonOk.Colors = Style.ButtonTints;
        policy.GDRPButtonAccept.Colors = Style.ButtonTints;
        policy.GDRPButtonOk.Interactable = false;
        Text(Stretched("label", ok.Transform), "OK", 52, Paper).FontStyle = FontStyle.Bold;
        return root;
    }
}
