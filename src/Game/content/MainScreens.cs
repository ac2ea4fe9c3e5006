using System.Numerics;
using Veltrano.Engine;
using static Veltrano.Quorvex.Content.UiBuild;
using static Veltrano.Quorvex.Content.UiKit;

namespace Veltrano.Quorvex.Content;

/// <summary>
/// Every screen of the main scene, laid out for the 1080 × 1920 reference canvas. The shipped
/// layout uses the in-game panel with the hint offer and the collecting complete screen; the
/// classic layout the older panel, the reduced complete screen and the continue/restart screen.
/// </summary>
internal static partial class MainScreens
{
    /// <param name="policy">Whether the game asks for consent (its settings then have the consent switch).</param>
    public static void Build(Transform canvas, bool classic, bool policy = true)
    {
        var sounds = Element("ui-sounds", canvas);
        var ui = sounds.AddComponent<UiSounds>();
        ui.source = sounds.AddComponent<AudioSource>();
        ui.source.PlayOnAwake = false;
        ui.click = GameSounds.Click;
        // drawing order is hierarchy order: the panel under the modal screens, the level list on
        // top of everything, since both the main menu and the panel open it over themselves
        InGamePanel(canvas, classic, policy);
        if (classic) CompleteReduced(canvas); else Complete(canvas);
        if (classic) ContinueOrRestart(canvas); else Failed(canvas);
        FreePlayPanelScreen(canvas, policy);
        FreeResultCard(canvas);
        MainMenu(canvas);
        FreePlayStartScreen(canvas);
        StatisticsScreen(canvas);
        LevelSelect(canvas);
        var controls = Controls(canvas);
        foreach (var help in canvas.GetComponentsInChildren<HelpButton>(true)) help.card = controls;
    }

    // ------------------------------------------------------------------ main menu

    private static void MainMenu(Transform canvas)
    {
        var (root, content) = ScreenRoot(canvas, "MainMenu", Style.Night);
        var s = Screen<MainWindow>(root, content, UITypes.ScreenMainMenu);
        s.clip_music = GameSounds.MenuTune;
        var c = content.Transform;

        // a landscape window: the emblem on the left, the title and the buttons beside it on the right
        const float right = 440;
        var glow = Picture(c, "backdrop-network", "network", Centre, new Vector2(1500, 1500), new Vector2(0, 120), Style.WithAlpha(Color.White, 0.05f));
        glow.PreserveAspect = true;
        glow.GameObject.InLandscape(Centre, new Vector2(1500, 1500), new Vector2(-500, 0));
        Picture(c, "emblem", "network", Centre, new Vector2(360, 360), new Vector2(0, 580)).GameObject
            .InLandscape(Centre, new Vector2(560, 560), new Vector2(-560, 60));
        s.textGameName = Label(c, "title", "Quorvex", Style.Title, Style.Paper, Centre, new Vector2(1000, 150), new Vector2(0, 310), bold: true);
        s.textGameName.GameObject.InLandscape(Centre, new Vector2(1000, 150), new Vector2(right, 400));
        Label(c, "tagline", "menu.tagline".Localize(), Style.Body, Style.Muted, Centre, new Vector2(820, 130), new Vector2(0, 180)).GameObject
            .InLandscape(Centre, new Vector2(900, 110), new Vector2(right, 270));
        // the campaign's buttons, then free play and today's board, Select level once a level is done, Quit on a desktop
        // (only the campaign's Play is named for playing: the player bot presses the button named so)
        var size = new Vector2(660, Style.ButtonHeight);
        Button(c, "btn-play", Centre, new Vector2(660, 160), new Vector2(0, -10), Kind.Primary, "menu.play".Localize(), s.OnBtnPlay, icon: "play").GameObject
            .InLandscape(Centre, new Vector2(660, 160), new Vector2(right, 90));
        Button(c, "btn-new-game", Centre, size, new Vector2(0, -180), Kind.Secondary, "menu.new_game".Localize(), s.OnBtnNewGame, icon: "restart").GameObject
            .InLandscape(Centre, size, new Vector2(right, -74));
        Button(c, "btn-free", Centre, size, new Vector2(0, -330), Kind.Secondary, "menu.free_play".Localize(), s.OnBtnFreePlay, icon: "network").GameObject
            .InLandscape(Centre, size, new Vector2(right, -220));
        Button(c, "btn-daily", Centre, size, new Vector2(0, -480), Kind.Secondary, "menu.daily".Localize(), s.OnBtnDaily, icon: "star").GameObject
            .InLandscape(Centre, size, new Vector2(right, -366));
        var select = Button(c, "btn-select-level", Centre, size, new Vector2(0, -630), Kind.Secondary, "menu.select_level".Localize(), s.OnBtnSelectLevel, icon: "grid");
        select.GameObject.InLandscape(Centre, size, new Vector2(right, -512));
        select.GameObject.SetActive(false); // shown once a level is completed
        s.btnSelectLevel = select;
        if (!Application.IsMobilePlatform)
        {
            // a desktop game can be left from its title screen
            var quitSize = new Vector2(520, 110);
            var quit = Button(c, "btn-quit", Centre, quitSize, new Vector2(0, -770), Kind.Quiet, "menu.quit".Localize(), s.OnBtnQuit, icon: "close");
            quit.GameObject.InLandscape(Centre, quitSize, new Vector2(right, -645));
        }
        HelpButtonAt(c, TopRight, new Vector2(-104, -110));
        s.textCompanyName = Label(c, "company", "", Style.Small, Style.Muted, Bottom, new Vector2(900, 60), new Vector2(0, 90));
        // under the emblem in a landscape window, clear of the buttons' column
        s.textCompanyName.GameObject.InLandscape(Bottom, new Vector2(900, 60), new Vector2(-560, 56));
        root.SetActive(true);
    }

    // ------------------------------------------------------------------ in-game panel

    private static void InGamePanel(Transform canvas, bool classic, bool policy)
    {
        var (root, content) = ScreenRoot(canvas, "InGamePanel", null);
        GameProcessWindow s = classic
            ? Screen<GameProcessWindow>(root, content, UITypes.InterfaceInGame)
            : Screen<GameProcessWindowNew>(root, content, UITypes.InterfaceInGame);
        var c = content.Transform;

        (_, s.textLvlValue, s.textScoreValue, s.textMoneyValue) = StatsBar(c, "panel.level".Localize(), "panel.score".Localize(), "panel.crystals".Localize(), crystal: true);

        if (s is GameProcessWindowNew n) n.trPanelUseCrystal = HintOffer(c, n);

        var menu = SettingsMenu(c, s, policy, firstRow: 560f, pitch: Style.ButtonHeight + Style.Unit,
        [
            ("btn-restart", "settings.restart", "restart", s.OnBtnRestart),
            ("btn-level-select", "settings.select_level", "grid", s.OnBtnLevelSelect),
            ("btn-rate", "settings.rate", "rate", s.OnBtnRate),
        ]);
        s.rtBtnRate = menu.Find("btn-rate")!.GameObject.Rect();
        PanelParts(root, c, s, menu, skins: true);
    }

    /// <summary>
    /// The panel's bar of three values with their captions between the two corner buttons; a
    /// landscape window stacks them in a card of the left column, under the corner buttons. The
    /// third value may stand beside a crystal.
    /// </summary>
    private static (Text[] Captions, Text First, Text Second, Text Third) StatsBar(Transform c, string first, string second, string third, bool crystal)
    {
        var stats = Card(Column(c, "top-bar"), "stats", Top, new Vector2(640, 150), new Vector2(0, -110), Style.WithAlpha(Style.Ink, 0.92f));
        stats.InLandscape(Top, new Vector2(Landscape.ColumnWidth, 480), new Vector2(0, -250 - 240));
        var st = stats.Transform;
        var captions = new Text[3];
        captions[0] = Label(st, "level-caption", first, Style.Small, Style.Muted, new Vector2(0.17f, 0.5f), new Vector2(210, 44), new Vector2(0, 30));
        captions[0].GameObject.InLandscape(Top, new Vector2(460, 44), new Vector2(0, -56));
        var a = Label(st, "level-value", "-", Style.Heading, Style.Paper, new Vector2(0.17f, 0.5f), new Vector2(210, 80), new Vector2(0, -22), bold: true);
        a.GameObject.InLandscape(Top, new Vector2(460, 80), new Vector2(0, -108));
        captions[1] = Label(st, "score-caption", second, Style.Small, Style.Muted, new Vector2(0.5f, 0.5f), new Vector2(230, 44), new Vector2(0, 30));
        captions[1].GameObject.InLandscape(Top, new Vector2(460, 44), new Vector2(0, -196));
        var b = Label(st, "score-value", "-", Style.Heading, Style.Paper, new Vector2(0.5f, 0.5f), new Vector2(230, 80), new Vector2(0, -22), bold: true);
        b.GameObject.InLandscape(Top, new Vector2(460, 80), new Vector2(0, -248));
        // money in a column like the other two: caption, then the crystal beside its number, clear of it
        captions[2] = Label(st, "money-caption", third, Style.Small, Style.Muted, new Vector2(0.83f, 0.5f), new Vector2(210, 44), new Vector2(0, 30));
        captions[2].GameObject.InLandscape(Top, new Vector2(460, 44), new Vector2(0, -336));
        Text v;
        if (crystal)
        {
            Picture(st, "money-icon", "crystal", new Vector2(0.83f, 0.5f), new Vector2(40, 50), new Vector2(-38, -22), Style.Gold).GameObject
                .InLandscape(Top, new Vector2(40, 50), new Vector2(-44, -388));
            v = Label(st, "money-value", "0", Style.Heading, Style.Gold, new Vector2(0.83f, 0.5f), new Vector2(130, 80), new Vector2(57, -22), TextAnchor.MiddleLeft, bold: true);
            v.GameObject.InLandscape(Top, new Vector2(200, 80), new Vector2(80, -388));
        }
        else
        {
            v = Label(st, "money-value", "0", Style.Heading, Style.Paper, new Vector2(0.83f, 0.5f), new Vector2(210, 80), new Vector2(0, -22), bold: true);
            v.GameObject.InLandscape(Top, new Vector2(460, 80), new Vector2(0, -388));
        }
        return (captions, a, b, v);
    }

    /// <summary>How far below the top the corner buttons' centres stand in a portrait window.</summary>
    private const float CornerRowY = 110;

    /// <summary>
    /// What every in-game panel has around its bar: the pause menu over a dimmed backdrop, the skin
    /// picker (when <paramref name="skins"/>), the corner buttons above both, the help button of a
    /// landscape window and the blur behind the panels.
    /// </summary>
    private static void PanelParts(GameObject root, Transform c, GameProcessWindow s, RectTransform menu, bool skins)
    {
        // settings menu: dimmed backdrop, then the card
        s.menuBackgroundImg = Layer(c, "menu-backdrop", Style.WithAlpha(Style.Dim, 0f));
        s.menuBackgroundRaycast = Stretched("menu-blocker", c).AddComponent<InputBlocker>();
        (menu.Parent ?? menu).SetAsLastSibling();
        s.trIngameMenuContent = menu;

        // skin picker: backdrop, card with the rows
        SkinShop? shop = null;
        if (skins)
        {
            s.skinsBackgroundImg = Layer(c, "skins-backdrop", Style.WithAlpha(Style.Dim, 0f));
            s.skinsBackgroundRaycast = Stretched("skins-blocker", c).AddComponent<InputBlocker>();
            shop = SkinPicker(c, s);
        }

        // the two corner buttons stay above their panels and slide across when one opens; they
        // stand in the reference-wide column, so on a wide window the slide still ends in the other corner
        var corners = Column(c, "corner-buttons");
        var pause = IconButton(corners, "btn-menu", TopRight, new Vector2(-104, -CornerRowY), "pause", s.OnBtnOpen_Menu);
        pause.GameObject.InLandscape(TopRight, new Vector2(Style.IconButton, Style.IconButton), new Vector2(-Style.IconButton / 2, -110));
        s.rtBtnPause = pause.GameObject.Rect();
        s.imgPauseMenu = pause.Transform.Find("face/icon")!.GameObject.GetComponent<Image>();
        s.imgPlayMenu = Picture(pause.Transform.Find("face")!, "icon-play", "play", Centre, new Vector2(74, 74), new Vector2(4, 0), Style.WithAlpha(Style.Paper, 0f));
        if (skins)
        {
            var sk = IconButton(corners, "btn-skins", TopLeft, new Vector2(104, -CornerRowY), "palette", s.OnBtnOpen_Skins);
            sk.GameObject.InLandscape(TopLeft, new Vector2(Style.IconButton, Style.IconButton), new Vector2(Style.IconButton / 2, -110));
            s.rtBtnSkins = sk.GameObject.Rect();
            s.imgPauseSkins = sk.Transform.Find("face/icon")!.GameObject.GetComponent<Image>();
            s.imgPlaySkins = Picture(sk.Transform.Find("face")!, "icon-close", "close", Centre, new Vector2(70, 70), Vector2.Zero, Style.WithAlpha(Style.Paper, 0f));
            sk.GameObject.SetActive(false); // shown once the skin list is built
        }
        // the controls at hand in a landscape window's column, between the two corner buttons
        HelpButtonAt(corners, Top, new Vector2(0, -110)).GameObject.OnlyIn(ScreenShape.Landscape);

        root.AddComponent<PanelBlur>().panel = s;
        root.SetActive(true);
        if (shop is null) return;
        shop.panel = s;
        shop.GameObject.SetActive(true);
    }

    /// <summary>A full-height strip of the reference width in the middle of the canvas; in a landscape window the left column.</summary>
    private static Transform Column(Transform parent, string name)
    {
        var go = Element(name, parent);
        var r = go.Rect();
        r.AnchorMin = new Vector2(0.5f, 0f);
        r.AnchorMax = new Vector2(0.5f, 1f);
        r.SizeDelta = new Vector2(1080, 0);
        r.AnchoredPosition = Vector2.Zero;
        go.InLandscape(Landscape.LeftColumn);
        return go.Transform;
    }

    private static RectTransform HintOffer(Transform c, GameProcessWindowNew s)
    {
        // the screen's open animation scales the area; the offer inside keeps its own pop-in
        var area = Stretched("hint-area", c);
        var holder = Placed("hint-offer", area.Transform, Bottom, new Vector2(560, 170), new Vector2(0, 135));
        holder.InLandscape(new Vector2(1f, 0f), new Vector2(560, 170), new Vector2(-Landscape.ColumnCentre, 135));
        var b = Button(holder.Transform, "Button", Centre, new Vector2(560, 170), Vector2.Zero, Kind.Reward, "", s.OnButtonUseCrystal, pill: true);
        var face = b.Transform.Find("face")!;
        Picture(face, "bulb", "bulb", new Vector2(0f, 0.5f), new Vector2(84, 84), new Vector2(74, 0), Style.Ink);
        Label(face, "title", "panel.hint_title".Localize(), Style.Body, Style.Ink, new Vector2(0f, 0.5f), new Vector2(290, 50), new Vector2(258, 34), TextAnchor.MiddleLeft, bold: true);
        Label(face, "body", "panel.hint_body".Localize(), Style.Small, Style.Ink, new Vector2(0f, 0.5f), new Vector2(290, 80), new Vector2(258, -24), TextAnchor.UpperLeft);
        var price = Card(face, "price", new Vector2(1f, 0.5f), new Vector2(96, 96), new Vector2(-72, 0), Style.Ink, takesTaps: false);
        Picture(price.Transform, "icon", "crystal", Centre, new Vector2(30, 38), new Vector2(-16, 0), Style.Gold);
        Label(price.Transform, "n", "1", Style.Body, Style.Gold, Centre, new Vector2(50, 60), new Vector2(20, 0), bold: true);
        holder.SetActive(false); // pops in once the player has a crystal
        return holder.Rect();
    }

    /// <summary>
    /// The pause menu's card: the switches, then Controls and the <paramref name="actions"/>; one
    /// column in a portrait window (from <paramref name="firstRow"/> down, a row every
    /// <paramref name="pitch"/>), in a landscape one the switches on the left, the actions on the
    /// right; Resume at the bottom and the version in the corner.
    /// </summary>
    private static RectTransform SettingsMenu(Transform c, GameProcessWindow s, bool policy, float firstRow, float pitch,
        (string Name, string Label, string Icon, Action Handler)[] actions)
    {
        // one column in a portrait window; in a landscape one the switches on the left, the actions on the right
        // a portrait window's card stands under the corner buttons' row, a spacing unit clear of the
        // menu button that slides into its corner, drawn a little smaller to keep all its rows
        const float cardHeight = 1800, cardTop = CornerRowY + Style.IconButton / 2 + Style.Unit, cardBottom = 1.5f * Style.Unit;
        var room = ShapeLayout.PortraitReference.Y - cardTop - cardBottom;
        var portraitScale = room / cardHeight;
        // the screen's open animation scales the area; the card inside keeps its own scale
        var area = Stretched("settings-area", c);
        var card = Card(area.Transform, "settings", Centre, new Vector2(Style.CardWidth, cardHeight), new Vector2(0, ShapeLayout.PortraitReference.Y / 2 - cardTop - room / 2));
        // a little below the middle: the corner buttons above the backdrop stand clear of its top edge
        card.InLandscape(Centre, new Vector2(1640, 1200), new Vector2(0, -2 * Style.Unit));
        card.GetComponentInParent<ShapeLayout>()?.Also(shape =>
            card.Transform.LocalScale = shape == ScreenShape.Landscape ? Vector3.One : new Vector3(portraitScale, portraitScale, 1));
        var t = card.Transform;
        Label(t, "title", "settings.title".Localize(), Style.Heading, Style.Paper, Top, new Vector2(760, 100), new Vector2(0, -90), bold: true);
        const float w = 720;
        var rowSize = new Vector2(w, Style.ButtonHeight);
        var landscapePitch = Style.ButtonHeight + Style.Unit;
        var y = firstRow;
        var ly = 330f; // the first landscape row
        Button Row(string name, Action? onClick, string label = "", string? icon = null)
        {
            var b = Button(t, name, Centre, rowSize, new Vector2(0, y), Kind.Secondary, label, onClick, icon: icon);
            y -= pitch;
            return b;
        }
        void Landscape(Button b, int column, int row) =>
            b.GameObject.InLandscape(Centre, rowSize, new Vector2(column == 0 ? -400 : 400, ly - row * landscapePitch));

        var sound = Row("btn-sound", s.OnBtnSound);
        (s.menuSetupSoundOn, s.menuSetupSoundOff) = ToggleFace(sound, "settings.sound".Localize(), "sound", "sound-off");
        Landscape(sound, 0, 0);
        var row = 1;
        if (Application.IsMobilePlatform)
        {
            // nothing vibrates on a desktop
            var vibro = Row("btn-vibro", s.OnBtnVibro);
            (s.menuSetupVibroOn, s.menuSetupVibroOff) = ToggleFace(vibro, "settings.vibration".Localize(), "vibro", "vibro-off");
            Landscape(vibro, 0, row++);
        }
        else
        {
            // the keyboard's cursor on the board: only where there is a keyboard
            var cursorSwitch = card.AddComponent<CursorSwitch>();
            var cursor = Row("btn-cursor", cursorSwitch.OnBtnCursor);
            (cursorSwitch.imgOn, cursorSwitch.imgOff) = ToggleFace(cursor, "settings.cursor".Localize(), "grid", "grid");
            Landscape(cursor, 0, row++);
        }
        Landscape(Switch("btn-win-animation", "settings.win_animation", "rate", () => PlayerChoices.WinAnimation, v => PlayerChoices.WinAnimation = v), 0, row++);
        if (policy) Landscape(Switch("btn-consent", "settings.consent", "check", () => PlayerChoices.Consent, v => PlayerChoices.Consent = v), 0, row++);
        y -= Style.Unit;

        Button Switch(string name, string label, string icon, Func<bool> read, Action<bool> write)
        {
            var go = Element(name + "-switch", t);
            var sw = go.AddComponent<SettingSwitch>();
            sw.read = read;
            sw.write = write;
            var b = Row(name, sw.OnBtnSwitch);
            (sw.imgOn, sw.imgOff) = ToggleFace(b, label.Localize(), icon, icon);
            return b;
        }
        var controls = Row("btn-controls", null, "settings.controls".Localize(), "help");
        HelpButton.Attach(controls);
        Landscape(controls, 1, 0);
        for (var i = 0; i < actions.Length; i++)
            Landscape(Row(actions[i].Name, actions[i].Handler, actions[i].Label.Localize(), actions[i].Icon), 1, i + 1);
        Button(t, "btn-resume", Bottom, new Vector2(w, 150), new Vector2(0, 130), Kind.Primary, "settings.resume".Localize(), s.OnBtnOpen_Menu, icon: "play");
        // the version in the card's corner
        s.textVersion = Label(t, "version", "", Style.Small, Style.Muted, new Vector2(1f, 0f), new Vector2(300, 40), new Vector2(-170, 34), TextAnchor.MiddleRight);
        card.SetActive(false);
        return card.Rect();
    }

    /// <summary>
    /// A toggle row: the label on the left, the on and off pictures with their word on the right.
    /// The switch holds the longer of its two words with the same inner margins in every language:
    /// three letters fit the switch as drawn in English, and each letter more (about 0.6 of the type
    /// size of a bold body letter) widens it to the left; the label makes room and wraps if it must.
    /// </summary>
    private static (Image On, Image Off) ToggleFace(Button b, string label, string onIcon, string offIcon)
    {
        const float inset = 24, iconPart = 84, wordGap = 35, wordMargin = 39, labelLeft = 40, labelGap = 6;
        var face = b.Transform.Find("face")!;
        string onWord = "settings.on".Localize(), offWord = "settings.off".Localize();
        var wordWidth = 0.6f * Style.Body * Math.Max(3, Math.Max(onWord.Length, offWord.Length));
        var width = iconPart + wordGap + wordWidth + wordMargin;
        var labelWidth = b.GameObject.Rect().SizeDelta.X - inset - width - labelGap - labelLeft;
        // body size, so the longest Russian label still stands clear of the on/off mark
        Label(face, "label", label, Style.Body, Style.Paper, new Vector2(0f, 0.5f), new Vector2(labelWidth, 120), new Vector2(labelLeft + labelWidth / 2, 0), TextAnchor.MiddleLeft, bold: true);
        Image Switch(string name, Color back, string icon, string word, Color ink)
        {
            var card = Card(face, name, new Vector2(1f, 0.5f), new Vector2(width, 96), new Vector2(-(inset + width / 2), 0), back, takesTaps: false);
            Picture(card.Transform, "icon", icon, new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(52, 0), ink);
            var text = Label(card.Transform, "word", word, Style.Body, ink, new Vector2(0f, 0.5f), new Vector2(wordWidth, 60), new Vector2(iconPart + wordGap + wordWidth / 2, 0), TextAnchor.MiddleCenter, bold: true);
            // a word a little wider than reckoned grows evenly both ways rather than breaking
            text.Wrap = false;
            return card.GetComponent<Image>()!;
        }
        return (Switch("on", Style.Accent, onIcon, onWord, Style.Paper), Switch("off", Style.Line, offIcon, offWord, Style.Muted));
    }

    private static SkinShop SkinPicker(Transform c, GameProcessWindow s)
    {
        var card = Card(c, "skins", Centre, new Vector2(920, 1460), new Vector2(0, -40));
        card.InLandscape(Centre, new Vector2(920, 1460), Vector2.Zero);
        var t = card.Transform;
        Label(t, "title", "skins.title".Localize(), Style.Heading, Style.Paper, Top, new Vector2(800, 100), new Vector2(0, -90), bold: true);
        var rows = Placed("rows", t, Top, new Vector2(840, 5 * 170 + 4 * 20), new Vector2(0, -170));
        rows.Rect().Pivot = new Vector2(0.5f, 1f);
        var list = rows.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 20;
        s.RowSkinPref = SkinRow(rows.Transform);

        var status = Label(t, "status", "", Style.Body, Style.Paper, Bottom, new Vector2(820, 130), new Vector2(0, 260));
        var open = Button(t, "btn-open", Bottom, new Vector2(520, Style.ButtonHeight), new Vector2(0, 120), Kind.Reward, "skins.open".Localize(), null, icon: "crystal");
        open.GameObject.SetActive(false);
        card.SetActive(false);
        s.trSkinsMenuContent = card.Rect();

        var shopGo = Element("skin-shop", c.Parent!);
        shopGo.SetActive(false);
        var shop = shopGo.AddComponent<SkinShop>();
        shop.themes = SkinThemes.All.ToList();
        shop.previews = [Style.Art("swatch-link"), Style.Art("swatch-corner"), Style.Art("swatch-server"), Style.Art("swatch-screen")];
        shop.statusText = status;
        shop.btnOpen = open;
        return shop;
    }

    /// <summary>The skin row template: "Button" with "ImageOn", "ImageOff", "ImageClosed" and "content" holding "Image_1"…"Image_4".</summary>
    private static GameObject SkinRow(Transform parent)
    {
        // The zero offset is of no importance, since the layout group on the parent places the
        // rows. The row stays inactive as a pattern, so a copy has to be activated before it
        // shows.
        var row = Placed("RowSkinPref", parent, TopLeft, new Vector2(840, 170), Vector2.Zero);
        var b = Button(row.Transform, "Button", Centre, new Vector2(840, 170), Vector2.Zero, Kind.Secondary, "", null);
        // the markers and previews are the button's own children, as the picker finds them
        // the theme's name on top in body size, its four swatches under it
        const float sw = 78, gap = 12;
        // Four swatches of 78 with three gaps of 12 make 348. Half of that, 174, added to 36 puts
        // the centre at 210, so the strip starts 36 units from the button's left edge.
        var swatches = Placed("content", b.Transform, new Vector2(0f, 0.5f), new Vector2(4 * sw + 3 * gap, sw), new Vector2(36 + (4 * sw + 3 * gap) / 2f, -26));
        // Counts from 1 because the number becomes part of the child's name. The centres fall at
        // 39, 129, 219 and 309, so the last swatch ends exactly at the strip's 348.
        for (var i = 1; i <= 4; i++)
            Picture(swatches.Transform, "Image_" + i, "swatch-link", new Vector2(0f, 0.5f), new Vector2(sw, sw), new Vector2(sw / 2 + (i - 1) * (sw + gap), 0));
        Label(b.Transform, "Name", "", Style.Body, Style.Paper, new Vector2(0f, 0.5f), new Vector2(480, 56), new Vector2(40 + 240, 46), TextAnchor.MiddleLeft, bold: true);
        // ImageOn, ImageOff and ImageClosed overlap at the right end and are all left active here,
        // so the picker must choose which one a row shows. The widest, ImageClosed, begins at 560
        // of 840, clear of the name, which ends at 520.
        var on = Placed("ImageOn", b.Transform, new Vector2(1f, 0.5f), new Vector2(96, 96), new Vector2(-90, 0));
        var onImg = Image(on, Style.Accent);
        onImg.Sprite = Style.Art("disc");
        onImg.RaycastTarget = false;
        Picture(on.Transform, "check", "check", Centre, new Vector2(60, 60), Vector2.Zero, Style.Paper);
        Picture(b.Transform, "ImageOff", "ring", new Vector2(1f, 0.5f), new Vector2(80, 80), new Vector2(-90, 0), Style.Line);
        var closed = Placed("ImageClosed", b.Transform, new Vector2(1f, 0.5f), new Vector2(260, 110), new Vector2(-150, 0));
        var closedImg = Image(closed, Style.Night);
        closedImg.Sprite = Style.Art("pill");
        // Sliced drawing keeps the rounded ends in shape while the sprite is stretched to 260 ×
        // 110.
        closedImg.Type = ImageType.Sliced;
        // The marker lies over the button, so it must not catch the taps meant for it; ImageOn is
        // set the same way.
        closedImg.RaycastTarget = false;
        Picture(closed.Transform, "lock", "lock", new Vector2(0f, 0.5f), new Vector2(56, 56), new Vector2(50, 0), Style.Muted);
        Picture(closed.Transform, "crystal", "crystal", new Vector2(0f, 0.5f), new Vector2(34, 44), new Vector2(118, 0), Style.Gold);
        Label(closed.Transform, "Price", "", Style.Body, Style.Gold, new Vector2(0f, 0.5f), new Vector2(100, 60), new Vector2(190, 0), TextAnchor.MiddleLeft, bold: true);
        row.SetActive(false);
        return row;
    }

    // ------------------------------------------------------------------ level complete

    private static void Complete(Transform canvas)
    {
        var (root, content) = ScreenRoot(canvas, "LevelComplete", Style.WithAlpha(Style.Dim, 0.86f));
        var s = Screen<LevelCompleteWindow>(root, content, UITypes.ScreenLevelComplete);
        s.use_collect_reward = true;
        s.collectX_module = 3;
        // the card keeps clear of the bottom strip where the level scene puts its next-board and repeat buttons
        var card = Card(content.Transform, "card", Centre, new Vector2(Style.CardWidth, 1180), new Vector2(0, 140));
        card.InLandscape(Centre, new Vector2(Style.CardWidth, 1180), Vector2.Zero);
        var t = card.Transform;
        s.textLvlNum = Label(t, "level", "", Style.Body, Style.Muted, Top, new Vector2(760, 60), new Vector2(0, -70), bold: true);
        Label(t, "title", "complete.title".Localize(), Style.Heading, Style.Gold, Top, new Vector2(800, 100), new Vector2(0, -145), bold: true);
        (s.imgStar1, s.imgStar2, s.imgStar3) = Stars(t, -320);
        s.textScores = Label(t, "score", "", Style.Title, Style.Paper, Top, new Vector2(760, 130), new Vector2(0, -560), bold: true);

        var panel = Placed("collect", t, Top, new Vector2(780, 300), new Vector2(0, -620));
        var p = panel.Transform;
        Label(p, "caption", "complete.earned".Localize(), Style.Small, Style.Muted, Top, new Vector2(700, 44), new Vector2(0, -22));
        Picture(p, "icon", "crystal", Top, new Vector2(64, 80), new Vector2(-64, -105), Style.Gold);
        s.textCrystals = Label(p, "count", "", Style.Title, Style.Gold, Top, new Vector2(240, 120), new Vector2(106, -105), TextAnchor.MiddleLeft, bold: true);
        var row = Placed("crystals", p, Top, new Vector2(8 * 72 + 7 * 16, 90), new Vector2(0, -230));
        var grid = row.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(72, 90);
        grid.Spacing = new Vector2(16, 0);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        s.contentCrystals = row.Rect();
        s.goCrystal = Picture(row.Transform, "crystal", "crystal", TopLeft, new Vector2(72, 90), Vector2.Zero, Style.Gold).GameObject;
        s.panelCollectReward = panel;

        s.btnCollectX = Button(t, "btn-collect-x3", Bottom, new Vector2(680, 160), new Vector2(0, 250), Kind.Primary, "", s.OnBtnCollectX, icon: "video");
        s.textCollectX = s.btnCollectX.Transform.Find("face/label")!.GameObject.GetComponent<Text>();
        // a video for three times the crystals, only where videos play; without it Collect is the card's one main action
        var offer = s.btnCollectX.GameObject.AddComponent<AdOffer>();
        s.btnCollect = Button(t, "btn-collect", Bottom, new Vector2(480, 120), new Vector2(0, 95), Kind.Quiet, "complete.collect".Localize(), s.OnBtnCollect);
        offer.partner = s.btnCollect.GameObject.Rect();
        offer.partnerTakesPlace = true;
        offer.partnerFace = s.btnCollect.TargetGraphic as Image;
        offer.partnerColor = FaceColor(Kind.Primary);
        s.btnContinue = Button(t, "btn-continue", Bottom, new Vector2(680, 160), new Vector2(0, 170), Kind.Primary, "complete.continue".Localize(), s.OnBtnContinue, icon: "play");

        s.fxStarShow = Burst(root.Transform, "fx-star", Style.Gold, 150, 8);
        s.fxCollectShow = Burst(root.Transform, "fx-collect", Style.Paper, 70, 6);
        root.SetActive(true);
    }

    /// <summary>
    /// Both complete screens use this. The middle star is larger, 220 against 170, and its centre
    /// is 40 lower: with y = -320 the outer centres are at -290 and the middle one at -330. The
    /// tuple runs from left to right, matching imgStar1 to imgStar3.
    /// </summary>
    private static (Image, Image, Image) Stars(Transform t, float y)
    {
        var a = Star(t, "Star1", Top, 170, new Vector2(-220, y + 30));
        var b = Star(t, "Star2", Top, 220, new Vector2(0, y - 10));
        var c = Star(t, "Star3", Top, 170, new Vector2(220, y + 30));
        return (a, b, c);
    }

    private static void CompleteReduced(Transform canvas)
    {
        var (root, content) = ScreenRoot(canvas, "LevelComplete", Style.WithAlpha(Style.Dim, 0.86f));
        var s = Screen<LevelCompleteCollect>(root, content, UITypes.ScreenLevelComplete);
        // the upper part of the screen: the level scene's own collect card and next-board strip stand below it
        var card = Card(content.Transform, "card", Top, new Vector2(Style.CardWidth, 900), new Vector2(0, -490));
        card.InLandscape(Centre, new Vector2(Style.CardWidth, 900), new Vector2(-520, 0));
        var t = card.Transform;
        s.textLvlNum = Label(t, "level", "", Style.Body, Style.Muted, Top, new Vector2(760, 60), new Vector2(0, -70), bold: true);
        Label(t, "title", "complete.title".Localize(), Style.Heading, Style.Gold, Top, new Vector2(800, 100), new Vector2(0, -145), bold: true);
        (s.imgStar1, s.imgStar2, s.imgStar3) = Stars(t, -300);
        s.textScores = Label(t, "score", "", Style.Title, Style.Paper, Top, new Vector2(760, 120), new Vector2(0, -470), bold: true);
        // the lower button keeps the card's own margin below it, hovered and grown too
        Button(t, "btn-continue", Bottom, new Vector2(680, 160), new Vector2(0, 290), Kind.Primary, "complete.continue".Localize(), s.OnBtnContinue, icon: "play");
        Button(t, "btn-restart", Bottom, new Vector2(680, Style.ButtonHeight), new Vector2(0, 112), Kind.Secondary, "complete.restart".Localize(), s.OnBtnRestart, icon: "restart");
        s.fxStarShow = Burst(root.Transform, "fx-star", Style.Gold, 150, 8);
        root.SetActive(true);
    }

    // ------------------------------------------------------------------ failed, and its classic twin

    private static void Failed(Transform canvas)
    {
        // A single way on: Retry is the card's only button, which is why it needs 580 units where
        // the classic twin takes 740.
        var (root, content) = ScreenRoot(canvas, "LevelFailed", Style.WithAlpha(Style.Dim, 0.86f));
        var s = Screen<LevelFailedWindow>(root, content, UITypes.ScreenLevelFailed);
        var t = Card(content.Transform, "card", Centre, new Vector2(Style.CardWidth, 580), Vector2.Zero).Transform;
        s.lvlNum = Label(t, "level", "", Style.Body, Style.Muted, Top, new Vector2(760, 60), new Vector2(0, -90), bold: true);
        Label(t, "title", "failed.title".Localize(), Style.Heading, Style.Danger, Top, new Vector2(800, 100), new Vector2(0, -180), bold: true);
        Button(t, "btn-retry", Bottom, new Vector2(680, 160), new Vector2(0, 140), Kind.Primary, "failed.retry".Localize(), s.OnBtnRetry, icon: "restart");
        root.SetActive(true);
    }

    private static void ContinueOrRestart(Transform canvas)
    {
        var (root, content) = ScreenRoot(canvas, "LevelFailed", Style.WithAlpha(Style.Dim, 0.86f));
        // LevelSelectCell is the window component of this classic failed screen, not a cell of the
        // level list; the cells come from LevelCell, which does not attach it. Renaming or
        // changing it affects this screen.
        var s = Screen<LevelSelectCell>(root, content, UITypes.ScreenLevelFailed);
        var t = Card(content.Transform, "card", Centre, new Vector2(Style.CardWidth, 740), Vector2.Zero).Transform;
        s.lvlNum = Label(t, "level", "", Style.Body, Style.Muted, Top, new Vector2(760, 60), new Vector2(0, -90), bold: true);
        Label(t, "title", "failed.title".Localize(), Style.Heading, Style.Danger, Top, new Vector2(800, 100), new Vector2(0, -180), bold: true);
        Button(t, "btn-restart", Bottom, new Vector2(680, 160), new Vector2(0, 300), Kind.Primary, "failed.retry".Localize(), s.OnBtnRestart, icon: "restart");
        Button(t, "btn-continue", Bottom, new Vector2(680, Style.ButtonHeight), new Vector2(0, 120), Kind.Secondary, "complete.continue".Localize(), s.OnBtnContinue, icon: "play");
        root.SetActive(true);
    }

    // ------------------------------------------------------------------ controls

    private static Button HelpButtonAt(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var b = IconButton(parent, "btn-help", anchor, pos, "help", null);
        HelpButton.Attach(b);
        return b;
    }

    /// <summary>The mouse and keyboard controls, a key and what it does on each row, in body type.</summary>
    private static ControlsCard Controls(Transform canvas)
    {
        var (root, content) = ScreenRoot(canvas, "Controls", Style.WithAlpha(Style.Dim, 0.86f));
        var s = Screen<ControlsCard>(root, content, UITypes.Custom);
        (string Key, string Does)[] rows =
        {
            ("controls.left_click", "controls.turn"), ("controls.right_click", "controls.turn_back"), ("controls.middle_click", "controls.lock"),
            ("controls.wheel", "controls.zoom_pointer"), ("controls.drag", "controls.move_board"),
            ("controls.arrows", "controls.move_cursor"), ("controls.space_enter", "controls.turn_cursor"), ("controls.backspace", "controls.turn_back"),
            ("controls.f", "controls.half_turn"), ("controls.l", "controls.lock"), ("controls.h", "controls.hint"), ("controls.ctrl_z", "controls.undo"), ("controls.plus_minus", "controls.zoom"),
            ("controls.home", "controls.whole_board"), ("controls.tab", "controls.buttons"), ("controls.escape", "controls.pause"),
            ("controls.f1", "controls.this_card"), ("controls.f11", "controls.full_screen"), ("controls.ctrl_q", "controls.quit"),
        };
        const float pitch = 54;
        var height = 170 + rows.Length * pitch + 40 + Style.ButtonHeight + 60;
        var t = Card(content.Transform, "card", Centre, new Vector2(1000, height), Vector2.Zero).Transform;
        Label(t, "title", "controls.title".Localize(), Style.Heading, Style.Paper, Top, new Vector2(900, 100), new Vector2(0, -85), bold: true);
        var y = -170f - pitch / 2;
        for (var i = 0; i < rows.Length; i++, y -= pitch)
        {
            Label(t, "key-" + i, rows[i].Key.Localize(), Style.Body, Style.Gold, Top, new Vector2(420, pitch), new Vector2(-265, y), TextAnchor.MiddleRight, bold: true);
            Label(t, "does-" + i, rows[i].Does.Localize(), Style.Body, Style.Paper, Top, new Vector2(520, pitch), new Vector2(235, y), TextAnchor.MiddleLeft);
        }
        Button(t, "btn-close", Bottom, new Vector2(520, Style.ButtonHeight), new Vector2(0, 60 + Style.ButtonHeight / 2), Kind.Primary, "controls.close".Localize(), s.OnBtnClose);
        root.SetActive(true);
        return s;
    }

    // ------------------------------------------------------------------ level select

    private static void LevelSelect(Transform canvas)
    {
        var (root, content) = ScreenRoot(canvas, "LevelSelect", Style.Night);
        var s = Screen<LevelSelectWindow>(root, content, UITypes.ScreenLevelSelect);
        var c = content.Transform;
        Label(c, "title", "select.title".Localize(), Style.Heading, Style.Paper, Top, new Vector2(700, 120), new Vector2(0, -110), bold: true);
        IconButton(c, "btn-back", TopLeft, new Vector2(104, -110), "back", s.OnBtnBack);

        var (vr, lr, scroll) = ScrolledList(c, "CellContainer", Vector2.Zero, Vector2.One, new Vector2(-60, -250 - 40), new Vector2(0, -125 + 20));
        var list = lr.GameObject;
        var grid = list.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(168, 200);
        grid.Spacing = new Vector2(24, 28);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Padding = new Padding(0, 0, 20, 60);
        root.GetComponentInParent<ShapeLayout>()?.Also(shape => grid.ConstraintCount = shape == ScreenShape.Landscape ? 10 : 5);

        s.CellContainer = lr;
        s.grid = grid;
        s.scroll = scroll;
        s.CellPref = LevelCell(list.Transform);
        s.ImageCompleted = Style.Art("cell-done");
        s.ImagePlayed = Style.Art("cell-open");
        root.SetActive(true);
    }

    /// <summary>
    /// A list that scrolls in a clipped viewport of the given anchors, size and place: the list's
    /// content hangs from the viewport's top, as tall as what the screen puts in it.
    /// </summary>
    private static (RectTransform Viewport, RectTransform List, ScrollList Scroll) ScrolledList(Transform c, string listName,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 position)
    {
        var viewport = Stretched("viewport", c);
        var vr = viewport.Rect();
        vr.AnchorMin = anchorMin;
        vr.AnchorMax = anchorMax;
        vr.SizeDelta = sizeDelta;
        vr.AnchoredPosition = position;
        viewport.AddComponent<RectMask2D>();
        var lr = Element(listName, viewport.Transform).Rect();
        lr.AnchorMin = new Vector2(0, 1);
        lr.AnchorMax = new Vector2(1, 1);
        lr.Pivot = new Vector2(0.5f, 1f);
        lr.SizeDelta = new Vector2(0, 400);
        lr.AnchoredPosition = Vector2.Zero;
        var scroll = viewport.AddComponent<ScrollList>();
        scroll.viewport = vr;
        scroll.content = lr;
        return (vr, lr, scroll);
    }

    /// <summary>The cell template: "Normal" (button, number, score, stars under "ImageBottom") and "Lock".</summary>
    private static GameObject LevelCell(Transform parent)
    {
        var cell = Placed("CellPref", parent, TopLeft, new Vector2(168, 200), Vector2.Zero);
        var normal = Stretched("Normal", cell.Transform);
        var btnGo = Stretched("Button", normal.Transform);
        var img = Image(btnGo, Color.White);
        img.Sprite = Style.Art("cell-open");
        var button = btnGo.AddComponent<Button>();
        button.TargetGraphic = img;
        button.Colors = Style.ButtonTints;
        button.OnClick.AddListener(ScreenSounds.Click);
        var feel = btnGo.AddComponent<ButtonFeel>();
        feel.button = button;
        feel.face = normal.Transform;
        Label(normal.Transform, "TextLevel", "1", Style.Heading, Style.Paper, Centre, new Vector2(160, 80), new Vector2(0, 28), bold: true);
        Label(normal.Transform, "TextScore", "", Style.Small, Style.Muted, Centre, new Vector2(160, 40), new Vector2(0, -22));
        var bottom = Placed("ImageBottom", normal.Transform, Bottom, new Vector2(150, 50), new Vector2(0, 40));
        for (var i = 1; i <= 3; i++)
            Star(bottom.Transform, "Star" + i, Centre, i == 2 ? 44 : 36, new Vector2((i - 2) * 44, i == 2 ? 4 : 0));
        var lockFace = Stretched("Lock", cell.Transform);
        var lockImg = Image(lockFace, Style.WithAlpha(Style.Ink, 0.8f));
        lockImg.Sprite = Style.Art("round");
        lockImg.Type = ImageType.Sliced;
        lockImg.RaycastTarget = false;
        Picture(lockFace.Transform, "icon", "lock", Centre, new Vector2(72, 72), new Vector2(0, 22), Style.Line);
        // the number under the lock: deep in the list a player still sees which level is where
        Label(lockFace.Transform, "TextLevel", "", Style.Small, Style.WithAlpha(Style.Muted, 0.7f), Bottom, new Vector2(160, 50), new Vector2(0, 42), bold: true);
        lockFace.SetActive(false);
        cell.SetActive(false);
        return cell;
    }
}
