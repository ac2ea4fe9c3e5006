using System.Numerics;
using Veltrano.Engine;
using static Veltrano.Quorvex.Content.UiBuild;

namespace Veltrano.Quorvex.Content;

/// <summary>
/// The level scene: the level controller with its settings, the generator, the board camera with
/// its pan and pinch control, the sweeping mask, the cell template, and the level's own interface
/// (progress bar, hint and rewarded-crystal buttons, the complete panel with the in-place board
/// buttons, and the tutorial popup).
/// </summary>
public static class LevelScene
{
    /// <summary>
    /// Resource keys under which the two templates are registered and later loaded; registration
    /// and loading both go through these constants.
    /// </summary>
    public const string CellTemplatePath = "Quorvex/Prefabs/Cell";
    public const string CellPicturesPath = "Quorvex/Prefabs/CellPictures";

    // the level's canvases: under the main scene's screens, the complete panel and the tips above them
    internal const int LevelUiSortOrder = 90;
    /// <summary>
    /// Ordering against LevelUiSortOrder matters: the tips (160) cover the complete panel (150),
    /// which covers the play interface (90).
    /// </summary>
    internal const int CompleteSortOrder = 150;
    internal const int HintSortOrder = 160;

    /// <summary>
    /// Short names for the shared palette, read once when this class is initialised.
    /// </summary>
    private static readonly Color Ink = Style.Ink;
    private static readonly Color Slate = Style.Slate;
    private static readonly Color Line = Style.Line;
    private static readonly Color Paper = Style.Paper;
    private static readonly Color Muted = Style.Muted;
    private static readonly Color Accent = Style.Accent;
    private static readonly Color Gold = Style.Gold;
    private static readonly Color Cable = Style.Cable;

    /// <summary>Registers the cell template (the level scene's board pieces).</summary>
    public static void RegisterTemplates()
    {
        // The pictures go in along with the cell because building the cell template loads them by
        // path.
        Resources.Register(CellPicturesPath, BuildCellPictures);
        Resources.Register(CellTemplatePath, BuildCellTemplate);
    }

    /// <summary>Authors the level scene into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        if (!Resources.Exists(CellTemplatePath)) RegisterTemplates();

        var camGo = new GameObject("Main Camera");
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.IsMain = true;
        cam.Orthographic = true;
        cam.OrthographicSize = CameraControl.FarSize;
        cam.BackgroundColor = CellPictures.Background;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        var camera = camGo.AddComponent<CameraControl>();
        camera.landscapeSideReserve = Landscape.SideReserve;

        var maskParent = new GameObject("[Mask]");
        var maskGo = new GameObject("mask");
        maskGo.Transform.SetParent(maskParent.Transform, false);
        maskGo.Transform.LocalPosition = new Vector3(0, 0, 2);
        maskGo.Transform.LocalAngleZ = 18f;
        maskGo.AddComponent<SpriteMask>().Sprite = CellPictures.MaskBand;

        var generator = new GameObject("[Generator]").AddComponent<Generator>();

        // the board's pieces are kept by one retained batch; below 16 pixels a cell the arms and pin
        // of each cell are drawn as one picture, and the tiles of whole blocks of squares as one
        var boardGo = new GameObject("[Board]");
        var batch = boardGo.AddComponent<SpriteBatch>();
        batch.FarBelowPixelsPerUnit = 16f;
        // (a batch of their own: a block's size would widen what the board's batch draws of each view)
        var farTilesGo = new GameObject("[FarTiles]");
        farTilesGo.Transform.SetParent(boardGo.Transform, false);
        farTilesGo.AddComponent<SpriteBatch>().FarBelowPixelsPerUnit = batch.FarBelowPixelsPerUnit;
        farTilesGo.AddComponent<SpritePieces>();
        var farTiles = farTilesGo.AddComponent<FarTiles>();

        var levelGo = new GameObject("[LevelController]");
        levelGo.SetActive(false);
        var level = levelGo.AddComponent<LevelController>();
        level.pref_cell = Resources.Load(CellTemplatePath);
        level.board_root = boardGo.Transform;
        farTiles.level = level;
        // lit means reached: a reached computer's screen glows like its lit cable, an unreached one stays dark
        // (the controller's own defaults are the design's, which paint it the other way round)
        var classic = SkinThemes.All[0];
        level.color_connection_off = classic.Off;
        level.color_connection_on = classic.On;
        level.color_comp_on = classic.On;
        level.color_comp_off = classic.ScreenOff;
        level.PoolCells = true;
        level.clip1 = GameSounds.Click;
        level.clip2 = GameSounds.Click;
        level.clip_mon_on = GameSounds.Chime;
        level.generator = generator;
        level.cameraControl = camera;
        level.mask_tr = maskGo.Transform;
        level.lockMarkSprite = ControlPictures.Lock;

        var marks = levelGo.AddComponent<BoardMarks>();
        marks.level = level;
        marks.hintRingSprite = ControlPictures.HintRing;
        level.marks = marks;

        var controls = new GameObject("[BoardControls]").AddComponent<BoardControls>();
        controls.level = level;
        controls.cameraControl = camera;
        controls.cursorSprite = ControlPictures.Cursor;

        // a wrapping free board's rim of copies
        new GameObject("[WrapRim]").AddComponent<WrapRim>().level = level;

        BuildPlayInterface(level);
        level.menuComplete = BuildCompletePanel(level);
        level.uIHint = BuildHintPopup();
        levelGo.SetActive(true);
    }

    // ---- the cell ----

    /// <summary>
    /// One cell, one object: the tap target and its pieces. The tile stands still; the four arms,
    /// the pin and, for the far view, the arms and pin as one picture turn with the pieces' joint
    /// (the rotating part). The server and the monitor, standing upright above it, are copied onto
    /// it from their own template the first time the cell is a server or a computer. Every piece
    /// is a sprite of the board's batch; pieces start hidden: the cell shows those of its kind and
    /// connectors.
    /// </summary>
    private static GameObject BuildCellTemplate()
    {
        var root = new GameObject("cell");
        var cell = root.AddComponent<Cell>();
        root.AddComponent<BoxCollider2D>();
        var pieces = root.AddComponent<SpritePieces>();
        // far away the board's tiles are drawn in blocks (FarTiles)
        pieces.Add("tile", CellPictures.Tile, 0).Detail = BatchDetail.Near;
        cell.tr_pin_rot = pieces.Joint;
        cell.go_up = Turning(pieces, "up", CellPictures.Arm, 2, Cable);
        cell.go_down = Turning(pieces, "down", CellPictures.Arm, 2, Cable, 180f);
        cell.go_left = Turning(pieces, "left", CellPictures.Arm, 2, Cable, 90f);
        cell.go_right = Turning(pieces, "right", CellPictures.Arm, 2, Cable, -90f);
        cell.go_pin = Turning(pieces, "pin", CellPictures.Pin, 3, Cable);
        foreach (var near in new[] { cell.go_up, cell.go_down, cell.go_left, cell.go_right, cell.go_pin }) near.Detail = BatchDetail.Near;
        cell.go_cable = Turning(pieces, "cable", null, 2, Cable);
        cell.go_cable.Detail = BatchDetail.Far;
        cell.cablePicture = CellPictures.Cable;
        cell.monitorPicture = CellPictures.Monitor;
        cell.pref_pictures = Resources.Load(CellPicturesPath)?.GetComponent<SpritePieces>();
        return root;
    }

    private static SpritePiece Turning(SpritePieces on, string name, Sprite? sprite, int order, Color color, float angle = 0f) =>
        on.Add(name, sprite, order, color, angle, active: false, onJoint: true);

    private static GameObject BuildCellPictures()
    {
        var root = new GameObject("pictures");
        var pieces = root.AddComponent<SpritePieces>();
        Piece(pieces, "server", CellPictures.Server, 4, Color.White);
        Piece(pieces, "computer_off", CellPictures.ComputerBody, 4, Color.White).Detail = BatchDetail.Near;
        Piece(pieces, "computer", CellPictures.ComputerScreen, 5, Gold).Detail = BatchDetail.Near;
        // far away the monitor and its screen are one picture while the screen stands at a theme's
        // colour, and the monitor with its screen over it while the screen fades
        Piece(pieces, "monitor", CellPictures.FarMonitorBody, 4, Color.White).Detail = BatchDetail.Far;
        Piece(pieces, "monitor_screen", CellPictures.FarMonitorScreen, 5, Gold).Detail = BatchDetail.Far;
        return root;
    }

    private static SpritePiece Piece(SpritePieces on, string name, Sprite? sprite, int order, Color color, float angle = 0f) =>
        on.Add(name, sprite, order, color, angle, active: false);

    // ---- the level's interface ----

    private static void BuildPlayInterface(LevelController level)
    {
        var root = Canvas("[LevelUI]", LevelUiSortOrder);

        // a landscape window: the bar under the panel's card in the left column, the buttons side by side at the top of the right one
        var track = Placed("progress", root.Transform, new Vector2(0.5f, 0f), new Vector2(720, 26), new Vector2(0, 300));
        track.InLandscape(new Vector2(0f, 1f), new Vector2(Landscape.ColumnWidth, 26), new Vector2(Landscape.ColumnCentre, -800));
        Sliced(Image(track, Line), "pill").RaycastTarget = false;
        // the fill is a plain band inset in the rounded track: a filled picture would squeeze its round ends
        var fill = Placed("fill", track.Transform, new Vector2(0.5f, 0.5f), new Vector2(700, 12), Vector2.Zero);
        fill.InLandscape(new Vector2(0.5f, 0.5f), new Vector2(Landscape.ColumnWidth - 20, 12), Vector2.Zero);
        var bar = Image(fill, Gold);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;
        level.level_progress_img = bar;
        level.campaignOnly.Add(track);

        var hint = RoundButton("button-hint", root.Transform, new Vector2(1f, 0f), new Vector2(-130, 130), "bulb", Gold, level.OnButtonHint);
        hint.InLandscape(new Vector2(1f, 1f), new Vector2(150, 150), new Vector2(-Landscape.ColumnCentre + 120, -150));
        var cost = Placed("cost", hint.Transform, new Vector2(0.5f, 0f), new Vector2(96, 44), new Vector2(0, -6));
        Sliced(Image(cost, Ink), "pill").RaycastTarget = false;
        Icon(cost.Transform, "crystal", new Vector2(28, 34), new Vector2(-20, 0), Gold);
        Text(Placed("label", cost.Transform, new Vector2(0.5f, 0.5f), new Vector2(40, 40), new Vector2(18, 0)), "1", 32, Paper);

        level.campaignOnly.Add(hint);
        var free = RoundButton("button-crystals", root.Transform, new Vector2(0f, 0f), new Vector2(130, 130), "video", Paper, level.OnButtonAddMoney);
        free.AddComponent<AdOffer>(); // a video for crystals, only where videos play
        free.InLandscape(new Vector2(1f, 1f), new Vector2(150, 150), new Vector2(-Landscape.ColumnCentre - 120, -150));
        level.campaignOnly.Add(free);
        var gain = Placed("gain", free.Transform, new Vector2(0.5f, 0f), new Vector2(112, 44), new Vector2(0, -6));
        Sliced(Image(gain, Ink), "pill").RaycastTarget = false;
        Icon(gain.Transform, "crystal", new Vector2(28, 34), new Vector2(-28, 0), Gold);
        // a new player's first board, on a desktop: what the two clicks do
        var tip = Placed("click-tip", root.Transform, new Vector2(0.5f, 0f), new Vector2(1040, 90), new Vector2(0, 440));
        tip.InLandscape(new Vector2(0.5f, 0f), new Vector2(1040, 90), new Vector2(0, 60));
        var tipBack = Sliced(Image(tip, Ink), "pill");
        tipBack.RaycastTarget = false;
        var clickTip = root.AddComponent<ClickTip>();
        clickTip.level = level;
        clickTip.backdrop = tipBack;
        clickTip.label = Text(Stretched("label", tip.Transform), "level.tip_clicks".Localize(), 40, Paper);

        level.AddMoneyText = Text(Placed("label", gain.Transform, new Vector2(0.5f, 0.5f), new Vector2(60, 40), new Vector2(14, 0)), "+3", 32, Paper);
    }

    private static UIMenuComplete BuildCompletePanel(LevelController level)
    {
        var root = Canvas("[LevelComplete]", CompleteSortOrder);
        root.SetActive(false);
        var screen = root.AddComponent<UIMenuComplete>();
        screen.uiType = UITypes.ScreenLevelComplete;
        screen.animate = true;
        var content = Stretched("content", root.Transform);
        screen.content = content;

        var card = Placed("collect", content.Transform, new Vector2(0.5f, 0f), new Vector2(900, 430), new Vector2(0, 720));
        card.InLandscape(new Vector2(0.5f, 0.5f), new Vector2(900, 430), new Vector2(430, 250));
        Sliced(Image(card, Ink), "round");
        screen.CollectGroup = card;
        Text(Placed("title", card.Transform, new Vector2(0.5f, 1f), new Vector2(820, 80), new Vector2(0, -70)), "level.solved".Localize(), 60, Paper);
        level.ScoreCrystalsEnd = Text(Placed("reward", card.Transform, new Vector2(0.5f, 1f), new Vector2(280, 44), new Vector2(-150, -128)), "", 34, Muted, TextAnchor.MiddleRight);
        Text(Placed("reward-caption", card.Transform, new Vector2(0.5f, 1f), new Vector2(300, 44), new Vector2(150, -128)), "level.this_board".Localize(), 30, Muted, TextAnchor.MiddleLeft);
        var total = Placed("total", card.Transform, new Vector2(0.5f, 1f), new Vector2(360, 90), new Vector2(0, -200));
        Icon(total.Transform, "crystal", new Vector2(58, 72), new Vector2(-70, 0), Gold);
        screen.textCollecnedCnt = Text(Placed("count", total.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 90), new Vector2(50, 0)), "", 72, Gold, TextAnchor.MiddleLeft);
        var collect = WideButton("button-collect", card.Transform, new Vector2(0.5f, 0f), new Vector2(-215, 100), new Vector2(400, 130), "level.collect".Localize(), Accent, Paper, null, screen.OnBtnCollect);
        screen.revardedBtn = WideButton("button-collect-x3", card.Transform, new Vector2(0.5f, 0f), new Vector2(215, 100), new Vector2(400, 130), "level.collect_x3".Localize(), Gold, Ink, "video", screen.OnBtnCollectRewarded);
        screen.revardedBtn.AddComponent<AdOffer>().partner = collect.Rect();

        // a landscape window: the two stacked in the right column
        var strip = Placed("board", content.Transform, new Vector2(0.5f, 0f), new Vector2(900, 150), new Vector2(0, 410));
        screen.BoardButtons = strip;
        strip.InLandscape(new Vector2(1f, 0.5f), new Vector2(Landscape.ColumnWidth, 300), new Vector2(-Landscape.ColumnCentre, -150));
        WideButton("button-next", strip.Transform, new Vector2(0.5f, 0.5f), new Vector2(-225, 0), new Vector2(430, 130), "level.next_board".Localize(), Slate, Paper, "next", level.OnButtonNextLevel)
            .InLandscape(new Vector2(0.5f, 0.5f), new Vector2(430, 130), new Vector2(0, 75));
        WideButton("button-repeat", strip.Transform, new Vector2(0.5f, 0.5f), new Vector2(225, 0), new Vector2(430, 130), "level.repeat".Localize(), Slate, Paper, "repeat", level.OnButtonRepeatLevel)
            .InLandscape(new Vector2(0.5f, 0.5f), new Vector2(430, 130), new Vector2(0, -75));

        content.SetActive(false);
        root.SetActive(true);
        return screen;
    }

    private static UIHint BuildHintPopup()
    {
        var root = Canvas("[Hint]", HintSortOrder);
        var hint = root.AddComponent<UIHint>();
        var panel = Placed("panel", root.Transform, new Vector2(0.5f, 0f), new Vector2(900, 340), new Vector2(0, 640));
        // a landscape window: in the buttons' column under the bulb, clear of the board
        panel.InLandscape(new Vector2(1f, 1f), new Vector2(Landscape.ColumnWidth, 480), new Vector2(-Landscape.ColumnCentre, -290 - 240));
        Sliced(Image(panel, Ink), "round");
        var tip1 = Text(Placed("tip-1", panel.Transform, new Vector2(0.5f, 1f), new Vector2(800, 170), new Vector2(0, -110)),
            (Application.IsMobilePlatform ? "level.tip_move" : "level.tip_move_desktop").Localize(), 40, Paper);
        var tip2 = Text(Placed("tip-2", panel.Transform, new Vector2(0.5f, 1f), new Vector2(800, 170), new Vector2(0, -110)),
            "level.tip_hint".Localize(), 40, Paper);
        tip1.GameObject.InLandscape(new Vector2(0.5f, 1f), new Vector2(Landscape.ColumnWidth - 60, 280), new Vector2(0, -170));
        tip2.GameObject.InLandscape(new Vector2(0.5f, 1f), new Vector2(Landscape.ColumnWidth - 60, 280), new Vector2(0, -170));
        // the bulb's tip points up at the bulb standing above it
        var arrow = Placed("arrow", tip2.Transform, new Vector2(0.5f, 1f), new Vector2(56, 40), new Vector2(120, 60));
        arrow.Transform.LocalAngleZ = 90f;
        var arrowImage = Image(arrow, Ink);
        arrowImage.Sprite = Style.Art("play");
        arrowImage.RaycastTarget = false;
        arrow.OnlyIn(ScreenShape.Landscape);
        tip1.GameObject.SetActive(false);
        tip2.GameObject.SetActive(false);
        hint.UIHintGo1 = tip1.GameObject;
        hint.UIHintGo2 = tip2.GameObject;
        WideButton("button-close", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(360, 110), "level.got_it".Localize(), Accent, Paper, null, hint.OnButtonClose)
            .InLandscape(new Vector2(0.5f, 0f), new Vector2(320, 110), new Vector2(0, 80));
        panel.SetActive(false);

        var show = new AnimationClip("Show")
            .Active("panel", (0f, true))
            .Scale("panel", (0f, new Vector3(0.85f, 0.85f, 1f)), (0.22f, Vector3.One))
            .Alpha("panel", (0f, 0f), (0.18f, 1f));
        var hide = new AnimationClip("Hide")
            .Scale("panel", (0f, Vector3.One), (0.18f, new Vector3(0.85f, 0.85f, 1f)))
            .Alpha("panel", (0f, 1f), (0.18f, 0f))
            .Active("panel", (0f, true), (0.18f, false));
        var hidden = new AnimationClip("Hidden").Active("panel", (0f, false));
        var anim = root.AddComponent<Animator>();
        anim.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        anim.Controller = new AnimatorController()
            .AddState("Hidden", hidden)
            .AddState("Show", show)
            .AddState("Hide", hide)
            .OnTrigger("Show", "Show")
            .OnTrigger("Hide", "Hide");
        hint.UIHintAnim = anim;
        return hint;
    }

    // ---- small pieces ----

    private static Image Sliced(Image image, string sprite)
    {
        // Slicing keeps the rounded corners at their own size while the middle stretches, so one
        // small picture serves panels and buttons of many sizes. The same image is returned so
        // that calls can be chained.
        image.Sprite = CellPictures.Ui(sprite);
        image.Type = ImageType.Sliced;
        return image;
    }

    private static Image Icon(Transform parent, string sprite, Vector2 size, Vector2 position, Color color)
    {
        var img = Image(Placed("icon", parent, new Vector2(0.5f, 0.5f), size, position), color);
        img.Sprite = CellPictures.Ui(sprite);
        img.PreserveAspect = true;
        // Icons do not catch presses, so a press on the picture reaches the button behind it.
        img.RaycastTarget = false;
        return img;
    }

    // the one button feel of every screen
    private static ColorBlock Tints => Style.ButtonTints;

    private static GameObject RoundButton(string name, Transform parent, Vector2 anchor, Vector2 position, string icon, Color iconColor, Action onClick)
    {
        var go = Placed(name, parent, anchor, new Vector2(150, 150), position);
        // The disc is also the button's target graphic, so the state tints colour the face and not
        // the icon.
        var face = Image(go, Slate);
        face.Sprite = CellPictures.Ui("disc");
        var button = go.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = Tints;
        button.OnClick.AddListener(onClick);
        // Raised by 10 units, which leaves room for the small badge that callers hang on the lower
        // edge.
        Icon(go.Transform, icon, new Vector2(84, 84), new Vector2(0, 10), iconColor);
        return go;
    }

    private static GameObject WideButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string label, Color face, Color ink, string? icon, Action onClick)
    {
        var go = Placed(name, parent, anchor, size, position);
        var img = Sliced(Image(go, face), "round");
        var button = go.AddComponent<Button>();
        button.TargetGraphic = img;
        button.Colors = Tints;
        button.OnClick.AddListener(onClick);
        var textX = icon is null ? 0f : 28f;
        if (icon is not null) Icon(go.Transform, icon, new Vector2(56, 56), new Vector2(-size.X / 2 + 56, 0), ink);
        Text(Placed("label", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(size.X - 40 - textX * 2, size.Y), new Vector2(textX, 0)), label, 44, ink).FontStyle = FontStyle.Bold;
        return go;
    }
}
