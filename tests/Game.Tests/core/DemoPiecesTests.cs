/*
 * Runs the demo pieces inside a TestGame: spheres that change the level's counters or outcome when
 * pressed, two windows that open each other, and a view that throws sparks. Each scene is built in
 * code by a callback that TestGame runs while it starts or loads a level, so objects captured from
 * it are usable only after that point. Objects are mostly assembled inactive and activated last,
 * so that their components wake with their fields already set.
 */
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.Core;

/// <summary>The demo level's spheres act on its money, score and outcome by their state.</summary>
public sealed class EventsSphereTests
{
    /// <summary>
    /// Starts the game, loads level 1 and hands back a lookup from state to sphere. The lookup
    /// reads a dictionary filled by the level builder, so it works only because the load has
    /// finished before this returns.
    /// </summary>
    private static TestGame Game(out Func<int, EventsSphere> sphere)
    {
        var spheres = new Dictionary<int, EventsSphere>();
        sphere = s => spheres[s];
        var g = new TestGame(levelScenes: 1, buildLevel: (_, _) =>
        {
            // The level logic is created before the spheres, since each sphere looks for it when
            // it is activated.
            new GameObject("[Gameplay]").AddComponent<MyGameplay>();
            // The builder runs again whenever the scene is loaded, and the spheres of an earlier
            // load would be dead objects.
            spheres.Clear();
            foreach (var state in new[] { 0, 1, 2, 3, 4, 5 })
            {
                var go = new GameObject("Sphere " + state);
                go.SetActive(false);
                go.AddComponent<EventsSphere>().State = state;
                go.SetActive(true);
                spheres[state] = go.GetComponent<EventsSphere>()!;
            }
        }, mainExtras: _ =>
        {
            TestScreen.Make(UITypes.ScreenLevelComplete);
            TestScreen.Make(UITypes.ScreenLevelFailed);
        }).Started();
        var loaded = false;
        g.Game.Levels.Load(1, () => loaded = true);
        g.RunUntil(() => loaded);
        g.Frames(2);
        return g;
    }

    private static bool Open(UITypes kind) => GameManager.API!.UI.GetUIOnce(kind)!.IsOpen;

    [Fact]
    public void Each_sphere_finds_the_scenes_demo_level_when_it_is_made()
    {
        using var g = Game(out var sphere);
        Assert.Same(g.Game.Levels.Current, sphere(1).level);
        Assert.IsType<MyGameplay>(g.Game.Levels.Current);
    }

    /// <summary>
    /// Columns are the state, the money and score expected after one press, the text logged, and
    /// whether the level ends completed or failed. States 0 and 5 lie on either side of those that
    /// act and must change nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 1500, "", true, false)]
    [InlineData(2, 0, 0, "", false, true)]
    [InlineData(3, 1, 0, "Money", false, false)]
    [InlineData(4, 0, 1, "Score", false, false)]
    [InlineData(0, 0, 0, "", false, false)]
    [InlineData(5, 0, 0, "", false, false)]
    public void A_press_acts_by_state(int state, int money, int score, string logged, bool completed, bool failed)
    {
        using var g = Game(out var sphere);
        var data = g.Game.Levels.Current!.Data;
        // Remembers how much was logged during startup, so that only lines caused by the press are
        // examined.
        var before = g.Log.Lines.Count;
        sphere(state).OnPointerDown(new PointerEventData());
        g.Frames(30);
        Assert.Equal((money, score), (data.money, data.score));
        Assert.Equal(completed, data.completed);
        Assert.Equal(completed ? 2.5f : 0f, data.stars);
        Assert.Equal(completed, Open(UITypes.ScreenLevelComplete));
        Assert.Equal(failed, Open(UITypes.ScreenLevelFailed));
        var infos = g.Log.Lines.Skip(before).Where(l => l.kind == LogKind.Info).Select(l => l.text).ToList();
        Assert.Equal(logged != "", infos.Contains(logged));
        // The or joins the two string patterns and not the two conditions, so this reads as: no
        // line is Money or Score unless it is the expected one. For state 3 a Score line would
        // fail it.
        Assert.DoesNotContain(infos, t => t != logged && t is "Money" or "Score");
    }

    [Fact]
    public void Presses_add_up_and_a_sphere_pressed_before_the_level_started_does_nothing()
    {
        using var g = Game(out var sphere);
        var data = g.Game.Levels.Current!.Data;
        for (var i = 0; i < 3; i++) sphere(3).Press();
        sphere(4).Press();
        Assert.Equal((3, 1), (data.money, data.score));

        var loose = new GameObject("loose").AddComponent<EventsSphere>();
        loose.State = 3;
        loose.level = new GameObject("unstarted").AddComponent<MyGameplay>();
        loose.Press(); // an uninitialised level has no counters: nothing happens, nothing throws
        // The running level still has the totals from the four earlier presses, so the loose
        // sphere did not fall back to it.
        Assert.Equal((3, 1), (data.money, data.score));
    }
}

/// <summary>The two demo screens hand over to each other.</summary>
public sealed class DemoWindowsTests
{
    /// <summary>
    /// Builds both windows with only the first shown on start. Each content object gets a child
    /// because the opening animation is observed on the scale of that child.
    /// </summary>
    private static (Window1, Window2) Windows()
    {
        Window1 w1 = null!;
        Window2 w2 = null!;
        foreach (var first in new[] { true, false })
        {
            var go = new GameObject(first ? "window1" : "window2");
            var content = new GameObject("content");
            content.Transform.SetParent(go.Transform, false);
            new GameObject("part").Transform.SetParent(content.Transform, false);
            content.SetActive(false);
            go.SetActive(false);
            // The chosen branch also assigns w1 or w2, so the typed reference is kept while the
            // shared fields are set through the base type.
            UIScreen s = first ? w1 = go.AddComponent<Window1>() : w2 = go.AddComponent<Window2>();
            s.animate = true;
            s.showOnStart = first;
            s.content = content;
            go.SetActive(true);
        }
        return (w1, w2);
    }

    [Fact]
    public void Closing_one_opens_the_other_with_the_animation_and_back_again()
    {
        Window1 w1 = null!;
        Window2 w2 = null!;
        // The windows are made while the game starts, so w1 and w2 hold real objects only after
        // Started returns.
        using var g = new TestGame(levelScenes: 1, mainExtras: _ => (w1, w2) = Windows()).Started();
        g.RunFor(0.5);
        Assert.True(w1.IsOpen);
        Assert.False(w2.IsOpen);

        w1.OnBtnClose();
        // IsOpen changes at once, ahead of the animation. The content objects and scales settle
        // later, which is why they are checked after another half second.
        Assert.False(w1.IsOpen);
        Assert.True(w2.IsOpen);
        Assert.Equal(Vector3Zero, w2.content!.Transform.GetChild(0).LocalScale); // opens from nothing
        g.RunFor(0.5);
        Assert.False(w1.content!.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.One, w2.content.Transform.GetChild(0).LocalScale);

        w2.OnBtnClose();
        g.RunFor(0.5);
        Assert.True(w1.IsOpen);
        Assert.False(w2.IsOpen);
        Assert.True(w1.content.ActiveSelf);
        Assert.False(w2.content.ActiveSelf);
    }

    private static readonly System.Numerics.Vector3 Vector3Zero = System.Numerics.Vector3.Zero;
}

/// <summary>The events demo's view: a pressed sphere throws off sparks that clear themselves away.</summary>
public sealed class EventsDemoViewTests
{
    [Fact]
    public void A_press_throws_a_burst_in_the_spheres_colour_that_removes_itself_after_its_sparks()
    {
        EventsSphere sphere = null!;
        using var g = new TestGame(levelScenes: 1, buildLevel: (_, _) =>
        {
            new GameObject("[Gameplay]").AddComponent<MyGameplay>();
            var camGo = new GameObject("cam");
            camGo.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
            var cam = camGo.AddComponent<Camera>();
            cam.Orthographic = false;
            var go = new GameObject("sphere");
            go.SetActive(false);
            go.AddComponent<MeshRenderer>().Material = new Material(Shader.Find("Standard")!) { Color = new Color(0.2f, 0.8f, 0.4f, 1) };
            sphere = go.AddComponent<EventsSphere>();
            sphere.State = 3;
            go.SetActive(true);
            var burst = new GameObject("Spark Burst");
            // The template stays inactive so that it never plays itself; only its copies should
            // throw sparks.
            burst.SetActive(false);
            var ps = burst.AddComponent<ParticleSystem>();
            // Emission lasts 0.2 s and a spark lives 0.5 s, so a burst is over after about 0.7 s.
            // The 1.2 s run at the end leaves time for the copy to remove itself.
            ps.Duration = 0.2f;
            ps.StartLifetime = new System.Numerics.Vector2(0.5f, 0.5f);
            ps.Bursts.Add(new ParticleBurst(0, 10));
            burst.AddComponent<FX_AutoDestruct>();
            var viewGo = new GameObject("view");
            viewGo.SetActive(false);
            var view = viewGo.AddComponent<EventsDemoView>();
            view.ViewCamera = cam;
            view.spheres.Add(sphere);
            view.BurstTemplate = burst;
            viewGo.SetActive(true);
        }).Started();
        var loaded = false;
        g.Game.Levels.Load(1, () => loaded = true);
        g.RunUntil(() => loaded);
        g.Frames(2);

        sphere.Press();
        g.Frames(3);
        // Matching by the start of the name allows a copy's name to have something appended, and
        // the test for activity leaves out the template.
        var copies = EngineObject.FindObjectsOfType<ParticleSystem>().Where(p => p.Name.StartsWith("Spark Burst", StringComparison.Ordinal) && p.GameObject.ActiveInHierarchy).ToList();
        var copy = Assert.Single(copies);
        // the sphere's colour, lightened
        Assert.Equal(0.52f, copy.StartColor.R, 4);
        // Each channel moves 40% of the way to white: 0.2 + 0.8 * 0.4 = 0.52, 0.8 + 0.2 * 0.4 =
        // 0.88 and 0.4 + 0.6 * 0.4 = 0.64.
        Assert.Equal(0.88f, copy.StartColor.G, 4);
        Assert.Equal(0.64f, copy.StartColor.B, 4);
        Assert.Equal(10, copy.ParticleCount);
        g.RunFor(1.2);
        Assert.True(copy.IsDestroyed);
    }
}
