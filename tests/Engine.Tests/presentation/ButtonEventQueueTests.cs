using System.Numerics;

namespace Veltrano.Engine.Tests.Presentation;

/// <summary>Presses and releases that fall between two frames still reach the game, one edge a frame, in order.</summary>
public sealed class ButtonEventQueueTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly PresentationSystem _p;
    private readonly PointerEmulator _mouse = new();
    private readonly List<string> _clicks = new();
    private static readonly Vector2 At = new(500, 500);

    public ButtonEventQueueTests()
    {
        _p = PresentationSystem.Of(_rt);
        _p.SetScreen(1080, 1920);
    }

    public void Dispose() => _rt.Dispose();

    private sealed class Probe : Behaviour, IPointerClickHandler
    {
        public List<string> Log = null!;
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
    }

    private void WholeScreenButton()
    {
        var canvas = GameObject.Create<RectTransform>("c");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var b = GameObject.Create<RectTransform>("b");
        b.Transform.SetParent(canvas.Transform, false);
        ((RectTransform)b.Transform).StretchToParent();
        b.AddComponent<Image>();
        b.AddComponent<Probe>().Log = _clicks;
    }

    /// <summary>
    /// One frame: the events written as "d" (press), "u" (release), "R"/"r" (right button) arrived
    /// since the last frame; the polled state is what they leave. Answers the frame's touch phase.
    /// </summary>
    private bool _down; // the button as the events leave it, which a backend also polls

    private string Frame(string events)
    {
        foreach (var c in events)
        {
            var (button, isDown) = c switch
            {
                'd' => (PointerButton.Left, true),
                'u' => (PointerButton.Left, false),
                'R' => (PointerButton.Right, true),
                _ => (PointerButton.Right, false),
            };
            _mouse.Enqueue(new PointerButtonEvent(button, isDown, At));
            if (button == PointerButton.Left) _down = isDown;
        }
        _mouse.Feed(new MouseSample(At, _down), _p.ScreenHeight, _p.Input);
        _rt.Step(1 / 60f);
        return _p.Input.TouchCount == 0 ? "-" : _p.Input.GetTouch(0).Phase.ToString();
    }

    [Theory]
    [InlineData(new[] { "du", "", "" }, "Began Ended -", 1)]                               // a click shorter than a frame is a tap
    [InlineData(new[] { "dudu", "", "", "", "" }, "Began Ended Began Ended -", 2)]          // two clicks in one frame are two taps
    [InlineData(new[] { "d", "", "u", "" }, "Began Stationary Ended -", 1)]                // a held click as before
    [InlineData(new[] { "du", "du", "", "", "" }, "Began Ended Began Ended -", 2)]         // the second waits its turn
    [InlineData(new[] { "RrduRr", "", "" }, "Began Ended -", 1)]                           // other buttons are no finger
    [InlineData(new[] { "uu", "d", "dd", "u", "" }, "- Began Stationary Ended -", 1)]      // repeated edges change nothing
    public void QueuedButtonEventsReachTheTouchesInOrderAcrossFrames(string[] frames, string phases, int clicks)
    {
        WholeScreenButton();
        var seen = string.Join(' ', frames.Select(Frame));
        Assert.Equal(phases, seen);
        Assert.Equal(clicks, _clicks.Count);
        Assert.Equal(0, _mouse.QueuedEvents);
    }

    [Fact]
    public void APolledButtonStillWorksWithoutAnEventSource()
    {
        WholeScreenButton();
        var seen = new List<string>();
        foreach (var down in new[] { true, true, false, false })
        {
            _mouse.Feed(new MouseSample(At, down), _p.ScreenHeight, _p.Input);
            _rt.Step(1 / 60f);
            seen.Add(_p.Input.TouchCount == 0 ? "-" : _p.Input.GetTouch(0).Phase.ToString());
        }
        Assert.Equal(new[] { "Began", "Stationary", "Ended", "-" }, seen);
        Assert.Single(_clicks);
    }

    [Fact]
    public void AClickDuringAWheelPinchIsHandedOnAfterTheFingersLift()
    {
        WholeScreenButton();
        _mouse.Feed(new MouseSample(At, false, 1), _p.ScreenHeight, _p.Input);
        _rt.Step(1 / 60f);
        Assert.True(_mouse.Pinching);
        Frame("du");
        Assert.Equal(2, _p.Input.TouchCount); // the pinch's two fingers, not the click
        Assert.Empty(_clicks);
        var phases = Enumerable.Range(0, 12).Select(_ => Frame("")).ToList();
        Assert.False(_mouse.Pinching);
        Assert.Equal(new[] { "Began", "Ended" }, phases.SkipWhile(p => p != "Began").Take(2));
        Assert.Single(_clicks);
    }

    [Fact]
    public void LosingFocusDropsWhatIsQueued()
    {
        _mouse.Enqueue(new PointerButtonEvent(PointerButton.Left, true, At));
        _mouse.Enqueue(new PointerButtonEvent(PointerButton.Left, false, At));
        _mouse.Cancel(_p.Input);
        Assert.Equal(0, _mouse.QueuedEvents);
        _mouse.Feed(new MouseSample(At, false), _p.ScreenHeight, _p.Input);
        _rt.Step(1 / 60f);
        Assert.Equal(0, _p.Input.TouchCount);
    }
}
