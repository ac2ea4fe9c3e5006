using System.Numerics;
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Screens;

namespace Veltrano.Quorvex.Tests.LevelPlay;

/// <summary>
/// The desktop zooms like a map: each wheel notch a step of 1.25 around the pointer (the point under
/// it stays put), + and - around the middle, in as many steps as it takes from the whole board to
/// close cells and no further either way; Home shows the whole board again; the board stays locked
/// while a zoom runs and a moment after, so a zoom never turns a cell. The mouse reaches the game
/// as the window's does, through the pointer emulation.
/// </summary>
public sealed class MapZoomTests : IDisposable
{
    private const int W = 1280, H = 720;
    private readonly LevelGame _g = new();
    private readonly PointerEmulator _mouse = new();

    public MapZoomTests() => PresentationSystem.Of(_g.Rt).SetScreen(W, H);

    public void Dispose() => _g.Dispose();

    private CameraControl Cam => _g.Level.cameraControl!;
    private float Size => _g.Camera.OrthographicSize;

    // the pointer at a screen point (bottom-left origin), the wheel turned by the notches this frame
    private void Mouse(Vector2 at, float wheel = 0)
    {
        _mouse.Feed(new MouseSample(new Vector2(at.X, H - at.Y), false, wheel), H, _g.Input, 1f / 60);
        _g.Frames(1);
    }

    private void Wheel(Vector2 at, float notches, double settle = 0.6)
    {
        Mouse(at, notches);
        for (var i = 0; i < settle * 60; i++) Mouse(at);
    }

    private Vector2 WorldAt(Vector2 screen)
    {
        var p = _g.Camera.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Each_notch_zooms_a_step_around_the_pointer_and_a_burst_adds_its_steps_up()
    {
        _g.AtLevel(100);
        var far = Size;
        Assert.Equal(Cam.FarZoom, far, 3);
        var at = new Vector2(W * 0.62f, H * 0.3f);
        var under = WorldAt(at);
        Wheel(at, 1);
        Assert.Equal(far / 1.25f, Size, 2);
        Assert.True(Vector2.Distance(under, WorldAt(at)) < 0.05f, $"the point under the pointer moved from {under} to {WorldAt(at)}");
        // three notches in three frames: three steps, not a toggle
        Mouse(at, 1);
        Mouse(at, 1);
        Wheel(at, 1);
        Assert.Equal(far / MathF.Pow(1.25f, 4), Size, 2);
        Assert.True(Vector2.Distance(under, WorldAt(at)) < 0.05f);
    }

    [Fact]
    public void The_zoom_stops_at_close_cells_and_at_the_whole_board()
    {
        _g.AtLevel(100);
        var far = Size;
        var mid = new Vector2(W / 2f, H / 2f);
        for (var i = 0; i < 30; i++) Wheel(mid, 1, settle: 0.05);
        Wheel(mid, 1);
        Assert.Equal(Cam.ClosestZoom, Size, 2);
        Assert.True(Cam.ClosestZoom <= CameraControl.CloseSize);
        // the steps from the whole board to close cells: many, not two
        var steps = MathF.Log(far / Cam.ClosestZoom) / MathF.Log(1.25f);
        Assert.True(steps > 8, $"{steps} steps");
        for (var i = 0; i < 30; i++) Wheel(mid, -1, settle: 0.05);
        Wheel(mid, -1);
        Assert.Equal(far, Size, 2);
    }

    [Fact]
    public void Plus_and_minus_zoom_around_the_middle_and_Home_shows_the_whole_board_again()
    {
        _g.AtLevel(40);
        var far = Size;
        var framed = _g.Camera.Transform.Position;
        _g.G.Key(KeyCode.Equals);
        _g.RunFor(0.6);
        Assert.Equal(far / 1.25f, Size, 2);
        _g.G.Key(KeyCode.Equals);
        _g.RunFor(0.6);
        _g.G.Key(KeyCode.Minus);
        _g.RunFor(0.6);
        Assert.Equal(far / 1.25f, Size, 2);
        _g.Drag(new Vector2(600, 300), new Vector2(12, 5), 10);
        Assert.NotEqual(framed, _g.Camera.Transform.Position);
        _g.G.Key(KeyCode.Home);
        _g.RunFor(0.6);
        Assert.Equal(far, Size, 3);
        Assert.True(Vector3.Distance(framed, _g.Camera.Transform.Position) < 1e-3f);
        Assert.False(Cam.ViewMoved);
    }

    [Fact]
    public void A_wheel_zoom_locks_the_board_so_a_click_right_after_it_turns_nothing()
    {
        _g.AtLevel(10);
        var cell = _g.Cells().First();
        var before = cell.cur_rot_id;
        var at = _g.ScreenOf(cell);
        Mouse(at, 1);
        Assert.True(_g.Level.lock_control);
        for (var i = 0; i < 20; i++) Mouse(at); // the zoom has settled, the quarter second after it not over
        _g.Tap(_g.ScreenOf(cell));
        Assert.Equal(before, cell.cur_rot_id);
        _g.RunFor(0.6);
        Assert.False(_g.Level.lock_control);
        _g.Tap(_g.ScreenOf(cell));
        Assert.NotEqual(before, cell.cur_rot_id);
    }

    [Fact]
    public void The_wheels_stand_in_pinch_leaves_the_pinch_zoom_alone_while_two_fingers_still_pinch()
    {
        _g.AtLevel(40);
        var far = Size;
        var mid = new Vector2(W / 2f, H / 2f);
        Wheel(mid, 1);
        Assert.Equal(far / 1.25f, Size, 2); // not the close zoom of a pinch
        // two real fingers spreading: the two-state pinch of the touch screen, as before
        Cam.FitBoard();
        _g.RunFor(0.6);
        _g.Fingers(TouchPhase.Began, mid - new Vector2(60, 0), mid + new Vector2(60, 0));
        _g.Fingers(TouchPhase.Moved, mid - new Vector2(90, 0), mid + new Vector2(90, 0));
        _g.Fingers(TouchPhase.Ended, mid - new Vector2(90, 0), mid + new Vector2(90, 0));
        _g.RunFor(1);
        Assert.Equal(CameraControl.CloseSize, Size, 3);
    }
}
