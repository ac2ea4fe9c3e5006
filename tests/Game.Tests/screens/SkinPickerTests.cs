/*
 * Tests the skin picker of the in-game panel, first on a small panel built by hand and then with
 * the game's own themes and shop. Bare supplies the panel, and SkinPack_Init turns lists of
 * sprites into rows held in skinPack by id. Clicks, states and tints then address a row by that
 * id, so init comes first. The last test follows a purchase from the click through the payment and
 * the saved choice to the colours of a level board.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Core;

namespace Veltrano.Quorvex.Tests.Screens;

public class SkinPickerTests
{
    /// <summary>A bare in-game panel with the row template the picker copies (no skins supplied yet).</summary>
    private static (TestGame g, GameProcessWindow p) Bare()
    {
        // Filled in by the scene callback below. The panel! at the end relies on that callback
        // having run by the time Started returns.
        GameProcessWindow? panel = null;
        var g = new TestGame(TestGame.Quiet(), levelScenes: 1, mainExtras: _ =>
        {
            var root = GameObject.Create<RectTransform>("panel");
            // The root stays inactive until the panel has its content, row template and skins
            // button, so it does not become active with those fields still null.
            root.SetActive(false);
            var content = GameObject.Create<RectTransform>("content");
            content.Transform.SetParent(root.Transform, false);
            var rows = GameObject.Create<RectTransform>("rows");
            rows.Transform.SetParent(content.Transform, false);
            var row = GameObject.Create<RectTransform>("RowSkinPref");
            row.Transform.SetParent(rows.Transform, false);
            var button = GameObject.Create<RectTransform>("Button");
            button.Transform.SetParent(row.Transform, false);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            foreach (var n in new[] { "ImageOn", "ImageOff", "ImageClosed" }) Child(button, n);
            var previews = GameObject.Create<RectTransform>("content");
            previews.Transform.SetParent(button.Transform, false);
            // Four preview images in the template are what limit a row to four previews.
            for (var i = 1; i <= 4; i++) Child(previews, "Image_" + i);
            panel = root.AddComponent<GameProcessWindow>();
            panel.uiType = UITypes.Custom;
            panel.content = content;
            panel.RowSkinPref = row;
            panel.rtBtnSkins = (RectTransform)Child(content, "btn-skins").Transform;
            // Hidden at the start, so that a test can see SkinPack_Init show it.
            panel.rtBtnSkins.GameObject.SetActive(false);
            root.SetActive(true);
        });
        g.Started();
        return (g, panel!);
    }

    /// <summary>
    /// Makes a child with an Image and attaches it without keeping its world position.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = GameObject.Create<RectTransform>(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>
    /// Each call makes new sprites, so comparing by reference tells one list from another. Zero
    /// gives an empty list.
    /// </summary>
    private static List<Sprite> Sprites(int n) =>
        Enumerable.Range(0, n).Select(i => Sprite.Create(new Texture(4, 4), 100, "s" + i)).ToList();

    [Fact]
    public void Rows_come_from_the_non_empty_lists_in_order_with_up_to_four_previews_and_init_runs_once()
    {
        var (g, p) = Bare();
        // The tuple does not dispose the game by itself, so this variable does it at the end of
        // the test.
        using var _ = g;
        var six = Sprites(6);
        // Row ids are counted from 0 over the lists that hold sprites and are not the dictionary's
        // keys. List 20 is empty and gets no row, so 10 becomes row 0 and 30 becomes row 1, the
        // one selected here.
        p.SkinPack_Init(1, new Dictionary<int, List<Sprite>> { [10] = Sprites(3), [20] = new(), [30] = six });
        Assert.True(p.skinlist_inited);
        Assert.True(p.rtBtnSkins!.GameObject.ActiveSelf);
        Assert.Equal(new[] { 0, 1 }, p.skinPack.Keys.Order());
        // Three sprites leave the fourth preview image switched off, while the six of the other
        // list are cut to the first four.
        Assert.Equal(3, p.skinPack[0].skinPreviewList.Count(i => i.GameObject.ActiveSelf));
        Assert.Equal(six.Take(4), p.skinPack[1].skinPreviewList.Select(i => i.Sprite));
        Assert.All(p.skinPack[1].skinPreviewList, i => Assert.True(i.GameObject.ActiveSelf));
        // the selected id's row carries the selected marker
        Assert.False(p.skinPack[0].img_on!.GameObject.ActiveSelf);
        Assert.True(p.skinPack[1].img_on!.GameObject.ActiveSelf);
        Assert.False(p.skinPack[1].img_closed!.GameObject.ActiveSelf);
        var rows = p.RowSkinPref!.Transform.Parent!.ChildCount;

        // A second call is ignored as a whole: the rows, their number in the scene and the
        // selection 1 all stay, although it asks for one row and selection 0.
        p.SkinPack_Init(0, new Dictionary<int, List<Sprite>> { [1] = Sprites(2) });
        Assert.Equal(2, p.skinPack.Count);
        Assert.Equal(1, p.selected);
        Assert.Equal(rows, p.RowSkinPref.Transform.Parent!.ChildCount);
    }

    [Fact]
    public void A_click_raises_unavailable_until_a_state_opens_the_row_then_selects_it()
    {
        var (g, p) = Bare();
        using var _ = g;
        p.SkinPack_Init(0, new Dictionary<int, List<Sprite>> { [0] = Sprites(1), [1] = Sprites(1) });
        var raised = new List<string>();
        p.OnSelectAviableSkin += s => raised.Add("ok " + s.id);
        p.OnSelectUnaviableSkin += s => raised.Add("no " + s.id);
        p.BtnClickSelectSkin(1);        // never given a state: not selectable
        p.SkinPack_SetState(1, opened: false, aviable: true);
        // Goes through the row's real button this time, which must reach the same handling as
        // BtnClickSelectSkin.
        p.skinPack[1].btn!.OnClick.Invoke();
        p.SkinPack_SetState(0, opened: false, aviable: false);
        p.BtnClickSelectSkin(0);
        // Row 1 is refused, then accepted once its state makes it available. Row 0 is refused
        // after its state takes that away, so the selection stays on row 1 although row 0 was
        // selected at the start.
        Assert.Equal(new[] { "no 1", "ok 1", "no 0" }, raised);
        Assert.True(p.skinPack[1].img_on!.GameObject.ActiveSelf);
        Assert.True(p.skinPack[0].img_closed!.GameObject.ActiveSelf);
        Assert.False(p.skinPack[0].img_on!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Unknown_ids_are_logged_in_russian_and_change_nothing()
    {
        var (g, p) = Bare();
        using var _ = g;
        p.SkinPack_Init(0, new Dictionary<int, List<Sprite>> { [0] = Sprites(1) });
        // Only id 0 exists. Each call uses a different unknown id, so each log line can be traced
        // to its call. The click logs as information, the other three as errors.
        p.BtnClickSelectSkin(5);
        p.SkinPack_SetState(6, true, true);
        Assert.Null(p.SkinPack_GetState(7));
        p.SkinPack_SetColor(8, [Color.White]);
        Assert.True(g.Log.Has(LogKind.Info, "Скин #5 не найден"));
        Assert.True(g.Log.Has(LogKind.Error, "SkinPack_SetState> Не найден id:6"));
        Assert.True(g.Log.Has(LogKind.Error, "SkinPack_GetState> Не найден id:7"));
        Assert.True(g.Log.Has(LogKind.Error, "SkinPack_SetColor> Не найден id:8"));
    }

    [Fact]
    public void Tints_go_to_the_previews_in_order_and_the_rest_keep_their_colour()
    {
        var (g, p) = Bare();
        using var _ = g;
        p.SkinPack_Init(0, new Dictionary<int, List<Sprite>> { [0] = Sprites(4) });
        // Two colours for four previews: the first two are tinted and the last two stay white.
        p.SkinPack_SetColor(0, [Color.Red, Color.Green]);
        Assert.Equal(new[] { Color.Red, Color.Green, Color.White, Color.White }, p.skinPack[0].skinPreviewList.Select(i => i.Color));
    }

    [Fact]
    public void The_game_s_themes_open_for_crystals_apply_to_the_board_and_are_remembered()
    {
        using var g = ScreensGame.Make();
        var p = g.Screen<GameProcessWindowNew>(UITypes.InterfaceInGame);
        var shop = Find<SkinShop>();
        Assert.True(p.skinlist_inited);
        Assert.Equal(5, p.skinPack.Count);
        // In these rows closed is true for a theme the player owns: the free one here, and row 1
        // after it is bought below.
        Assert.True(p.skinPack[0].closed);      // the first is free
        Assert.All(p.skinPack.Values.Skip(1), s => Assert.False(s.closed));

        p.BtnClickSelectSkin(1);                // 5 crystals, none saved
        Assert.Contains("5", shop.statusText!.Value);
        Assert.False(shop.btnOpen!.GameObject.ActiveSelf);

        var setup = g.Game.Config.GameSetup;
        // With 12 crystals the theme can be paid for, so the open button appears. The price of 5
        // leaves 7.
        setup.GAMEPLAY_USER_MONEY = 12;
        p.BtnClickSelectSkin(1);
        Assert.True(shop.btnOpen.GameObject.ActiveSelf);
        shop.OnBtnOpenSkin();
        Assert.Equal(7, setup.GAMEPLAY_USER_MONEY);
        Assert.True(p.skinPack[1].closed);
        Assert.True(p.skinPack[1].img_on!.GameObject.ActiveSelf);
        // The choice is stored in the preferences, which is where a later run can find it.
        Assert.Equal(1, Prefs.GetInt(SkinShop.SelectedKey));
        Assert.True(shop.IsOwned(1));
        shop.OnBtnOpenSkin();                   // nothing offered any more: no second payment
        Assert.Equal(7, setup.GAMEPLAY_USER_MONEY);

        // a level that starts takes the chosen theme
        var board = new GameObject("board").AddComponent<LevelController>();
        // The board must start with another colour, or the equal colours after ApplyTo would prove
        // nothing.
        Assert.NotEqual(Content.SkinThemes.All[1].On, board.color_connection_on);
        shop.Choose(1);
        shop.ApplyTo(board);
        Assert.Equal(Content.SkinThemes.All[1].On, board.color_connection_on);
        // lit means reached: a reached screen takes the lit colour, an unreached one a darker one than any cable
        Assert.Equal(Content.SkinThemes.All[1].On, board.color_comp_on);
        Assert.Equal(Content.SkinThemes.All[1].ScreenOff, board.color_comp_off);
    }

    /// <summary>
    /// Looks the object up in the running scene by type. The result is taken as present, so a
    /// missing one fails at its first use.
    /// </summary>
    private static T Find<T>() where T : class => EngineObject.FindObjectOfType<T>()!;
}
