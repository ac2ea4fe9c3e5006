/*
 * Runs the game headless and reads colours, texts and settings back from it. The skin tests paint
 * a LevelController and compare brightness; the others start a game, look up buttons by name in
 * the in-game menu and tap them. What a tap did is read from Prefs, PlayerChoices and the call
 * list of a scripted ad network. Language, stored consent and ad network are put in place before
 * the game starts, since the checks concern what the started game makes of them.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Core;
using Veltrano.Quorvex.Tests.LevelPlay;
using Veltrano.Quorvex.Tests.Services;

namespace Veltrano.Quorvex.Tests.Screens;

/// <summary>
/// Lit means reached on every skin; the words fit the device (a desktop is clicked and has nothing
/// that vibrates); the English quotes are English ones; the consent dialog speaks Russian under
/// --lang ru; and the settings' switches keep the player's choices, the consent one telling the ad
/// network too.
/// </summary>
public sealed class DesktopWordsAndChoicesTests
{
    /// <summary>
    /// Rec. 709 luminance weights applied to the stored channels without undoing gamma. They add up
    /// to 1, so white gives 1 and the margins below are fractions of full brightness.
    /// </summary>
    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>
    /// Passes indices and reads the list itself, so a skin added to All gets its own test case.
    /// </summary>
    public static IEnumerable<object[]> Themes() => Content.SkinThemes.All.Select((_, i) => new object[] { i });

    [Theory]
    [MemberData(nameof(Themes))]
    public void On_every_skin_a_reached_screen_and_cable_are_brighter_than_unreached_ones(int theme)
    {
        var t = Content.SkinThemes.All[theme];
        using var rt = new EngineRuntime();
        var board = new GameObject("board").AddComponent<LevelController>();
        SkinPainter.Apply(board, t);
        Assert.True(Luma(board.color_comp_on) > Luma(board.color_comp_off) + 0.2f, $"{t.NameKey}: screens");
        Assert.True(Luma(board.color_connection_on) > Luma(board.color_connection_off) + 0.1f, $"{t.NameKey}: cables");
        // the reached screen glows like its cable, the unreached one is darker than an unlit cable
        Assert.Equal(board.color_connection_on, board.color_comp_on);
        Assert.True(Luma(board.color_comp_off) < Luma(board.color_connection_off));
    }

    /// <summary>
    /// With the controller's own defaults the reached colour is the darker one, about 0.51 against
    /// 0.70 by Luma. The order is turned round only in the level scene, which is why both are
    /// checked.
    /// </summary>
    [Fact]
    public void The_level_scene_lights_reached_screens_while_the_controller_keeps_the_designs_defaults()
    {
        // The block disposes of the bare runtime before LevelGame sets up its own.
        using (var rt = new EngineRuntime())
        {
            var plain = new GameObject("plain").AddComponent<LevelController>();
            Assert.Equal(Color.FromBytes(120, 130, 166, 255), plain.color_comp_on);
            Assert.Equal(Color.FromBytes(212, 175, 113, 255), plain.color_comp_off);
        }

        using var g = new LevelGame().AtLevel(1);
        Assert.True(Luma(g.Level.color_comp_on) > Luma(g.Level.color_comp_off) + 0.2f);
        Assert.Equal(g.Level.color_connection_on, g.Level.color_comp_on);
    }

    /// <summary>
    /// Gives null when the menu has no child of that name, which is how the tests tell that a
    /// switch is absent; the in-game window itself must exist.
    /// </summary>
    private static Button? SettingsButton(TestGame g, string name) =>
        g.Screen<GameProcessWindow>(UITypes.InterfaceInGame).trIngameMenuContent!.Find(name)?.GameObject.GetComponent<Button>();

    [Fact]
    public void A_desktop_has_no_vibration_switch_and_is_clicked_a_phone_has_one_and_is_tapped()
    {
        // The desktop game is disposed of before the phone one starts, so the text search further
        // down does not meet the desktop's hint.
        using (var desk = ScreensGame.Make())
        {
            desk.Play(1);
            Assert.Null(SettingsButton(desk, "btn-vibro"));
            Assert.NotNull(SettingsButton(desk, "btn-cursor"));
            Assert.StartsWith("Click", "skins.hint_click".Localize());
            Assert.Contains(EngineObject.FindObjectsOfType<Text>(true), t => t.Value == "skins.hint_click".Localize());
        }
        using var phone = ScreensGame.Make(platform: RuntimePlatform.Android);
        phone.Play(1);
        Assert.NotNull(SettingsButton(phone, "btn-vibro"));
        Assert.Null(SettingsButton(phone, "btn-cursor"));
        Assert.Contains(EngineObject.FindObjectsOfType<Text>(true), t => t.Value == "skins.hint".Localize());
    }

    [Theory]
    [InlineData("skins.selected")]
    [InlineData("skins.offer")]
    [InlineData("skins.need")]
    public void English_texts_quote_with_English_quotes(string key)
    {
        using var rt = new EngineRuntime();
        Localization.Use(rt, "en");
        var text = key.Localize();
        Assert.Contains("“", text);
        Assert.DoesNotContain("«", text);
        // Switching the language in the same runtime takes effect on the next Localize call.
        Localization.Use(rt, "ru");
        Assert.Contains("«", key.Localize());
    }

    [Theory]
    [InlineData("en", "I hereby consent to", "Privacy")]
    [InlineData("ru", "Я даю согласие", "Конфиденциальность")]
    public void The_consent_dialog_speaks_the_games_language(string language, string start, string title)
    {
        var g = new TestGame(TestGame.Quiet(c => c.POLICY_ENABLED = true));
        using var _ = g;
        // Set before Start, so that the dialog is filled in the chosen language when it opens
        // during the first frames.
        Localization.Use(g.Rt, language);
        g.Start();
        g.Frames(4);
        var policy = EngineObject.FindObjectOfType<GDRPPolicy>()!;
        Assert.StartsWith(start, policy.textPolicy_GDRP!.Value);
        Assert.Contains("16", policy.textPolicy_CCOPA!.Value);
        Assert.Contains(EngineObject.FindObjectsOfType<Text>(true), t => t.Value == title);
        // A single Latin letter would mean that part of the text was left untranslated.
        if (language == "ru") Assert.DoesNotContain(policy.textPolicy_CCOPA.Value, char.IsAsciiLetter);
    }

    /// <summary>
    /// Starts from stored consent and taps the switch twice. Each tap must change three things
    /// together: the stored number, the last call to the network and the lit face of the switch.
    /// </summary>
    [Fact]
    public void The_consent_switch_withdraws_and_gives_consent_in_the_store_and_to_the_ad_network()
    {
        var net = new ScriptedNetwork();
        var g = new TestGame(TestGame.Quiet(c =>
        {
            c.POLICY_ENABLED = true;
            c.LEVEL_USE_ONE_SCENE_FOR_ALL = true;
            c.LEVEL_ONE_SCENE_LEVELS_COUNT = 10;
        }), levelScenes: 1, screens: true);
        using var _ = g;
        // The network is put in place before the game starts, so the game's calls are recorded
        // from the beginning.
        GameServices.Of(g.Rt).AdNetwork = net;
        Prefs.SetInt(GDRPPolicy.gdrp_name, 1); // consented at an earlier start
        g.Started();
        g.RunFor(0.5);
        g.Play(1);
        var panel = g.Screen<GameProcessWindow>(UITypes.InterfaceInGame);
        panel.OnBtnOpen_Menu();
        g.RunFor(0.5);
        var consent = SettingsButton(g, "btn-consent")!;
        var on = consent.Transform.Find("face/on")!.GameObject;
        Assert.True(on.ActiveSelf);

        g.Tap(consent);
        Assert.Equal(0, Prefs.GetInt(GDRPPolicy.gdrp_name));
        // Only the last call is compared, because the start may have told the network something
        // already.
        Assert.Equal("Consent False", net.Calls.Last());
        Assert.False(on.ActiveSelf);
        g.Tap(consent);
        Assert.Equal(1, Prefs.GetInt(GDRPPolicy.gdrp_name));
        Assert.Equal("Consent True", net.Calls.Last());
        Assert.True(on.ActiveSelf);
    }

    [Fact]
    public void The_win_animation_switch_keeps_its_choice()
    {
        using var g = ScreensGame.Make();
        g.Play(1);
        Assert.True(PlayerChoices.WinAnimation);
        var panel = g.Screen<GameProcessWindow>(UITypes.InterfaceInGame);
        panel.OnBtnOpen_Menu();
        g.RunFor(0.5);
        g.Tap(SettingsButton(g, "btn-win-animation")!);
        Assert.False(PlayerChoices.WinAnimation);
        // The fallback is 1, so reading 0 proves that the choice was really stored.
        Assert.Equal(0, Prefs.GetInt(PlayerChoices.WinAnimationKey, 1));
    }
}
