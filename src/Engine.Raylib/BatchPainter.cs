using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Veltrano.Engine.Raylib;

/// <summary>
/// The engine's retained sprite batches on the GPU: one vertex buffer per batch in world units,
/// uploaded whole when the batch is laid out anew and patched sprite by sprite otherwise, drawn
/// one call per run of chunks with the camera's map from world to screen as the only per-frame
/// input. A shader of its own tests the camera's masks per vertex, so lit and unlit sprites of
/// one group share a call.
/// </summary>
internal sealed unsafe class BatchPainter : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float X, Y, U, V;
        public uint Rgba;
        public float Mode;
    }

    private sealed class Buffer
    {
        public uint Vao, Vbo, Ebo;
        public int Capacity;
        public int Layout = -1;
        public int Frame = -1;
        public int LastUsed;
    }

    private readonly ConditionalWeakTable<SpriteBatch, Buffer> _buffers = new();
    private readonly List<(WeakReference<SpriteBatch> Batch, Buffer Buffer)> _all = new();
    private readonly List<int> _changed = new();
    // the sprites on their way to a buffer, a run at a time: the buffer itself is the only whole
    // copy (any sprite's vertices are written again from its batch when they change)
    private const int ScratchQuads = 1024;
    private readonly Vertex[] _scratch = new Vertex[ScratchQuads * 4];
    private readonly TextureCache _textures;
    private readonly Raylib_cs.Shader _shader, _plain;
    private readonly int _locPlainMvp, _locPlainTex0;
    private readonly int _locMvp, _locTex0, _locTex1, _locMaskCount, _locFlip, _locFragScale, _locMaskU, _locMaskV, _locMaskRect;
    private int _frame;
    private int _handedOverAt;

    // the camera's masks, as the mask shader has them
    private int _maskCount;
    private uint _maskTexture;
    private Vector3[] _maskU = [], _maskV = [];
    private Vector4[] _maskRect = [];
    private float _flipHeight;
    private Vector2 _fragScale;

    public BatchPainter(TextureCache textures)
    {
        _textures = textures;
        _shader = DrawListRenderer.LoadShader(ShaderSources.BatchVertex, ShaderSources.BatchFragment, "sprite batch");
        _plain = DrawListRenderer.LoadShader(ShaderSources.BatchPlainVertex, ShaderSources.BatchPlainFragment, "sprite batch");
        _locPlainMvp = RL.GetShaderLocation(_plain, "mvp");
        _locPlainTex0 = RL.GetShaderLocation(_plain, "texture0");
        _locMvp = RL.GetShaderLocation(_shader, "mvp");
        _locTex0 = RL.GetShaderLocation(_shader, "texture0");
        _locTex1 = RL.GetShaderLocation(_shader, "texture1");
        _locMaskCount = RL.GetShaderLocation(_shader, "maskCount");
        _locFlip = RL.GetShaderLocation(_shader, "flipHeight");
        _locFragScale = RL.GetShaderLocation(_shader, "fragScale");
        _locMaskU = RL.GetShaderLocation(_shader, "maskU");
        _locMaskV = RL.GetShaderLocation(_shader, "maskV");
        _locMaskRect = RL.GetShaderLocation(_shader, "maskRect");
    }

    /// <summary>Whether this window can draw retained batches (else they are drawn sprite by sprite).</summary>
    public bool Works => RL.IsShaderValid(_shader) && RL.IsShaderValid(_plain) && Gl.CanDrawQuads;

    /// <summary>Quads drawn in the current frame.</summary>
    public int QuadsDrawn { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        QuadsDrawn = 0;
        _handedOverAt = 0;
        _maskCount = 0;
    }

    /// <summary>The masks the next draws test against (none: <paramref name="count"/> 0).</summary>
    public void SetMasks(int count, uint texture, Vector3[] u, Vector3[] v, Vector4[] rect, float flipHeight, Vector2 fragScale)
    {
        _maskCount = count;
        _maskTexture = texture;
        _maskU = u; _maskV = v; _maskRect = rect;
        _flipHeight = flipHeight;
        _fragScale = fragScale;
    }

    /// <summary>Draws one group of a batch, as the draw list's entry has it, with the matrices current now.</summary>
    public void Draw(in BatchDraw d)
    {
        var batch = d.SpriteBatch;
        var buf = Sync(batch);
        if (buf.Capacity == 0) return;
        Rlgl.DrawRenderBatchActive();

        var masks = _maskCount;
        if (!d.group.AnyMasked) masks = 0;
        Rlgl.EnableShader(masks > 0 ? _shader.Id : _plain.Id);
        var s = d.WorldToScreen;
        // the map from world to screen pixels as a 4 × 4 of the convention the projection comes in
        var toScreen = new Matrix4x4(
            s.M11, s.M21, 0, s.M31,
            s.M12, s.M22, 0, s.M32,
            0, 0, 1, 0,
            0, 0, 0, 1);
        var mvp = Matrix4x4.Multiply(Matrix4x4.Multiply(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview()), toScreen);
        var slot0 = 0;
        if (masks == 0)
        {
            Rlgl.SetUniformMatrix(_locPlainMvp, mvp);
            Rlgl.SetUniform(_locPlainTex0, &slot0, (int)ShaderUniformDataType.Int, 1);
        }
        else
        {
            Rlgl.SetUniformMatrix(_locMvp, mvp);
            Rlgl.SetUniform(_locTex0, &slot0, (int)ShaderUniformDataType.Int, 1);
            Rlgl.SetUniform(_locMaskCount, &masks, (int)ShaderUniformDataType.Int, 1);
            RL.SetShaderValueV(_shader, _locMaskU, _maskU, ShaderUniformDataType.Vec3, masks);
            RL.SetShaderValueV(_shader, _locMaskV, _maskV, ShaderUniformDataType.Vec3, masks);
            RL.SetShaderValueV(_shader, _locMaskRect, _maskRect, ShaderUniformDataType.Vec4, masks);
            var flip = _flipHeight;
            Rlgl.SetUniform(_locFlip, &flip, (int)ShaderUniformDataType.Float, 1);
            var scale = _fragScale;
            Rlgl.SetUniform(_locFragScale, &scale, (int)ShaderUniformDataType.Vec2, 1);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_maskTexture);
            var slot1 = 1;
            Rlgl.SetUniform(_locTex1, &slot1, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(d.Texture is { } t ? _textures.Get(t).Id : Rlgl.GetTextureIdDefault());

        Rlgl.EnableVertexArray(buf.Vao);
        // rows of chunks are drawn as runs: a view as wide as the batch makes one run of all its rows
        int runStart = -1, runCount = 0;
        for (var cy = d.ChunkY0; cy <= d.ChunkY1; cy++)
        {
            var (start, count) = batch.RowRange(d.group, cy, d.ChunkX0, d.ChunkX1);
            if (count == 0) continue;
            if (runStart >= 0 && runStart + runCount == start) { runCount += count; continue; }
            if (runCount > 0) DrawRun(runStart, runCount);
            (runStart, runCount) = (start, count);
        }
        if (runCount > 0) DrawRun(runStart, runCount);
        Rlgl.DisableVertexArray();

        if (masks > 0) { Rlgl.ActiveTextureSlot(1); Rlgl.DisableTexture(); Rlgl.ActiveTextureSlot(0); }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    // A software renderer (llvmpipe) bins a frame's triangles on this thread and rasterises them
    // on its own threads only once the frame is handed over; handing a large board over in parts
    // lets the rasterising of the first part run while the rest is binned (a whole board at the
    // limit: about a third off the frame). A close view's board (about a thousand quads) stays in
    // one part, so it pays nothing for it.
    private const int HandOverEveryQuads = 1500;

    private void DrawRun(int start, int count)
    {
        while (count > 0)
        {
            var n = Math.Min(count, HandOverEveryQuads - (QuadsDrawn - _handedOverAt));
            Gl.DrawQuads(start, n);
            QuadsDrawn += n;
            start += n;
            count -= n;
            if (QuadsDrawn - _handedOverAt < HandOverEveryQuads) continue;
            Gl.Flush();
            _handedOverAt = QuadsDrawn;
        }
    }

    /// <summary>The batch's buffer brought up to date, once a frame: whole after a new layout, else its changed sprites.</summary>
    private Buffer Sync(SpriteBatch batch)
    {
        if (!_buffers.TryGetValue(batch, out var buf))
        {
            buf = new Buffer();
            _buffers.Add(batch, buf);
            _all.Add((new WeakReference<SpriteBatch>(batch), buf));
        }
        buf.LastUsed = _frame;
        if (buf.Frame == _frame) return buf;
        buf.Frame = _frame;
        var n = batch.slotCount;
        if (buf.Layout != batch.LayoutVersion || buf.Capacity < n)
        {
            buf.Layout = batch.LayoutVersion;
            _changed.Clear();
            batch.TakeChanged(_changed);
            if (buf.Capacity < n) Allocate(buf, Math.Max(n, buf.Capacity + buf.Capacity / 2));
            Upload(batch, buf, 0, n);
            return buf;
        }
        _changed.Clear();
        batch.TakeChanged(_changed);
        if (_changed.Count == 0) return buf;
        _changed.Sort();
        // neighbouring changes go up in one copy; a gap of a few sprites is cheaper to send than to skip
        var i = 0;
        while (i < _changed.Count)
        {
            var first = _changed[i];
            var last = first;
            while (i + 1 < _changed.Count && _changed[i + 1] - last <= 8) last = _changed[++i];
            i++;
            Upload(batch, buf, first, last - first + 1);
        }
        return buf;
    }

    // slots [first, first + count) written from the batch and sent to the buffer, a scratch run at a time
    private void Upload(SpriteBatch batch, Buffer buf, int first, int count)
    {
        for (var start = first; start < first + count; start += ScratchQuads)
        {
            var run = Math.Min(ScratchQuads, first + count - start);
            for (var k = 0; k < run; k++) Write(batch, _scratch, k, start + k);
            fixed (Vertex* p = _scratch)
                Rlgl.UpdateVertexBuffer(buf.Vbo, p, run * 4 * sizeof(Vertex), start * 4 * sizeof(Vertex));
        }
    }

    private static void Write(SpriteBatch batch, Vertex[] verts, int at, int slot)
    {
        ref readonly var it = ref batch.ItemAt(batch.slots[slot]);
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (it.Sprite is { } sprite)
        {
            var uv = sprite.Uv;
            u0 = uv.X; v0 = uv.Y; u1 = uv.Z; v1 = uv.W;
        }
        var mode = it.Mask switch { SpriteMaskInteraction.VisibleInsideMask => 1f, SpriteMaskInteraction.VisibleOutsideMask => 2f, _ => 0f };
        ref var v = ref verts[at * 4];
        // corners top left, bottom left, bottom right, top right of the picture (texture rows run down)
        v = new Vertex { X = it.P3.X, Y = it.P3.Y, U = u0, V = v0, Rgba = it.Rgba, Mode = mode };
        Unsafe.Add(ref v, 1) = new Vertex { X = it.P0.X, Y = it.P0.Y, U = u0, V = v1, Rgba = it.Rgba, Mode = mode };
        Unsafe.Add(ref v, 2) = new Vertex { X = it.P1.X, Y = it.P1.Y, U = u1, V = v1, Rgba = it.Rgba, Mode = mode };
        Unsafe.Add(ref v, 3) = new Vertex { X = it.P2.X, Y = it.P2.Y, U = u1, V = v0, Rgba = it.Rgba, Mode = mode };
    }

    private static void Allocate(Buffer buf, int quads)
    {
        Release(buf);
        buf.Capacity = quads;
        buf.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(buf.Vao);
        buf.Vbo = Rlgl.LoadVertexBuffer(null, quads * 4 * sizeof(Vertex), true);
        var stride = sizeof(Vertex);
        Rlgl.SetVertexAttribute(0, 2, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, 8);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, stride, 16);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.SetVertexAttribute(5, 1, GlFloat, false, stride, 20);
        Rlgl.EnableVertexAttribute(5);
        var indices = new ushort[Math.Min(quads, Gl.QuadsPerBlock) * 6];
        for (int q = 0, v = 0; q < indices.Length; q += 6, v += 4)
        {
            indices[q] = (ushort)v; indices[q + 1] = (ushort)(v + 1); indices[q + 2] = (ushort)(v + 2);
            indices[q + 3] = (ushort)v; indices[q + 4] = (ushort)(v + 2); indices[q + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = indices) buf.Ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    private static void Release(Buffer buf)
    {
        if (buf.Vao == 0) return;
        Rlgl.UnloadVertexArray(buf.Vao);
        Rlgl.UnloadVertexBuffer(buf.Vbo);
        Rlgl.UnloadVertexBuffer(buf.Ebo);
        buf.Vao = buf.Vbo = buf.Ebo = 0;
        buf.Capacity = 0;
    }

    /// <summary>Frees the buffers of batches that are gone or have not been drawn for a long while.</summary>
    public void Sweep()
    {
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            var (weak, buf) = _all[i];
            var alive = weak.TryGetTarget(out var batch);
            if (alive && _frame - buf.LastUsed < 600) continue;
            Release(buf);
            buf.Layout = -1;
            if (alive) _buffers.Remove(batch!);
            _all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (_, buf) in _all) Release(buf);
        _all.Clear();
        RL.UnloadShader(_shader);
        RL.UnloadShader(_plain);
    }
}
