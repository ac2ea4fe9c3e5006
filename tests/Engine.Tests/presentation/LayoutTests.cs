/*
 * Checks where UI elements land on the screen under canvas scaling, anchors, parent transforms and
 * layout groups. Each test sets a screen size, builds a canvas designed for 1080×1920 units, adds
 * children and compares their ScreenRect, which has its origin at the bottom left. A screen
 * rectangle can be read without running a frame, while layout groups are applied either by a
 * forced rebuild or by Step. The last test reads the draw list instead, where y counts down from
 * the top left.
 */
using System.Numerics;

namespace Veltrano.Engine.Tests.Presentation;

public sealed class LayoutTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly PresentationSystem _p;

    public LayoutTests() => _p = PresentationSystem.Of(_rt);
    public void Dispose() => _rt.Dispose();

    /// <summary>A canvas matched by width (0) or height (1), or with the default fit (−1).</summary>
    private (Canvas canvas, RectTransform root) MakeCanvas(float match)
    {
        var go = GameObject.Create<RectTransform>("canvas");
        var canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        if (match >= 0)
        {
            scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
            scaler.MatchWidthOrHeight = match;
        }
        return (canvas, (RectTransform)go.Transform);
    }

    private static RectTransform Child(Transform parent, string name)
    {
        var go = GameObject.Create<RectTransform>(name);
        go.Transform.SetParent(parent, false);
        return (RectTransform)go.Transform;
    }

    // screen (w, h), match, then the expected screen rectangles of: a full stretch with 20-unit
    // margins, a 200×100 button anchored top-right 50 units in, and a bottom bar of height 300
    [Theory]
    [InlineData(1080, 1920, 0f, 1f, 20, 20, 1040, 1880, 830, 1770, 200, 100, 0, 0, 1080, 300)]
    [InlineData(540, 960, 0f, 0.5f, 10, 10, 520, 940, 415, 885, 100, 50, 0, 0, 540, 150)]
    // a landscape window matched on height: the canvas is 3413 units wide, 1920 high
    [InlineData(1920, 1080, 1f, 0.5625f, 11.25f, 11.25f, 1897.5f, 1057.5f, 1779.375f, 995.625f, 112.5f, 56.25f, 0, 0, 1920, 168.75f)]
    // the default fit keeps the whole portrait layout on a landscape screen, and on a very tall one
    [InlineData(1920, 1080, -1f, 0.5625f, 11.25f, 11.25f, 1897.5f, 1057.5f, 1779.375f, 995.625f, 112.5f, 56.25f, 0, 0, 1920, 168.75f)]
    [InlineData(540, 1440, -1f, 0.5f, 10, 10, 520, 1420, 415, 1365, 100, 50, 0, 0, 540, 150)]
    public void RectanglesFollowTheWindow(int w, int h, float match, float scale,
        float sx, float sy, float sw, float sh,
        float bx, float by, float bw, float bh,
        float fx, float fy, float fw, float fh)
    {
        _p.SetScreen(w, h);
        var (canvas, root) = MakeCanvas(match);
        // The default fit takes the smaller of the two ratios: 1920×1080 gives 1.78 and 0.5625, so
        // 0.5625; 540×1440 gives 0.5 and 0.75, so 0.5.
        Assert.Equal(scale, canvas.ScaleFactor, 4);

        var stretch = Child(root, "stretch");
        stretch.AnchorMin = Vector2.Zero; stretch.AnchorMax = Vector2.One;
        // With anchors on opposite corners the size is relative to the parent, so −40 leaves 20
        // units free on each side: 1080 − 40 = 1040 at scale 1, and 520 at scale 0.5.
        stretch.SizeDelta = new Vector2(-40, -40);

        var button = Child(root, "button");
        // Pivot and anchor are both the top right corner, so at scale 1 that corner sits at (1030,
        // 1870) and the 200×100 button starts at (830, 1770).
        button.Place(new Vector2(1, 1), new Vector2(200, 100), new Vector2(-50, -50), pivot: new Vector2(1, 1));

        var bar = Child(root, "bar");
        bar.AnchorMin = new Vector2(0, 0); bar.AnchorMax = new Vector2(1, 0);
        // The pivot on the lower edge makes the 300 units of height grow upwards from the bottom
        // of the screen.
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(0, 300);

        AssertRect(new Rect(sx, sy, sw, sh), stretch.ScreenRect);
        AssertRect(new Rect(bx, by, bw, bh), button.ScreenRect);
        AssertRect(new Rect(fx, fy, fw, fh), bar.ScreenRect);
    }

    [Fact]
    public void ResizingTheWindowMovesAnchoredElementsWithoutTouchingTheirSettings()
    {
        _p.SetScreen(1080, 1920);
        var (_, root) = MakeCanvas(0);
        var b = Child(root, "b");
        b.Place(new Vector2(0.5f, 0), new Vector2(400, 100), new Vector2(0, 200));
        AssertRect(new Rect(340, 150, 400, 100), b.ScreenRect);

        // No frame runs between the resize and the next read, so the rectangle must follow the new
        // size at once. The anchored offset is kept in canvas units and stays (0, 200).
        _p.SetScreen(720, 1280);
        var k = 720f / 1080f;
        AssertRect(new Rect(360 - 200 * k, 150 * k, 400 * k, 100 * k), b.ScreenRect);
        Assert.Equal(new Vector2(0, 200), b.AnchoredPosition);
    }

    [Fact]
    public void LocalScaleAndPositionOfAParentCarryToItsChildren()
    {
        _p.SetScreen(1080, 1920);
        var (_, root) = MakeCanvas(0);
        var panel = Child(root, "panel");
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 600), Vector2.Zero);
        var inner = Child(panel, "inner");
        inner.Place(new Vector2(1, 1), new Vector2(100, 100), Vector2.Zero, pivot: new Vector2(1, 1));

        panel.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The panel shrinks around its centre (540, 960), so its top right corner moves from 300
        // to 150 units away. The inner box, now 50 wide, starts at 150 − 50 = 100 from the centre.
        AssertRect(new Rect(540 + 100, 960 + 100, 50, 50), inner.ScreenRect);

        // moving the local position (as a slide tween does) moves by canvas units
        panel.LocalScale = Vector3.One;
        panel.LocalPosition += new Vector3(-869, 0, 0);
        // The expected x is −129: rectangles are not clipped and may lie outside the screen.
        AssertRect(new Rect(540 + 300 - 100 - 869, 960 + 300 - 100, 100, 100), inner.ScreenRect);
    }

    [Fact]
    public void GridAndVerticalGroupsPlaceActiveChildrenFromTheTopLeft()
    {
        _p.SetScreen(1080, 1920);
        var (_, root) = MakeCanvas(0);
        var grid = Child(root, "grid");
        grid.Place(new Vector2(0, 1), new Vector2(1020, 800), Vector2.Zero, pivot: new Vector2(0, 1));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(300, 200);
        g.Spacing = new Vector2(50, 20);
        g.Padding = new Padding(10, 10, 10, 10);
        var cells = Enumerable.Range(0, 5).Select(i => Child(grid, "c" + i)).ToArray();
        cells[1].gameObject.SetActive(false); // hidden children take no place

        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        // Of the 1020 units, 20 go to padding; three cells and two gaps need 3 × 300 + 2 × 50 =
        // 1000, which fits exactly.
        Assert.Equal(3, g.ColumnsFor(4, 1020));
        AssertRect(new Rect(10, 1920 - 10 - 200, 300, 200), cells[0].ScreenRect);
        // The hidden cell 1 gives up its place, so cell 2 takes the second column, one step of 300
        // + 50 to the right. Cell 4 is the fourth active child and wraps to the second row, 200 +
        // 20 lower.
        AssertRect(new Rect(10 + 350, 1920 - 10 - 200, 300, 200), cells[2].ScreenRect);
        AssertRect(new Rect(10 + 700, 1920 - 10 - 200, 300, 200), cells[3].ScreenRect);
        AssertRect(new Rect(10, 1920 - 10 - 200 - 220, 300, 200), cells[4].ScreenRect);

        var list = Child(root, "list");
        list.Place(new Vector2(0, 1), new Vector2(500, 1000), Vector2.Zero, pivot: new Vector2(0, 1));
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 10;
        // The rows ask for a width of 50 but are stretched to the list's 500, while their heights
        // of 100, 150 and 200 are kept. With a gap of 10 their tops lie 0, 110 and 270 below the
        // top.
        var rows = Enumerable.Range(0, 3).Select(i => { var r = Child(list, "r" + i); r.SizeDelta = new Vector2(50, 100 + i * 50); return r; }).ToArray();
        // layouts also run on their own before drawing
        _rt.Step(1 / 60f);
        AssertRect(new Rect(0, 1920 - 100, 500, 100), rows[0].ScreenRect);
        AssertRect(new Rect(0, 1920 - 110 - 150, 500, 150), rows[1].ScreenRect);
        AssertRect(new Rect(0, 1920 - 270 - 200, 500, 200), rows[2].ScreenRect);
    }

    [Fact]
    public void TheDrawListCarriesTopLeftRectanglesAndScaledFontSizes()
    {
        _p.SetScreen(540, 960);
        var (_, root) = MakeCanvas(0);
        var label = Child(root, "label");
        label.Place(new Vector2(0, 1), new Vector2(400, 100), Vector2.Zero, pivot: new Vector2(0, 1));
        var text = label.gameObject.AddComponent<Text>();
        text.Value = "LEVEL <color=orange>7</color>";
        text.FontSize = 60;
        var img = Child(root, "img").gameObject.AddComponent<Image>();
        img.Type = ImageType.Filled;
        img.FillAmount = 0.5f;

        _rt.Step(1 / 60f);
        var dl = _p.DrawList;
        Assert.Equal(1, dl.Canvases.Count);
        // Only the two children carry something to draw, so the canvas object adds no element of
        // its own. They are listed in child order, the label first.
        Assert.Equal(2, dl.Canvases[0].ElementCount);
        var t = dl.Elements[0];
        Assert.Equal(UiDrawKind.Text, t.Kind);
        // At scale 0.5 the label becomes 200×50 and its font 30 pixels. Its y is 0 here because
        // the draw list measures from the top; as a ScreenRect it would be 910.
        AssertRect(new Rect(0, 0, 200, 50), t.ScreenRect);
        Assert.Equal(30, t.FontSizePixels, 3);
        var i = dl.Elements[1];
        Assert.Equal(0.5f, i.FillAmount);
        AssertRect(new Rect(270 - 25, 480 - 25, 50, 50), i.ScreenRect);
    }

    /// <summary>
    /// Allows 0.01 pixel on each value to absorb float rounding from the scale factors. A NaN fails
    /// too, since comparisons with it are false.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
                    MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
