using System.Numerics;
using Veltrano.Engine;
using Veltrano.Quorvex.Content;

namespace Veltrano.Quorvex.Tests.LevelPlay;

/// <summary>
/// The level's board drawn by its retained batch against the same board drawn sprite by sprite
/// (the batch not retained): the same quads on screen, after turns, colour changes and a new board;
/// each cell one object; the far pictures in place of the arms below sixteen pixels a cell.
/// </summary>
public sealed class BoardBatchTests : IDisposable
{
    private readonly LevelGame _g = new();

    public BoardBatchTests() => _g.AtLevel(40);

    public void Dispose() => _g.Dispose();

    private LevelController L => _g.Level;
    private SpriteBatch Batch => L.board_root!.GetComponent<SpriteBatch>()!;

    /// <summary>
    /// What the board's camera draws at this moment (a frame of no time), every batch entry opened up;
    /// colours as the drawing holds them (8 bits a channel). With <paramref name="openMonitors"/> a far
    /// monitor picture is written as the two quads it stands for: the monitor and its tinted screen.
    /// </summary>
    private List<string> Drawn(bool retained, bool openMonitors = false)
    {
        Batch.Retained = retained;
        _g.Rt.Step(0f);
        var dl = PresentationSystem.Of(_g.Rt).DrawList;
        var cam = dl.Cameras.Span.ToArray().Single(c => c.Camera == _g.Camera);
        var quads = new List<SpriteDraw>();
        foreach (var s in dl.Sprites.Slice(cam.SpriteStart, cam.SpriteCount))
        {
            if (s.Batch == 0) quads.Add(s);
            else SpriteBatch.AddDrawnSprites(dl.Batches[s.Batch - 1], quads);
        }
        float w = dl.ScreenWidth, h = dl.ScreenHeight;
        Batch.Retained = true;
        string Line(in SpriteDraw q, int order, string? name, Color color) => FormattableString.Invariant(
            $"{order} {name} {q.P0.X:0.00},{q.P0.Y:0.00} {q.P2.X:0.00},{q.P2.Y:0.00} {q.P1.X:0.00},{q.P1.Y:0.00} {Hex(color)} {q.Mask}");
        var lines = new List<string>();
        foreach (var q in quads)
        {
            if (!OnScreen(q, w, h)) continue;
            if (openMonitors && CellPictures.MonitorScreen(q.Sprite) is { } screen)
            {
                lines.Add(Line(q, 4, CellPictures.FarMonitorBody.Name, q.Color));
                lines.Add(Line(q, 5, CellPictures.FarMonitorScreen.Name, screen * q.Color));
                continue;
            }
            lines.Add(Line(q, q.SortingOrder, q.Sprite?.Name, q.Color));
        }
        return lines;
    }

    private static string Hex(Color c)
    {
        static int B(float v) => Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        return $"{B(c.R):x2}{B(c.G):x2}{B(c.B):x2}{B(c.A):x2}";
    }

    private static bool OnScreen(in SpriteDraw q, float w, float h)
    {
        var minX = MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X));
        var maxX = MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X));
        var minY = MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y));
        var maxY = MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y));
        return maxX > 0.5f && minX < w - 0.5f && maxY > 0.5f && minY < h - 0.5f;
    }

    private void BothWaysTheSame()
    {
        var retained = Drawn(retained: true);
        var single = Drawn(retained: false);
        Assert.NotEmpty(single);
        // the same sorting orders in sequence, and the same quads within each
        Assert.Equal(single.Select(q => q.Split(' ')[0]), retained.Select(q => q.Split(' ')[0]));
        Assert.Equal(single.Order(), retained.Order());
    }

    [Fact]
    public void The_board_drawn_by_its_batch_shows_what_it_shows_sprite_by_sprite_through_turns_colours_and_a_new_board()
    {
        BothWaysTheSame();

        // close up, some cells half way through a turn and the lit ones fading
        _g.Camera.OrthographicSize = CameraControl.CloseSize;
        foreach (var c in _g.Cells().Where((_, i) => i % 4 == 0).ToList()) _g.Tap(c);
        _g.Frames(5);
        BothWaysTheSame();
        _g.RunFor(0.3);
        BothWaysTheSame();

        // far away: the far pictures; then a new board made in place of this one
        _g.Camera.OrthographicSize = 80f;
        BothWaysTheSame();
        L.MapClear();
        _g.Frames(1);
        Assert.Equal(0, Batch.Count);
        L.GenerateBoardFor(41);
        _g.Frames(3);
        BothWaysTheSame();
    }

    /// <summary>Far away the cells' monitors drawn as one picture each, or (switched off) as the monitor and its tinted screen.</summary>
    private void MonitorPictures(bool on)
    {
        foreach (var c in _g.Cells())
        {
            c.monitorPicture = on ? CellPictures.Monitor : null;
            c.ShowMonitor();
        }
    }

    // far away: each far monitor picture, opened up, is exactly the monitor and its screen as drawn without them (colour, lit or not, place)
    private void FarMonitorsShowTheirTwoPieces()
    {
        BothWaysTheSame();
        var opened = Drawn(retained: true, openMonitors: true);
        MonitorPictures(false);
        var twoPieces = Drawn(retained: false);
        MonitorPictures(true);
        Assert.Equal(twoPieces.Order(), opened.Order());
    }

    private int FarMonitorsDrawn() => Drawn(retained: true).Count(q => q.Contains(" monitor#"));

    [Fact]
    public void Far_away_a_computer_is_one_picture_of_its_monitor_and_screen_except_while_the_screen_fades()
    {
        var computers = _g.Cells().Where(c => c.cellType == CellType.Computer).ToList();
        Assert.NotEmpty(computers);
        // close up: the monitor and its screen, never the far picture
        _g.Camera.OrthographicSize = CameraControl.CloseSize;
        Assert.Equal(0, FarMonitorsDrawn());

        // far away as the board starts: every computer one picture, none lit but those the server reaches
        _g.Camera.OrthographicSize = 80f;
        FarMonitorsShowTheirTwoPieces();
        Assert.DoesNotContain(Drawn(retained: true), q => q.Contains(" screen ") || q.Contains(" monitor-screen "));
        Assert.Equal(computers.Count, FarMonitorsDrawn());

        // every cell but one computer turned into place: the computers reached light up, their screens fading for two seconds
        var left = computers[^1];
        foreach (var c in _g.Cells().Where(c => c != left))
            for (var i = 0; i < 3 && !c.RotIsCorrected(); i++) c.DoRotStep();
        if (left.RotIsCorrected()) left.DoRotStep();
        _g.RunFor(0.5);
        var lit = computers.Where(c => c.connected).ToList();
        Assert.NotEmpty(lit);
        _g.Camera.OrthographicSize = 80f;
        FarMonitorsShowTheirTwoPieces();
        var fading = computers.Count(c => L.screenFades.Fading(c));
        Assert.True(fading > 0);
        Assert.Equal(computers.Count - fading, FarMonitorsDrawn());
        Assert.Equal(fading, Drawn(retained: true).Count(q => q.Contains(" monitor-screen ")));

        // the fades over: every computer one picture again, the lit ones in the lit colour
        _g.RunFor(2.5);
        Assert.Equal(0, computers.Count(c => L.screenFades.Fading(c)));
        FarMonitorsShowTheirTwoPieces();
        Assert.Equal(computers.Count, FarMonitorsDrawn());
        Assert.All(lit, c => Assert.Equal(CellPictures.Monitor(L.color_comp_on), c.go_monitor!.Sprite));
    }

    [Theory]
    [MemberData(nameof(ThemeScreens))]
    public void A_far_monitor_picture_is_the_monitor_with_its_screen_tinted_over_it(Color screen)
    {
        var picture = CellPictures.Monitor(screen)!;
        Assert.NotNull(picture);
        var body = CellPictures.ComputerBody;
        var tinted = CellPictures.ComputerScreen;
        Assert.Equal((body.Rect.Size, body.Pivot, body.PixelsPerUnit), (picture.Rect.Size, picture.Pivot, picture.PixelsPerUnit));
        Assert.Equal(body.Texture.FilterMode, picture.Texture.FilterMode);
        byte[] m = picture.Texture.Pixels, a = body.Texture.Pixels;
        int W = picture.Texture.Width, A = body.Texture.Width;
        var worst = 0f;
        for (var y = 0; y < (int)body.Rect.Height; y++)
            for (var x = 0; x < (int)body.Rect.Width; x++)
            {
                var mi = (((int)picture.Rect.Y + y) * W + (int)picture.Rect.X + x) * 4;
                var bi = (((int)body.Rect.Y + y) * A + (int)body.Rect.X + x) * 4;
                var si = (((int)tinted.Rect.Y + y) * A + (int)tinted.Rect.X + x) * 4;
                // the screen's texel times the tint, blended over the monitor's (straight alpha), compared premultiplied
                var sa = a[si + 3] / 255f;
                var ba = a[bi + 3] / 255f;
                var oa = sa + ba * (1 - sa);
                worst = MathF.Max(worst, MathF.Abs(oa - m[mi + 3] / 255f));
                float[] tint = [screen.R, screen.G, screen.B];
                for (var k = 0; k < 3; k++)
                {
                    var want = a[si + k] / 255f * tint[k] * sa + a[bi + k] / 255f * ba * (1 - sa);
                    worst = MathF.Max(worst, MathF.Abs(want - m[mi + k] / 255f * m[mi + 3] / 255f));
                }
            }
        Assert.True(worst <= 3f / 255f, $"a pixel differs by {worst * 255f:0.0} of 255");
        // any other colour (one on its way between two) has no picture
        Assert.Null(CellPictures.Monitor(Color.Lerp(screen, Color.Black, 0.5f)));
    }

    [Fact]
    public void Far_away_a_fading_monitor_is_the_near_monitor_and_screen_the_screen_clear_round_in_its_own_colour()
    {
        static (byte[] Px, int W, Rect R) Of(Sprite s) => (s.Texture.Pixels, s.Texture.Width, s.Rect);
        var (body, farBody, screen, farScreen) = (Of(CellPictures.ComputerBody), Of(CellPictures.FarMonitorBody), Of(CellPictures.ComputerScreen), Of(CellPictures.FarMonitorScreen));
        Assert.Equal(body.R.Size, farBody.R.Size);
        Assert.Equal(screen.R.Size, farScreen.R.Size);
        int At((byte[] Px, int W, Rect R) p, int x, int y) => (((int)p.R.Y + y) * p.W + (int)p.R.X + x) * 4;
        var clearRound = 0;
        for (var y = 0; y < (int)body.R.Height; y++)
            for (var x = 0; x < (int)body.R.Width; x++)
            {
                for (var k = 0; k < 4; k++) Assert.Equal(body.Px[At(body, x, y) + k], farBody.Px[At(farBody, x, y) + k]);
                int s = At(screen, x, y), f = At(farScreen, x, y);
                Assert.Equal(screen.Px[s + 3], farScreen.Px[f + 3]);
                if (screen.Px[s + 3] > 0)
                    for (var k = 0; k < 3; k++) Assert.Equal(screen.Px[s + k], farScreen.Px[f + k]);
                else if (farScreen.Px[f] > 200) clearRound++;
            }
        Assert.True(clearRound > 0);
    }

    public static TheoryData<Color> ThemeScreens()
    {
        var data = new TheoryData<Color>();
        foreach (var t in SkinThemes.All)
        {
            data.Add(t.On);
            data.Add(t.ScreenOff);
        }
        return data;
    }

    [Fact]
    public void A_cell_is_one_object_whose_shown_pieces_are_what_the_batch_holds()
    {
        var cells = _g.Cells().ToList();
        Assert.All(cells, c =>
        {
            Assert.Equal(0, c.Transform.ChildCount);
            Assert.Same(c.GetComponent<SpritePieces>(), c.tr_pin_rot!.Owner);
        });
        var shown = 0;
        foreach (var c in cells)
        {
            var pieces = c.GetComponent<SpritePieces>()!;
            for (var i = 0; i < pieces.Count; i++)
                if (pieces[i].ActiveSelf) shown++;
        }
        _g.Frames(1);
        Assert.Equal(shown, Batch.Count);
        Assert.All(cells, c => Assert.Same(Batch, c.GetComponent<SpritePieces>()!.DrawnBy));
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(12f, false)]
    [InlineData(70f, true)]
    [InlineData(120f, true)]
    public void Below_sixteen_pixels_a_cell_each_cells_arms_and_pin_are_one_picture(float cameraSize, bool far)
    {
        _g.Camera.OrthographicSize = cameraSize;
        var drawn = Drawn(retained: true);
        var pixelsPerCell = PresentationSystem.Of(_g.Rt).ScreenHeight / (2 * cameraSize);
        Assert.Equal(far, pixelsPerCell < 16f);
        Assert.Equal(far, drawn.Any(q => q.Contains(" cable")));
        Assert.Equal(!far, drawn.Any(q => q.Contains(" arm ")));
        // the tiles far away in blocks (FarTiles), close up each cell's own
        Assert.Equal(!far, drawn.Any(q => q.Contains(" tile ")));
        Assert.Equal(far, drawn.Any(q => q.Contains(" tiles")));
        // a computer far away is one picture of its monitor and screen (while its screen does not fade), close up the two
        Assert.Equal(!far, drawn.Any(q => q.Contains(" screen ")));
        Assert.Equal(far, drawn.Any(q => q.Contains(" monitor#")));
    }
}
