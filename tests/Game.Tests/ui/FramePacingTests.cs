using System.Numerics;
using Veltrano.Engine;
using TweenScheduler = Veltrano.Tools.Tween.Tween;

namespace Veltrano.Quorvex.Tests.UI;

/// <summary>
/// The window's paced loop on a virtual clock: a frame is drawn for every change a player could
/// see (a turn, a colour fade, a hover, a timer's fire) and none while nothing changes.
/// </summary>
public sealed class FramePacingTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly PresentationSystem _p;
    private readonly FakeWindow _w = new();
    private readonly PacedLoop _loop;
    private readonly SpriteRenderer _piece;
    private readonly Button _button;

    public FramePacingTests()
    {
        _p = PresentationSystem.Of(_rt);
        _p.SetScreen(800, 600);
        _p.PollInput += input =>
        {
            if (_w.Pointer is { } at) input.SetPointer(at);
        };
        var camera = new GameObject("camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().OrthographicSize = 3;
        var piece = new GameObject("piece");
        _piece = piece.AddComponent<SpriteRenderer>();
        _piece.Sprite = Sprite.Create(new Texture(64, 64, "piece"), pixelsPerUnit: 64);

        var canvas = GameObject.Create<RectTransform>("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0;
        canvas.AddComponent<GraphicRaycaster>();
        var b = GameObject.Create<RectTransform>("button");
        b.Transform.SetParent(canvas.Transform, false);
        ((RectTransform)b.Transform).Place(Vector2.Zero, new Vector2(200, 100), Vector2.Zero, pivot: Vector2.Zero);
        b.AddComponent<Image>();
        _button = b.AddComponent<Button>();

        _loop = new PacedLoop(_rt, _w, _p.DrawList) { FrameRate = 60 };
        _ = TweenScheduler.instance;
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>Runs the loop for <paramref name="seconds"/> of the virtual clock; answers the frames drawn in it.</summary>
    private long Run(double seconds)
    {
        var until = _w.Now + seconds;
        _w.Deadline = until;
        var drawn = _loop.FramesDrawn;
        while (_w.Now < until && _loop.FramesStepped < 100_000) _loop.RunOnce();
        return _loop.FramesDrawn - drawn;
    }

    private void Settle()
    {
        Run(1);
        Assert.Equal(0, Run(10));
    }

    [Fact]
    public void A_still_scene_is_drawn_once_and_then_waits_without_stepping()
    {
        Assert.True(Run(0.5) >= 1);
        var stepped = _loop.FramesStepped;
        Assert.Equal(0, Run(60));
        // a minute of nothing: the loop slept through it, a frame now and then at most
        Assert.True(_loop.FramesStepped - stepped <= 2, $"{_loop.FramesStepped - stepped} frames stepped while nothing changed");
    }

    [Fact]
    public void A_turn_draws_every_frame_while_it_moves_then_stops()
    {
        Settle();
        var t = _piece.Transform;
        TweenScheduler.TweenQuaternion(q => t.Rotation = q, Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), 0.25f);
        var during = Run(0.25);
        // 15 frames at 60 per second; the last ones of the eased end move the piece by less than a quarter pixel
        Assert.True(during >= 10, $"only {during} frames drawn during a quarter-second turn");
        Run(0.5);
        Assert.Equal(0, Run(5));
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), t.Rotation);
    }

    [Fact]
    public void A_colour_fade_is_drawn_to_its_end_at_the_rate_it_shows()
    {
        Settle();
        var lit = new Color(0.83f, 0.69f, 0.44f, 1f);
        TweenScheduler.TweenColor(c => _piece.Color = c, Color.White, lit, 2f);
        var early = Run(0.5);
        var late = Run(1.5);
        Assert.True(early >= 20, $"{early} frames in the fade's fast start");
        Assert.True(late < 60, $"{late} frames in the fade's slow end: it changes by less than a step most frames");
        Run(0.5);
        Assert.Equal(lit, _piece.Color);
        // the last frame drawn shows the colour it came to rest at
        Assert.Equal(lit, _p.DrawList.Sprites.Span.ToArray().Single(s => s.Sprite == _piece.Sprite).Color);
        Assert.Equal(0, Run(5));
    }

    [Fact]
    public void A_hover_wakes_the_loop_and_is_drawn()
    {
        Settle();
        var normal = _button.State;
        _w.Pointer = new Vector2(30, 15); // over the button in its corner (the pointer counts from the bottom left)
        _w.Activity = true;
        var drawn = Run(0.5);
        Assert.NotEqual(normal, _button.State);
        Assert.True(drawn >= 1);
        Assert.Equal(0, Run(5));
    }

    private sealed class Shows : Behaviour
    {
        public SpriteRenderer? Target;
        public void Show() => Target!.Enabled = true;
    }

    [Fact]
    public void A_timer_s_fire_is_drawn_when_it_is_due_and_not_before()
    {
        Settle();
        _piece.Enabled = false;
        Run(0.2);
        var shows = _piece.GameObject.AddComponent<Shows>();
        shows.Target = _piece;
        shows.Invoke(nameof(Shows.Show), 3f);
        var before = Run(2.8);
        Assert.Equal(0, before);
        Assert.False(_piece.Enabled);
        var at = Run(0.4);
        Assert.True(_piece.Enabled);
        Assert.True(at >= 1);
        // the clocks kept real time through the wait: game time is where the virtual clock is
        Assert.InRange(Time.UnscaledTimeAsDouble, _w.Now - 0.05, _w.Now + 0.05);
    }

    private sealed class Removes : Behaviour
    {
        public SpriteRenderer? Target;
        public void Remove() => Destroy(Target!.GameObject);

        // changes the picture after the frame was drawn, then has nothing due for a long while
        public System.Collections.IEnumerator HideAtTheEndOfAFrame()
        {
            yield return new WaitForSecondsRealtime(3f);
            yield return new WaitForEndOfFrame();
            Target!.Enabled = false;
            yield return new WaitForSecondsRealtime(100f);
        }
    }

    public static TheoryData<string> ChangesAfterDrawing => new() { "timed destruction", "destruction from a delayed call", "end-of-frame routine" };

    /// <summary>
    /// Destruction is carried out at the end of a frame and end-of-frame waits resume after it is
    /// drawn: what they change is on screen only in the frame after, which must come though
    /// nothing else moves or is due (the loading screen's timed destruction left it up for ever).
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesAfterDrawing))]
    public void A_change_made_after_a_frame_was_drawn_is_drawn_by_the_next_one(string change)
    {
        Settle();
        var start = _w.Now;
        var holder = new GameObject("holder").AddComponent<Removes>();
        holder.Target = _piece;
        switch (change)
        {
            case "timed destruction": EngineObject.Destroy(_piece.GameObject, 3f); break;
            case "destruction from a delayed call": holder.Invoke(nameof(Removes.Remove), 3f); break;
            default: holder.StartRoutine(holder.HideAtTheEndOfAFrame()); break;
        }
        Run(2.9);
        Assert.Contains(_p.DrawList.Sprites.Span.ToArray(), s => s.Sprite == _piece.Sprite);
        // the end of a test's run steps a frame too: the frame must have come long before it
        Run(1);
        Assert.DoesNotContain(_p.DrawList.Sprites.Span.ToArray(), s => s.Sprite == _piece.Sprite);
        Assert.InRange(_w.LastDrawnAt - start, 3.0, 3.1);
        Assert.Equal(0, Run(5));
    }

    /// <summary>
    /// A post from another thread wakes the window, which listens before the loop (as the desktop
    /// window does); the loop's own notice of it may come later. Here the poster is held between the
    /// two until the loop has looked: the work waiting must be stepped at once all the same, not a
    /// poll slice later.
    /// </summary>
    [Fact]
    public void Work_posted_from_another_thread_is_stepped_when_the_window_wakes_though_the_loop_has_not_heard_of_it_yet()
    {
        Settle();
        var w = new FakeWindow { Deadline = 5 };
        using var woke = new ManualResetEventSlim();
        using var goOn = new ManualResetEventSlim();
        _rt.WorkPosted += () =>
        {
            w.Wake();
            woke.Set();
            goOn.Wait(); // the rest of the notice (the loop's) waits
        };
        var loop = new PacedLoop(_rt, w, _p.DrawList) { FrameRate = 60 };
        loop.RunOnce();
        loop.RunOnce(); // nothing moves or is due: the next call sleeps

        var context = SynchronizationContext.Current!;
        double postedAt = -1, ranAt = -1;
        Thread? poster = null;
        w.OnSleep = () =>
        {
            if (poster is not null)
            {
                goOn.Set(); // a second sleep: let the notice through
                return;
            }
            postedAt = w.Now;
            poster = new Thread(() => context.Post(_ => ranAt = w.Now, null));
            poster.Start();
            woke.Wait();
        };
        loop.RunOnce();
        goOn.Set();
        poster!.Join();

        Assert.True(ranAt >= 0, "the posted work did not run");
        Assert.InRange(ranAt - postedAt, 0, loop.PollSlice / 2);
    }

    /// <summary>A window on a virtual clock: sleeping moves the clock on; input arrives when the test says so.</summary>
    private sealed class FakeWindow : IFrameWindow
    {
        public double Now { get; private set; }
        public Vector2? Pointer;
        public bool Activity;
        // the test's run ends here: a waiting loop comes back for it (as for the close button)
        public double Deadline = double.PositiveInfinity;

        public bool HasActivity => Activity || Now >= Deadline;

        public void PumpEvents() { }

        /// <summary>Called as a sleep begins (before it looks for a wake-up).</summary>
        public Action? OnSleep;
        private volatile bool _woken;

        /// <summary>Ends the current or the next sleep at once, as the window's event does.</summary>
        public void Wake() => _woken = true;

        public void Sleep(double until)
        {
            OnSleep?.Invoke();
            if (_woken)
            {
                _woken = false;
                return;
            }
            if (until > Now) Now = Math.Min(Math.Min(until, Now + 1.0), Math.Max(Now, Deadline));
        }

        public bool MustDraw { get; private set; } = true;

        /// <summary>When the last frame was drawn.</summary>
        public double LastDrawnAt { get; private set; }

        public void BeginFrame() => Activity = false;

        public void EndFrame(bool draw)
        {
            if (draw)
            {
                MustDraw = false;
                LastDrawnAt = Now;
            }
            // a frame takes a millisecond of work
            Now += 0.001;
        }
    }
}
