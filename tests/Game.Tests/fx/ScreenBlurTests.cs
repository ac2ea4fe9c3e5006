/*
 * Drives the camera blur and its key-controlled demo in a headless engine runtime and checks them
 * through the frame's draw list and public state. The constructors make the runtime current, set
 * the screen size and register the blur shader before a test creates a camera. Blur builds a
 * camera carrying the effect, Frame steps the engine once and returns the blits of the first
 * camera, and Spacings reads the sample spacing out of them. The tuner tests send keys through Tap
 * and read the result from the blur, its shared values and the readout text.
 */
using Veltrano.Engine;
using Veltrano.PostFX;

namespace Veltrano.Quorvex.Tests.Fx;

/// <summary>The camera blur's passes, sizes and spacings as recorded in the frame's draw list.</summary>
public sealed class ScreenBlurTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly PresentationSystem _p;

    public ScreenBlurTests()
    {
        // The runtime becomes current before the shader is registered, as the static engine calls
        // here and in the tests name no runtime of their own.
        _rt.MakeCurrent();
        _p = PresentationSystem.Of(_rt);
        _p.SetScreen(1080, 1920);
        Shader.Register("Veltrano/PostFX/FastBlurEffect", 3);
    }

    public void Dispose() => _rt.Dispose();

    private FastBlurEffect Blur(Action<FastBlurEffect>? author = null)
    {
        // The object is off while the component is added and the settings are written, so the blur
        // comes on with the test's values and not its defaults.
        var go = new GameObject("Board Camera");
        go.AddComponent<Camera>();
        go.SetActive(false);
        var blur = go.AddComponent<FastBlurEffect>();
        author?.Invoke(blur);
        go.SetActive(true);
        return blur;
    }

    private BlitDraw[] Frame()
    {
        _rt.Step(1 / 60f);
        var dl = _p.DrawList;
        // The draw list keeps the blits in one run, and the camera's start and count cut out its
        // own. Only the first camera is read, so a test with two cameras sees the blits of one.
        var cam = dl.Cameras[0];
        return dl.Blits.Slice(cam.BlitStart, cam.BlitCount).ToArray();
    }

    /// <summary>
    /// The closing copy has no material and so no spacing to read; the result is one entry shorter
    /// than the blits of a blurred frame.
    /// </summary>
    private float[] Spacings(BlitDraw[] blits) =>
        blits.Where(b => b.Material is not null).Select(b => _p.DrawList.BlitParam(b, "_DownSampleValue")).ToArray();

    [Fact]
    public void The_defaults_shrink_1080_by_1920_to_270_by_480_and_sample_each_iteration_one_texel_further()
    {
        Blur();
        var blits = Frame();
        // Pass 0 shrinks, each of the three iterations adds passes 1 and 2, and -1 marks the final
        // copy without a material: 1 + 3 × 2 + 1 = 8 blits.
        Assert.Equal(new[] { 0, 1, 2, 1, 2, 1, 2, -1 }, blits.Select(b => b.Pass));
        // The spread is divided by the shrink factor, 3 / 2² = 0.75, and iteration i adds i to it:
        // 0.75, 1.75, 2.75. The first 0.75 belongs to the shrinking pass.
        Assert.Equal(new[] { 0.75f, 0.75f, 0.75f, 1.75f, 1.75f, 2.75f, 2.75f }, Spacings(blits));
        foreach (var b in blits.SkipLast(1)) Assert.Equal((270, 480), (b.Destination.Width, b.Destination.Height));
        Assert.Null(blits[^1].Material);
        Assert.Equal((270, 480), (blits[^1].Source.Width, blits[^1].Source.Height));
        Assert.True(blits[^1].Destination.IsScreen);
        Assert.Same(_p.DrawList.Cameras[0].Target, blits[0].Source);
        Assert.Equal(FilterMode.Bilinear, blits[0].Source.FilterMode);
        // every pass reads what the pass before it wrote
        for (var i = 1; i < blits.Length; i++) Assert.Same(blits[i - 1].Destination, blits[i].Source);
        // Intermediate images must be given back within the frame that borrowed them.
        Assert.Equal(0, _p.TemporaryImagesInUse);
        Assert.Equal(0, _p.LeakedTemporaryImages);
    }

    /// <summary>
    /// The spacing is the spread over two to the power of the shrink, plus the iteration's index:
    /// shrink 1 with spread 2 gives 1, then 2. No iterations leaves the shrinking pass and the
    /// copy, and a negative shrink counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3f, 0, new[] { 0, -1 }, 1080, 1920, new[] { 3f })]
    [InlineData(0, 3f, 1, new[] { 0, 1, 2, -1 }, 1080, 1920, new[] { 3f, 3f, 3f })]
    [InlineData(2, 3f, 0, new[] { 0, -1 }, 270, 480, new[] { 0.75f })]
    [InlineData(1, 2f, 2, new[] { 0, 1, 2, 1, 2, -1 }, 540, 960, new[] { 1f, 1f, 1f, 2f, 2f })]
    [InlineData(-1, 3f, 1, new[] { 0, 1, 2, -1 }, 1080, 1920, new[] { 3f, 3f, 3f })]
    public void Settings_choose_the_size_the_passes_and_the_spacings(int down, float spread, int iterations, int[] passes, int w, int h, float[] spacings)
    {
        Blur(b => { b.DownSampleNum = down; b.BlurSpreadSize = spread; b.BlurIterations = iterations; });
        var blits = Frame();
        Assert.Equal(passes, blits.Select(b => b.Pass));
        Assert.Equal((w, h), (blits[0].Destination.Width, blits[0].Destination.Height));
        Assert.Equal(spacings, Spacings(blits));
        Assert.Equal(0, _p.TemporaryImagesInUse);
    }

    /// <summary>
    /// At 11 both sides shift to zero, as 1080 and 1920 are below 2048. From 32 on, a C# int shift
    /// uses only the low five bits of its count, so a bare 1080 &gt;&gt; 32 would stay 1080 and
    /// 1080 &gt;&gt; 40 would give 4. All four cases must still come to one pixel.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(40)]
    public void A_shrink_beyond_the_image_bits_stops_at_one_pixel(int down)
    {
        Blur(b => b.DownSampleNum = down);
        var blits = Frame();
        Assert.Equal((1, 1), (blits[0].Destination.Width, blits[0].Destination.Height));
        Assert.All(Spacings(blits), s => Assert.True(float.IsFinite(s)));
        Assert.Equal(0, _p.LeakedTemporaryImages);
    }

    [Fact]
    public void Without_the_shader_the_image_is_copied_unchanged_and_no_image_is_borrowed()
    {
        // The constructor registers no shader of this name, so the lookup yields null, no material
        // is made and the frame falls back to one plain copy.
        var blur = Blur(b => b.ShaderName = "Veltrano/PostFX/Missing");
        var blits = Frame();
        Assert.Null(blur.CurShader);
        Assert.Null(blur.CurMaterial);
        var copy = Assert.Single(blits);
        Assert.Null(copy.Material);
        Assert.Same(_p.DrawList.Cameras[0].Target, copy.Source);
        Assert.True(copy.Destination.IsScreen);
        Assert.Equal(0, _p.LeakedTemporaryImages);
    }

    /// <summary>
    /// The material is made when an image needs it, kept from frame to frame and destroyed on
    /// disabling, so a reference held across a disable is dead.
    /// </summary>
    [Fact]
    public void Disabling_destroys_the_material_and_the_next_image_makes_a_new_one()
    {
        var blur = Blur();
        Frame();
        var first = blur.CurMaterial!;
        Frame();
        Assert.Same(first, blur.CurMaterial);

        blur.Enabled = false;
        Assert.True(first.IsDestroyed);
        var off = Frame();
        Assert.Equal(0, _p.DrawList.Cameras[0].BlitCount); // off: the camera draws straight to the screen
        Assert.Empty(off);

        blur.Enabled = true;
        var blits = Frame();
        Assert.Equal(8, blits.Length);
        Assert.NotSame(first, blits[0].Material);
        Assert.False(blits[0].Material!.IsDestroyed);
        Assert.Same(blits[0].Material, blur.CurMaterial);
    }

    [Fact]
    public void The_blur_that_started_last_decides_the_settings_of_every_blur()
    {
        var a = Blur(b => b.BlurIterations = 1);
        // This frame lets the first blur start before the second exists, which settles which one
        // started last.
        Frame();
        var b = Blur(x => { x.BlurIterations = 4; x.DownSampleNum = 3; });
        Frame();
        Assert.Equal((4, 3), (a.BlurIterations, a.DownSampleNum));
        Assert.Equal((4, 3), (b.BlurIterations, b.DownSampleNum));

        // an edit that is not published is taken back by the next frame; a published one holds
        a.BlurIterations = 2;
        Frame();
        Assert.Equal(4, a.BlurIterations);
        a.BlurIterations = 2;
        // OnValidate publishes this blur's settings to the shared values that the blurs take over
        // in the next frame, so the edit survives and reaches the other blur too.
        a.OnValidate();
        Frame();
        Assert.Equal((2, 2), (a.BlurIterations, b.BlurIterations));
    }
}

/// <summary>The blur demo's keys switch the blur and change its settings for every blur at once.</summary>
public sealed class BlurTunerTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public BlurTunerTests()
    {
        _rt.MakeCurrent();
        PresentationSystem.Of(_rt).SetScreen(540, 960);
        Shader.Register("Veltrano/PostFX/FastBlurEffect", 3);
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The key is queued first and the step then lets the tuner see it, so one call changes a
    /// setting by at most one step.
    /// </summary>
    private void Tap(KeyCode key)
    {
        PresentationSystem.Current.Input.TapKey(key);
        _rt.Step(1 / 60f);
    }

    [Fact]
    public void Keys_toggle_the_blur_and_step_its_settings_within_their_range()
    {
        var cam = new GameObject("cam");
        cam.AddComponent<Camera>();
        var blur = cam.AddComponent<FastBlurEffect>();
        var readout = GameObject.Create<RectTransform>("readout").AddComponent<Text>();
        var tuner = new GameObject("tuner").AddComponent<BlurTuner>();
        tuner.Blur = blur;
        tuner.Readout = readout;
        _rt.Step(1 / 60f);
        _rt.Step(1 / 60f);
        // The size shown is the screen after the shrink: 540 / 4 = 135 and 960 / 4 = 240.
        Assert.Equal("DownSampleNum 2  ·  BlurSpreadSize 3  ·  BlurIterations 3  ·  135 × 240", readout.Value);

        Tap(KeyCode.RightArrow);
        Tap(KeyCode.UpArrow);
        Assert.Equal((3, 4), (FastBlurEffect.ChangeValue, FastBlurEffect.ChangeValue3));
        Assert.Equal((3, 4), (blur.DownSampleNum, blur.BlurIterations));
        // Six steps down from 4 would end at -2, so this also checks that the iterations stop at
        // 0.
        for (var i = 0; i < 6; i++) Tap(KeyCode.DownArrow);
        Assert.Equal(0, blur.BlurIterations);
        // Nine steps up from 3 would reach 12; the shrink must come to rest at the tuner's
        // maximum.
        for (var i = 0; i < 9; i++) Tap(KeyCode.RightArrow);
        Assert.Equal(tuner.MaxDownSample, blur.DownSampleNum);

        Tap(KeyCode.B);
        Assert.False(blur.Enabled);
        Assert.Equal("Blur off", readout.Value);
        Tap(KeyCode.B);
        Assert.True(blur.Enabled);
    }
}
