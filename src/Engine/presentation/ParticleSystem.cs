using System.Numerics;

namespace Veltrano.Engine;

/// <summary>A burst of particles at a time of the emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Where particles live: in the world (seen through the cameras) or on the screen over the canvases.</summary>
public enum ParticleSpace
{
    World,
    /// <summary>Positions, speeds and sizes are screen pixels (origin at the bottom left, as canvas
    /// rectangles are): for bursts over canvas elements, placed at <see cref="RectTransform.ScreenPosition"/>.</summary>
    Screen,
}

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public Color StartColor;

    public readonly float Progress => Lifetime > 0 ? Age / Lifetime : 1;
}

/// <summary>
/// Emits particles from its object in bursts and at a rate over a cycle of <see cref="Duration"/>
/// seconds (repeated when <see cref="Loop"/>), and moves them on the engine's game clock (or real
/// time with <see cref="UseUnscaledTime"/>) until their lifetime ends. Child objects' particle
/// systems play and stop with it; <see cref="IsAlive(bool)"/> tells whether any of them still
/// has particles or will emit.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] _particles = new Particle[16];
    private int _count;
    private float _cycleTime;
    private bool _playing;
    private bool _emitting;
    private float _rateDebt;
    private int _nextBurst;
    private float _delayLeft;

    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public float StartDelay { get; set; }
    /// <summary>Lifetime range in seconds (each particle draws one in it).</summary>
    public Vector2 StartLifetime { get; set; } = new(1f, 1f);
    public Vector2 StartSpeed { get; set; } = new(2f, 2f);
    public Vector2 StartSize { get; set; } = new(0.2f, 0.2f);
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour multiplied in at the end of a particle's life (blended from white).</summary>
    public Color EndColor { get; set; } = Color.White;
    /// <summary>Size factor at the end of a particle's life.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    public Vector3 Gravity { get; set; }
    /// <summary>Particles start in a sphere of this radius, moving outwards (0: from the centre in random directions).</summary>
    public float ShapeRadius { get; set; }
    public float RateOverTime { get; set; }
    public int MaxParticles { get; set; } = 1000;
    public bool UseUnscaledTime { get; set; }
    public ParticleSpace Space { get; set; }
    public Sprite? Sprite { get; set; }
    public List<ParticleBurst> Bursts { get; set; } = new();

    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public float CycleTime => _cycleTime;

    // playing on awake waits for the first update, so settings made right after adding the component apply
    private bool _autoPlayPending;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake && !_playing) _autoPlayPending = true;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _autoPlayPending = false;
        _playing = false;
        _emitting = false;
    }

    public void Play(bool withChildren = true)
    {
        _autoPlayPending = false;
        if (!_playing || !_emitting)
        {
            _playing = true;
            _emitting = true;
            _cycleTime = 0;
            _nextBurst = 0;
            _rateDebt = 0;
            _delayLeft = StartDelay;
        }
        if (withChildren) ForChildren(static c => c.Play(false));
    }

    /// <summary>Stops emitting; live particles play out (or vanish with <paramref name="clear"/>).</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _autoPlayPending = false;
        _emitting = false;
        if (clear) { _count = 0; _playing = false; }
        if (withChildren) ForChildren(c => c.Stop(false, clear));
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static c => c.Clear(false));
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && _count < MaxParticles; i++) Spawn();
    }

    /// <summary>True while this system (and with <paramref name="withChildren"/> any child system) has live particles or will emit more.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_count > 0 || ((_emitting || _autoPlayPending) && IsActiveAndEnabled)) return true;
        if (!withChildren) return false;
        var alive = false;
        ForChildren(c => alive |= c.IsAlive(false));
        return alive;
    }

    private void ForChildren(Action<ParticleSystem> a)
    {
        foreach (var c in GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            if (c != this) a(c);
    }

    protected internal override void Update()
    {
        if (_autoPlayPending) Play(withChildren: false);
        var dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Simulate(dt);
        if (_playing || _count > 0) GameObject.Runtime.RequestFrame();
    }

    /// <summary>Advances emission and particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var gravity = Gravity;
        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }
        _count = w;

        if (!_emitting) { if (_count == 0) _playing = false; return; }
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
            EmitBursts(); // bursts at time 0
        }
        var remaining = dt;
        while (remaining > 0 && _emitting)
        {
            var step = MathF.Min(remaining, MathF.Max(1e-4f, Duration - _cycleTime));
            _rateDebt += RateOverTime * step;
            var n = (int)_rateDebt;
            _rateDebt -= n;
            Emit(n);
            _cycleTime += step;
            remaining -= step;
            EmitBursts();
            if (_cycleTime >= Duration - 1e-6f)
            {
                if (Loop) { _cycleTime = 0; _nextBurst = 0; EmitBursts(); }
                else { _emitting = false; break; }
            }
        }
    }

    private void EmitBursts()
    {
        var bursts = Bursts;
        while (_nextBurst < bursts.Count)
        {
            var b = bursts[_nextBurst];
            if (b.Time > _cycleTime + 1e-6f) break;
            Emit(b.Count);
            _nextBurst++;
        }
    }

    private void Spawn()
    {
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        var random = gameObject.runtime.PresentationRandom;
        var dir = RandomDirection(random);
        var origin = Transform.Position;
        _particles[_count++] = new Particle
        {
            Position = origin + dir * ShapeRadius,
            Velocity = dir * random.Range(StartSpeed.X, StartSpeed.Y),
            Lifetime = MathF.Max(1e-3f, random.Range(StartLifetime.X, StartLifetime.Y)),
            StartSize = random.Range(StartSize.X, StartSize.Y),
            StartColor = StartColor,
        };
    }

    // particles draw from the presentation's stream: a seeded board never depends on how many flew
    private static Vector3 RandomDirection(RandomSource random)
    {
        var a = random.Range(0f, MathF.PI * 2);
        return new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
    }

    /// <summary>The colour and size of a particle now.</summary>
    public (Color Color, float Size) Appearance(in Particle p)
    {
        var t = Mathf.Clamp01(p.Progress);
        var tint = Color.Lerp(Color.White, EndColor, t);
        return (p.StartColor * tint, p.StartSize * Mathf.Lerp(1f, EndSizeFactor, t));
    }

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        _playing = false;
        _emitting = false;
        _count = 0;
        _particles = new Particle[16];
    }
}
