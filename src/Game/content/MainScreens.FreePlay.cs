/*
 * Builds the object trees for free play's panel, start screen, result card and statistics. Each
 * builder makes a root with its content, attaches a screen component, then hands that component
 * the labels, images and templates it will drive and wires its handlers to the buttons. Nothing
 * here reads game state: texts that depend on it start empty or as a dash, and the screen
 * components hold the references to fill them. The root is switched on as the last step, here or
 * inside PanelParts. Build calls these methods in drawing order, so the result card lies over the
 * panel.
 */
using System.Numerics;
using Veltrano.Engine;
using static Veltrano.Quorvex.Content.UiBuild;
using static Veltrano.Quorvex.Content.UiKit;

namespace Veltrano.Quorvex.Content;

/// <summary>
/// Free play's screens: its in-game panel (board, time, turns) with its pause menu, the start
/// screen (size, wrapping edges, a board code), the result card and the statistics. Each is laid
/// out for the portrait reference canvas and, where it differs, the landscape one.
/// </summary>
internal static partial class MainScreens
{
    // an element at the middle anchor: one place in a portrait window, another in a landscape one
    private static T At<T>(T part, Vector2 size, Vector2 portrait, Vector2 landscape) where T : Component
    {
        // The part must already have its portrait size, since only the position is set here.
        // Callers create it at zero and pass its size again for the landscape placement. Returning
        // the part lets the call wrap the expression that creates it.
        var r = (RectTransform)part.Transform;
        r.AnchoredPosition = portrait;
        part.GameObject.InLandscape(Centre, size, landscape);
        return part;
    }

    // ------------------------------------------------------------------ the panel

    private static void FreePlayPanelScreen(Transform canvas, bool policy)
    {
        var (root, content) = ScreenRoot(canvas, "FreePlayPanel", null);
        // SettingsMenu and PanelParts take this component as a GameProcessWindow, so FreePlayPanel
        // has to stay derived from it.
        var s = Screen<FreePlayPanel>(root, content, UITypes.InterfaceFreePlay);
        var c = content.Transform;
        Text[] captions;
        (captions, s.textLvlValue, s.textScoreValue, s.textMoneyValue) = StatsBar(c, "panel.board".Localize(), "panel.time".Localize(), "panel.turns".Localize(), crystal: false);
        // Only the first caption is handed to the screen; the time and turns captions keep the
        // text given above.
        s.textBoardCaption = captions[0];

        // a row more than the campaign's menu: the rows stand a little closer in a portrait window
        var menu = SettingsMenu(c, s, policy, firstRow: 600f, pitch: Style.ButtonHeight + Style.Unit / 2,
        [
            ("btn-same-board", "pause.same_board", "restart", s.OnBtnSameBoard),
            ("btn-new-board", "pause.new_board", "play", s.OnBtnNewBoard),
            ("btn-solution", "pause.solution", "check", s.OnBtnShowSolution),
            ("btn-main-menu", "pause.menu", "back", s.OnBtnMainMenu),
        ]);
        // SettingsMenu returns only the card, so the row is looked up by the name in the list
        // above. Rename both together, or the lookup fails while the screen is being built.
        s.btnNewBoard = menu.Find("btn-new-board")!.GameObject;
        // the board's code under the title, to read out to a friend
        s.textCode = Label(menu, "code", "", Style.Small, Style.Gold, Top, new Vector2(760, 44), new Vector2(0, -165), bold: true);
        // Comes after the menu because it lifts the menu over the backdrop it adds, puts the
        // corner buttons above both and then activates the root. Without skins the panel's skin
        // fields stay unset, so code shared with the campaign's panel can't count on them here.
        PanelParts(root, c, s, menu, skins: false);
    }

    // ------------------------------------------------------------------ the start screen

    private static void FreePlayStartScreen(Transform canvas)
    {
        var (root, content) = ScreenRoot(canvas, "FreePlay", Style.Night);
        var s = Screen<FreePlayWindow>(root, content, UITypes.ScreenFreePlay);
        s.selectedFace = Style.Accent;
        s.plainFace = Style.Slate;
        s.errorColor = Style.Danger;
        s.statusColor = Style.Muted;
        var c = content.Transform;
        Label(c, "title", "free.title".Localize(), Style.Heading, Style.Paper, Top, new Vector2(800, 120), new Vector2(0, -110), bold: true);
        IconButton(c, "btn-back", TopLeft, new Vector2(104, -110), "back", s.OnBtnBack);

        // the size: four presets two by two, then the custom width and height (left column of a landscape window)
        const float lx = -480, rx = 480;
        // A landscape window has two columns 900 wide centred on lx and rx: -930 to -30 and 30 to
        // 930, with 60 between them. In a portrait window both are stacked around x = 0.
        At(Label(c, "size-caption", "free.size".Localize(), Style.Body, Style.Muted, Centre, new Vector2(900, 60), Vector2.Zero, bold: true),
            new Vector2(900, 60), new Vector2(0, 640), new Vector2(lx, 420));
        var presets = FreeBoardPlan.Presets;
        // body type, so the longest Russian preset stays on one line
        var presetSize = new Vector2(440, Style.ButtonHeight - 6);
        for (var i = 0; i < presets.Count; i++)
        {
            // A for loop has one variable for all its passes, so the handler needs its own copy;
            // capturing i would make every button report presets.Count.
            var index = i;
            // Offsets in the two by two grid: 0 gives (-230, 0), 1 gives (230, 0), 2 gives (-230,
            // -156), 3 gives (230, -156). At 440 wide the pair spans -450 to 450, as wide as the
            // custom button. The formula has room for four; a fifth preset would land on the
            // third.
            var (px, py) = (i % 2 == 0 ? -230f : 230f, i < 2 ? 0f : -156f);
            // A preset's name serves twice, as the text key after "free." and as the end of the
            // button's object name, so a new preset needs a text of that key.
            var label = ("free." + presets[i].Name).Localize() + "  " + FreeBoardPlan.Size(presets[i].Width, presets[i].Height);
            var b = Button(c, "btn-size-" + presets[i].Name, Centre, presetSize, Vector2.Zero, Kind.Secondary, label, () => s.OnBtnPreset(index));
            At(b, presetSize, new Vector2(px, 520 + py), new Vector2(lx + px, 300 + py));
            // Faces are added in preset order, so a face's position in the list equals the index
            // its button passes to OnBtnPreset.
            s.sizeFaces.Add(b.Transform.Find("face")!.GameObject.GetComponent<Image>()!);
        }
        var customSize = new Vector2(900, Style.ButtonHeight);
        // the sides' captions stand clear under the custom button
        var custom = At(Button(c, "btn-size-custom", Centre, customSize, Vector2.Zero, Kind.Secondary, "free.custom".Localize(), s.OnBtnCustom),
            customSize, new Vector2(0, 208), new Vector2(lx, -12));
        // The custom face goes in after the presets, at index presets.Count; adding it earlier
        // would shift every preset's face away from its index.
        s.sizeFaces.Add(custom.Transform.Find("face")!.GameObject.GetComponent<Image>()!);
        (s.widthField, s.heightField) = (SideField(c, s, "width", -230, new Vector2(0, 36), new Vector2(lx, -184), s.OnBtnWidthField, s.OnBtnWidthLess, s.OnBtnWidthMore),
            SideField(c, s, "height", 230, new Vector2(0, 36), new Vector2(lx, -184), s.OnBtnHeightField, s.OnBtnHeightLess, s.OnBtnHeightMore));

        // the wrap, the choice said in words, Play (right column of a landscape window)
        var wrapSize = new Vector2(900, Style.ButtonHeight);
        // The caption is empty because ToggleFace draws the label and both switch pictures itself.
        // It reckons the label's room from the button's width, so the button must have its size
        // first. The on and off pictures share one place, and the screen gets both to show one at
        // a time.
        var wrap = At(Button(c, "btn-wrap", Centre, wrapSize, Vector2.Zero, Kind.Secondary, "", s.OnBtnWrap), wrapSize, new Vector2(0, -110), new Vector2(rx, 300));
        (s.wrapOn, s.wrapOff) = ToggleFace(wrap, "free.wrap".Localize(), "check", "close");
        At(Label(c, "wrap-hint", "free.wrap_hint".Localize(), Style.Small, Style.Muted, Centre, new Vector2(900, 80), Vector2.Zero),
            new Vector2(900, 80), new Vector2(0, -222), new Vector2(rx, 188));
        s.textChoice = At(Label(c, "choice", "", Style.Body, Style.Paper, Centre, new Vector2(900, 70), Vector2.Zero),
            new Vector2(900, 70), new Vector2(0, -316), new Vector2(rx, 90));
        var playSize = new Vector2(660, 160);
        At(Button(c, "btn-start", Centre, playSize, Vector2.Zero, Kind.Primary, "free.play".Localize(), s.OnBtnPlay, icon: "play"),
            playSize, new Vector2(0, -440), new Vector2(rx, -40));

        // a board code a friend gave
        At(Label(c, "code-caption", "free.code".Localize(), Style.Body, Style.Muted, Centre, new Vector2(900, 60), Vector2.Zero, bold: true),
            new Vector2(900, 60), new Vector2(0, -590), new Vector2(rx, -190));
        // Takes ASCII letters, digits and hyphens, 16 characters at most. The filter judges single
        // characters only, so whether the whole is a usable code is left to OnBtnPlayCode.
        s.codeField = Field(c, "code", new Vector2(540, 110), new Vector2(-170, -690), new Vector2(rx - 170, -290), s.OnBtnCodeField,
            "free.code_placeholder".Localize(), 16, ch => char.IsAsciiLetterOrDigit(ch) || ch == '-');
        var goSize = new Vector2(340, 110);
        // Shares a line with the code field: the field spans -440 to 100 around the column's
        // centre and this button 110 to 450, so widening one means moving the other.
        At(Button(c, "btn-start-code", Centre, goSize, Vector2.Zero, Kind.Secondary, "free.code_play".Localize(), s.OnBtnPlayCode),
            goSize, new Vector2(280, -690), new Vector2(rx + 280, -290));
        s.textStatus = At(Label(c, "status", "", Style.Small, Style.Muted, Centre, new Vector2(900, 90), Vector2.Zero),
            new Vector2(900, 90), new Vector2(0, -800), new Vector2(rx, -400));
        // the results of free play and of the day's boards are a click away
        var statsSize = new Vector2(520, 110);
        // Last in a portrait window, but in a landscape one it moves to the foot of the left
        // column, under the custom size.
        At(Button(c, "btn-statistics", Centre, statsSize, Vector2.Zero, Kind.Quiet, "menu.statistics".Localize(), s.OnBtnStatistics, icon: "rate"),
            statsSize, new Vector2(0, -890), new Vector2(lx, -420));
        // Kept last so that the fields and handlers set above are in place when the screen is
        // switched on.
        root.SetActive(true);
    }

    // a side of the custom size: its caption, a typed field and a one less and one more button
    private static TextField SideField(Transform c, FreePlayWindow s, string side, float x, Vector2 portrait, Vector2 landscape,
        Action focus, Action less, Action more)
    {
        // The caller gives the middle of the pair and x is this side's offset from it. Width, with
        // -230, lands at (-230, 36) in a portrait window and (-710, -184) in a landscape one.
        var at = new Vector2(portrait.X + x, portrait.Y);
        var lat = new Vector2(landscape.X + x, landscape.Y);
        // Centred 78 above the field and 44 high, the caption starts 56 above the middle, 6 clear
        // of the step buttons' top edge.
        At(Label(c, side + "-caption", ("free." + side).Localize(), Style.Small, Style.Muted, Centre, new Vector2(300, 44), Vector2.Zero),
            new Vector2(300, 44), at + new Vector2(0, 78), lat + new Vector2(0, 78));
        var stepSize = new Vector2(100, 100);
        // The field reaches 75 from its centre and a step button covers 85 to 185, leaving a gap
        // of 10. One side is thus 370 wide, and the two sides stand 90 apart.
        At(Button(c, "btn-" + side + "-less", Centre, stepSize, Vector2.Zero, Kind.Secondary, "–", less), stepSize, at - new Vector2(135, 0), lat - new Vector2(135, 0));
        At(Button(c, "btn-" + side + "-more", Centre, stepSize, Vector2.Zero, Kind.Secondary, "+", more), stepSize, at + new Vector2(135, 0), lat + new Vector2(135, 0));
        // Three ASCII digits at most, so 999 is the largest number that can be typed. This limits
        // characters and length only, not the range of a board's side.
        var field = Field(c, side, new Vector2(150, 100), at, lat, focus, "", 3, char.IsAsciiDigit);
        field.replaceOnFocus = true;
        return field;
    }

    // a typed field: a framed box that takes the keys once clicked
    private static TextField Field(Transform c, string name, Vector2 size, Vector2 portrait, Vector2 landscape, Action focus,
        string placeholder, int maxLength, Func<char, bool> accepts)
    {
        // The box is an ordinary button whose click runs the focus handler; the TextField added
        // below sits on the same object. The caption is empty because the field brings its own
        // label.
        var b = At(Button(c, "field-" + name, Centre, size, Vector2.Zero, Kind.Secondary, "", focus), size, portrait, landscape);
        // Frame and text hang from the face, not from the button, so they follow whatever moves or
        // scales the face.
        var face = b.Transform.Find("face")!;
        var frame = Image(Stretched("frame", face), Style.Line);
        frame.Sprite = Style.Art("round-outline");
        frame.Type = ImageType.Sliced;
        // The frame covers the whole face, so it must let clicks through to the button under it.
        frame.RaycastTarget = false;
        var f = b.GameObject.AddComponent<TextField>();
        // Shows the placeholder from the start; the margin leaves 510 × 100 for text in the code
        // field and 120 × 90 in a side's field.
        f.label = Label(face, "text", placeholder, Style.Body, Style.Paper, Centre, size - new Vector2(30, 10), Vector2.Zero, bold: true);
        f.frame = frame;
        f.placeholder = placeholder;
        f.maxLength = maxLength;
        f.accepts = accepts;
        f.textColor = Style.Paper;
        f.placeholderColor = Style.Muted;
        // The same colour the frame is created with, so a new field already looks unfocused.
        f.idleFrame = Style.Line;
        f.focusedFrame = Style.Gold;
        return f;
    }

    // ------------------------------------------------------------------ the result card

    private static void FreeResultCard(Transform canvas)
    {
        var (root, content) = ScreenRoot(canvas, "FreeResult", Style.WithAlpha(Style.Dim, 0.86f));
        var s = Screen<FreeResultWindow>(root, content, UITypes.ScreenFreeResult);
        s.bestColor = Style.Gold;
        s.plainColor = Style.Paper;
        // The card has no landscape placement of its own. Its 1200 height is shared out from both
        // ends: the code's hint ends 675 below the top and the upper button begins at 740, so
        // about 65 is left to spend.
        var card = Card(content.Transform, "card", Centre, new Vector2(Style.CardWidth, 1200), Vector2.Zero);
        var t = card.Transform;
        s.textTitle = Label(t, "title", "", Style.Heading, Style.Gold, Top, new Vector2(800, 100), new Vector2(0, -100), bold: true);
        s.textBoard = Label(t, "board", "", Style.Body, Style.Muted, Top, new Vector2(800, 60), new Vector2(0, -185));

        // One parent for both results, so the screen can show or hide them together. It is centred
        // at the same place as the no-result text below, which is meant to stand in its stead.
        var rows = Placed("result", t, Top, new Vector2(800, 300), new Vector2(0, -400));
        s.resultRows = rows;
        var r = rows.Transform;
        // Columns 380 wide centred at -200 and 200 leave 20 between them. Within the 300 height
        // the caption, value and best lines lie at 100, 0 and -100.
        foreach (var (x, caption, name) in new[] { (-200f, "result.time", "time"), (200f, "result.turns", "turns") })
        {
            Label(r, name + "-caption", caption.Localize(), Style.Body, Style.Muted, Centre, new Vector2(380, 60), new Vector2(x, 100));
            var value = Label(r, name + "-value", "", Style.Title, Style.Paper, Centre, new Vector2(380, 130), new Vector2(x, 0), bold: true);
            var best = Label(r, name + "-best", "", Style.Body, Style.Muted, Centre, new Vector2(380, 60), new Vector2(x, -100));
            // Any name other than "time" falls to the turns fields, so a third column would need a
            // branch of its own or it would overwrite them.
            if (name == "time") (s.textTime, s.textTimeBest) = (value, best);
            else (s.textTurns, s.textTurnsBest) = (value, best);
        }
        s.textNoResult = Label(t, "no-result", "result.no_result".Localize(), Style.Body, Style.Paper, Top, new Vector2(760, 200), new Vector2(0, -400));
        Label(t, "code", "", Style.Small, Style.Gold, Top, new Vector2(800, 50), new Vector2(0, -600), bold: true);
        s.textCode = t.Find("code")!.GameObject.GetComponent<Text>();
        Label(t, "code-hint", "result.code_hint".Localize(), Style.Small, Style.Muted, Top, new Vector2(800, 50), new Vector2(0, -650));

        s.btnNewBoard = Button(t, "btn-new-board", Bottom, new Vector2(680, 150), new Vector2(0, 385), Kind.Primary, "result.new_board".Localize(), s.OnBtnNewBoard, icon: "play").GameObject;
        Button(t, "btn-same-board", Bottom, new Vector2(680, Style.ButtonHeight), new Vector2(0, 225), Kind.Secondary, "result.same_board".Localize(), s.OnBtnSameBoard, icon: "restart");
        Button(t, "btn-main-menu", Bottom, new Vector2(520, 110), new Vector2(0, 85), Kind.Quiet, "result.menu".Localize(), s.OnBtnMainMenu, icon: "back");
        // Added to the root after the card, so by hierarchy order it is drawn over the card, and
        // it doesn't depend on the card's transform.
        s.fxBest = Burst(root.Transform, "fx-best", Style.Gold, 150, 8);
        root.SetActive(true);
    }

    // ------------------------------------------------------------------ the statistics

    private static void StatisticsScreen(Transform canvas)
    {
        var (root, content) = ScreenRoot(canvas, "Statistics", Style.Night);
        var s = Screen<StatisticsWindow>(root, content, UITypes.ScreenStatistics);
        var c = content.Transform;
        Label(c, "title", "stats.title".Localize(), Style.Heading, Style.Paper, Top, new Vector2(800, 120), new Vector2(0, -110), bold: true);
        IconButton(c, "btn-back", TopLeft, new Vector2(104, -110), "back", s.OnBtnBack);
        s.textTotal = Label(c, "total", "", Style.Body, Style.Muted, Top, new Vector2(1000, 60), new Vector2(0, -220));
        s.textEmpty = Label(c, "empty", "stats.none".Localize(), Style.Body, Style.Paper, Centre, new Vector2(900, 240), Vector2.Zero);

        // The width is fixed at 1040 while the height stretches with the window. The -380 makes
        // the viewport that much shorter than its parent, and the shift of -110 splits it into 300
        // free at the top for the heading and 80 at the bottom. At a height of 1920 the viewport
        // is 1540 high.
        var (_, lr, _) = ScrolledList(c, "rows", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(1040, -300 - 80), new Vector2(0, -150 + 40));
        var list = lr.GameObject;
        // The layout group stacks the children, so the zero positions given to the templates below
        // don't matter.
        list.AddComponent<VerticalLayoutGroup>().Spacing = 6;
        s.Container = lr;
        s.captionFontSize = Style.Small;

        // a section title, then rows of four: the board (or the day), boards solved, best time, fewest turns
        var title = Placed("TitlePref", list.Transform, TopLeft, new Vector2(1040, 96), Vector2.Zero);
        Label(title.Transform, "text", "", Style.Body, Style.Gold, new Vector2(0f, 0.5f), new Vector2(1000, 70), new Vector2(520, -8), TextAnchor.MiddleLeft, bold: true);
        // The title and row are templates: they stay inactive so that they never show as entries
        // themselves, and the screen gets references to them.
        title.SetActive(false);
        s.TitlePref = title;
        var row = Placed("RowPref", list.Transform, TopLeft, new Vector2(1040, 70), Vector2.Zero);
        // The background takes no pointer hits, so it doesn't stand between the pointer and the
        // list.
        Image(row, Style.WithAlpha(Style.Ink, 0.9f)).RaycastTarget = false;
        (float X, float W, TextAnchor A)[] columns = [(200, 360, TextAnchor.MiddleLeft), (470, 180, TextAnchor.MiddleCenter), (680, 240, TextAnchor.MiddleCenter), (900, 240, TextAnchor.MiddleCenter)];
        // X is a column's centre measured from the row's left edge, W its width. The first column
        // starts at 200 - 180 = 20, in line with the section title's text, and the last ends at
        // 900 + 120 = 1020. Cells are named c0 to c3 by position, so reordering the columns
        // changes which name holds what.
        for (var i = 0; i < columns.Length; i++)
            Label(row.Transform, "c" + i, "", Style.Body, Style.Paper, new Vector2(0f, 0.5f), new Vector2(columns[i].W, 64), new Vector2(columns[i].X, 0), columns[i].A);
        row.SetActive(false);
        s.RowPref = row;
        root.SetActive(true);
    }
}
