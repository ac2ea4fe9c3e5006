using System.Numerics;
using Veltrano.Engine;
using Veltrano.Quorvex.Content;

namespace Veltrano.Quorvex.Tests.Whole;

/// <summary>
/// The whole game on the headless host under a storm of seeded random input: clicks on whatever
/// button stands on screen and anywhere else, drags, wheel notches, Escape and the C, F, R keys,
/// through the same pointer emulation the window's mouse goes through.
/// </summary>
public sealed class RandomInputTests : IDisposable
{
    private const int Events = 100_000;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvex-monkey-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>One random input: a press and release, a drag, a wheel notch or a key, over some frames.</summary>
    private sealed class Monkey
    {
        private readonly Random _random;
        private readonly PresentationSystem _presentation;
        private readonly PointerEmulator _mouse = new();
        private readonly Queue<(Vector2 at, bool down, float wheel, KeyCode key)> _frames = new();
        private Vector2 _at;

        public int Started;
        public readonly Dictionary<string, int> Kinds = new();
        public bool Stopped = true;

        public Monkey(int seed, PresentationSystem presentation)
        {
            _random = new Random(seed);
            _presentation = presentation;
            _presentation.PollInput += Poll;
        }

        private int W => _presentation.ScreenWidth;
        private int H => _presentation.ScreenHeight;

        // anywhere but on the title screen's Quit: a quit ends the run (the way out is tested on its own)
        private Vector2 Anywhere() => OffQuit(new(_random.Next(W), _random.Next(H)));

        private static Vector2 OffQuit(Vector2 at)
        {
            var quit = EngineObject.FindObjectsOfType<Button>(false).FirstOrDefault(b => b.GameObject.Name == "btn-quit");
            if (quit is null || !((RectTransform)quit.Transform).ScreenRect.Contains(at)) return at;
            return new Vector2(at.X, 1f);
        }

        private void Count(string kind) => Kinds[kind] = Kinds.GetValueOrDefault(kind) + 1;

        private void Plan()
        {
            Started++;
            var roll = _random.Next(100);
            if (roll < 40)
            {
                // a button that stands on screen now, so every screen gets its buttons pressed
                var buttons = EngineObject.FindObjectsOfType<Selectable>(false).Where(b => b.IsInteractable() && b.Transform is RectTransform && b.GameObject.Name != "btn-quit").ToList();
                var at = Anywhere();
                if (buttons.Count > 0)
                {
                    var r = ((RectTransform)buttons[_random.Next(buttons.Count)].Transform).ScreenRect;
                    at = new Vector2(r.X + r.Width * (float)_random.NextDouble(), r.Y + r.Height * (float)_random.NextDouble());
                    Count("button");
                }
                else Count("click");
                Click(at);
            }
            else if (roll < 60) { Count("click"); Click(Anywhere()); }
            else if (roll < 75)
            {
                Count("drag");
                var from = Anywhere();
                var to = Anywhere();
                var steps = _random.Next(2, 20);
                for (var i = 0; i <= steps; i++) _frames.Enqueue((Vector2.Lerp(from, to, i / (float)steps), true, 0, KeyCode.None));
                _frames.Enqueue((to, false, 0, KeyCode.None));
            }
            else if (roll < 85)
            {
                Count("wheel");
                var at = Anywhere();
                _frames.Enqueue((at, false, _random.Next(2) == 0 ? 1 : -1, KeyCode.None));
                for (var i = _random.Next(0, 10); i > 0; i--) _frames.Enqueue((at, false, 0, KeyCode.None));
            }
            else
            {
                var key = _random.Next(4) switch { 0 => KeyCode.Escape, 1 => KeyCode.C, 2 => KeyCode.F, _ => KeyCode.R };
                Count(key.ToString());
                _frames.Enqueue((_at, false, 0, key));
            }
        }

        private void Click(Vector2 at)
        {
            // quick taps and slower presses alike
            for (var i = _random.Next(1, 4); i > 0; i--) _frames.Enqueue((at, true, 0, KeyCode.None));
            _frames.Enqueue((at, false, 0, KeyCode.None));
        }

        private void Poll(InputState input)
        {
            if (!Stopped && _frames.Count == 0) Plan();
            if (_frames.TryDequeue(out var f))
            {
                _at = f.at;
                if (f.key != KeyCode.None) input.TapKey(f.key);
                // the emulator takes window coordinates (top-left origin)
                _mouse.Feed(new MouseSample(new Vector2(f.at.X, H - f.at.Y), f.down, f.wheel), H, input, Time.UnscaledDeltaTime);
            }
            else _mouse.Feed(new MouseSample(new Vector2(_at.X, H - _at.Y), false, 0), H, input, Time.UnscaledDeltaTime);
        }
    }

    /// <summary>Scene objects that are not part of a board's cells (the board grows with the level).</summary>
    private static IEnumerable<Transform> BesideCells() =>
        EngineObject.FindObjectsOfType<Transform>(true).Where(t =>
        {
            for (var p = t; p is not null; p = p.Parent)
                if (p.GameObject.GetComponent<Cell>() is not null) return false;
            return true;
        });

    private static int ObjectsBesideCells() => BesideCells().Count();

    /// <summary>How many objects of each name (under its parent's name) stand beside the cells.</summary>
    private static Dictionary<string, int> NamesBesideCells() =>
        BesideCells().GroupBy(t => (t.Parent?.GameObject.Name ?? "") + "/" + t.GameObject.Name).ToDictionary(g => g.Key, g => g.Count());

    /// <summary>The names whose counts changed, most changed first: what piled up when the count grew.</summary>
    private static string Changes(Dictionary<string, int> before, Dictionary<string, int> after) =>
        string.Join(", ", before.Keys.Union(after.Keys)
            .Select(k => (k, d: after.GetValueOrDefault(k) - before.GetValueOrDefault(k)))
            .Where(x => x.d != 0).OrderByDescending(x => Math.Abs(x.d)).Take(12).Select(x => $"{x.k} {x.d:+0;-0}"));

    [Fact]
    public void A_hundred_thousand_random_events_break_nothing_stall_no_load_and_leak_nothing()
    {
        using var rt = new EngineRuntime();
        // the boards too come from a seed, so a failure can be replayed
        rt.SeedRandom(20261223);
        var exceptions = new List<string>();
        rt.UnhandledException += (e, where) => exceptions.Add($"{where}: {e.GetType().Name}: {e.Message}");
        EngineLog.MessageLogged += (text, _, kind) => { if (kind == LogKind.Exception) exceptions.Add(text); };
        Directory.CreateDirectory(_dir);
        rt.UseDataDirectory(_dir);
        // consent given on an earlier run: the storm starts at the main menu
        rt.Preferences.SetInt(GDRPPolicy.gdrp_name, 1);
        GameBootstrap.Install(rt, language: "en");
        var presentation = PresentationSystem.Of(rt);
        presentation.SetScreen(540, 960);
        using var host = new HeadlessHost(rt);
        var monkey = new Monkey(20261223, presentation);
        GameBootstrap.Start(rt);
        // the game as it stands after start-up, before any input
        Assert.True(host.RunUntil(() => GameManager.API is { IsInited: true }, 60 * 60));
        host.RunSeconds(5);
        var tweensAtStart = Veltrano.Tools.Tween.Tween.instance.activeTweenCount;
        monkey.Stopped = false;

        double? loadingSince = null;
        var longestLoad = 0.0;
        var wasLoading = false;
        var sampleAt = -1.0;
        var samples = new List<(int level, int objects)>();
        var guard = 0L;
        Dictionary<string, int> earlyNames = new(), lateNames = new();
        while (monkey.Started < Events)
        {
            if (!host.StepOnce()) break;   // the game asked to quit: the run ends early, and fails below
            if (++guard > 40L * Events) break;
            var levels = GameManager.API?.Levels;
            var loading = levels?.IsLoading ?? false;
            var now = Time.UnscaledTimeAsDouble;
            if (loading) { loadingSince ??= now; longestLoad = Math.Max(longestLoad, now - loadingSince.Value); }
            else loadingSince = null;
            // a comparable moment: two seconds after a level has loaded, with nothing loading
            if (wasLoading && !loading) sampleAt = now + 2;
            if (loading) sampleAt = -1;
            if (sampleAt > 0 && now >= sampleAt && levels?.Current is LevelController)
            {
                sampleAt = -1;
                samples.Add((levels.CurrentNumber, ObjectsBesideCells()));
                // the names at an early and at the latest sample, to say what piled up if anything did
                if (samples.Count == 5) earlyNames = NamesBesideCells();
                else if (samples.Count > 5) lateNames = NamesBesideCells();
            }
            wasLoading = loading;
        }
        Assert.Equal(Events, monkey.Started);
        monkey.Stopped = true;
        host.RunSeconds(20);
        var tweensAtEnd = Veltrano.Tools.Tween.Tween.instance.activeTweenCount;

        Assert.Empty(exceptions.Distinct().Take(10));
        Assert.True(longestLoad <= 5, $"a level load took {longestLoad:0.00} s");
        // every kind of input was sent, and the game went through many level loads
        Assert.All(new[] { "button", "click", "drag", "wheel", "Escape", "C", "F", "R" }, k => Assert.True(monkey.Kinds.GetValueOrDefault(k) > 1000, k));
        Assert.True(samples.Count >= 20, $"only {samples.Count} level loads were seen");

        // nothing piles up from one level load to the next: the last loads look like the first ones
        // (medians, so an effect that happens to be flying at one sample does not count)
        static int Median(IEnumerable<int> values) { var v = values.Order().ToArray(); return v[v.Length / 2]; }
        var first = samples.Take(9).ToList();
        var last = samples.TakeLast(9).ToList();
        string Show(Func<(int level, int objects), int> f) =>
            $"{string.Join(",", first.Select(f))} at first, {string.Join(",", last.Select(f))} at last, over {samples.Count} loads";
        Assert.True(Median(last.Select(s => s.objects)) <= Median(first.Select(s => s.objects)) + 10,
            "objects beside the cells: " + Show(s => s.objects) + "; changed from the fifth load to the last: " + Changes(earlyNames, lateNames));
        // once the input stops and the game settles, only what runs at rest still runs
        Assert.True(tweensAtEnd <= tweensAtStart + 3, $"running tweens: {tweensAtStart} after start-up, {tweensAtEnd} at the end");
    }
}
