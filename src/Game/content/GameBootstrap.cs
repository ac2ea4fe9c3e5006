using Veltrano.Engine;

namespace Veltrano.Quorvex.Content;

/// <summary>The game's start for hosts: what to install into a runtime, how to start, and the game's demo scenes.</summary>
public static class GameBootstrap
{
    public static IReadOnlyDictionary<string, (string Description, Action<EngineRuntime> Start)> Demos { get; } =
        new Dictionary<string, (string Description, Action<EngineRuntime> Start)>();

    public static void Install(EngineRuntime rt) { }

    public static void Start(EngineRuntime rt) => rt.SetActiveScene(rt.CreateScene("Game", 0));
}
