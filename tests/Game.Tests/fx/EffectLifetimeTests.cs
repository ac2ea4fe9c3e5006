using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.Fx;

/// <summary>One-shot particle effects remove (or switch off) themselves after their last particle.</summary>
public sealed class EffectLifetimeTests : IDisposable
{
    private const float Step = 1 / 100f;
    private readonly EngineRuntime _rt = new();

    public EffectLifetimeTests() => _rt.MakeCurrent();

    public void Dispose() => _rt.Dispose();

    /// <summary>A burst of particles that live <paramref name="life"/> seconds, optionally with a child system living longer.</summary>
    private static (GameObject Go, FX_AutoDestruct Fx) Effect(float life, bool onlyDeactivate = false, bool loop = false, float? childLife = null, bool particles = true)
    {
        var go = new GameObject("Star Burst");
        go.SetActive(false);
        if (particles)
        {
            var ps = go.AddComponent<ParticleSystem>();
            ps.Duration = 0.2f;
            ps.Loop = loop;
            ps.StartLifetime = new(life, life);
            ps.Bursts.Add(new ParticleBurst(0, 5));
        }
        if (childLife is { } cl)
        {
            var child = new GameObject("Sparks");
            child.Transform.SetParent(go.Transform, false);
            var cps = child.AddComponent<ParticleSystem>();
            cps.Duration = 0.2f;
            cps.StartLifetime = new(cl, cl);
            cps.Bursts.Add(new ParticleBurst(0, 3));
        }
        var fx = go.AddComponent<FX_AutoDestruct>();
        fx.OnlyDeactivate = onlyDeactivate;
        go.SetActive(true);
        return (go, fx);
    }

    private double Now => Time.TimeAsDouble;

    /// <summary>Steps until the object is gone or off; answers the game time at which that happened (or null).</summary>
    private double? RunUntilGone(GameObject go, double seconds)
    {
        var end = Now + seconds;
        while (Now < end)
        {
            _rt.Step(Step);
            if (go.IsDestroyed || !go.ActiveSelf) return Now;
        }
        return null;
    }

    [Theory]
    [InlineData(0.3f, 0.5)]   // the first check comes half a second after the enabling
    [InlineData(0.7f, 1.0)]   // last particle at 0.7 s: removed at the check after it
    [InlineData(1.2f, 1.5)]
    public void The_effect_goes_at_the_first_half_second_check_after_its_last_particle(float life, double expected)
    {
        var (go, _) = Effect(life);
        var t0 = Now;
        var gone = RunUntilGone(go, 5);
        Assert.NotNull(gone);
        Assert.True(go.IsDestroyed);
        // each wait starts in the frame the last one ended, so the checks drift by up to a frame each
        Assert.InRange(gone!.Value - t0, expected - 0.01, expected + 0.05);
    }

    [Fact]
    public void A_child_system_that_still_has_particles_keeps_the_effect()
    {
        var (go, _) = Effect(0.2f, childLife: 1.3f);
        var t0 = Now;
        var gone = RunUntilGone(go, 5);
        Assert.InRange(gone!.Value - t0, 1.49, 1.55);
    }

    [Fact]
    public void An_effect_that_loops_forever_is_never_removed()
    {
        var (go, _) = Effect(0.2f, loop: true);
        Assert.Null(RunUntilGone(go, 10));
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void Without_a_particle_system_nothing_is_removed()
    {
        var (go, fx) = Effect(0.2f, particles: false);
        Assert.Null(RunUntilGone(go, 3));
        Assert.False(fx.IsDestroyed);
    }

    [Fact]
    public void Only_deactivate_switches_the_object_off_and_a_reused_effect_is_watched_again_from_the_start()
    {
        var (go, fx) = Effect(0.3f, onlyDeactivate: true);
        var t0 = Now;
        var off = RunUntilGone(go, 5);
        Assert.InRange(off!.Value - t0, 0.49, 0.53);
        Assert.False(go.IsDestroyed);
        Assert.False(go.ActiveSelf);

        // reused: switched on and played again, it is checked again half a second after the enabling
        _rt.Step(Step);
        go.SetActive(true);
        go.GetComponent<ParticleSystem>()!.Play();
        var t1 = Now;
        var again = RunUntilGone(go, 5);
        Assert.InRange(again!.Value - t1, 0.49, 0.53);
        Assert.False(go.IsDestroyed);
        Assert.False(fx.IsDestroyed);
    }

    [Fact]
    public void Re_enabling_the_component_restarts_the_watch_instead_of_adding_a_second_one()
    {
        var (go, fx) = Effect(0.3f);
        var t0 = Now;
        while (Now - t0 < 0.4) _rt.Step(Step);
        fx.Enabled = false;
        while (Now - t0 < 0.8) _rt.Step(Step);
        Assert.False(go.IsDestroyed); // a disabled watcher removes nothing
        fx.Enabled = true;
        var t1 = Now;
        var gone = RunUntilGone(go, 5);
        Assert.InRange(gone!.Value - t1, 0.48, 0.52);
    }

    [Fact]
    public void The_watch_waits_in_game_time()
    {
        var (go, _) = Effect(0.1f);
        Time.TimeScale = 0;
        var t0 = Time.UnscaledTimeAsDouble;
        while (Time.UnscaledTimeAsDouble - t0 < 2) _rt.Step(Step);
        Assert.False(go.IsDestroyed);
        Time.TimeScale = 1;
        Assert.NotNull(RunUntilGone(go, 1));
    }
}
