using Veltrano.Engine;
using Veltrano.Quorvex.Content;

namespace Veltrano.Quorvex.Tests.Core;

/// <summary>Collects the lines logged on the current runtime while it is alive.</summary>
internal sealed class LogLines : IDisposable
{
    private readonly LogChannel _log = EngineRuntime.Require().Log;
    public readonly List<(LogKind kind, string text)> Lines = new();

    public LogLines() => _log.MessageLogged += OnMessage;

    private void OnMessage(string text, string stack, LogKind kind) => Lines.Add((kind, text));

    public IEnumerable<string> Of(LogKind kind) => Lines.Where(l => l.kind == kind).Select(l => l.text);
    public bool Has(LogKind kind, string text) => Lines.Any(l => l.kind == kind && l.text == text);
    public bool Contains(string part) => Lines.Any(l => l.text.Contains(part, StringComparison.Ordinal));

    public void Dispose() => _log.MessageLogged -= OnMessage;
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

    /// <summary>What happened, in order: start-up steps, screen hooks, reports (each test fills its own).</summary>
    public readonly List<string> Journal;

    public TestGame(GameConfigSO? config = null, int levelScenes = 3, Action<int, Scene>? buildLevel = null,
        bool templates = true, Action<Scene>? mainExtras = null, bool screens = false)
    {
        Config = config ?? Quiet();
        Journal = TestJournal.Fresh();
        ProbeLevel.Events.Clear();
        GameServices.Of(Rt).StartupStep += step => Journal.Add(step);
        SceneManager.RegisterBuildScene("Scenes/Main.scene", s =>
        {
            Scenes.BuildMain(s, Config, screens);
            mainExtras?.Invoke(s);
        });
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

internal static class TestJournal
{
    [ThreadStatic] private static List<string>? t_journal;
    public static List<string> Current => t_journal ??= new();
    public static List<string> Fresh() => t_journal = new();
}

/// <summary>A screen with one content child that writes its hooks into the test's journal.</summary>
internal sealed class TestScreen : UIScreen
{
    public int Inits, Opens, Closes;

    public override void OnInit() { Inits++; TestJournal.Current.Add($"init {uiType} f{Time.FrameCount}"); }
    public override void OnOpen() { Opens++; TestJournal.Current.Add($"open {uiType} f{Time.FrameCount}"); }
    public override void OnClose() { Closes++; TestJournal.Current.Add($"close {uiType} f{Time.FrameCount}"); }

    /// <summary>Authors a screen: its content (active or not) with <paramref name="children"/> children.</summary>
    public static TestScreen Make(UITypes kind, bool animate = true, bool showOnStart = false, bool contentActive = false, int children = 2, Color? contentColor = null)
    {
        var go = new GameObject($"screen-{kind}");
        var content = new GameObject("content");
        content.Transform.SetParent(go.Transform, false);
        if (contentColor is { } c) content.AddComponent<Image>().Color = c;
        for (var i = 0; i < children; i++) new GameObject($"part{i}").Transform.SetParent(content.Transform, false);
        content.SetActive(contentActive);
        // settings are authored before the component wakes: add it to an inactive object
        go.SetActive(false);
        var s = go.AddComponent<TestScreen>();
        s.uiType = kind;
        s.animate = animate;
        s.showOnStart = showOnStart;
        s.content = content;
        go.SetActive(true);
        return s;
    }
}

/// <summary>An analytics service stand-in that writes what it is sent into the test's journal.</summary>
internal sealed class JournalReporter : IAnalyticsReporter
{
    public readonly List<(string name, string json)> Events = new();
    public readonly List<(string id, string text)> Errors = new();
    public int Flushes;
    public AnalyticsServiceConfig? Activated;

    public void Activate(AnalyticsServiceConfig config) => Activated = config;
    public void ReportEvent(string name, IDictionary<string, object> parameters)
    {
        var json = System.Text.Json.JsonSerializer.Serialize(parameters);
        Events.Add((name, json));
        TestJournal.Current.Add("event " + name);
    }
    public void ReportError(string identifier, string text) => Errors.Add((identifier, text));
    public void SendEventsBuffer() { Flushes++; TestJournal.Current.Add("flush"); }
    public void RequestDeviceId(Action<string?, string?> answer) => MainThread.Post(() => answer("device-7", null));
    public void PauseSession() => TestJournal.Current.Add("pause");
    public void ResumeSession() => TestJournal.Current.Add("resume");
}
