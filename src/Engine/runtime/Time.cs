namespace Veltrano.Engine;

/// <summary>The engine's clocks, as of the current frame.</summary>
public static class Time
{
    private static EngineRuntime R => EngineRuntime.Require();

    /// <summary>Game seconds of the current frame (real step × time scale).</summary>
    public static float DeltaTime => R.clock.deltaTime;
    /// <summary>Real seconds of the current frame.</summary>
    public static float UnscaledDeltaTime => R.clock.unscaledDeltaTime;
    /// <summary>Game seconds since start.</summary>
    public static float TimeSinceStart => (float)R.clock.time;
    /// <summary>Real seconds since start.</summary>
    public static float UnscaledTime => (float)R.clock.unscaledTime;
    public static double TimeAsDouble => R.clock.time;
    public static double UnscaledTimeAsDouble => R.clock.unscaledTime;
    public static int FrameCount => R.clock.frameCount;

    /// <summary>Multiplier of game time; 0 stops game-time waits (never unscaled ones).</summary>
    public static float TimeScale
    {
        get => R.clock.timeScale;
        set => R.clock.timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }
}

/// <summary>The engine's clock state, advanced once per frame.</summary>
internal sealed class Clock
{
    public float deltaTime;
    public float unscaledDeltaTime;
    public double time;
    public double unscaledTime;
    public int frameCount;
    public float timeScale = 1f;

    public void Advance(float realStep)
    {
        if (realStep < 0 || float.IsNaN(realStep)) realStep = 0;
        unscaledDeltaTime = realStep;
        deltaTime = realStep * timeScale;
        unscaledTime += realStep;
        time += deltaTime;
        frameCount++;
    }
}
