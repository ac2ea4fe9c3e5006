using BenchmarkDotNet.Attributes;
using Veltrano.Engine;

namespace Bench;

/// <summary>One headless frame over many idle components: the frame loop's own cost.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineFrameBench
{
    private sealed class Idle : Behaviour
    {
        public int Frames;
        protected internal override void Update() => Frames++;
    }

    private sealed class Inert : Behaviour { }

    private HeadlessHost _host = null!;

    [Params(10_000)]
    public int Components;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f);
        for (var i = 0; i < Components; i++)
        {
            var go = new GameObject("idle " + i);
            go.AddComponent<Idle>();
            go.AddComponent<Inert>();
        }
        _host.RunFrames(3); // starts done, lists settled
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        // benchmark threads may differ between setup and runs: the runtime follows the calls
        _host.Runtime.MakeCurrent();
        _host.Runtime.Step(1f / 60f);
    }
}
