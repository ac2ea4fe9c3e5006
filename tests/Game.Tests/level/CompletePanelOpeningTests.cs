using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.LevelPlay;

/// <summary>The level scene's complete panel shows the parts it keeps from the first frame it grows in.</summary>
public sealed class CompletePanelOpeningTests
{
    // records, in every frame the panel is drawn, whether its collect group is drawn with it
    private sealed class Watch : Behaviour
    {
        public UIMenuComplete? Panel;
        public readonly List<bool> Frames = new();

        protected override void LateUpdate()
        {
            if (Panel?.content is not { } content || !content.ActiveInHierarchy) return;
            // the open animation grows the content's parts from nothing: at zero scale nothing shows
            var group = Panel.CollectGroup!;
            if (group.Transform.LocalScale.X <= 0) return;
            Frames.Add(group.ActiveInHierarchy);
        }
    }

    [Theory]
    [InlineData(true, false)]  // the main scene's complete screen offers the collect actions: never drawn over it
    [InlineData(false, true)]  // the panel alone: its collect buttons from the start
    public void The_collect_group_is_drawn_in_every_frame_or_in_none(bool mainCompleteScreen, bool collectShown)
    {
        using var g = new LevelGame(screens: mainCompleteScreen);
        g.AtLevel(1);
        if (mainCompleteScreen) g.G.RunUntil(() => g.Game.UI.GetUIOnce(UITypes.InterfaceInGame)!.IsOpen);
        var watch = new GameObject("watch").AddComponent<Watch>();
        watch.Panel = g.Level.menuComplete;
        for (var round = 0; round < 2; round++)
        {
            g.SolveByTaps();
            Assert.True(g.Level.win_lock_control);
            g.RunFor(1.0);
            Assert.True(g.Level.menuComplete!.IsOpen);
            if (round == 0)
            {
                // the next board in place, so the second win opens the panel a second time
                g.Level.OnButtonNextLevel();
                g.RunFor(1.5);
                Assert.False(g.Level.menuComplete.IsOpen);
            }
        }
        Assert.NotEmpty(watch.Frames);
        Assert.All(watch.Frames, shown => Assert.Equal(collectShown, shown));
    }
}
