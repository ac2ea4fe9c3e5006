using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Veltrano.Engine.Raylib;

/// <summary>
/// World sprites written straight into one vertex buffer and drawn with one call per run of the
/// same texture. Raylib's own batch takes about a dozen native calls per quad, which at a whole
/// 101 × 101 board costs far more than the drawing; here a quad is four managed vertex writes.
/// Raylib's queued draws are flushed first so the order of everything on screen is kept.
/// </summary>
internal sealed unsafe partial class QuadBatch : IDisposable
{
    private const int MaxQuads = 8192; // 32,768 vertices: 16-bit indices reach them all
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float X, Y, Z, U, V;
        public uint Rgba;
    }

    private readonly Vertex[] _verts = new Vertex[MaxQuads * 4];
    private readonly uint _vao, _vbo, _ebo;
    private int _quads;
    private uint _texture;
    private uint _shaderId;
    private int* _locs;
    private uint _extraTexture;
    private int _extraSamplerLoc = -1;

    [LibraryImport("raylib")]
    private static partial void rlDrawVertexArrayElements(int offset, int count, void* buffer);

    public QuadBatch()
    {
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _verts.Length * sizeof(Vertex), true);
        var stride = sizeof(Vertex);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, stride, 20);
        Rlgl.EnableVertexAttribute(3);
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0, v = 0; q < indices.Length; q += 6, v += 4)
        {
            indices[q] = (ushort)v; indices[q + 1] = (ushort)(v + 1); indices[q + 2] = (ushort)(v + 2);
            indices[q + 3] = (ushort)v; indices[q + 4] = (ushort)(v + 2); indices[q + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        UseDefaultShader();
    }

    public void UseDefaultShader() => UseShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());

    /// <summary>Draws the next quads with another program (the quads so far keep theirs).</summary>
    public void UseShader(uint id, int* locs, uint extraTexture = 0, int extraSamplerLoc = -1)
    {
        if (id == _shaderId && extraTexture == _extraTexture) return;
        Flush();
        _shaderId = id;
        _locs = locs;
        _extraTexture = extraTexture;
        _extraSamplerLoc = extraSamplerLoc;
    }

    /// <summary>A quad: corners top left, bottom left, bottom right, top right of the picture.</summary>
    public void Add(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, Color c)
    {
        if (texture != _texture || _quads == MaxQuads)
        {
            Flush();
            _texture = texture;
        }
        var rgba = (uint)DrawListRenderer.ToByte(c.R) | (uint)DrawListRenderer.ToByte(c.G) << 8 | (uint)DrawListRenderer.ToByte(c.B) << 16 | (uint)DrawListRenderer.ToByte(c.A) << 24;
        ref var v = ref _verts[_quads * 4];
        v = new Vertex { X = tl.X, Y = tl.Y, U = u0, V = v0, Rgba = rgba };
        Unsafe(ref v, 1) = new Vertex { X = bl.X, Y = bl.Y, U = u0, V = v1, Rgba = rgba };
        Unsafe(ref v, 2) = new Vertex { X = br.X, Y = br.Y, U = u1, V = v1, Rgba = rgba };
        Unsafe(ref v, 3) = new Vertex { X = tr.X, Y = tr.Y, U = u1, V = v0, Rgba = rgba };
        _quads++;
    }

    private static ref Vertex Unsafe(ref Vertex v, int i) => ref System.Runtime.CompilerServices.Unsafe.Add(ref v, i);

    /// <summary>Draws what is queued, with the matrices current now (screen or render texture).</summary>
    public void Flush()
    {
        if (_quads == 0) return;
        Rlgl.DrawRenderBatchActive(); // what raylib queued before goes first
        fixed (Vertex* p = _verts) Rlgl.UpdateVertexBuffer(_vbo, p, _quads * 4 * sizeof(Vertex), 0);

        Rlgl.EnableShader(_shaderId);
        var mvp = Matrix4x4.Multiply(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Rlgl.SetUniformMatrix(_locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = new Vector4(1, 1, 1, 1);
        Rlgl.SetUniform(_locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var slot0 = 0;
        Rlgl.SetUniform(_locs[(int)ShaderLocationIndex.MapAlbedo], &slot0, (int)ShaderUniformDataType.Int, 1);
        if (_extraTexture != 0 && _extraSamplerLoc >= 0)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_extraTexture);
            var slot1 = 1;
            Rlgl.SetUniform(_extraSamplerLoc, &slot1, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_texture);

        Rlgl.EnableVertexArray(_vao);
        rlDrawVertexArrayElements(0, _quads * 6, null);
        Rlgl.DisableVertexArray();

        if (_extraTexture != 0) { Rlgl.ActiveTextureSlot(1); Rlgl.DisableTexture(); Rlgl.ActiveTextureSlot(0); }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _quads = 0;
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
    }
}
