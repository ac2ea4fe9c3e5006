/*
 * Builds the canvas on which the simulated ad network shows its ads, and paints the pictures it
 * needs. Build is registered as the factory for the network's view template; it creates the root,
 * adds a SimulatedAdScreen and lets three methods lay out the banner, the interstitial and the
 * rewarded dialog. Each of them stores in the screen's fields the elements that component has to
 * work with, so the layout lives here and the behaviour there. Small helpers make the badges and
 * buttons, and take their shapes from an atlas separate from Style's, painted once on first use.
 */
using System.Numerics;
using Veltrano.Engine;
using static Veltrano.Quorvex.Content.UiBuild;

namespace Veltrano.Quorvex.Content;

/// <summary>
/// The simulated ad network's canvas, "Quorvex/Prefabs/[TestAds]": a full-screen test
/// interstitial, a test rewarded video dialog and a banner strip, above every screen and the fade.
/// </summary>
internal static class TestAdViews
{
    // above the fade overlay: an interstitial comes while the screen is faded out between levels
    private const int SortOrder = 31000;

    /// <summary>
    /// Short names for Style's palette, read once when the class is initialised, so a colour
    /// changed in Style's source changes here as well.
    /// </summary>
    private static readonly Color Night = Style.Night;
    private static readonly Color Ink = Style.Ink;
    private static readonly Color Slate = Style.Slate;
    private static readonly Color Line = Style.Line;
    private static readonly Color Paper = Style.Paper;
    private static readonly Color Muted = Style.Muted;
    private static readonly Color Accent = Style.Accent;
    private static readonly Color Gold = Style.Gold;
    private static readonly Color Cable = Style.Cable;

    // the one button feel of every screen
    private static ColorBlock Tints => Style.ButtonTints;

    /// <summary>
    /// Hands over the builder as a delegate; no picture is painted until Build first asks for one.
    /// </summary>
    public static void Register() => Resources.Register(SimulatedAdNetwork.ViewTemplate, Build);

    private static GameObject Build()
    {
        var root = Canvas("[TestAds]", SortOrder);
        // The root stays inactive while the component is added and its fields are filled, so that
        // code run on activation finds them set. Keep the three build calls between the two
        // SetActive calls.
        root.SetActive(false);
        var screen = root.AddComponent<SimulatedAdScreen>();
        // The banner comes first among the children so that the two full-screen ads, added after
        // it, are drawn over it.
        BuildBanner(root, screen);
        BuildInterstitial(root, screen);
        BuildRewarded(root, screen);
        root.SetActive(true);
        return root;
    }

    private static void BuildInterstitial(GameObject root, SimulatedAdScreen screen)
    {
        var ad = Stretched("interstitial", root.Transform);
        Image(ad, new Color(Night.R, Night.G, Night.B, 0.97f));     // blocks the game behind it
        screen.interstitialRoot = ad;

        // Children are placed by their centres, measured from the anchor. From the card's top the
        // picture covers 170 to 620, the title 670 to 770 and the body 780 to 1020; the close
        // button begins at 1082, which is 1340 - 190 - 68. A taller body text has about 60 units
        // to grow into.
        var card = Placed("card", ad.Transform, new Vector2(0.5f, 0.5f), new Vector2(900, 1340), Vector2.Zero);
        Rounded(card, Ink);
        screen.interstitialCard = card.Rect();

        Badge(card, "TEST AD", new Vector2(40, -40));

        var art = Placed("art", card.Transform, new Vector2(0.5f, 1f), new Vector2(800, 450), new Vector2(0, -395));
        // White leaves the picture's own colours unchanged, because "signal" is painted in colour
        // and not as a white shape to be tinted.
        var artImage = Image(art, Color.White);
        artImage.Sprite = Art("signal");
        screen.interstitialBody = art.AddComponent<Button>();
        screen.interstitialBody.TargetGraphic = artImage;
        screen.interstitialBody.Colors = Tints;

        var title = Placed("title", card.Transform, new Vector2(0.5f, 1f), new Vector2(800, 100), new Vector2(0, -720));
        Text(title, "Test interstitial", 64, Paper).FontStyle = FontStyle.Bold;
        var body = Placed("body", card.Transform, new Vector2(0.5f, 1f), new Vector2(780, 240), new Vector2(0, -900));
        Text(body, "Between levels a full-screen ad plays here. Close it to go on with the game.", 40, Muted, TextAnchor.UpperCenter);

        var close = Placed("button-close", card.Transform, new Vector2(0.5f, 0f), new Vector2(420, 136), new Vector2(0, 190));
        screen.interstitialClose = PillButton(close, "close", Slate);
        var corner = Placed("corner-close", card.Transform, new Vector2(1f, 1f), new Vector2(104, 104), new Vector2(-70, -70));
        var cornerImage = Image(corner, Slate);
        cornerImage.Sprite = Art("disc");
        var cross = Placed("cross", corner.Transform, new Vector2(0.5f, 0.5f), new Vector2(44, 44), Vector2.Zero);
        Image(cross, Paper).Sprite = Art("cross");
        // The assignment above yields the sprite and not the image, so the image is fetched again;
        // it was just added, hence the null-forgiving mark. Without pointer hits on the cross,
        // they fall to the disc, the button's target.
        cross.GetComponent<Image>()!.RaycastTarget = false;
        screen.interstitialCloseCorner = corner.AddComponent<Button>();
        screen.interstitialCloseCorner.TargetGraphic = cornerImage;
        screen.interstitialCloseCorner.Colors = Tints;

        var note = Placed("note", card.Transform, new Vector2(0.5f, 0f), new Vector2(800, 60), new Vector2(0, 70));
        screen.interstitialNote = Text(note, "", 30, Muted);
    }

    private static void BuildRewarded(GameObject root, SimulatedAdScreen screen)
    {
        var dialog = Stretched("rewarded", root.Transform);
        Image(dialog, new Color(0.03f, 0.05f, 0.08f, 0.82f));
        screen.rewardedRoot = dialog;

        var card = Placed("card", dialog.Transform, new Vector2(0.5f, 0.5f), new Vector2(880, 1160), Vector2.Zero);
        Rounded(card, Ink);
        screen.rewardedCard = card.Rect();
        Badge(card, "TEST AD", new Vector2(40, -40));

        var title = Placed("title", card.Transform, new Vector2(0.5f, 1f), new Vector2(800, 100), new Vector2(0, -170));
        Text(title, "Test rewarded video", 64, Paper).FontStyle = FontStyle.Bold;

        var video = Placed("video", card.Transform, new Vector2(0.5f, 1f), new Vector2(780, 440), new Vector2(0, -470));
        Rounded(video, Night);
        var play = Placed("play", video.Transform, new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(0, 20));
        Image(play, new Color(Paper.R, Paper.G, Paper.B, 0.85f)).Sprite = Art("play");
        var track = Placed("track", video.Transform, new Vector2(0.5f, 0f), new Vector2(700, 18), new Vector2(0, 50));
        Image(track, Line);
        var fill = Stretched("fill", track.Transform);
        var fillImage = Image(fill, Gold);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0;
        screen.rewardedProgress = fillImage;

        var status = Placed("status", card.Transform, new Vector2(0.5f, 1f), new Vector2(780, 130), new Vector2(0, -790));
        screen.rewardedStatus = Text(status, "", 40, Muted);

        // The two buttons are 370 wide with centres 200 either side of the middle, which leaves a
        // gap of 30 between them and 55 to the card's edges.
        var watch = Placed("button-watch", card.Transform, new Vector2(0.5f, 0f), new Vector2(370, 136), new Vector2(-200, 110));
        screen.rewardedWatch = PillButton(watch, "watch", Accent);
        var close = Placed("button-close", card.Transform, new Vector2(0.5f, 0f), new Vector2(370, 136), new Vector2(200, 110));
        screen.rewardedClose = PillButton(close, "close", Slate);
    }

    private static void BuildBanner(GameObject root, SimulatedAdScreen screen)
    {
        var strip = Element("banner", root.Transform);
        var image = Image(strip, Hex("#24303F"));
        image.RaycastTarget = true;
        screen.bannerRoot = strip.Rect();
        // Anchors on both bottom corners stretch the strip across the canvas, and the pivot on its
        // lower edge keeps it on the bottom. The width delta is therefore 0, and the height comes
        // from the component.
        screen.bannerRoot.AnchorMin = new Vector2(0, 0);
        screen.bannerRoot.AnchorMax = new Vector2(1, 0);
        screen.bannerRoot.Pivot = new Vector2(0.5f, 0);
        screen.bannerRoot.SizeDelta = new Vector2(0, screen.bannerHeight);

        var edge = Element("edge", strip.Transform);
        var e = edge.Rect();
        e.AnchorMin = new Vector2(0, 1);
        e.AnchorMax = new Vector2(1, 1);
        e.Pivot = new Vector2(0.5f, 1);
        e.SizeDelta = new Vector2(0, 4);
        Image(edge, Line).RaycastTarget = false;

        var badge = Placed("badge", strip.Transform, new Vector2(0f, 0.5f), new Vector2(96, 56), new Vector2(84, 0));
        Rounded(badge, Gold, pill: true);
        Text(Stretched("label", badge.Transform), "AD", 30, Night).FontStyle = FontStyle.Bold;
        var text = Element("text", strip.Transform);
        var t = text.Rect();
        t.AnchorMin = new Vector2(0, 0);
        t.AnchorMax = new Vector2(1, 1);
        t.Pivot = new Vector2(0, 0.5f);
        // With stretched anchors the size is relative to the strip: 200 narrower, and starting at
        // 160, it ends 40 before the right edge. The badge covers 36 to 132, so 28 units stay free
        // between them.
        t.SizeDelta = new Vector2(-200, 0);
        t.AnchoredPosition = new Vector2(160, 0);
        screen.bannerNote = Text(text, "", 34, Paper, TextAnchor.MiddleLeft);
    }

    private static Button PillButton(GameObject go, string label, Color color)
    {
        var image = Rounded(go, color, pill: true);
        var b = go.AddComponent<Button>();
        b.TargetGraphic = image;
        b.Colors = Tints;
        Text(Stretched("label", go.Transform), label, 50, Paper).FontStyle = FontStyle.Bold;
        return b;
    }

    /// <summary>
    /// fromTopLeft is the badge's top-left corner relative to the card's. Half of its 200 × 60 size
    /// is added to get the centre: (40, -40) becomes (140, -70).
    /// </summary>
    private static void Badge(GameObject card, string label, Vector2 fromTopLeft)
    {
        var badge = Placed("badge", card.Transform, new Vector2(0f, 1f), new Vector2(200, 60), fromTopLeft + new Vector2(100, -30));
        Rounded(badge, Gold, pill: true);
        Text(Stretched("label", badge.Transform), label, 30, Night).FontStyle = FontStyle.Bold;
    }

    /// <summary>
    /// Adds the image itself, so the object must already have its size, from which the pill is
    /// chosen. The large pill's 63-pixel borders need 126 units of height: a 136-unit button gets
    /// it, a 60-unit badge gets "pill-small" with 28-pixel borders. A height of 0, as a stretched
    /// element can report, says nothing of the real size and falls back to the large pill.
    /// </summary>
    internal static Image Rounded(GameObject go, Color color, bool pill = false)
    {
        var image = Image(go, color);
        var height = go.Rect().SizeDelta.Y;
        image.Sprite = Art(!pill ? "round" : height > 0 && height < 128 ? "pill-small" : "pill");
        image.Type = ImageType.Sliced;
        return image;
    }

    // ------------------------------------------------------------------ pictures

    // content: painted once for the process, never changed
    private static readonly Lazy<IReadOnlyDictionary<string, Sprite>> s_art = new(Paint, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// The name must be one added in Paint, or the lookup throws. Some names also exist in
    /// Style.Art, but those are other sprites. Should Paint throw, the Lazy keeps the exception and
    /// throws it again on later calls.
    /// </summary>
    internal static Sprite Art(string name) => s_art.Value[name];

    /// <summary>
    /// The shapes are white so that the image's colour tints them; "signal" alone carries its own
    /// colours. MaxWidth has to stay above that picture's 800 pixels.
    /// </summary>
    private static IReadOnlyDictionary<string, Sprite> Paint()
    {
        var white = Color.White;
        var b = new AtlasBuilder { MaxWidth = 1024 };
        b.Add("round", 128, 128, p => p.FillRoundedRect(new Rect(0, 0, 128, 128), 36, white), border: new Vector4(44));
        b.Add("pill", 128, 128, p => p.FillRoundedRect(new Rect(0, 0, 128, 128), 64, white), border: new Vector4(63));
        // for short pills (badges): the ends must fit the height or they squash into ellipses
        b.Add("pill-small", 56, 56, p => p.FillRoundedRect(new Rect(0, 0, 56, 56), 28, white), border: new Vector4(28));
        b.Add("disc", 128, 128, p => p.FillCircle(new Vector2(64, 64), 62, white));
        b.Add("cross", 64, 64, p =>
        {
            p.DrawLine(new Vector2(10, 10), new Vector2(54, 54), 9, white);
            p.DrawLine(new Vector2(10, 54), new Vector2(54, 10), 9, white);
        });
        b.Add("play", 128, 128, p => p.FillPolygon([new Vector2(34, 18), new Vector2(112, 64), new Vector2(34, 110)], white));
        b.Add("signal", 800, 450, PaintSignal);
        return b.Build("test-ads").Sprites;
    }

    /// <summary>The interstitial's picture: a server sending its signal down cables to three screens.</summary>
    private static void PaintSignal(PixelPainter p)
    {
        p.FillRoundedRect(new Rect(0, 0, 800, 450), 36, Hex("#22324A"));
        // The centre of the picture, from which the rest is measured. The rings are drawn from the
        // outside in, with radii 186, 152, 118 and 84 and opacity rising from 0.09 to 0.24, so the
        // signal seems to fade with distance.
        var server = new Vector2(400, 225);
        for (var i = 4; i >= 1; i--)
            p.StrokeCircle(server, 50 + i * 34, 6, new Color(Gold.R, Gold.G, Gold.B, 0.09f + 0.05f * (4 - i)));
        Vector2[] screens = [new(120, 110), new(680, 110), new(400, 390)];
        foreach (var s in screens)
        {
            // Each cable runs level to the screen's column, then straight to the screen: (400,
            // 225) to (120, 225) to (120, 110). The third screen stands right below the server, so
            // its bend is the server's own point and just the vertical run shows.
            var bend = new Vector2(s.X, server.Y);
            p.DrawLine(server, bend, 14, Gold);
            p.DrawLine(bend, s, 14, Gold);
        }
        // Painted after the cables, so the box hides where they meet.
        p.FillRoundedRect(new Rect(server.X - 48, server.Y - 62, 96, 124), 14, Hex("#0F1722"));
        for (var k = 0; k < 3; k++)
            p.FillRoundedRect(new Rect(server.X - 34, server.Y - 46 + k * 34, 68, 22), 6, k == 1 ? Gold : Cable);
        // A second pass over the screens, after the last cable, lets each frame cover its cable's
        // end. The lowest frame ends at 390 + 44 = 434, inside the 450-pixel picture.
        foreach (var s in screens)
        {
            p.FillRoundedRect(new Rect(s.X - 62, s.Y - 44, 124, 88), 12, Hex("#0F1722"));
            p.FillRoundedRect(new Rect(s.X - 50, s.Y - 32, 100, 64), 8, Gold);
        }
    }
}
