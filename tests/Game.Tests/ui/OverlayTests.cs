/*
 * Drives the overlay image behind `UI.GFX` through a started `TestGame` and checks its fade
 * timing, its place in the scenes and its lifetime. Requests return before their work is done, so
 * a test passes a callback that records completion and steps the game with `RunUntil` until it has
 * fired. The image is read only after a `Show` or a level load has caused it to exist.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Core;

namespace Veltrano.Quorvex.Tests.UI;

public class OverlayTests
{
    /// <summary>
    /// Hide is requested while the show is still pending, so it has to queue. With 1 ms frames, 8
    /// steps of 17 ms put the show's callback at 0.136 s and the hide's at 0.272 s; the upper
    /// bounds leave room for frame rounding.
    /// </summary>
    [Fact]
    public void Show_then_hide_at_once_run_one_after_the_other_in_8_steps_of_17_ms_each()
    {
        using var g = new TestGame().Started();
        g.StepSeconds = 0.001f;
        var gfx = g.Game.UI.GFX;
        var calls = new List<(string what, double t, float alpha, bool enabled)>();
        var alphas = new List<float>();
        var t0 = g.Now;
        gfx.Show(() => calls.Add(("show", g.Now - t0, gfx.Image!.Color.A, gfx.Image.Enabled)));
        gfx.Hide(() => calls.Add(("hide", g.Now - t0, gfx.Image!.Color.A, gfx.Image.Enabled)));
        Assert.True(gfx.Image!.Enabled);
        g.RunUntil(() =>
        {
            // An alpha is held over many 1 ms frames, so it is recorded only when it changes.
            if (alphas.Count == 0 || alphas[^1] != gfx.Image.Color.A) alphas.Add(gfx.Image.Color.A);
            return calls.Count == 2;
        });
        Assert.Equal(new[] { "show", "hide" }, calls.Select(c => c.what));
        Assert.InRange(calls[0].t, 0.136, 0.1375);
        Assert.InRange(calls[1].t, 0.272, 0.2745);
        Assert.Equal((1f, true), (calls[0].alpha, calls[0].enabled));
        Assert.Equal((0f, false), (calls[1].alpha, calls[1].enabled));
        var sevenths = Enumerable.Range(0, 8).Select(i => i / 7f).ToArray();
        // Eight values rise from 0 to 1 in sevenths and seven fall back. The shared peak is
        // skipped once because an unchanged alpha is not recorded twice.
        Assert.Equal(sevenths.Concat(sevenths.Reverse().Skip(1)), alphas, new Near());
        Assert.Equal(new Color(0, 0, 0, 0), gfx.ColorCurrent);
    }

    [Fact]
    public void A_first_request_while_a_level_scene_is_active_makes_the_overlay_in_the_main_scene_and_leaves_the_level_active()
    {
        using var g = new TestGame().Started();
        var loaded = false;
        g.Game.Scenes.LoadScene(1, () => loaded = true);
        g.RunUntil(() => loaded);
        var level = SceneManager.GetActiveScene();
        Assert.Equal(1, level.BuildIndex);
        var shown = false;
        g.Game.UI.GFX.Show(() => shown = true);
        var root = g.Game.UI.GFX.Image!.Transform.Parent!.GameObject;
        // Build index 0 although scene 1 is active: an object placed in the level would go with it
        // at the unload below.
        Assert.Equal(0, root.Scene.BuildIndex);
        Assert.Same(level, SceneManager.GetActiveScene());
        g.RunUntil(() => shown);
        var unloaded = false;
        g.Game.Scenes.UnloadScene(1, _ => unloaded = true);
        g.RunUntil(() => unloaded);
        Assert.False(root.IsDestroyed);
        Assert.True(g.Game.UI.GFX.Image.Enabled);
    }

    private sealed class Near : IEqualityComparer<float>
    {
        /// <summary>
        /// Tolerance absorbs float error in the sevenths; the constant hash keeps nearly equal
        /// values from hashing apart.
        /// </summary>
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-5f;
        public int GetHashCode(float f) => 0;
    }

    [Fact]
    public void The_overlay_is_made_once_in_the_main_scene_above_the_screens_and_outlives_level_scenes()
    {
        using var g = new TestGame().Started();
        var done = false;
        g.Game.Levels.Load(1, () => done = true);
        g.RunUntil(() => done);
        var image = g.Game.UI.GFX.Image!;
        var root = image.Transform.Parent!.GameObject;
        Assert.Equal("[Interface]", root.Name);
        Assert.Equal("fx-background", image.Name);
        Assert.Equal(0, root.Scene.BuildIndex);
        Assert.NotNull(root.GetComponent<GraphicRaycaster>());
        Assert.True(root.GetComponent<Canvas>()!.SortOrder > Content.Scenes.ScreensSortOrder);
        var rect = (RectTransform)image.Transform;
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, System.Numerics.Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta));

        // Reset first, or the second wait would end on the first load's result.
        done = false;
        g.Game.Levels.Load(2, () => done = true);
        g.RunUntil(() => done);
        Assert.Same(image, g.Game.UI.GFX.Image);
        Assert.False(image.IsDestroyed);
        Assert.Single(EngineObject.FindObjectsOfType<Canvas>(true), c => c.Name == "[Interface]");
    }
}
