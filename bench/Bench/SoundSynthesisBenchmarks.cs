using BenchmarkDotNet.Attributes;
using Veltrano.Engine;
using Veltrano.Quorvex.Content;

namespace Bench;

/// <summary>What synthesising the game's sounds at start-up costs, one clip at a time.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class SoundSynthesisBenchmarks
{
    [Params(GameSounds.ClickName, GameSounds.ChimeName, GameSounds.MenuTuneName)]
    public string Sound = GameSounds.ClickName;

    [Benchmark]
    public AudioClip Synthesise() => GameSounds.Synthesise(Sound);
}
