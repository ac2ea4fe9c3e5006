/*
 * Checks that a failing callback is logged while the frame carries on, that crash reports are
 * stored and trimmed, and that using a destroyed object is reported. Each test has its own
 * runtime, log capture and temporary directory, and a second CrashReports on the same directory
 * plays the part of the next run. Failing behaviours run beside a Counter, whose tallies show that
 * the rest of the frame was still executed.
 */
using Microsoft.Extensions.Time.Testing;
using System.Collections;

namespace Veltrano.Engine.Tests.Runtime;

public sealed class FaultToleranceTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly LogCapture _log = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("crash-test-").FullName;

    public void Dispose()
    {
        // The directory goes last, once the runtime that may hold a report store on it has been
        // disposed.
        _log.Dispose();
        _rt.Dispose();
        Directory.Delete(_dir, true);
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;
        protected internal override void Update()
        {
            // Counted before the throw, so the tally is of attempts: 3 after three frames means
            // the component keeps being updated despite failing.
            Updates++;
            throw new InvalidOperationException("broken update");
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Updates, Lates;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => Lates++;
    }

    [Fact]
    public void AnExceptionInOneUpdateIsLoggedStoredOnceAndTheFrameGoesOn()
    {
        // At twelve hours behind UTC, 23:30:05 is 11:30:05 on the next day in UTC, so a report
        // stamped with local time would differ in both day and hour.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 23, 30, 5, TimeSpan.FromHours(-12)));
        _rt.CrashReports = new CrashReports(_dir, clock: clock);
        var reported = new List<string>();
        _rt.UnhandledException += (e, where) => reported.Add($"{e.Message} | {where}");
        var thrower = new GameObject("bad").AddComponent<Thrower>();
        var counter = new GameObject("good").AddComponent<Counter>();

        for (var i = 0; i < 3; i++) _rt.Step(1 / 60f);

        Assert.Equal((3, 3, 3), (thrower.Updates, counter.Updates, counter.Lates));
        Assert.Equal(3, reported.Count);
        Assert.Equal("broken update | Update of Thrower on \"bad\"", reported[0]);
        // The log gets a line for each of the three failures, whereas the store below holds a
        // single report for them.
        Assert.Equal(3, _log.Lines.Count(l => l.kind == LogKind.Exception && l.text.Contains("broken update")));

        // one stored report for the repeated fault; the next run lists and deletes it
        var next = new CrashReports(_dir);
        var report = Assert.Single(next.Reports);
        Assert.Contains("broken update", report.Text);
        Assert.Contains("Update of Thrower on \"bad\"", report.Text);
        Assert.Equal(clock.GetUtcNow().UtcDateTime, report.TimeUtc);
        Assert.True(report.Remove());
        Assert.Empty(next.Reports);
        // A fresh store reads the directory again, which shows that Remove deleted the stored
        // report and not just the list entry.
        Assert.Empty(new CrashReports(_dir).Reports);
    }

    [Fact]
    public void TheStoreKeepsOnlyTheNewestReports()
    {
        var store = new CrashReports(_dir, maxStored: 3);
        // Five distinct faults against a limit of three: 0 and 1 are dropped, and 2 to 4 are
        // listed oldest first.
        for (var i = 0; i < 5; i++) store.Write(new Exception($"fault {i}"), "test");
        var texts = new CrashReports(_dir).Reports.Select(r => r.Text.Split('\n')[0]).ToArray();
        Assert.Equal(new[] { "System.Exception: fault 2", "System.Exception: fault 3", "System.Exception: fault 4" }, texts);
        var again = new CrashReports(_dir);
        again.DeleteAll();
        Assert.Empty(new CrashReports(_dir).Reports);
        // Without a directory the store stays usable: it lists nothing, and Write returns null
        // instead of throwing.
        Assert.Empty(new CrashReports(null).Reports);
        Assert.Null(new CrashReports(null).Write(new Exception("x"), "nowhere"));
    }

    private sealed class Routines : Behaviour
    {
        /// <summary>
        /// The yield puts the throw into a later resumption, so it happens while a frame is
        /// stepping and not in the test's own StartRoutine call.
        /// </summary>
        public IEnumerator Run() { yield return null; throw new InvalidOperationException("broken routine"); }
    }

    [Fact]
    public void FailingRoutinesHooksAndAwaitsAreLoggedAndTheFrameGoesOn()
    {
        var counter = new GameObject("good").AddComponent<Counter>();
        var r = new GameObject("r").AddComponent<Routines>();
        var routine = r.StartRoutine(r.Run());
        _rt.DrawPhase += () => throw new InvalidOperationException("broken drawing");
        // started outside a frame, as a scene built before the first frame would: the failure still
        // comes back to the main thread (the test runner puts its own context on the thread, so the
        // runtime is made current again here, as a host's thread has it)
        _rt.MakeCurrent();
        Post();
        // The 1 ms delay is shorter than one frame of about 16.7 ms. Drawing fails in both frames,
        // yet the counter must still reach two late updates.
        _rt.Step(1 / 60f);
        _rt.Step(1 / 60f);
        Assert.False(routine.IsRunning);
        Assert.Equal(2, counter.Lates);
        foreach (var text in new[] { "broken routine", "broken drawing", "broken await" })
            Assert.True(_log.Errors.Any(e => e.Contains(text)), text);

        static async void Post()
        {
            await MainThread.Delay(1);
            throw new InvalidOperationException("broken await");
        }
    }

    /// <summary>
    /// Each name needs a matching arm in the switch of the test below; one without it ends in an
    /// ArgumentException, raised before the try block and so not swallowed.
    /// </summary>
    public static TheoryData<string> DestroyedUses => new()
    {
        "SetActive", "SetParent", "Invoke", "StartRoutine", "AddComponent", "Instantiate",
    };

    [Theory]
    [MemberData(nameof(DestroyedUses))]
    public void UsingADestroyedObjectIsLogged(string use)
    {
        var go = new GameObject("gone");
        var c = go.AddComponent<Counter>();
        EngineObject.Destroy(go);
        // Destroy only queues the object; the step carries it out.
        _rt.Step(1 / 60f);
        Assert.True(go.IsDestroyed);
        Assert.True(c.IsDestroyed);
        Assert.False(go.IsAlive());
        // Read after the destroying step, so an update made during that frame is already included.
        var updates = c.Updates;

        Action act = use switch
        {
            "SetActive" => () => go.SetActive(true),
            "SetParent" => () => go.Transform.SetParent(new GameObject("p").Transform),
            "Invoke" => () => c.Invoke("Update", 0f),
            "StartRoutine" => () => c.StartRoutine(Empty()),
            "AddComponent" => () => go.AddComponent<Counter>(),
            "Instantiate" => () => EngineObject.Instantiate(go),
            _ => throw new ArgumentException(use),
        };
        try { act(); }
        catch (InvalidOperationException) { } // some uses also refuse by throwing, as engines do
        Assert.Contains(_log.Errors, e => e.Contains("\"gone\""));
        Assert.False(go.ActiveInHierarchy);
        _rt.Step(1 / 60f); // and the game goes on
        // An unchanged tally also shows that the delayed call to "Update" never reached the
        // destroyed component.
        Assert.Equal(updates, c.Updates);

        static IEnumerator Empty() { yield break; }
    }
}
