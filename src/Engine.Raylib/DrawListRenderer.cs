using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Veltrano.Engine.Raylib;

/// <summary>
/// Draws the engine's frame draw list in the window: each camera (clear, lit meshes, sprites in
/// their order with mask tests, then its post-processing blits), the canvases in order, the
/// screen-space particles, then the immediate-mode labels. Textures are uploaded once; render targets live as long as the
/// engine's images.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    /// <summary>The blur shader the game looks up by this name: pass 0 shrinks, passes 1 and 2 blur along x and y.</summary>
    public const string BlurShaderName = "Veltrano/PostFX/FastBlurEffect";
    private const int MaxMasks = 8;

    private readonly TextureCache _textures = new();
    private readonly Dictionary<int, RenderTexture2D> _targets = new();
    private readonly FontLibrary _fonts;
    private readonly MeshPainter _meshes;
    private readonly CanvasPainter _canvas;
    private readonly QuadBatch _batch = new();
    private readonly BatchPainter _retained;
    private uint _maskTexture;

    private readonly Raylib_cs.Shader _blurDown, _blurAxis, _mask;
    private readonly int _locDownTexel, _locDownValue, _locAxisTexel, _locAxisDir, _locAxisValue;
    private readonly int _locMaskCount, _locMaskMode, _locFlip, _locMaskU, _locMaskV, _locMaskRect, _locMaskTex, _locFragScale;
    private readonly Vector3[] _maskU = new Vector3[MaxMasks];
    private readonly Vector3[] _maskV = new Vector3[MaxMasks];
    private readonly Vector4[] _maskRect = new Vector4[MaxMasks];
    private readonly Texture2D _dot;
    private bool _warnedMaskTextures, _warnedTooManyMasks;

    // per-frame state of sprite drawing
    private int _targetWidth, _targetHeight;

    public DrawListRenderer(FontLibrary? fonts = null)
    {
        _fonts = fonts ?? new FontLibrary();
        if (Engine.Shader.Find(BlurShaderName) is null) Engine.Shader.Register(BlurShaderName, 3);

        _blurDown = LoadShader(null, ShaderSources.BlurDownsample, "blur shrink");
        _blurAxis = LoadShader(null, ShaderSources.BlurAxis, "blur");
        _mask = LoadShader(null, ShaderSources.Mask, "sprite mask");
        _locDownTexel = RL.GetShaderLocation(_blurDown, "texelSize");
        _locDownValue = RL.GetShaderLocation(_blurDown, "_DownSampleValue");
        _locAxisTexel = RL.GetShaderLocation(_blurAxis, "texelSize");
        _locAxisDir = RL.GetShaderLocation(_blurAxis, "direction");
        _locAxisValue = RL.GetShaderLocation(_blurAxis, "_DownSampleValue");
        _locMaskCount = RL.GetShaderLocation(_mask, "maskCount");
        _locMaskMode = RL.GetShaderLocation(_mask, "maskMode");
        _locFlip = RL.GetShaderLocation(_mask, "flipHeight");
        _locFragScale = RL.GetShaderLocation(_mask, "fragScale");
        _locMaskU = RL.GetShaderLocation(_mask, "maskU");
        _locMaskV = RL.GetShaderLocation(_mask, "maskV");
        _locMaskRect = RL.GetShaderLocation(_mask, "maskRect");
        _locMaskTex = RL.GetShaderLocation(_mask, "texture1");

        var dotImg = RL.GenImageGradientRadial(32, 32, 0f, RColor.White, new RColor(255, 255, 255, 0));
        _dot = RL.LoadTextureFromImage(dotImg);
        RL.UnloadImage(dotImg);
        RL.SetTextureFilter(_dot, TextureFilter.Bilinear);

        _meshes = new MeshPainter(_textures);
        _retained = new BatchPainter(_textures);
        _canvas = new CanvasPainter(_textures, _fonts);
    }

    public FontLibrary Fonts => _fonts;

    /// <summary>Sprites drawn in the last frame (after culling), for benchmarks and checks.</summary>
    public int LastSpriteCount { get; private set; }

    internal static Raylib_cs.Shader LoadShader(string? vs, string fs, string what)
    {
        var s = RL.LoadShaderFromMemory(vs, fs);
        if (!RL.IsShaderValid(s)) EngineLog.Error($"The {what} shader did not compile; that effect is drawn without it.");
        return s;
    }

    /// <summary>Draws a frame's list into the current frame (between BeginDrawing and EndDrawing).</summary>
    public void Render(DrawList list)
    {
        foreach (var id in list.ReleasedImageIds)
            if (_targets.Remove(id, out var rt)) RL.UnloadRenderTexture(rt);

        var sw = list.ScreenWidth;
        var sh = list.ScreenHeight;
        var any = false;
        // flips and mirrored transforms turn a quad's winding over: 2D draws both sides
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        LastSpriteCount = 0;
        _retained.BeginFrame();
        for (var i = 0; i < list.Cameras.Count; i++)
        {
            ref var cam = ref list.Cameras[i];
            DrawCamera(list, ref cam, sw, sh);
            any = true;
        }
        if (!any) RL.ClearBackground(RColor.Black);

        _canvas.Draw(list);
        // screen-space particles (bursts over canvas elements) go over the canvases, under the labels
        foreach (ref var s in list.Overlay.Span) Quad(ref s);
        _batch.Flush();
        _canvas.DrawLabels(list);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        LastSpriteCount += _retained.QuadsDrawn;
    }

    /// <summary>Bookkeeping after the frame was shown.</summary>
    public void EndFrame()
    {
        _textures.Sweep();
        _canvas.Sweep();
        _meshes.EndFrame();
        _retained.Sweep();
    }

    private void DrawCamera(DrawList list, ref CameraDraw cam, int sw, int sh)
    {
        var toImage = cam.Target is not null;
        if (toImage)
        {
            var rt = Target(cam.Target!);
            if (cam.ClearFlags != CameraClearFlags.SolidColor)
            {
                // the camera draws over what the cameras before it drew: its image starts from the screen
                Rlgl.DrawRenderBatchActive();
                Gl.CopyScreenInto(rt.Id, RL.GetRenderWidth(), RL.GetRenderHeight(), cam.Target!.Width, cam.Target!.Height);
            }
            RL.BeginTextureMode(rt);
        }
        _targetWidth = toImage ? cam.Target!.Width : RL.GetRenderWidth();
        _targetHeight = toImage ? cam.Target!.Height : RL.GetRenderHeight();

        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                RL.ClearBackground(ToColor(cam.Background));
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                Gl.ClearDepth();
                break;
        }

        if (cam.MeshCount > 0) _meshes.Draw(list, ref cam, sw, sh);
        DrawSprites(list, ref cam, sw, sh, toImage);

        if (toImage)
        {
            RL.EndTextureMode();
            for (var b = 0; b < cam.BlitCount; b++) Blit(list, ref list.Blits[cam.BlitStart + b]);
        }
    }

    // ------------------------------------------------------------------ sprites

    private void DrawSprites(DrawList list, ref CameraDraw cam, int sw, int sh, bool toImage)
    {
        var masks = cam.MaskCount > 0 ? PrepareMasks(list, ref cam, sw, sh, toImage) : 0;
        if (masks == 0) _retained.SetMasks(0, 0, _maskU, _maskV, _maskRect, 0, Vector2.One);
        var mode = SpriteMaskInteraction.None;
        var sprites = list.Sprites.Slice(cam.SpriteStart, cam.SpriteCount);
        for (var i = 0; i < sprites.Length; i++)
        {
            ref var s = ref sprites[i];
            if (s.Batch != 0)
            {
                ref readonly var bd = ref list.Batches[s.Batch - 1];
                if (_retained.Works)
                {
                    _batch.Flush();
                    _retained.Draw(bd);
                }
                else mode = DrawBatchByQuads(bd, masks, mode);
                continue;
            }
            LastSpriteCount++;
            var want = masks > 0 ? s.Mask : SpriteMaskInteraction.None;
            if (want != mode)
            {
                SetMaskMode(mode, want);
                mode = want;
            }
            Quad(ref s);
        }
        _batch.Flush();
        _batch.UseDefaultShader();
    }

    /// <summary>Where the retained path cannot draw, a batch's group goes through the quad batch sprite by sprite.</summary>
    private SpriteMaskInteraction DrawBatchByQuads(in BatchDraw d, int masks, SpriteMaskInteraction mode)
    {
        var batch = d.SpriteBatch;
        for (var cy = d.ChunkY0; cy <= d.ChunkY1; cy++)
        {
            var (start, count) = batch.RowRange(d.group, cy, d.ChunkX0, d.ChunkX1);
            for (var k = start; k < start + count; k++)
            {
                ref readonly var it = ref batch.ItemAt(batch.slots[k]);
                var want = masks > 0 ? it.Mask : SpriteMaskInteraction.None;
                if (want != mode)
                {
                    SetMaskMode(mode, want);
                    mode = want;
                }
                var s = new SpriteDraw
                {
                    Sprite = it.Sprite, Color = it.Color,
                    P0 = Vector2.Transform(it.P0, d.WorldToScreen), P1 = Vector2.Transform(it.P1, d.WorldToScreen),
                    P2 = Vector2.Transform(it.P2, d.WorldToScreen), P3 = Vector2.Transform(it.P3, d.WorldToScreen),
                };
                Quad(ref s);
                LastSpriteCount++;
            }
        }
        return mode;
    }

    private unsafe void SetMaskMode(SpriteMaskInteraction from, SpriteMaskInteraction to)
    {
        _batch.Flush(); // the next uniform must apply to the next quads only
        if (to == SpriteMaskInteraction.None) { _batch.UseDefaultShader(); return; }
        RL.SetShaderValue(_mask, _locMaskMode, to == SpriteMaskInteraction.VisibleInsideMask ? 1 : 2, ShaderUniformDataType.Int);
        _batch.UseShader(_mask.Id, _mask.Locs, _maskTexture, _locMaskTex);
    }

    /// <summary>
    /// The camera's masks as the mask shader's uniforms: for each, the map from a target pixel to
    /// its texture coordinates. Answers how many were set (masks must share one texture).
    /// </summary>
    private int PrepareMasks(DrawList list, ref CameraDraw cam, int sw, int sh, bool toImage)
    {
        var masks = list.Masks.Slice(cam.MaskStart, cam.MaskCount);
        Texture? tex = null;
        var n = 0;
        foreach (ref var m in masks)
        {
            var sprite = m.Sprite!;
            if (tex is null) tex = sprite.Texture;
            else if (!ReferenceEquals(tex, sprite.Texture))
            {
                if (!_warnedMaskTextures) { _warnedMaskTextures = true; EngineLog.Warning("Sprite masks of one camera are drawn from one texture; masks from other textures are left out."); }
                continue;
            }
            if (n == MaxMasks)
            {
                if (!_warnedTooManyMasks) { _warnedTooManyMasks = true; EngineLog.Warning($"A camera uses more than {MaxMasks} sprite masks; the others are left out."); }
                break;
            }
            if (!MaskMap(m, sprite, out _maskU[n], out _maskV[n])) continue;
            var uv = sprite.Uv;
            _maskRect[n] = new Vector4(uv.X, uv.Y, uv.Z, uv.W);
            n++;
        }
        if (n == 0 || tex is null) return 0;
        Rlgl.DrawRenderBatchActive();
        RL.SetShaderValue(_mask, _locMaskCount, n, ShaderUniformDataType.Int);
        RL.SetShaderValueV(_mask, _locMaskU, _maskU, ShaderUniformDataType.Vec3, n);
        RL.SetShaderValueV(_mask, _locMaskV, _maskV, ShaderUniformDataType.Vec3, n);
        RL.SetShaderValueV(_mask, _locMaskRect, _maskRect, ShaderUniformDataType.Vec4, n);
        // gl_FragCoord counts framebuffer pixels from the bottom; the draw list counts window pixels from the top
        RL.SetShaderValue(_mask, _locFlip, (float)_targetHeight, ShaderUniformDataType.Float);
        var scale = toImage ? Vector2.One : new Vector2((float)sw / Math.Max(1, _targetWidth), (float)sh / Math.Max(1, _targetHeight));
        RL.SetShaderValue(_mask, _locFragScale, scale, ShaderUniformDataType.Vec2);
        _maskTexture = _textures.Get(tex).Id;
        _retained.SetMasks(n, _maskTexture, _maskU, _maskV, _maskRect, _targetHeight, scale);
        return n;
    }

    /// <summary>
    /// The affine map from a pixel to the mask texture's coordinates: the quad's corners P0 (picture's
    /// bottom left), P1 (bottom right) and P3 (top left) span it.
    /// </summary>
    internal static bool MaskMap(in SpriteDraw m, Sprite sprite, out Vector3 rowU, out Vector3 rowV)
    {
        rowU = rowV = default;
        var ex = m.P1 - m.P0;
        var ey = m.P3 - m.P0;
        var det = ex.X * ey.Y - ex.Y * ey.X;
        if (MathF.Abs(det) < 1e-6f) return false;
        // (s, t) of a point p: the solution of p - P0 = s ex + t ey
        var sRow = new Vector3(ey.Y / det, -ey.X / det, 0);
        var tRow = new Vector3(-ex.Y / det, ex.X / det, 0);
        sRow.Z = -(sRow.X * m.P0.X + sRow.Y * m.P0.Y);
        tRow.Z = -(tRow.X * m.P0.X + tRow.Y * m.P0.Y);
        var uv = sprite.Uv; // (u0, v0) top left, (u1, v1) bottom right
        // u = u0 + s (u1 - u0); v = v1 + t (v0 - v1)  (t grows towards the picture's top)
        rowU = sRow * (uv.Z - uv.X) + new Vector3(0, 0, uv.X);
        rowV = tRow * (uv.Y - uv.W) + new Vector3(0, 0, uv.W);
        return true;
    }

    private void Quad(ref SpriteDraw s)
    {
        float u0, v0, u1, v1;
        uint texId;
        if (s.Sprite is { } sprite)
        {
            texId = _textures.Get(sprite.Texture).Id;
            var uv = sprite.Uv;
            u0 = uv.X; v0 = uv.Y; u1 = uv.Z; v1 = uv.W;
        }
        else
        {
            texId = _dot.Id;
            u0 = 0; v0 = 0; u1 = 1; v1 = 1;
        }
        _batch.Add(texId, s.P3, s.P0, s.P1, s.P2, u0, v0, u1, v1, s.Color);
    }

    /// <summary>A textured quad: corners top left, bottom left, bottom right, top right of the picture.</summary>
    internal static void EmitQuad(uint texId, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, Color c)
    {
        // the batch starts a new draw call only when the texture changes, so runs of one atlas stay one call
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    // ------------------------------------------------------------------ post-processing

    private RenderTexture2D Target(RenderImage image)
    {
        if (_targets.TryGetValue(image.Id, out var rt)) return rt;
        rt = RL.LoadRenderTexture(image.Width, image.Height);
        RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        _targets[image.Id] = rt;
        return rt;
    }

    private void Blit(DrawList list, ref BlitDraw b)
    {
        if (b.Source.IsScreen) return; // the screen is only ever a destination
        var src = Target(b.Source);
        // render targets have no smaller copies: trilinear reads as bilinear there
        RL.SetTextureFilter(src.Texture, b.Source.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        var isBlur = b.Material is { } m && m.Shader.Name == BlurShaderName;
        if (!isBlur || b.Pass == 0) Pass(list, ref b, src, isBlur ? 0 : -1);
        else if (b.Pass > 0) Pass(list, ref b, src, b.Pass);
        else for (var p = 0; p < 3; p++) Pass(list, ref b, src, p); // every pass in order
    }

    private void Pass(DrawList list, ref BlitDraw b, RenderTexture2D src, int blurPass)
    {
        var dst = b.Destination;
        int dw = dst.IsScreen ? RL.GetScreenWidth() : dst.Width;
        int dh = dst.IsScreen ? RL.GetScreenHeight() : dst.Height;
        if (!dst.IsScreen)
        {
            RL.BeginTextureMode(Target(dst));
            RL.ClearBackground(new RColor(0, 0, 0, 0));
        }
        var texel = new Vector2(1f / b.Source.Width, 1f / b.Source.Height);
        var value = list.BlitParam(b, "_DownSampleValue");
        switch (blurPass)
        {
            case 0:
                RL.BeginShaderMode(_blurDown);
                RL.SetShaderValue(_blurDown, _locDownTexel, texel, ShaderUniformDataType.Vec2);
                RL.SetShaderValue(_blurDown, _locDownValue, value, ShaderUniformDataType.Float);
                break;
            case 1:
            case 2:
                RL.BeginShaderMode(_blurAxis);
                RL.SetShaderValue(_blurAxis, _locAxisTexel, texel, ShaderUniformDataType.Vec2);
                RL.SetShaderValue(_blurAxis, _locAxisDir, blurPass == 1 ? Vector2.UnitX : Vector2.UnitY, ShaderUniformDataType.Vec2);
                RL.SetShaderValue(_blurAxis, _locAxisValue, value, ShaderUniformDataType.Float);
                break;
        }
        // into an image the copy replaces what is there; onto the screen it blends over earlier cameras
        if (!dst.IsScreen) { Rlgl.SetBlendFactors(1, 0, 0x8006); RL.BeginBlendMode(BlendMode.Custom); }
        var tint = b.Material is { } mat && blurPass < 0 ? ToColor(mat.Color) : RColor.White;
        RL.DrawTexturePro(src.Texture, new Rectangle(0, 0, b.Source.Width, -b.Source.Height), new Rectangle(0, 0, dw, dh), Vector2.Zero, 0, tint);
        if (!dst.IsScreen) RL.EndBlendMode();
        if (blurPass >= 0) RL.EndShaderMode();
        if (!dst.IsScreen) RL.EndTextureMode();
    }

    internal static RColor ToColor(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    internal static byte ToByte(float v) => Color.ChannelByte(v);

    public void Dispose()
    {
        foreach (var rt in _targets.Values) RL.UnloadRenderTexture(rt);
        _targets.Clear();
        _textures.Dispose();
        _batch.Dispose();
        _retained.Dispose();
        _meshes.Dispose();
        _canvas.Dispose();
        _fonts.Dispose();
        RL.UnloadTexture(_dot);
        RL.UnloadShader(_blurDown);
        RL.UnloadShader(_blurAxis);
        RL.UnloadShader(_mask);
    }
}
