using Veltrano.Engine;

namespace Veltrano.PostFX;

/// <summary>
/// Blurs the whole image of the camera it sits on: shrinks it by 2^<see cref="DownSampleNum"/> on
/// each side, blurs it <see cref="BlurIterations"/> times with the blur shader's two one-axis
/// passes (each iteration one texel further apart) and stretches the result back over the screen.
/// Switch it on and off with <see cref="Behaviour.Enabled"/>; while off, the camera draws as usual.
/// </summary>
/// <remarks>
/// The three settings are shared through static copies: the component that started last (or last
/// called <see cref="OnValidate"/>) decides them for every blur at once.
/// </remarks>
public sealed class FastBlurEffect : Behaviour, IImageEffect
{
    public const string DownSampleValueName = "_DownSampleValue";

    public string ShaderName = "Veltrano/PostFX/FastBlurEffect";
    public Shader? CurShader;

    // the shared copies are the runtime's, so games (and tests) side by side do not mix theirs
    private sealed class SharedCopies
    {
        public int DownSampleNum, BlurIterations;
        public float BlurSpreadSize;
    }

    private static SharedCopies Shared(EngineRuntime runtime) => runtime.Services.GetOrAdd(static _ => new SharedCopies());

    /// <summary>The current runtime's shared copy of <see cref="DownSampleNum"/>.</summary>
    public static int ChangeValue { get => Shared(EngineRuntime.Require()).DownSampleNum; set => Shared(EngineRuntime.Require()).DownSampleNum = value; }
    /// <summary>The current runtime's shared copy of <see cref="BlurSpreadSize"/>.</summary>
    public static float ChangeValue2 { get => Shared(EngineRuntime.Require()).BlurSpreadSize; set => Shared(EngineRuntime.Require()).BlurSpreadSize = value; }
    /// <summary>The current runtime's shared copy of <see cref="BlurIterations"/>.</summary>
    public static int ChangeValue3 { get => Shared(EngineRuntime.Require()).BlurIterations; set => Shared(EngineRuntime.Require()).BlurIterations = value; }

    public int DownSampleNum = 2;
    public float BlurSpreadSize = 3;
    public int BlurIterations = 3;

    private Material? _curMaterial;

    /// <summary>The blur material, made from <see cref="CurShader"/> on first use and kept until the component is disabled.</summary>
    public Material? CurMaterial
    {
        get
        {
            if (CurShader is null) return null;
            if (_curMaterial is null || _curMaterial.IsDestroyed)
                _curMaterial = new Material(CurShader) { Name = CurShader.Name + " (blur)" };
            return _curMaterial;
        }
    }

    protected override void Start()
    {
        OnValidate();
        CurShader = Shader.Find(ShaderName);
    }

    /// <summary>Publishes this component's settings to the shared copies (what editing them in the authoring tool does).</summary>
    public void OnValidate()
    {
        var shared = Shared(GameObject.Runtime);
        shared.DownSampleNum = DownSampleNum;
        shared.BlurSpreadSize = BlurSpreadSize;
        shared.BlurIterations = BlurIterations;
    }

    protected override void Update()
    {
        var shared = Shared(GameObject.Runtime);
        DownSampleNum = shared.DownSampleNum;
        BlurSpreadSize = shared.BlurSpreadSize;
        BlurIterations = shared.BlurIterations;
    }

    protected override void OnDisable()
    {
        if (_curMaterial is null) return;
        _curMaterial.Destroy();
        _curMaterial = null;
    }

    public void OnRenderImage(RenderImage source, RenderImage destination)
    {
        var material = CurMaterial;
        if (material is null)
        {
            Graphics.Blit(source, destination);
            return;
        }

        // a negative power would enlarge; the image is never shrunk below one pixel
        var n = Math.Max(0, DownSampleNum);
        var f = MathF.ScaleB(1f, -n);
        material.SetFloat(DownSampleValueName, BlurSpreadSize * f);
        source.FilterMode = FilterMode.Bilinear;
        var w = Shrunk(source.Width, n);
        var h = Shrunk(source.Height, n);

        var a = RenderImage.GetTemporary(w, h, 0, source.Format);
        a.FilterMode = FilterMode.Bilinear;
        Graphics.Blit(source, a, material, 0);
        for (var i = 0; i < BlurIterations; i++)
        {
            material.SetFloat(DownSampleValueName, i + f * BlurSpreadSize);
            var b = RenderImage.GetTemporary(w, h, 0, source.Format);
            Graphics.Blit(a, b, material, 1);
            RenderImage.ReleaseTemporary(a);
            a = RenderImage.GetTemporary(w, h, 0, source.Format);
            Graphics.Blit(b, a, material, 2);
            RenderImage.ReleaseTemporary(b);
        }
        Graphics.Blit(a, destination);
        RenderImage.ReleaseTemporary(a);
    }

    /// <summary>A side shifted right by <paramref name="n"/> bits, at least 1 (a shift of 32 or more leaves nothing).</summary>
    internal static int Shrunk(int side, int n) => n >= 31 ? 1 : Math.Max(1, side >> n);
}
