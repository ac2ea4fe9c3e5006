/*
 * Brings the game to a chosen screen at a chosen window size (a level in play, its pause card, a
 * free board, the main menu or the free-play screen) and asserts on where things stand, in screen
 * pixels. The window size goes in before the screen opens, game time is then run on, and the
 * canvases are updated before rectangles are read. BoardOnScreen, Shown, TextsOnScreen and
 * TextLines turn scene objects into rectangles or pixel sizes, and Inside and Gap judge them. Y
 * grows upwards in these rectangles, so a thing lies under another when its YMax is at or below
 * the other's YMin.
 */
using System.Globalization;
using System.Numerics;
using Veltrano.Engine;
using Veltrano.Quorvex.Content;
using Veltrano.Quorvex.Tests.Screens;
using Xunit.Abstractions;

namespace Veltrano.Quorvex.Tests.LevelPlay;

/// <summary>
/// The layout each window size gets, computed without a window: how much of the window the board
/// spans, that nothing of the panel or the level's buttons overlaps another or the board or leaves
/// the window, and the smallest text drawn. Landscape windows get the desktop layout (board at
/// nearly full height between two columns), portrait ones the phone layout.
/// </summary>
public sealed class WindowLayoutTests
{
    private readonly ITestOutputHelper _out;
    public WindowLayoutTests(ITestOutputHelper output) => _out = output;

    // what stands beside the board while it is played
    private static readonly string[] Hud = { "stats", "btn-menu", "btn-skins", "btn-help", "button-hint", "button-crystals", "progress", "hint-offer" };

    /// <summary>
    /// Five windows times three levels make 15 cases; 540×960 is the one portrait window among
    /// them.
    /// </summary>
    public static IEnumerable<object[]> Windows() =>
        from size in new[] { (1280, 720), (1920, 1080), (1024, 768), (800, 600), (540, 960) }
        from level in new[] { 1, 40, 100 }
        select new object[] { size.Item1, size.Item2, level };

    /// <summary>
    /// Starts a game and leaves it in the given level with the in-game interface open and the hint
    /// offer due. Language and window size are set before the level is entered, so the interface
    /// opens with both in force. The caller owns the returned game and must dispose it.
    /// </summary>
    private static LevelGame Playing(int level, int width, int height, string? language = null)
    {
        var g = new LevelGame(screens: true);
        if (language is not null) Localization.Use(g.Rt, language);
        PresentationSystem.Of(g.Rt).SetScreen(width, height);
        g.AtLevel(level, money: 5);
        // Waits on the interface itself, so the seven seconds below count from a moment when it is
        // open.
        g.G.RunUntil(() => g.Game.UI.GetUIOnce(UITypes.InterfaceInGame)!.IsOpen);
        g.RunFor(7); // the hint offer pops in six seconds after the player has a crystal
        return g;
    }

    /// <summary>
    /// Spans the cells from the lowest to the highest centre, widened by half a cell on each side
    /// because positions are centres: centres from 0 to 20 give -0.5 to 20.5, the full 21 cells. A
    /// level without cells would throw at Min.
    /// </summary>
    private static Rect BoardOnScreen(LevelGame g)
    {
        var at = g.Cells().Select(c => c.Transform.Position).ToList();
        var lo = g.Camera.WorldToScreenPoint(new Vector3(at.Min(p => p.X) - 0.5f, at.Min(p => p.Y) - 0.5f, 0));
        var hi = g.Camera.WorldToScreenPoint(new Vector3(at.Max(p => p.X) + 0.5f, at.Max(p => p.Y) + 0.5f, 0));
        return new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    /// <summary>
    /// Finds active objects by exact name. A name that is missing or hidden is simply left out and
    /// one borne by several objects comes back several times, so callers must check for the parts
    /// they rely on.
    /// </summary>
    private static List<(string Name, Rect At)> Shown(IEnumerable<string> names)
    {
        Canvas.ForceUpdateCanvases();
        return EngineObject.FindObjectsOfType<RectTransform>()
            .Where(r => r.GameObject.ActiveInHierarchy && names.Contains(r.GameObject.Name))
            .Select(r => (r.GameObject.Name, r.ScreenRect)).ToList();
    }

    /// <summary>Every text drawn now and its height in screen pixels (font size times the canvas's scale).</summary>
    internal static List<(string Name, string Text, float Pixels)> TextsOnScreen()
    {
        // Layout changes may still be pending, so the canvases are brought up to date before any
        // rectangle is read.
        Canvas.ForceUpdateCanvases();
        // Leaves out what nobody could read: hidden objects, blank strings and text that is almost
        // fully transparent.
        return EngineObject.FindObjectsOfType<Text>()
            .Where(t => t.GameObject.ActiveInHierarchy && t.PlainText.Trim().Length > 0 && t.DrawColor.A > 0.05f)
            .Select(t =>
            {
                var r = (RectTransform)t.Transform;
                // Screen height over local height gives the pixels per canvas unit: a box 50 units
                // high that covers 25 px has scale 0.5, so type of size 28 counts as 14 px. A box
                // without height gets scale 0 instead of a division by zero, and the filter below
                // drops it.
                var scale = r.LocalRect.Height > 0 ? r.ScreenRect.Height / r.LocalRect.Height : 0f;
                return (t.GameObject.Name, t.PlainText, t.FontSize * scale);
            })
            .Where(t => t.Item3 > 0.5f) // scaled to nothing: not drawn
            .ToList();
    }

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding, so a part flush with the window's edge
    /// counts as inside.
    /// </summary>
    private static bool Inside(Rect r, int w, int h) => r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f;

    /// <summary>
    /// Measures board, panel and texts once after the level has settled, then checks them pair by
    /// pair. The limits on board height and text size hold only for the window shapes named in
    /// their conditions; at the other sizes those values are just reported.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_board_and_the_panel_share_the_window_without_overlapping(int width, int height, int level)
    {
        using var g = Playing(level, width, height);
        var board = BoardOnScreen(g);
        var hud = Shown(Hud);
        var texts = TextsOnScreen();
        // MinBy throws on an empty list of tuples, so a screen that draws no text at all fails
        // here.
        var smallest = texts.MinBy(t => t.Pixels);
        var landscape = width > height;
        // Written ahead of the assertions, so a failing case still reports its measurements. The
        // board's size is printed as the cell array's lengths less one.
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {width}×{height} | level {level} ({g.Level.cells.GetLength(0) - 1}×{g.Level.cells.GetLength(1) - 1}) | board {board.Height / height:P0} of the height, {board.Width / width:P0} of the width | {hud.Count} panel parts, no overlaps | smallest text {smallest.Pixels:0.0} px (\"{smallest.Text}\") |"));

        // Shown drops missing names silently, and the loops below would pass on an empty list;
        // these three must therefore be there. The other names in Hud may be absent.
        Assert.Contains(hud, h => h.Name == "stats");
        Assert.Contains(hud, h => h.Name == "button-hint");
        Assert.Contains(hud, h => h.Name == "hint-offer");
        foreach (var (name, at) in hud)
        {
            Assert.True(Inside(at, width, height), $"{name} {at} leaves the {width}×{height} window");
            Assert.False(at.Overlaps(board), $"{name} {at} over the board {board}");
        }
        // Starting j at i + 1 takes each pair once and never compares a part with itself.
        for (var i = 0; i < hud.Count; i++)
            for (var j = i + 1; j < hud.Count; j++)
                Assert.False(hud[i].At.Overlaps(hud[j].At), $"{hud[i].Name} {hud[i].At} over {hud[j].Name} {hud[j].At}");
        // A level whose cell array is longer than 60 in its first dimension may run past the
        // window; smaller ones must fit whole.
        Assert.True(Inside(board, width, height) || g.Level.cells.GetLength(0) > 60, $"board {board} leaves the window");

        // The product picks out 16:9 windows in whole numbers: 1280 * 1080 / 720 is 1920, so
        // 1920×1080 qualifies, while 768 gives 1365 and rules 1024×768 out.
        if (width == 1280 * height / 720 && level == 40)
            Assert.True(board.Height >= 0.78f * height, $"a 21 × 21 board spans {board.Height / height:P0} of the height");
        // The tiny board of level 1 has a lower bound of its own: half the height is enough.
        if (width == 1280 * height / 720 && level == 1)
            Assert.True(board.Height >= 0.5f * height, $"a 3 × 3 board spans {board.Height / height:P0} of the height");
        // The 1e-3 keeps float rounding in the scale from failing a text of exactly 14 px.
        if (width == 1280 && height == 720)
            Assert.True(smallest.Pixels >= 14f - 1e-3f, $"\"{smallest.Text}\" ({smallest.Name}) is {smallest.Pixels:0.0} px");
    }

    /// <summary>
    /// Does for free boards what the test above does for levels: oblong, wrapping and very large
    /// boards, in landscape and portrait. It sets the game up itself because Playing only enters
    /// numbered levels.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 30, 20, false)]
    [InlineData(1280, 720, 12, 12, true)]
    [InlineData(1024, 768, 101, 101, false)]
    [InlineData(540, 960, 30, 20, false)]
    [InlineData(540, 960, 12, 12, true)]
    public void A_free_board_takes_the_window_beside_the_free_play_panel_without_overlapping_it(int width, int height, int w, int h, bool wraps)
    {
        using var g = new LevelGame(screens: true);
        PresentationSystem.Of(g.Rt).SetScreen(width, height);
        g.G.Started();
        g.RunFor(0.5);
        g.Game.Levels.LoadFree(new FreeRun(new FreeBoardPlan(w, h, wraps, 4)), null);
        // The order of the conditions matters: && stops at the first false one, so the level's
        // session is read only once loading is over, and the window is looked up last.
        g.G.RunUntil(() => g.Game.Levels.InFreePlay && !g.Game.Levels.IsLoading && g.Level.FreeSession is not null && g.Game.UI.GetUIOnce(UITypes.InterfaceFreePlay)!.IsOpen);
        g.RunFor(1.5);
        // the board with a wrapping board's rim of copies
        var shown = EngineObject.FindObjectsOfType<Cell>().Select(c => c.Transform.Position).ToList();
        // The same half-cell widening as in BoardOnScreen, but over every Cell object found rather
        // than g.Cells(), so the rim of copies counts as board in the overlap checks.
        var lo = g.Camera.WorldToScreenPoint(new Vector3(shown.Min(p => p.X) - 0.5f, shown.Min(p => p.Y) - 0.5f, 0));
        var hi = g.Camera.WorldToScreenPoint(new Vector3(shown.Max(p => p.X) + 0.5f, shown.Max(p => p.Y) + 0.5f, 0));
        var board = new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        var hud = Shown(new[] { "stats", "btn-menu", "btn-help" });
        Assert.Contains(hud, p => p.Name == "stats");
        foreach (var (name, at) in hud)
        {
            Assert.True(Inside(at, width, height), $"{name} {at} leaves the {width}×{height} window");
            Assert.False(at.Overlaps(board), $"{name} {at} over the board {board}");
        }
        // Of the cases above only the 101×101 board is excused from fitting.
        Assert.True(Inside(board, width, height) || w > 60, $"board {board} leaves the window");
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {width}×{height} | {w}×{h}{(wraps ? " wrap" : "")} | board {board.Width / width:P0} of the width, {board.Height / height:P0} of the height |"));
        // a landscape window: no buttons' column at the right, so the board reaches into it
        if (width > height && w >= 30)
        {
            // XMin + Width is the right edge of the stats, so the space left of the board's
            // column, margin included, is the yardstick. If the stats ended at x = 300 in a 1280
            // px window, the board would have to reach past x = 980.
            var stats = hud.Single(p => p.Name == "stats").At;
            Assert.True(width - board.XMax < stats.XMin + stats.Width, $"board {board} leaves the right column empty");
        }
    }

    /// <summary>
    /// The window sizes alone, for screens that do not depend on a level; PauseSizes builds on
    /// them.
    /// </summary>
    public static IEnumerable<object[]> Sizes() =>
        new[] { (1280, 720), (1920, 1080), (1024, 768), (800, 600), (540, 960) }.Select(s => new object[] { s.Item1, s.Item2 });

    // the pause card also at the portrait shapes beside the phone's: wider (3:4, square) and taller (9:20)
    public static IEnumerable<object[]> PauseSizes() =>
        Sizes().Concat(new[] { (720, 1280), (600, 800), (700, 700), (540, 1200) }.Select(s => new object[] { s.Item1, s.Item2 }));

    /// <summary>
    /// Opens the pause menu over level 10 and checks the card against the window, its buttons
    /// against the card and each other, and the corner buttons against the card.
    /// </summary>
    [Theory]
    [MemberData(nameof(PauseSizes))]
    public void The_pause_card_fits_the_window_and_its_buttons_stand_apart(int width, int height)
    {
        using var g = Playing(10, width, height);
        var panel = g.G.Screen<GameProcessWindow>(UITypes.InterfaceInGame);
        panel.OnBtnOpen_Menu();
        g.RunFor(0.5);
        Canvas.ForceUpdateCanvases();
        var card = panel.trIngameMenuContent!;
        Assert.True(Inside(card.ScreenRect, width, height), $"the pause card {card.ScreenRect} leaves the {width}×{height} window");
        var buttons = card.GameObject.GetComponentsInChildren<Button>()
            .Select(b => (b.GameObject.Name, ((RectTransform)b.Transform).ScreenRect)).ToList();
        // Keeps the loops below from passing on a card whose buttons were not found.
        Assert.True(buttons.Count >= 5);
        foreach (var (name, at) in buttons)
            Assert.True(at.XMin >= card.ScreenRect.XMin && at.XMax <= card.ScreenRect.XMax && at.YMin >= card.ScreenRect.YMin && at.YMax <= card.ScreenRect.YMax, $"{name} {at} out of the card");
        for (var i = 0; i < buttons.Count; i++)
            for (var j = i + 1; j < buttons.Count; j++)
                Assert.False(buttons[i].ScreenRect.Overlaps(buttons[j].ScreenRect), $"{buttons[i].Name} over {buttons[j].Name}");
        // the corner buttons stay above the dimmed backdrop beside the card, not over its edge; in the
        // phone layout the menu button (▶ while the card stands) slides into the other corner and
        // stands a spacing unit clear of the card there
        foreach (var (name, at) in Shown(new[] { "btn-menu", "btn-help", "btn-skins" }))
        {
            Assert.False(at.Overlaps(card.ScreenRect), $"{name} {at} over the pause card {card.ScreenRect}");
            // Only the menu button in the phone layout owes the card a full spacing unit. A square
            // window is not wider than high, so 700×700 is checked here too.
            if (name != "btn-menu" || width > height) continue;
            // The button's drawn width over its design size is the pixel scale; multiplied by
            // Style.Unit it gives the spacing unit in this window's pixels.
            var unit = Style.Unit * at.Width / Style.IconButton;
            // Gap takes the larger of the horizontal and vertical distances, so being clear in one
            // direction is enough; it would be negative for overlapping rectangles.
            Assert.True(Gap(at, card.ScreenRect) >= unit - 0.5f, $"{name} {at} stands {Gap(at, card.ScreenRect):0.0} px from the pause card {card.ScreenRect}, less than a spacing unit ({unit:0.0} px)");
        }
        if (width == 1280 && height == 720)
        {
            // Takes in every text drawn at this moment, those beside the card as well as those on
            // it.
            var smallest = TextsOnScreen().MinBy(t => t.Pixels);
            Assert.True(smallest.Pixels >= 14f - 1e-3f, $"\"{smallest.Text}\" is {smallest.Pixels:0.0} px");
        }
    }

    /// <summary>
    /// Checks the room around the words in the pause card's switches, where a longer translation
    /// could run into the icon or the edge. Both languages are tried in both layouts.
    /// </summary>
    [Theory]
    [InlineData("en", 1280, 720)]
    [InlineData("ru", 1280, 720)]
    [InlineData("en", 540, 960)]
    [InlineData("ru", 540, 960)]
    public void Every_switch_s_word_stands_clear_of_its_icon_and_edge_and_of_the_row_s_label_in_every_language(string language, int width, int height)
    {
        using var g = Playing(10, width, height, language);
        var panel = g.G.Screen<GameProcessWindow>(UITypes.InterfaceInGame);
        panel.OnBtnOpen_Menu();
        g.RunFor(0.5);
        Canvas.ForceUpdateCanvases();
        // A switch is recognised by its structure: a button whose "face" child holds both an "on"
        // and an "off" child. Other buttons on the card drop out.
        var faces = panel.trIngameMenuContent!.GetComponentsInChildren<Button>()
            .Select(b => b.Transform.Find("face"))
            .Where(f => f?.Find("on") is not null && f.Find("off") is not null)
            .ToList();
        Assert.True(faces.Count >= 3, $"{faces.Count} switches");
        foreach (var face in faces)
        {
            var label = face!.Find("label")!.GameObject.GetComponent<Text>()!;
            var labelLines = TextLines(label);
            // Both states are measured in every row, so the result does not hang on how the
            // setting currently stands.
            foreach (var state in new[] { "on", "off" })
            {
                var sw = ((RectTransform)face.Find(state)!).ScreenRect;
                var icon = ((RectTransform)face.Find(state + "/icon")!).ScreenRect;
                var text = face.Find(state + "/word")!.GameObject.GetComponent<Text>()!;
                // the word reckoned at 0.6 of its type size a letter, as wide as its box at most
                var box = ((RectTransform)text.Transform).ScreenRect;
                // Box height over SizeDelta.Y is the pixel scale. At scale 1, a four-letter word
                // in size 20 is taken as 20 * 0.6 * 4 = 48 px wide, or as the box's width if that
                // is less.
                var w = Math.Min(box.Width, text.FontSize * box.Height / ((RectTransform)text.Transform).SizeDelta.Y * 0.6f * text.PlainText.Length);
                var word = new Rect(box.Center.X - w / 2, box.Y, w, box.Height);
                var unit = Style.Unit * sw.Height / 96;
                var what = $"\"{text.PlainText}\" of \"{label.PlainText}\" ({word.XMin:0.0}–{word.XMax:0.0} px) in its switch {sw} beside its icon {icon}";
                Assert.True(sw.XMax - word.XMax >= unit - 0.5f, $"{what}: {sw.XMax - word.XMax:0.0} px from the edge, less than a spacing unit ({unit:0.0} px)");
                // Along the row the order must be icon, word, edge: a word that begins left of the
                // icon's right side gives a negative distance and fails.
                Assert.True(word.XMin - icon.XMax >= unit - 0.5f, $"{what}: {word.XMin - icon.XMax:0.0} px from the icon, less than a spacing unit ({unit:0.0} px)");
                Assert.False(labelLines.Overlaps(sw), $"the label \"{label.PlainText}\" {labelLines} over its switch {sw}");
            }
        }
    }

    // how far apart two rectangles that do not overlap stand (the wider of the two gaps)
    private static float Gap(Rect a, Rect b) =>
        Math.Max(Math.Max(b.XMin - a.XMax, a.XMin - b.XMax), Math.Max(b.YMin - a.YMax, a.YMin - b.YMax));

    /// <summary>
    /// Checks the menu's buttons only for staying in the window and apart from each other; its
    /// texts are checked for size, at 1280×720 alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_main_menu_fits_the_window(int width, int height)
    {
        // Two handles on one game: lg is the owner that gets disposed, g is what Started returns
        // and what drives the screens.
        using var lg = new LevelGame(screens: true);
        PresentationSystem.Of(lg.Rt).SetScreen(width, height);
        var g = lg.G.Started();
        g.RunFor(1);
        var menu = g.Screen<MainWindow>(UITypes.ScreenMainMenu);
        Assert.True(menu.IsOpen);
        Canvas.ForceUpdateCanvases();
        var buttons = menu.content!.GetComponentsInChildren<Button>()
            .Select(b => (b.GameObject.Name, ((RectTransform)b.Transform).ScreenRect)).ToList();
        // Also proves that the list is not empty before the loops run over it.
        Assert.Contains(buttons, b => b.Name == "btn-quit");
        foreach (var (name, at) in buttons)
            Assert.True(Inside(at, width, height), $"{name} {at} leaves the window");
        for (var i = 0; i < buttons.Count; i++)
            for (var j = i + 1; j < buttons.Count; j++)
                Assert.False(buttons[i].ScreenRect.Overlaps(buttons[j].ScreenRect), $"{buttons[i].Name} over {buttons[j].Name}");
        if (width == 1280 && height == 720)
        {
            var smallest = TextsOnScreen().MinBy(t => t.Pixels);
            Assert.True(smallest.Pixels >= 14f - 1e-3f, $"\"{smallest.Text}\" is {smallest.Pixels:0.0} px");
        }
    }

    /// <summary>
    /// Reaches the free-play screen through the main menu's own handler, then compares buttons and
    /// lines of text in one common list.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_free_play_screen_fits_the_window_and_nothing_on_it_overlaps(int width, int height)
    {
        using var lg = new LevelGame(screens: true);
        PresentationSystem.Of(lg.Rt).SetScreen(width, height);
        var g = lg.G.Started();
        g.RunFor(1);
        g.Screen<MainWindow>(UITypes.ScreenMainMenu).OnBtnFreePlay();
        g.RunFor(1);
        var free = g.Screen<FreePlayWindow>(UITypes.ScreenFreePlay);
        Assert.True(free.IsOpen);
        // Empty texts are filtered out below, so the status gets a line by hand to make it take
        // part in the checks.
        free.textStatus!.Value = "Each side from 3 to 101.";
        Canvas.ForceUpdateCanvases();
        // every button, and every text's own lines (not its box), on the screen
        var parts = free.content!.GetComponentsInChildren<Button>().Select(b => (b.GameObject.Name, ((RectTransform)b.Transform).ScreenRect))
            .Concat(free.content.GetComponentsInChildren<Text>()
                .Where(t => t.PlainText.Length > 0 && t.GetComponentInParent<Button>() is null)
                .Select(t => (t.GameObject.Name, TextLines(t))))
            .ToList();
        foreach (var (name, at) in parts)
            Assert.True(Inside(at, width, height), $"{name} {at} leaves the window");
        for (var i = 0; i < parts.Count; i++)
            for (var j = i + 1; j < parts.Count; j++)
                Assert.False(parts[i].Item2.Overlaps(parts[j].Item2), $"{parts[i].Name} {parts[i].Item2} over {parts[j].Name} {parts[j].Item2}");
    }

    // about where a text's lines stand in its box: the type's height on each line, and the longest
    // line at about 0.6 of the type size a character, placed as the text is aligned
    private static Rect TextLines(Text t)
    {
        var box = ((RectTransform)t.Transform).ScreenRect;
        // Pixels per canvas unit, with SizeDelta.Y serving as the box's unscaled height.
        var scale = box.Height / ((RectTransform)t.Transform).SizeDelta.Y;
        var lines = t.PlainText.Split('\n');
        // At type size 20 and scale 0.5, two lines take 20 * 0.5 * 1.2 * 2 = 24 px, and a longest
        // line of ten characters 60 px. Both are capped at the box, so the estimate never reaches
        // outside it.
        var h = Math.Min(box.Height, t.FontSize * scale * 1.2f * lines.Length);
        var w = Math.Min(box.Width, t.FontSize * scale * 0.6f * lines.Max(l => l.Length));
        // Only the horizontal side of the anchor is used; the block of lines is centred vertically
        // in its box.
        var x = t.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => box.X,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => box.XMax - w,
            _ => box.Center.X - w / 2,
        };
        return new Rect(x, box.Center.Y - h / 2, w, h);
    }

    /// <summary>
    /// Follows the hint offer and the bulb's tip through one exchange: the offer stands, the tip
    /// replaces it, and closing the tip brings the offer back.
    /// </summary>
    [Fact]
    public void The_bulbs_tip_stands_under_the_bulb_clear_of_the_board_and_never_beside_the_offer()
    {
        using var g = Playing(2, 1280, 720);
        var board = BoardOnScreen(g);
        var offer = Shown(new[] { "hint-offer" });
        // The starting point has to be certain: without an offer here, its absence below would
        // prove nothing.
        Assert.Single(offer);
        g.Level.uIHint!.Show2();
        g.RunFor(0.5);
        Assert.Empty(Shown(new[] { "hint-offer" }));
        // Other objects may be called "panel" too, so the tip is picked as the only one wider than
        // 100 px; Single fails if there are none or several.
        var tip = Shown(new[] { "panel" }).Single(p => p.At.Width > 100);
        var bulb = Shown(new[] { "button-hint" }).Single().At;
        var arrow = Shown(new[] { "arrow" }).Single().At;
        Assert.False(tip.At.Overlaps(board), $"the tip {tip.At} over the board {board}");
        Assert.True(tip.At.YMax <= bulb.YMin + 1, $"the tip {tip.At} is not under the bulb {bulb}");
        Assert.InRange(arrow.Center.X, bulb.XMin, bulb.XMax);
        // The arrow bridges the two: its foot may sink 2 px into the tip, and its head may rise up
        // to 30 px above the bulb's lower edge.
        Assert.True(arrow.YMin >= tip.At.YMax - 2 && arrow.YMax <= bulb.YMin + 30, $"the arrow {arrow} between the tip {tip.At} and the bulb {bulb}");
        g.RunFor(1.6);
        g.Level.uIHint.OnButtonClose();
        g.RunFor(1);
        // Single also catches a second offer appearing beside the first.
        Assert.Single(Shown(new[] { "hint-offer" }));
    }
}
