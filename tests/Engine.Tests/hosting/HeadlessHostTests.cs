/*
 * Drives a HeadlessHost with a fixed step of 1/60 s and checks how many frames its run methods
 * execute and how it shuts down. The frame counts they return are compared with the engine's
 * clock, and a behaviour that asks to quit records the order of its closing callbacks in a list
 * shared with the test.
 */
namespace Veltrano.Engine.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 60f);
    private readonly List<string> _events = new();

    public void Dispose() => _host.Dispose();

    private sealed class Quitter : Behaviour
    {
        /// <summary>
        /// Must be assigned before the object is disabled or destroyed, because the callbacks add
        /// to it without a null check.
        /// </summary>
        public List<string> Events = null!;
        public int QuitAtFrame = int.MaxValue;
        protected internal override void Update()
        {
            if (Time.FrameCount == QuitAtFrame) Application.Quit();
        }
        protected internal override void OnApplicationQuit() => Events.Add($"quit at {Time.FrameCount}");
        protected internal override void OnDisable() => Events.Add("disable");
        protected internal override void OnDestroy() => Events.Add("destroy");
    }

    /// <summary>
    /// Time is rounded up to whole frames: 0.001 s is less than one step of about 0.0167 s but
    /// still runs one frame, while zero runs none.
    /// </summary>
    [Theory]
    [InlineData(0.25, 15)]
    [InlineData(1.0, 60)]
    [InlineData(0.001, 1)]
    [InlineData(0.0, 0)]
    public void RunSecondsRunsWholeFramesAtTheFixedStep(double seconds, int frames)
    {
        Assert.Equal(frames, _host.RunSeconds(seconds));
        Assert.Equal(frames, Time.FrameCount);
        Assert.Equal(frames / 60.0, Time.UnscaledTimeAsDouble, 5);
    }

    [Fact]
    public void RunUntilStopsWhenTheConditionHoldsOrAtTheLimit()
    {
        Assert.True(_host.RunUntil(() => Time.FrameCount >= 10, maxFrames: 100));
        Assert.Equal(10, Time.FrameCount);
        // The limit counts frames of this call, not of the host's life, so the total becomes 10 +
        // 5 = 15.
        Assert.False(_host.RunUntil(() => false, maxFrames: 5));
        Assert.Equal(15, _host.FramesRun);
    }

    [Fact]
    public void AQuitRequestEndsTheLoopWithTheQuitNoticeTheStoreSavedAndTheScenesClosed()
    {
        var store = new RecordingStore();
        _host.Runtime.Preferences = store;
        var q = new GameObject("q").AddComponent<Quitter>();
        q.Events = _events;
        q.QuitAtFrame = 3;
        // Keeps the object apart from ordinary scene unloading, so the events below also show that
        // quitting destroys such objects.
        EngineObject.DontDestroyOnLoad(q);

        Assert.Equal(3, _host.RunFrames(10)); // the third frame asked to quit
        Assert.True(_host.HasQuit);
        Assert.Equal(new[] { "quit at 3", "disable", "destroy" }, _events);
        Assert.Equal(1, store.Saves);
        // Once the host has quit, a further step is refused and the frame total stays at 3.
        Assert.False(_host.StepOnce());
        Assert.Equal(3, _host.FramesRun);
    }

    private sealed class RecordingStore : PreferenceStore
    {
        public int Saves;
        public override void Save() => Saves++;
    }
}
