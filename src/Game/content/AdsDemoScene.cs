/*
 * Sets up the ads demo by registering code-built scenes and loading the one at index 0. Loading it
 * runs the callback given in Start, which builds the main scene and then the panel on its own
 * canvas. BuildPanel creates the texts and buttons and hands them to an AdsDemoPanel component,
 * which holds the references from then on. Nothing here reacts to a click beyond the sound
 * attached to each button.
 */
using System.Numerics;
using Veltrano.Engine;
using static Veltrano.Quorvex.Content.UiBuild;

namespace Veltrano.Quorvex.Content;

/// <summary>The "ads" demo: the main scene with a panel of three buttons over the ads manager.</summary>
internal static class AdsDemoScene
{
    private const int PanelSortOrder = 200;

    private static readonly Color Night = Hex("#141B26");
    private static readonly Color Ink = Hex("#1B2430");
    private static readonly Color Slate = Hex("#2A3544");
    private static readonly Color Paper = Hex("#F4F1EA");
    private static readonly Color Muted = Hex("#8A94A3");
    private static readonly Color Accent = Hex("#2E9E6B");
    private static readonly Color Gold = Color.FromBytes(212, 175, 113, 255);

    public static void Start(EngineRuntime rt)
    {
        rt.MakeCurrent();
        GameBootstrap.Install(rt);
        // The list is emptied first so that the main scene, registered next, takes index 0, which
        // LoadScene(0) below relies on.
        SceneManager.ClearBuild();
        var config = Scenes.LoadShippedConfig();
        SceneManager.RegisterBuildScene(Scenes.MainPath, s =>
        {
            Scenes.BuildMain(s, config);
            BuildPanel();
        });
        SceneManager.RegisterBuildScene(Scenes.LevelPath, Scenes.BuildPlainLevel);
        SceneManager.LoadScene(0);
    }

    private static void BuildPanel()
    {
        var root = Canvas("[AdsDemo]", PanelSortOrder);
        // Kept inactive until the last line of the method, so AdsDemoPanel does not start before
        // its fields are assigned.
        root.SetActive(false);
        Image(Stretched("background", root.Transform), Night);
        var panel = root.AddComponent<AdsDemoPanel>();

        var title = Placed("title", root.Transform, new Vector2(0.5f, 1f), new Vector2(900, 140), new Vector2(0, -190));
        Text(title, "Ads", 104, Paper).FontStyle = FontStyle.Bold;
        var header = Placed("header", root.Transform, new Vector2(0.5f, 1f), new Vector2(900, 110), new Vector2(0, -310));
        panel.header = Text(header, "", 40, Gold);

        var (interstitial, interstitialLabel) = Button(root, "Next level: interstitial", Accent, 260);
        panel.interstitialButton = interstitial;
        panel.interstitialLabel = interstitialLabel;
        (panel.rewardedButton, _) = Button(root, "Rewarded video", Slate, 60);
        var (banner, bannerLabel) = Button(root, "Show the banner", Slate, -140);
        panel.bannerButton = banner;
        panel.bannerLabel = bannerLabel;

        var card = Placed("status-card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(880, 300), new Vector2(0, -470));
        TestAdViews.Rounded(card, Ink);
        var status = Placed("status", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(800, 240), Vector2.Zero);
        panel.status = Text(status, "", 40, Paper);

        var hint = Placed("hint", root.Transform, new Vector2(0.5f, 0f), new Vector2(900, 170), new Vector2(0, 300));
        Text(hint, "The test ads need --platform android (or ios) and the application keys in QUORVEX_ADS_APP_KEY and QUORVEX_ANALYTICS_APP_KEY.", 30, Muted);
        root.SetActive(true);
    }

    /// <summary>
    /// The y offset is measured from the canvas centre, up being positive. Callers step it by 200
    /// (260, 60, -140), which leaves 50 between buttons 150 high.
    /// </summary>
    private static (Button, Text) Button(GameObject root, string label, Color color, float y)
    {
        var go = Placed("button", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(760, 150), new Vector2(0, y));
        var image = TestAdViews.Rounded(go, color, pill: true);
        var b = go.AddComponent<Button>();
        b.TargetGraphic = image;
        // These tints multiply the pill's own colour: white leaves it as it is, and 1.12 lifts
        // Accent's green from 158 to about 177. Disabled also cuts alpha to 0.45.
        b.Colors = new ColorBlock
        {
            NormalColor = Color.White,
            HighlightedColor = new Color(1.12f, 1.12f, 1.12f, 1f),
            PressedColor = new Color(0.78f, 0.78f, 0.8f, 1f),
            DisabledColor = new Color(0.55f, 0.55f, 0.58f, 0.45f),
            ColorMultiplier = 1f,
        };
        var text = Text(Stretched("label", go.Transform), label, 50, Paper);
        text.FontStyle = FontStyle.Bold;
        var source = go.AddComponent<AudioSource>();
        // Otherwise the source would play by itself when the panel is activated.
        source.PlayOnAwake = false;
        go.AddComponent<PlayOnClick>().audioClip = GameSounds.Click;
        return (b, text);
    }
}
