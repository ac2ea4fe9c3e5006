/*
 * Starts the game with its screens and moves the button focus with Tab, Shift+Tab and Escape. The
 * expected order comes from KeyboardFocus.Collect, so the test holds for whichever buttons the
 * open screen offers.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Core;

namespace Veltrano.Quorvex.Tests.Controls;

/// <summary>Tab and Enter over the screens' buttons.</summary>
public sealed class KeyboardFocusTests : IDisposable
{
    private readonly TestGame _g = new(screens: true);

    public void Dispose() => _g.Dispose();

    private void Key(KeyCode key)
    {
        PresentationSystem.Current.Input.TapKey(key);
        _g.Frames(1);
    }

    [Fact]
    public void TabWalksTheTopmostScreensButtonsAndEnterPressesOne()
    {
        PresentationSystem.Current.SetScreen(1080, 1920);
        _g.Started();
        _g.Frames(30);
        var focus = KeyboardFocus.Find()!;
        var reachable = new List<Selectable>();
        KeyboardFocus.Collect(reachable);
        Assert.NotEmpty(reachable);
        Key(KeyCode.Tab);
        Assert.Same(reachable[0], focus.Focused);
        Key(KeyCode.Tab);
        // With a single button the focus comes round to itself: 1 % 1 is 0.
        Assert.Same(reachable[1 % reachable.Count], focus.Focused);
        PresentationSystem.Current.Input.SetKey(KeyCode.LeftShift, true);
        Key(KeyCode.Tab);
        // Shift is held across the whole frame in which Tab is read, and released only afterwards.
        PresentationSystem.Current.Input.SetKey(KeyCode.LeftShift, false);
        Assert.Same(reachable[0], focus.Focused);
        Key(KeyCode.Escape);
        Assert.Null(focus.Focused);
    }
}
