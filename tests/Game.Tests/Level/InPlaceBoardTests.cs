/*
 * Checks that the camera frames a new board like the one before: the first board is solved by
 * taps, the next button is tapped, and the following board must open unlocked at the same zoom and
 * position.
 */
using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.LevelPlay;

public sealed class InPlaceBoardTests : IDisposable
{
    private readonly LevelGame _g = new();

    public void Dispose() => _g.Dispose();

    [Fact]
    public void EveryBoardStartsCentredInTheFreeBandAtTheFarZoom()
    {
        _g.AtLevel(1);
        var first = (_g.Camera.Transform.Position, _g.Camera.OrthographicSize);
        Assert.Equal(CameraControl.FarSize, first.OrthographicSize);
        var (centre, _) = _g.Level.Framing(_g.Camera, 3, 3);
        // X must be 1.5, the middle of a board 3 squares wide; Y is compared with the centre that
        // Framing returns.
        Assert.Equal(new Vector2(1.5f, 1.5f + (0.5f - (0.2f + 0.68f / 2)) * 2 * 7.5f).X, first.Position.X, 3);
        Assert.Equal(centre.Y, first.Position.Y, 3);

        _g.SolveByTaps();
        _g.RunFor(1);
        _g.Tap(_g.ScreenOf(_g.Level.menuComplete!.content!.Transform.Find("board/button-next")!.GameObject));
        _g.RunFor(2.5);
        Assert.False(_g.Level.win_lock_control);
        Assert.Equal(first.OrthographicSize, _g.Camera.OrthographicSize, 3);
        Assert.Equal(first.Position.X, _g.Camera.Transform.Position.X, 3);
        Assert.Equal(first.Position.Y, _g.Camera.Transform.Position.Y, 3);
    }
}
