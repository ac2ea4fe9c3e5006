/*
 * Steps an EngineRuntime by hand to check animators and particle systems against exact times. The
 * animator tests share one show/hide controller acting on a child named "panel", and compare its
 * scale, alpha and active flag with the interpolated values after each step. The particle test
 * follows a parent effect and a delayed child until both have died out, then a looping effect
 * until it is stopped.
 */
using System.Numerics;

namespace Veltrano.Engine.Tests.Presentation;

public sealed class AnimationTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    /// <summary>
    /// Called for its effect on the runtime; the returned system is not needed here.
    /// </summary>
    public AnimationTests() => PresentationSystem.Of(_rt);
    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Hidden is added first and is the state an animator starts in. Show grows the panel from 0 to
    /// 1 over 0.5 s, and Hide shrinks it over 0.25 s and deactivates it at the end. The name
    /// "panel" is looked up below the animator's object, so the tests must create a child with that
    /// name.
    /// </summary>
    private static AnimatorController ShowHide() => new AnimatorController()
        .AddState("Hidden", new AnimationClip("hidden").Active("panel", (0, false)))
        .AddState("Show", new AnimationClip("show")
            .Active("panel", (0, true))
            .Scale("panel", (0, Vector3.Zero), (0.5f, Vector3.One))
            .Alpha("panel", (0, 0f), (0.5f, 1f)))
        .AddState("Hide", new AnimationClip("hide")
            .Scale("panel", (0, Vector3.One), (0.25f, Vector3.Zero))
            .Active("panel", (0, true), (0.25f, false)))
        .OnTrigger("Show", "Show")
        .OnTrigger("Hide", "Hide");

    [Fact]
    public void TriggersSwitchStatesAndClipsPlayOnTheChosenClock()
    {
        var root = new GameObject("hint");
        var panel = new GameObject("panel");
        panel.Transform.SetParent(root.Transform);
        var image = panel.AddComponent<Image>();
        var anim = root.AddComponent<Animator>();
        anim.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        anim.Controller = ShowHide();
        Assert.False(panel.ActiveSelf);               // the default state applies at once

        Time.TimeScale = 0;                           // a paused game still animates its screens
        anim.SetTrigger("Show");
        // This step both consumes the trigger and advances the new state by 0.1 s.
        _rt.Step(0.1f);
        Assert.Equal("Show", anim.CurrentState);
        Assert.False(anim.IsTriggerSet("Show"));
        Assert.True(panel.ActiveSelf);
        _rt.Step(0.15f);
        // 0.1 + 0.15 = 0.25 s, half of the 0.5 s clip, so scale and alpha both stand at 0.5.
        Assert.Equal(0.5f, panel.Transform.LocalScale.X, 3);
        Assert.Equal(0.5f, image.Color.A, 3);
        _rt.Step(1f);
        // The step runs well past the last key, and the value holds there instead of overshooting.
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);

        anim.SetTrigger("Hide");
        _rt.Step(0.1f);
        // 0.1 s of 0.25 s is 40 % of the way from 1 to 0, which leaves 0.6.
        Assert.Equal(0.6f, panel.Transform.LocalScale.X, 3);
        _rt.Step(0.3f);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Assert.False(panel.ActiveSelf);

        // a trigger nothing answers stays set until reset
        anim.SetTrigger("Unknown");
        _rt.Step(0.1f);
        Assert.True(anim.IsTriggerSet("Unknown"));
        anim.ResetTrigger("Unknown");
        Assert.False(anim.IsTriggerSet("Unknown"));
    }

    [Fact]
    public void OnGameTimeAnAnimatorWaitsWhileTheGameIsPaused()
    {
        var root = new GameObject("w");
        new GameObject("panel").Transform.SetParent(root.Transform);
        var anim = root.AddComponent<Animator>();
        anim.Controller = ShowHide();
        anim.SetTrigger("Show");
        _rt.Step(0.1f);
        Time.TimeScale = 0;
        _rt.Step(1f);
        // Only the first step counted: 0.1 s of 0.5 s gives 0.2. The paused second adds nothing,
        // because UpdateMode was left at its default.
        Assert.Equal(0.2f, root.Transform.Find("panel")!.LocalScale.X, 3);
        Assert.Equal(0.1f, anim.StateTime, 3);
    }

    [Fact]
    public void ParticlesLiveTheirLifetimeAndChildrenKeepTheEffectAlive()
    {
        var fx = new GameObject("fx");
        var main = fx.AddComponent<ParticleSystem>();
        main.Duration = 0.5f;
        // Equal minimum and maximum give each particle the same lifetime, so the moment of death
        // is exact.
        main.StartLifetime = new Vector2(1f, 1f);
        main.Bursts.Add(new ParticleBurst(0, 10));
        var child = new GameObject("sparks");
        child.Transform.SetParent(fx.Transform);
        var sparks = child.AddComponent<ParticleSystem>();
        sparks.Duration = 0.1f;
        // Longer than the 1.1 s the parent takes below, so there is a moment when the parent is
        // finished and the child has not yet begun.
        sparks.StartDelay = 1.25f;
        sparks.StartLifetime = new Vector2(0.5f, 0.5f);
        sparks.Bursts.Add(new ParticleBurst(0, 3));

        _rt.Step(0.1f);
        Assert.Equal(10, main.ParticleCount);
        for (var i = 0; i < 10; i++) _rt.Step(0.1f);     // 1.0 s after the burst its particles die
        Assert.Equal(0, main.ParticleCount);
        Assert.False(main.IsAlive(withChildren: false));
        Assert.True(main.IsAlive());                      // the child is still waiting to emit
        for (var i = 0; i < 3; i++) _rt.Step(0.1f);
        // 1.4 s have passed, beyond the 1.25 s delay; these particles live 0.5 s and are gone by
        // the check at 2.0 s.
        Assert.Equal(3, sparks.ParticleCount);
        for (var i = 0; i < 6; i++) _rt.Step(0.1f);
        Assert.False(main.IsAlive());

        var loop = new GameObject("loop").AddComponent<ParticleSystem>();
        loop.Loop = true;
        loop.Duration = 0.2f;
        loop.Bursts.Add(new ParticleBurst(0, 1));
        // 5 s is 25 times the duration, so a system that ignored Loop would have ended long ago.
        for (var i = 0; i < 50; i++) _rt.Step(0.1f);
        Assert.True(loop.IsAlive());
        loop.Stop();
        // Waits 2 s after Stop so that particles already emitted have time to expire before the
        // check.
        for (var i = 0; i < 20; i++) _rt.Step(0.1f);
        Assert.False(loop.IsAlive());
    }
}
