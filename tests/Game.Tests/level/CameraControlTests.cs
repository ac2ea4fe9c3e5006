/*
 * Feeds synthetic touches to a CameraControl in a small engine runtime and checks panning, pinch
 * zoom and the tap lock it sets on the level. The constructor builds one camera, its control and a
 * level, then runs a frame; StartLevel is left to the tests, since the last one checks the state
 * without it. A touch helper queues its touches first and then steps one frame, so asserts after
 * it see the result of exactly that frame.
 */
using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.LevelPlay;

public sealed class CameraControlTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly Camera _cam;
    private readonly CameraControl _control;
    private readonly LevelController _level;

    /// <summary>
    /// The runtime has to be current before the first GameObject is created, and the camera has to
    /// exist on the object before its control is added and stepped.
    /// </summary>
    public CameraControlTests()
    {
        _rt.MakeCurrent();
        var go = new GameObject("camera");
        go.Transform.Position = new Vector3(0, 0, -10);
        _cam = go.AddComponent<Camera>();
        _cam.OrthographicSize = CameraControl.FarSize;
        _control = go.AddComponent<CameraControl>();
        _level = new GameObject("[Level]").AddComponent<LevelController>();
        Step();
    }

    public void Dispose() => _rt.Dispose();

    private InputState Input => PresentationSystem.Of(_rt).Input;

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) _rt.Step(1 / 60f);
    }

    private void Finger(TouchPhase phase, Vector2 at, Vector2 delta = default)
    {
        Input.AddTouch(new Touch(0, phase, at, delta));
        Step();
    }

    private void Two(TouchPhase phase, Vector2 a, Vector2 b)
    {
        Input.AddTouch(new Touch(0, phase, a));
        Input.AddTouch(new Touch(1, phase, b));
        Step();
    }

    /// <summary>
    /// The pan is pixels times 0.5 over 60, halved when zoomed: 100 pixels give 0.8333 units, or
    /// 0.4167 zoomed. The expected X is negative because the camera moves against the finger.
    /// </summary>
    [Theory]
    [InlineData(false, 100 * 0.5f / 60)]
    [InlineData(true, 100 * 0.5f / 60 / 2)]
    public void A_finger_moving_100_pixels_in_a_sixtieth_of_a_second_moves_the_camera_against_it(bool zoomed, float units)
    {
        _control.StartLevel(_level);
        // Sets the flag alone and leaves the orthographic size as the constructor set it, so the
        // halved speed is tied to the flag.
        _control.zoommed = zoomed;
        Finger(TouchPhase.Began, new Vector2(500, 500));
        Finger(TouchPhase.Moved, new Vector2(600, 500), new Vector2(100, 0));
        Assert.Equal(-units, _cam.Transform.Position.X, 4);
        Assert.Equal(0, _cam.Transform.Position.Y, 4);
        Assert.InRange(units, 0.41f, 0.84f);
    }

    [Fact]
    public void Taps_stay_locked_while_panning_and_for_a_quarter_second_after()
    {
        _control.StartLevel(_level);
        Finger(TouchPhase.Began, new Vector2(500, 500));
        Finger(TouchPhase.Moved, new Vector2(520, 500), new Vector2(20, 0));
        Assert.True(_level.lock_control);
        Finger(TouchPhase.Stationary, new Vector2(520, 500));
        Finger(TouchPhase.Ended, new Vector2(520, 500));
        // Two frames, stationary and ended, have passed since the last movement, about 0.033 s.
        // Some 0.217 s of the quarter second is left, which is why the range below starts at 0.2.
        var lifted = Time.UnscaledTimeAsDouble;
        while (_level.lock_control) Step();
        // unlocked a quarter second after the last moving frame, within a frame
        Assert.InRange(Time.UnscaledTimeAsDouble - lifted, 0.2, 0.25 + 1 / 30.0);
    }

    [Fact]
    public void Two_fingers_on_a_zoomed_in_board_zoom_out_at_once()
    {
        _control.StartLevel(_level);
        _control.zoommed = true;
        // The size is set to match the flag, so the zoom out has a real distance to animate.
        _cam.OrthographicSize = CameraControl.CloseSize;
        Two(TouchPhase.Began, new Vector2(400, 500), new Vector2(600, 500));
        Assert.False(_control.zoommed);
        Assert.True(_control.zoom_process);
        Assert.True(_level.lock_control);
        // 40 frames are about 0.67 s, long enough for the zoom to reach its end size and clear
        // zoom_process.
        Step(40);
        Assert.Equal(CameraControl.FarSize, _cam.OrthographicSize, 3);
        Assert.False(_control.zoom_process);
    }

    [Fact]
    public void Spreading_fingers_zoom_in_once_and_nothing_happens_during_the_animation()
    {
        _control.StartLevel(_level);
        Two(TouchPhase.Began, new Vector2(400, 500), new Vector2(600, 500));
        Assert.False(_control.zoommed); // unchanged distance on a far board: a zoom out, which it already is
        // The distance grows from 200 to 240 pixels, which counts as spreading and starts the zoom
        // in.
        Two(TouchPhase.Moved, new Vector2(380, 500), new Vector2(620, 500));
        Assert.True(_control.zoommed);
        Assert.True(_control.zoom_process);
        // pinching back during the animation changes nothing
        Two(TouchPhase.Moved, new Vector2(450, 500), new Vector2(550, 500));
        Assert.True(_control.zoommed);
        Step(40);
        Assert.Equal(CameraControl.CloseSize, _cam.OrthographicSize, 3);
    }

    [Fact]
    public void Lifting_a_finger_ends_the_pinch_and_the_next_one_starts_from_its_own_positions()
    {
        _control.StartLevel(_level);
        Two(TouchPhase.Began, new Vector2(400, 500), new Vector2(600, 500));
        Assert.Equal((new Vector2(400, 500), new Vector2(600, 500)), (_control.f0start, _control.f1start));
        // A frame with a single touch ends the pinch and resets both start positions to zero.
        Finger(TouchPhase.Stationary, new Vector2(400, 500));
        Assert.Equal((Vector2.Zero, Vector2.Zero), (_control.f0start, _control.f1start));
        // fingers put down 300 apart: against the new start they have not spread, no zoom in
        Two(TouchPhase.Began, new Vector2(300, 500), new Vector2(600, 500));
        // Measured against the old start, 200 apart, these 300 pixels would read as a spread and
        // zoom in; a fresh start makes the change zero.
        Assert.Equal(new Vector2(300, 500), _control.f0start);
        Assert.False(_control.zoommed);
    }

    /// <summary>
    /// StartLevel is deliberately not called; a pan and a two-finger touch must then leave
    /// position, lock, zoom flag and size as the constructor set them.
    /// </summary>
    [Fact]
    public void Before_the_level_starts_touches_do_nothing()
    {
        Finger(TouchPhase.Began, new Vector2(500, 500));
        Finger(TouchPhase.Moved, new Vector2(600, 500), new Vector2(100, 0));
        Two(TouchPhase.Moved, new Vector2(300, 500), new Vector2(700, 500));
        Assert.Equal(new Vector3(0, 0, -10), _cam.Transform.Position);
        Assert.False(_level.lock_control);
        Assert.False(_control.zoommed);
        Assert.Equal(CameraControl.FarSize, _cam.OrthographicSize);
    }
}
