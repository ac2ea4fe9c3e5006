/*
 * Checks the path-keyed registry behind Resources: a builder is registered under a path, and Load
 * answers what it made, or null. The static calls work on the current runtime, which is the one
 * the _rt field makes for each test. Panel counts its Awake calls and holds a reference to a
 * child, so a test can tell a dormant template from a live copy and see where the copy's reference
 * points. LogCapture collects what a failing builder reports.
 */
namespace Veltrano.Engine.Tests.Assets;

public sealed class ResourcesTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _rt.Dispose();
    }

    private sealed class Panel : Behaviour
    {
        /// <summary>
        /// Static and never reset, so a test compares it with a value read beforehand, not with
        /// zero.
        /// </summary>
        public static int Awakened;
        public Transform? Bar;
        protected internal override void Awake() => Awakened++;
    }

    [Fact]
    public void ATemplateIsBuiltOnceIntoTheAssetStoreAndCopiedIntoTheActiveScene()
    {
        var builds = 0;
        Resources.Register("Quorvex/Prefabs/[Loading]", () =>
        {
            builds++;
            var root = new GameObject("[Loading]");
            var bar = new GameObject("bar");
            bar.Transform.SetParent(root.Transform);
            root.AddComponent<Panel>().Bar = bar.Transform;
            return root;
        });
        // Read before the first Load, because that is the call that runs the builder and its
        // AddComponent.
        var before = Panel.Awakened;

        var template = Resources.Load("Quorvex/Prefabs/[Loading]")!;
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);
        Assert.Same(template, Resources.Load("Quorvex/Prefabs/[Loading]"));
        Assert.Same(template.GetComponent<Panel>(), Resources.Load<Panel>("Quorvex/Prefabs/[Loading]"));
        Assert.Same(template, Resources.Load<GameObject>("Quorvex/Prefabs/[Loading]"));
        Assert.Equal(1, builds);
        Assert.Equal(before, Panel.Awakened); // templates never wake
        Assert.Empty(EngineObject.FindObjectsOfType<Panel>());

        var copy = EngineObject.Instantiate(template);
        Assert.Same(_rt.ActiveScene, copy.Scene);
        var panel = copy.GetComponent<Panel>()!;
        // The copied Bar points at the copy's own child, not at the template's, so references
        // inside a template follow the copy.
        Assert.Same(copy.Transform.Find("bar"), panel.Bar);
        Assert.Equal(before + 1, Panel.Awakened);
    }

    [Theory]
    [InlineData("Quorvex/Prefabs/[Missing]")]
    [InlineData("")]
    [InlineData("quorvex/prefabs/[analytics]")] // paths are exact
    public void AMissingPathAnswersNull(string path)
    {
        Resources.Register("Quorvex/Prefabs/[Analytics]", () => new GameObject("[Analytics]"));
        Assert.Null(Resources.Load(path));
        Assert.Null(Resources.Load<Panel>(path));
        Assert.Null(Resources.Load<Panel>("Quorvex/Prefabs/[Analytics]")); // there, but without the component
    }

    [Fact]
    public void PlainAssetsAndBrokenBuildersAreServedOrLogged()
    {
        Resources.RegisterAsset("Veltrano/Text/Greeting", () => new string[] { "hello" });
        Assert.Equal(new[] { "hello" }, Resources.Load<string[]>("Veltrano/Text/Greeting"));
        // The asset is there, but the untyped Load does not answer it: it needs its own type, as
        // in the line above.
        Assert.Null(Resources.Load("Veltrano/Text/Greeting"));

        Resources.Register("Broken", () => throw new InvalidOperationException("bad template"));
        Assert.Null(Resources.Load("Broken"));
        Assert.Contains(_log.Errors, e => e.Contains("bad template"));
    }

    [Fact]
    public void EachRuntimeHasItsOwnRegistry()
    {
        Resources.Register("Only/Here", () => new GameObject("here"));
        using (var other = new EngineRuntime())
            Assert.Null(Resources.Load("Only/Here"));
        // The other runtime became current when it was made, so the static Load must be pointed
        // back at this one.
        _rt.MakeCurrent();
        Assert.NotNull(Resources.Load("Only/Here"));
    }
}
