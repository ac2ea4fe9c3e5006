/*
 * Checks how image effects are recorded in the frame's draw list and how temporary images are
 * handed out and taken back. Setup puts a Blur on a camera; stepping the runtime then calls its
 * OnRenderImage, and the tests read the blits, the counts of images in use and leaked, and the
 * warnings gathered through OnLog. Shader lookup and material values are tested beside this,
 * without an effect.
 */
namespace Veltrano.Engine.Tests.Presentation;

public sealed class PostProcessingTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly PresentationSystem _p;
    private readonly List<string> _warnings = new();

    public PostProcessingTests()
    {
        _p = PresentationSystem.Of(_rt);
        _p.SetScreen(1080, 1920);
        _rt.Log.MessageLogged += OnLog;
    }

    private void OnLog(string text, string stack, LogKind kind)
    {
        if (kind == LogKind.Warning) _warnings.Add(text);
    }

    public void Dispose()
    {
        _rt.Log.MessageLogged -= OnLog;
        _rt.Dispose();
    }

    /// <summary>Shrinks, blurs in passes through temporaries and stretches back, as a screen blur does.</summary>
    private sealed class Blur : Behaviour, IImageEffect
    {
        /// <summary>
        /// DownSample is a shift, not a divisor: 2 turns 1080 × 1920 into 270 × 480.
        /// </summary>
        public int DownSample = 2, Iterations = 2;
        public bool Leak;
        public Material? Mat;

        public void OnRenderImage(RenderImage source, RenderImage destination)
        {
            // Made on the first call because the shader must be registered by then, which Setup
            // does before it adds the component.
            Mat ??= new Material(Shader.Find("Test/Blur")!);
            var w = source.Width >> DownSample;
            var h = source.Height >> DownSample;
            Mat.SetFloat("_DownSampleValue", 0.75f);
            var a = RenderImage.GetTemporary(w, h);
            Graphics.Blit(source, a, Mat, 0);
            for (var i = 0; i < Iterations; i++)
            {
                // The same material is changed between blits, so each recorded blit has to keep
                // the value of its own moment: 0.75 in the first round, 1.75 in the second.
                Mat.SetFloat("_DownSampleValue", i + 0.75f);
                var b = RenderImage.GetTemporary(w, h);
                Graphics.Blit(a, b, Mat, 1);
                // Given back as soon as it has been read, so a blur without a leak holds two
                // temporaries at most. With Leak set, b stays out, one image per iteration.
                RenderImage.ReleaseTemporary(a);
                a = RenderImage.GetTemporary(w, h);
                Graphics.Blit(b, a, Mat, 2);
                if (!Leak) RenderImage.ReleaseTemporary(b);
            }
            Graphics.Blit(a, destination);
            RenderImage.ReleaseTemporary(a);
        }
    }

    private Blur Setup()
    {
        Shader.Register("Test/Blur", 3);
        var go = new GameObject("camera");
        go.AddComponent<Camera>();
        return go.AddComponent<Blur>();
    }

    [Fact]
    public void EffectsRecordTheirBlitsWithParametersAsTheyWereAndReleaseEveryImage()
    {
        Setup();
        _rt.Step(1 / 60f);
        var dl = _p.DrawList;
        var cam = dl.Cameras[0];
        Assert.NotNull(cam.Target);
        var blits = dl.Blits.Slice(cam.BlitStart, cam.BlitCount).ToArray();
        // Pass 0 shrinks, each of the two iterations adds passes 1 and 2, and -1 marks the last
        // blit, which has no material. That is why only the first five are asked for a parameter.
        Assert.Equal(new[] { 0, 1, 2, 1, 2, -1 }, blits.Select(b => b.Pass));
        Assert.Equal(new[] { 0.75f, 0.75f, 0.75f, 1.75f, 1.75f }, blits.Take(5).Select(b => dl.BlitParam(b, "_DownSampleValue")));
        Assert.Equal((270, 480), (blits[0].Destination.Width, blits[0].Destination.Height));
        Assert.Same(cam.Target, blits[0].Source);
        Assert.True(blits[^1].Destination.IsScreen);
        Assert.Equal(0, _p.TemporaryImagesInUse);
        Assert.Equal(0, _p.LeakedTemporaryImages);

        // the next frame reuses the same images
        var ids = blits.Select(b => b.Destination.Id).ToHashSet();
        _rt.Step(1 / 60f);
        // No id may appear that the first frame did not use, which shows that the released images
        // were taken again.
        Assert.Subset(ids, dl.Blits.Slice(dl.Cameras[0].BlitStart, dl.Cameras[0].BlitCount).ToArray().Select(b => b.Destination.Id).ToHashSet());
    }

    [Fact]
    public void AnImageKeptPastTheEndOfTheFrameIsReportedAndTakenBack()
    {
        Setup().Leak = true;
        _rt.Step(1 / 60f);
        Assert.Equal(2, _p.LeakedTemporaryImages);
        Assert.Contains(_warnings, w => w.Contains("2 temporary image(s) were not released"));
        Assert.Equal(0, _p.TemporaryImagesInUse);

        // taken outside an effect and forgotten: the same check at the end of that frame
        var stray = RenderImage.GetTemporary(64, 64);
        Assert.True(stray.IsInUse);
        _rt.Step(1 / 60f);
        Assert.False(stray.IsInUse);
        // The count runs on over frames: 2 from the first, then 2 more from the blur and the stray
        // one.
        Assert.Equal(5, _p.LeakedTemporaryImages);
    }

    [Fact]
    public void EachRuntimeKnowsItsOwnShadersBesideTheBuiltInOnes()
    {
        var mine = Shader.Register("Test/OnlyHere", 3);
        using (var other = new EngineRuntime())
        {
            Assert.Null(Shader.Find("Test/OnlyHere"));
            Assert.NotNull(Shader.Find("Sprites/Default"));
            // The same name with another pass count must stay within this runtime; the 3 passes
            // checked at the end show that the first registration was not replaced.
            var theirs = Shader.Register("Test/OnlyHere", 1);
            Assert.Same(theirs, other.Shaders.Find("Test/OnlyHere"));
        }
        // Shader.Find looks in the current runtime, and creating the other one had changed which
        // that is.
        _rt.MakeCurrent();
        Assert.Same(mine, Shader.Find("Test/OnlyHere"));
        Assert.Equal(3, Shader.Find("Test/OnlyHere")!.PassCount);
    }

    [Fact]
    public void ShadersAreFoundByNameAndMaterialsCheckTheirPasses()
    {
        Assert.Null(Shader.Find("Veltrano/Missing"));
        var s = Shader.Register("Test/TwoPass", 2);
        Assert.Same(s, Shader.Find("Test/TwoPass"));
        var m = new Material(s);
        m.SetFloat("_X", 2);
        m.SetFloat("_X", 3);
        Assert.Equal(3, m.GetFloat("_X"));
        Assert.Equal(0, m.GetFloat("_Missing"));

        var a = RenderImage.GetTemporary(8, 8);
        Graphics.Blit(a, a, m, 5);                       // no such pass: logged, not recorded
        Assert.Equal(0, _p.DrawList.Blits.Count);
        RenderImage.ReleaseTemporary(a);
        RenderImage.ReleaseTemporary(a);                 // twice: a warning, no harm
        Assert.Contains(_warnings, w => w.Contains("released twice"));
    }
}
