/*
 * Measures the tween scheduler by stepping a bare engine runtime one frame at a time. Each setup
 * makes its own runtime through NewRuntime before it starts a tween. The advance benchmarks find
 * their tweens already running and measure only the step, while the start-and-complete ones create
 * zero-length tweens inside the measurement and finish them in the step that follows. The
 * callbacks only store into static fields, which keeps their share of the cost small.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Bench;

/// <summary>
/// The tween scheduler under load: one frame with 10,000 running tweens (and 64,000 floats), and 10,000 tweens started
/// and completed within one frame. Each benchmark steps a whole engine frame, so the figures include
/// the (small) frame loop around the scheduler's pass.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TweenBenchmarks
{
    private const int Count = 10_000;
    // the running colour tweens of a whole 101 x 101 board's arms and screens are of this order
    private const int ManyCount = 64_000;
    private const float Frame = 1f / 60f;
    /// <summary>
    /// At 1/60 a step, a tween this long needs about 60 billion steps to end, so the number running
    /// stays constant through a run.
    /// </summary>
    private const float Forever = 1e9f;

    /// <summary>
    /// Tweens of one type all write the same field, so the last one advanced wins; nothing reads
    /// the value.
    /// </summary>
    private static float s_float;
    private static Color s_color;
    private static Quaternion s_rotation;

    /// <summary>
    /// The delegates capture nothing and are reused, so starting a tween adds no closure of the
    /// benchmark's own to the allocation figures.
    /// </summary>
    private static readonly Action<float> s_onFloat = v => s_float = v;
    private static readonly Action<Color> s_onColor = v => s_color = v;
    private static readonly Action<Quaternion> s_onRotation = v => s_rotation = v;

    private static readonly Color s_from = new(0.1f, 0.2f, 0.3f, 1f);
    private static readonly Color s_to = new(0.9f, 0.8f, 0.7f, 0.5f);
    private static readonly Quaternion s_turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    private EngineRuntime _rt = null!;

    private void NewRuntime()
    {
        _rt = new EngineRuntime();
        // The value is discarded: the read is there so that the scheduler exists before the step
        // below.
        _ = Tween.instance;
        _rt.Step(Frame); // the scheduler's first pass advances nothing
    }

    [GlobalSetup(Target = nameof(AdvanceRunningFloats))]
    public void SetupRunningFloats()
    {
        NewRuntime();
        for (var i = 0; i < Count; i++) Tween.TweenFloat(s_onFloat, 0f, i, Forever);
        // New tweens get their first pass here, outside the measurement.
        _rt.Step(Frame);
    }

    [GlobalSetup(Target = nameof(AdvanceManyRunningFloats))]
    public void SetupManyRunningFloats()
    {
        NewRuntime();
        for (var i = 0; i < ManyCount; i++) Tween.TweenFloat(s_onFloat, 0f, i, Forever);
        _rt.Step(Frame);
    }

    [GlobalSetup(Target = nameof(AdvanceRunningColors))]
    public void SetupRunningColors()
    {
        NewRuntime();
        for (var i = 0; i < Count; i++) Tween.TweenColor(s_onColor, s_from, s_to, Forever);
        _rt.Step(Frame);
    }

    [GlobalSetup(Target = nameof(AdvanceRunningQuaternions))]
    public void SetupRunningQuaternions()
    {
        NewRuntime();
        for (var i = 0; i < Count; i++) Tween.TweenQuaternion(s_onRotation, Quaternion.Identity, s_turn, Forever);
        _rt.Step(Frame);
    }

    [GlobalSetup(Targets = [nameof(StartAndCompleteFloats), nameof(StartAndCompleteColors), nameof(StartAndCompleteQuaternions)])]
    public void SetupStartAndComplete()
    {
        NewRuntime();
        // one round warms the pools
        StartAndCompleteFloats();
        StartAndCompleteColors();
        StartAndCompleteQuaternions();
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    /// <summary>
    /// With no OperationsPerInvoke the result is for the whole frame: 1 ms would mean 100 ns for
    /// each of the 10,000 tweens.
    /// </summary>
    [Benchmark(Description = "advance 10,000 running float tweens, one frame")]
    public void AdvanceRunningFloats() => _rt.Step(Frame);

    [Benchmark(Description = "advance 64,000 running float tweens, one frame")]
    public void AdvanceManyRunningFloats() => _rt.Step(Frame);

    [Benchmark(Description = "advance 10,000 running colour tweens, one frame")]
    public void AdvanceRunningColors() => _rt.Step(Frame);

    [Benchmark(Description = "advance 10,000 running quaternion tweens, one frame")]
    public void AdvanceRunningQuaternions() => _rt.Step(Frame);

    [Benchmark(Description = "start and complete 10,000 float tweens")]
    public void StartAndCompleteFloats()
    {
        for (var i = 0; i < Count; i++) Tween.TweenFloat(s_onFloat, 0f, 1f, 0f);
        // The step belongs to the measured work: without it each invocation would leave 10,000
        // more tweens waiting for the next.
        _rt.Step(Frame);
    }

    [Benchmark(Description = "start and complete 10,000 colour tweens")]
    public void StartAndCompleteColors()
    {
        for (var i = 0; i < Count; i++) Tween.TweenColor(s_onColor, s_from, s_to, 0f);
        _rt.Step(Frame);
    }

    [Benchmark(Description = "start and complete 10,000 quaternion tweens")]
    public void StartAndCompleteQuaternions()
    {
        for (var i = 0; i < Count; i++) Tween.TweenQuaternion(s_onRotation, Quaternion.Identity, s_turn, 0f);
        _rt.Step(Frame);
    }
}
