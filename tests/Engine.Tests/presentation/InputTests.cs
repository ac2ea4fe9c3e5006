/*
 * Checks how mouse and keyboard events turn into the touches and key states a game reads in one
 * frame. Mouse samples go through PointerEmulator into the presentation system's Input object,
 * while keys are set on that object directly; Step then makes them visible through the static
 * Input class. Events must be fed before the Step that is to report them. Mouse positions count y
 * down from the top, touches count it up from the bottom of the 960 pixel high screen.
 */
using System.Numerics;

namespace Veltrano.Engine.Tests.Presentation;

public sealed class InputTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly PresentationSystem _p;
    /// <summary>
    /// The expected numbers below follow from these settings: movement under 6 pixels counts as
    /// still, and one wheel notch changes the 200 pixel finger gap by 60, to 260 or 140.
    /// </summary>
    private readonly PointerEmulator _mouse = new() { TapSlop = 6, PinchStartGap = 200, PinchStepPerNotch = 60, PinchHoldFrames = 3 };

    public InputTests()
    {
        _p = PresentationSystem.Of(_rt);
        _p.SetScreen(540, 960);
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>Feeds one frame of mouse state and returns the touches the game sees in that frame.</summary>
    private Touch[] Frame(float x, float y, bool down, float wheel = 0)
    {
        // The screen height is passed along so that y can be flipped: 100 from the top becomes 960
        // − 100 = 860.
        _mouse.Feed(new MouseSample(new Vector2(x, y), down, wheel), _p.ScreenHeight, _p.Input);
        _rt.Step(1 / 60f);
        return Enumerable.Range(0, Input.TouchCount).Select(Input.GetTouch).ToArray();
    }

    [Fact]
    public void TheLeftButtonIsOneFingerThatStaysStillInsideTheTapSlop()
    {
        var began = Frame(100, 100, true).Single();
        Assert.Equal((TouchPhase.Began, new Vector2(100, 860)), (began.Phase, began.Position)); // y flipped to bottom-left

        var jitter = Frame(103, 102, true).Single();                 // 3.6 px: a touch screen calls that still
        Assert.Equal((TouchPhase.Stationary, new Vector2(100, 860), Vector2.Zero), (jitter.Phase, jitter.Position, jitter.DeltaPosition));

        // The delta is measured from where the finger went down, because the jitter before was
        // reported as no movement at all. Nothing of the path is lost: 110 − 100 = 10.
        var drag = Frame(110, 100, true).Single();                   // past the slop: the whole movement counts
        Assert.Equal((TouchPhase.Moved, new Vector2(110, 860), new Vector2(10, 0)), (drag.Phase, drag.Position, drag.DeltaPosition));

        var small = Frame(112, 99, true).Single();                   // once dragging, every pixel counts
        Assert.Equal((TouchPhase.Moved, new Vector2(2, 1)), (small.Phase, small.DeltaPosition));

        // The same sample twice gives no movement, so the finger rests again even though the drag
        // has begun.
        Assert.Equal(TouchPhase.Stationary, Frame(112, 99, true).Single().Phase);
        var up = Frame(112, 99, false).Single();
        Assert.Equal((TouchPhase.Ended, new Vector2(112, 861)), (up.Phase, up.Position));
        Assert.Empty(Frame(112, 99, false));
    }

    [Fact]
    public void RightAndMiddleButtonsAreHeldKeysBesideThePointerPosition()
    {
        // The left button stays up in both samples; only the two other buttons change, through the
        // last two arguments.
        void Feed(bool right, bool middle)
        {
            _mouse.Feed(new MouseSample(new Vector2(40, 60), false, 0, right, middle), _p.ScreenHeight, _p.Input);
            _rt.Step(1 / 60f);
        }
        Feed(right: true, middle: false);
        Assert.True(Input.GetKeyDown(KeyCode.Mouse1) && Input.GetKey(KeyCode.Mouse1));
        Assert.False(Input.GetKey(KeyCode.Mouse2) || Input.GetKey(KeyCode.Mouse0));
        Assert.Equal(new Vector2(40, 900), Input.MousePosition);
        Assert.Equal(0, Input.TouchCount); // not a finger: nothing taps
        // One sample releases the right button and presses the middle one, so both changes must
        // show in the same frame.
        Feed(right: false, middle: true);
        Assert.True(Input.GetKeyUp(KeyCode.Mouse1) && Input.GetKeyDown(KeyCode.Mouse2));

        // The shift key is set on the input object beside the emulator, and the mouse sample fed
        // next must leave it alone.
        _p.Input.SetKey(KeyCode.RightShift, true);
        Feed(right: false, middle: false);
        Assert.True(Input.Shift && !Input.Control && Input.GetKeyUp(KeyCode.Mouse2));
    }

    [Fact]
    public void AClickWithinTheSlopEndsWhereItBegan()
    {
        Frame(200, 300, true);
        Frame(202, 301, true);
        // The release sample has itself moved 3.6 pixels from the start, still inside the slop, so
        // the touch ends at the starting point, 960 − 300 = 660, with no delta.
        var up = Frame(203, 302, false).Single();
        Assert.Equal((TouchPhase.Ended, new Vector2(200, 660), Vector2.Zero), (up.Phase, up.Position, up.DeltaPosition));
    }

    [Theory]
    [InlineData(1f, 260f)]   // forward: the fingers spread
    [InlineData(-1f, 140f)]  // back: they come together
    public void TheWheelIsAPinchOfTwoFingersAroundThePointer(float notch, float gapAfter)
    {
        // The notch arrives with this sample, yet the fingers begin at the resting gap and move
        // only in the next frame, so a game sees a start to compare the new gap with.
        var begin = Frame(270, 480, false, notch);
        Assert.Equal(2, begin.Length);
        Assert.All(begin, t => Assert.Equal(TouchPhase.Began, t.Phase));
        Assert.Equal(200, Vector2.Distance(begin[0].Position, begin[1].Position), 3);  // at rest in the first frame
        Assert.Equal(new Vector2(270, 480), (begin[0].Position + begin[1].Position) / 2);

        var moved = Frame(270, 480, false);
        Assert.All(moved, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        Assert.Equal(gapAfter, Vector2.Distance(moved[0].Position, moved[1].Position), 3);
        Assert.Equal(new[] { 0, 1 }, moved.Select(t => t.FingerId));

        // the fingers lift a few frames after the last notch
        Assert.All(Frame(270, 480, false), t => Assert.Equal(TouchPhase.Stationary, t.Phase));
        Assert.All(Frame(270, 480, false), t => Assert.Equal(TouchPhase.Stationary, t.Phase));
        // With a hold of 3, the fingers stay for three frames after they begin, one moving and two
        // still, and lift in the fourth.
        Assert.All(Frame(270, 480, false), t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.Empty(Frame(270, 480, false));
    }

    [Fact]
    public void KeysReportPressAndReleaseForOneFrame()
    {
        _p.Input.SetKey(KeyCode.Escape, true);
        _rt.Step(1 / 60f);
        Assert.True(Input.GetKeyDown(KeyCode.Escape) && Input.GetKey(KeyCode.Escape) && !Input.GetKeyUp(KeyCode.Escape));
        _rt.Step(1 / 60f);
        Assert.True(!Input.GetKeyDown(KeyCode.Escape) && Input.GetKey(KeyCode.Escape));
        _p.Input.SetKey(KeyCode.Escape, false);
        _rt.Step(1 / 60f);
        Assert.True(Input.GetKeyUp(KeyCode.Escape) && !Input.GetKey(KeyCode.Escape));

        // The key is already up again when the frame runs, so the frame must report press and
        // release together, and the next one neither.
        _p.Input.TapKey(KeyCode.Space);                              // pressed and released between two frames
        _rt.Step(1 / 60f);
        Assert.True(Input.GetKeyDown(KeyCode.Space) && Input.GetKeyUp(KeyCode.Space));
        _rt.Step(1 / 60f);
        Assert.False(Input.GetKeyDown(KeyCode.Space));
    }

    [Fact]
    public void TheKeysOfAFrameComeInTheOrderTheyWerePressedRepeatsIncludedOrElseAsTheyWentDown()
    {
        // quick typing: a host that knows the order tells each press besides the key states
        foreach (var k in new[] { KeyCode.Alpha3, KeyCode.Alpha0, KeyCode.X, KeyCode.N, KeyCode.N })
        {
            _p.Input.TypeKey(k);
            _p.Input.TapKey(k);
        }
        _rt.Step(1 / 60f);
        // Five entries, not ten: a press told through both TypeKey and TapKey counts once, yet the
        // second N is kept as a press of its own.
        Assert.Equal(new[] { KeyCode.Alpha3, KeyCode.Alpha0, KeyCode.X, KeyCode.N, KeyCode.N }, Input.KeysPressedInOrder);
        _rt.Step(1 / 60f);
        Assert.Empty(Input.KeysPressedInOrder);
        // a host that tells no order: the keys that went down, held or tapped
        _p.Input.SetKey(KeyCode.Backspace, true);
        _p.Input.TapKey(KeyCode.Q);
        _rt.Step(1 / 60f);
        // The result is sorted before comparing, since no order is promised when the host only
        // reports key states.
        Assert.Equal(new[] { KeyCode.Backspace, KeyCode.Q }, Input.KeysPressedInOrder.Order());
        _rt.Step(1 / 60f);
        Assert.Empty(Input.KeysPressedInOrder); // held on: not pressed again
    }

    [Fact]
    public void AModifierPressedAndLetGoWithItsKeyBetweenTwoFramesStillModifiesThatFramesKeys()
    {
        // All three keys are up again before the frame starts. Shift and Control must still read
        // as true for that one frame, or the Tab would lose its modifiers.
        _p.Input.TapKey(KeyCode.LeftShift);
        _p.Input.TapKey(KeyCode.Tab);
        _p.Input.TapKey(KeyCode.RightControl);
        _rt.Step(1 / 60f);
        Assert.True(Input.GetKeyDown(KeyCode.Tab) && Input.Shift && Input.Control);
        _rt.Step(1 / 60f);
        Assert.False(Input.Shift || Input.Control);
    }
}
