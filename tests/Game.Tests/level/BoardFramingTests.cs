using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.LevelPlay;

/// <summary>
/// How a new board is framed in windows of different shapes: small boards as close as the close
/// zoom allows, large ones whole, each with a margin and clear of the panel and the buttons.
/// </summary>
public sealed class BoardFramingTests
{
    private static LevelGame At(int level, int width, int height)
    {
        var g = new LevelGame(screens: true);
        PresentationSystem.Of(g.Rt).SetScreen(width, height);
        g.AtLevel(level);
        g.G.RunUntil(() => g.Game.UI.GetUIOnce(UITypes.InterfaceInGame)!.IsOpen);
        g.RunFor(1);
        return g;
    }

    // the board's squares in screen pixels: each cell is a unit square around its position
    private static Rect BoardOnScreen(LevelGame g)
    {
        var at = g.Cells().Select(c => c.Transform.Position).ToList();
        var lo = g.Camera.WorldToScreenPoint(new Vector3(at.Min(p => p.X) - 0.5f, at.Min(p => p.Y) - 0.5f, 0));
        var hi = g.Camera.WorldToScreenPoint(new Vector3(at.Max(p => p.X) + 0.5f, at.Max(p => p.Y) + 0.5f, 0));
        return new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    // what stands over the window's top and bottom while a board is played
    private static readonly string[] Obstacles = { "stats", "btn-menu", "btn-skins", "button-hint", "button-crystals", "progress" };

    private static List<(string Name, Rect At)> ObstaclesOnScreen()
    {
        Canvas.ForceUpdateCanvases();
        return EngineObject.FindObjectsOfType<RectTransform>()
            .Where(r => r.GameObject.ActiveInHierarchy && Obstacles.Contains(r.GameObject.Name))
            .Select(r => (r.GameObject.Name, r.ScreenRect)).ToList();
    }

    [Theory]
    // level, board side, window; the least share of the window's width a small board fills
    [InlineData(1, 3, 540, 960, 0.6)]
    [InlineData(1, 3, 360, 640, 0.6)]
    [InlineData(6, 4, 540, 960, 0.6)]
    [InlineData(6, 4, 360, 640, 0.6)]
    [InlineData(10, 6, 540, 960, 0.6)]
    [InlineData(40, 21, 540, 960, 0.6)]
    public void A_new_board_fills_the_free_band_with_a_margin_clear_of_the_panel_and_the_buttons(int level, int side, int width, int height, double widthShare)
    {
        using var g = At(level, width, height);
        Assert.Equal(side, g.Level.cells.GetLength(0) - 1);
        var size = g.Camera.OrthographicSize;
        Assert.True(size >= CameraControl.CloseSize - 1e-4f, $"size {size}");
        Assert.Equal(size, g.Level.cameraControl!.FarZoom, 3);

        var board = BoardOnScreen(g);
        var unit = height / (2 * size); // pixels per world unit
        var margin = g.Level.FrameMargin * unit - 1;
        Assert.InRange(board.XMin, margin, width - margin);
        Assert.InRange(board.XMax, margin, width - margin);
        Assert.InRange(board.YMin, margin, height - margin);
        Assert.InRange(board.YMax, margin, height - margin);
        var obstacles = ObstaclesOnScreen();
        Assert.Contains(obstacles, o => o.Name == "stats");
        Assert.Contains(obstacles, o => o.Name == "button-hint");
        foreach (var (name, at) in obstacles)
            Assert.False(at.Overlaps(board), $"{name} {at} over the board {board}");
        Assert.True(board.Width >= widthShare * width, $"board {board.Width} px wide in {width}");
        // a board fits as close as it can: it touches its margin on one axis, or the close zoom holds it back
        var fitsCloser = board.Width + 2 * g.Level.FrameMargin * unit < width - 2
            && board.Height < height * (1 - g.Level.FrameTopShare - g.Level.FrameBottomShare) - 2 * g.Level.FrameMargin * unit - 2;
        Assert.True(!fitsCloser || size <= CameraControl.CloseSize + 1e-3f, $"size {size} leaves room");
    }

    [Fact]
    public void Large_boards_keep_the_framing_that_shows_them_whole()
    {
        using var g = At(40, 540, 960);
        var aspect = 540f / 960f;
        var want = (21 + 2 * g.Level.FrameMargin) / (2 * aspect);
        Assert.True(want > CameraControl.FarSize);
        Assert.Equal(want, g.Camera.OrthographicSize, 3);
    }

    [Fact]
    public void On_a_small_board_the_pinch_zooms_in_to_the_close_zoom_and_back_out_to_its_framing()
    {
        using var g = At(6, 540, 960); // 4 x 4: framed between the close and the far zoom
        var framed = g.Camera.OrthographicSize;
        Assert.InRange(framed, CameraControl.CloseSize + 0.1f, CameraControl.FarSize - 0.1f);
        var mid = new Vector2(270, 480);
        g.Fingers(TouchPhase.Began, mid - new Vector2(60, 0), mid + new Vector2(60, 0));
        g.Fingers(TouchPhase.Moved, mid - new Vector2(90, 0), mid + new Vector2(90, 0));
        g.Fingers(TouchPhase.Ended, mid - new Vector2(90, 0), mid + new Vector2(90, 0));
        g.RunFor(1);
        Assert.Equal(CameraControl.CloseSize, g.Camera.OrthographicSize, 3);
        g.Fingers(TouchPhase.Began, mid - new Vector2(90, 0), mid + new Vector2(90, 0));
        g.Fingers(TouchPhase.Ended, mid - new Vector2(90, 0), mid + new Vector2(90, 0));
        g.RunFor(1);
        Assert.Equal(framed, g.Camera.OrthographicSize, 3);
    }
}
