using Veltrano.Engine;
using Veltrano.Quorvex.Content;

namespace Veltrano.Quorvex.Tests.Core;

/// <summary>Collects the engine log lines written on this test's thread while it is alive.</summary>
internal sealed class LogLines : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    public readonly List<(LogKind kind, string text)> Lines = new();

    public LogLines() => EngineLog.MessageLogged += OnMessage;

    private void OnMessage(string text, string stack, LogKind kind)
    {
        if (Environment.CurrentManagedThreadId != _thread) return;
        Lines.Add((kind, text));
    }

    public IEnumerable<string> Of(LogKind kind) => Lines.Where(l => l.kind == kind).Select(l => l.text);
    public bool Has(LogKind kind, string text) => Lines.Any(l => l.kind == kind && l.text == text);
    public bool Contains(string part) => Lines.Any(l => l.text.Contains(part, StringComparison.Ordinal));

    public void Dispose() => EngineLog.MessageLogged -= OnMessage;
}

/// <summary>
/// A game on a headless runtime: the authored main scene and templates, with a chosen
/// configuration and a number of level scenes, stepped at a fixed real step.
/// </summary>
internal sealed class TestGame : IDisposable
{
    public readonly EngineRuntime Rt = new();
    public readonly LogLines Log = new();
    public readonly GameConfigSO Config;
    public float StepSeconds = 1 / 60f;

    public TestGame(GameConfigSO? config = null, int levelScenes = 3, Action<int, Scene>? buildLevel = null, bool templates = true)
    {
        Config = config ?? Quiet();
        SceneManager.RegisterBuildScene("Scenes/Main.scene", s => Scenes.BuildMain(s, Config));
        for (var i = 1; i <= levelScenes; i++)
        {
            var n = i;
            SceneManager.RegisterBuildScene($"Scenes/Level{n}.scene", s =>
            {
                if (buildLevel is null) Scenes.BuildPlainLevel(s);
                else buildLevel(n, s);
            });
        }
        if (templates) Templates.Register();
    }

    /// <summary>The defaults without the consent dialog (start-up then runs without a player).</summary>
    public static GameConfigSO Quiet(Action<GameConfigSO>? change = null)
    {
        var c = new GameConfigSO { POLICY_ENABLED = false };
        change?.Invoke(c);
        return c;
    }

    public GameManager Game => GameManager.API ?? throw new InvalidOperationException("no game manager");

    public void Start() => SceneManager.LoadScene(0);

    /// <summary>Starts the game and runs until start-up has finished and the first screens had their frames.</summary>
    public TestGame Started()
    {
        Start();
        RunUntil(() => GameManager.API is { IsInited: true });
        Frames(3);
        return this;
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Rt.Step(StepSeconds);
    }

    public void RunFor(double seconds)
    {
        var end = Time.UnscaledTimeAsDouble + seconds - 1e-9;
        while (Time.UnscaledTimeAsDouble < end) Rt.Step(StepSeconds);
    }

    public void RunUntil(Func<bool> done, double maxSeconds = 30)
    {
        var end = Time.UnscaledTimeAsDouble + maxSeconds;
        while (!done())
        {
            if (Time.UnscaledTimeAsDouble > end) throw new TimeoutException("the condition did not come true in time");
            Rt.Step(StepSeconds);
        }
    }

    public double Now => Time.UnscaledTimeAsDouble;

    public void Dispose()
    {
        Log.Dispose();
        Rt.Dispose();
    }
}

/// <summary>A level logic that records what the framework calls on it.</summary>
internal sealed class ProbeLevel : Level
{
    [ThreadStatic] private static List<string>? t_events;
    public static List<string> Events => t_events ??= new();

    public override void OnLevelStart() => Events.Add($"start {Data.number} f{Time.FrameCount}");
    public override void OnLevelComplete(LevelData levelData) => Events.Add($"complete {levelData.number}");
    public override void OnLevelFailed(LevelData levelData) => Events.Add($"failed {levelData.number}");
}
