/*
 * Drives the level scene's hint popup through showing, waiting and closing, and checks that a
 * close is ignored until 1.5 s after the hint was shown. The constructor brings up level 1,
 * because the popup belongs to that scene; each test then shows a hint itself and lets game time
 * run.
 */
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.LevelPlay;

/// <summary>The tutorial popup of the level scene: each hint shows once while it stands, and again after it was closed.</summary>
public sealed class HintPopupTests : IDisposable
{
    private readonly LevelGame _g = new();

    public HintPopupTests() => _g.AtLevel(1);

    public void Dispose() => _g.Dispose();

    private UIHint Hint => _g.Level.uIHint!;
    private GameObject Panel => Hint.UIHintAnim!.Transform.Find("panel")!.GameObject;

    /// <summary>
    /// The second Show1 comes 1.0 s into the first. Had it started the delay again, the button
    /// would stay off until 2.5 s, so finding it on at 1.6 s proves the first delay still counts.
    /// </summary>
    [Fact]
    public void Showing_hint_1_while_it_shows_changes_nothing_and_keeps_the_close_delay_of_the_first_showing()
    {
        Hint.Show1();
        _g.RunFor(1.0);
        Hint.Show1();
        Assert.True(Hint.showed1 && Hint.UIHintGo1!.ActiveSelf && Panel.ActiveInHierarchy);
        Assert.False(Hint.btn_enable);
        _g.RunFor(0.6); // 1.6 s after the first showing, 0.6 s after the second
        Assert.True(Hint.btn_enable);
        Hint.OnButtonClose();
        _g.RunFor(0.5);
        Assert.False(Hint.showed1 || Hint.UIHintGo1!.ActiveSelf || Panel.ActiveInHierarchy);
    }

    /// <summary>
    /// Runs the same round for both hints. The second showing tries to close at 0.5 s, which must
    /// do nothing, and again at 1.6 s, which must work; so the delay starts afresh with each
    /// showing.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_hint_shown_and_closed_shows_again_and_again_closes_only_after_its_delay(int which)
    {
        void Show() { if (which == 1) Hint.Show1(); else Hint.Show2(); }
        bool Showing() => which == 1 ? Hint.showed1 && Hint.UIHintGo1!.ActiveSelf : Hint.showed2 && Hint.UIHintGo2!.ActiveSelf;
        Show();
        _g.RunFor(1.6);
        Hint.OnButtonClose();
        _g.RunFor(0.5);
        Assert.False(Showing() || Panel.ActiveInHierarchy);

        Show();
        _g.RunFor(0.5);
        Assert.True(Showing() && Panel.ActiveInHierarchy);
        Hint.OnButtonClose(); // within 1.5 s of showing: nothing
        Assert.True(Showing());
        _g.RunFor(1.1);
        Hint.OnButtonClose();
        _g.RunFor(0.5);
        Assert.False(Showing() || Panel.ActiveInHierarchy);
    }
}
