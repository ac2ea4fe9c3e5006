using System.Numerics;
using Veltrano.Engine;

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

    /// <summary>What the board's camera draws at this moment (a frame of no time), every batch entry opened up.</summary>
    private List<string> Drawn(bool retained)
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
        return quads.Where(q => OnScreen(q, w, h))
            .Select(q => FormattableString.Invariant(
                $"{q.SortingOrder} {q.Sprite?.Name} {q.P0.X:0.00},{q.P0.Y:0.00} {q.P2.X:0.00},{q.P2.Y:0.00} {q.P1.X:0.00},{q.P1.Y:0.00} {q.Color} {q.Mask}"))
            .ToList();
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
        // the computers' pictures show at every zoom; the tiles far away in blocks (FarTiles), close up each cell's own
        Assert.Equal(!far, drawn.Any(q => q.Contains(" tile ")));
        Assert.Equal(far, drawn.Any(q => q.Contains(" tiles")));
        Assert.Contains(drawn, q => q.Contains(" screen "));
    }
}
