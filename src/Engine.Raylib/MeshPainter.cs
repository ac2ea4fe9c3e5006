using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Veltrano.Engine.Raylib;

/// <summary>
/// Draws a camera's meshes with the lighting shader under the frame's lights. Each mesh is lit by
/// the lights that reach its bounds; when more reach it than the shader takes at once, it is drawn
/// again, adding the light of the next group. Meshes are uploaded once per version and freed when
/// they have not been drawn for a while. The engine's camera space is x right, y up, z forward; OpenGL's eye space
/// looks down −z, so the view flips z. The flip leaves the winding seen on screen as it is: the
/// engine's front faces (clockwise) are OpenGL's back faces, which the lighting shader knows.
/// </summary>
internal sealed class MeshPainter : IDisposable
{
    private const int MaxLights = 16;
    /// <summary>At most this many groups of lights per mesh (a draw each).</summary>
    private const int MaxPasses = 8;
    private const int KeepUndrawnFrames = 300;

    private readonly TextureCache _textures;
    private readonly Dictionary<int, (RMesh Gpu, int Version, bool Ok, int LastFrame)> _meshes = new();
    private readonly List<int> _reaching = new();
    private readonly List<int> _stale = new();
    private int _frame;
    private bool _warnedLights;
    private readonly Raylib_cs.Shader _lit;
    private Raylib_cs.Material _material;
    private readonly int _locViewPos, _locAmbient, _locCount, _locPos, _locColor, _locRange, _locDir, _locType;
    private readonly Vector3[] _pos = new Vector3[MaxLights];
    private readonly Vector4[] _color = new Vector4[MaxLights];
    private readonly float[] _range = new float[MaxLights];
    private readonly Vector3[] _dir = new Vector3[MaxLights];
    private readonly int[] _type = new int[MaxLights];
    private bool _warnedBig;

    /// <summary>The light every lit face gets besides the lights (one value per painter, so per window).</summary>
    public Vector4 Ambient { get; set; } = new(0.18f, 0.18f, 0.22f, 1f);

    public unsafe MeshPainter(TextureCache textures)
    {
        _textures = textures;
        _lit = DrawListRenderer.LoadShader(ShaderSources.LitVertex, ShaderSources.LitFragment, "lighting");
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(_lit, "matModel");
        _lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(_lit, "matNormal");
        _lit.Locs[(int)ShaderLocationIndex.VectorView] = RL.GetShaderLocation(_lit, "viewPos");
        _locViewPos = RL.GetShaderLocation(_lit, "viewPos");
        _locAmbient = RL.GetShaderLocation(_lit, "ambient");
        _locCount = RL.GetShaderLocation(_lit, "lightCount");
        _locPos = RL.GetShaderLocation(_lit, "lightPos");
        _locColor = RL.GetShaderLocation(_lit, "lightColor");
        _locRange = RL.GetShaderLocation(_lit, "lightRange");
        _locDir = RL.GetShaderLocation(_lit, "lightDir");
        _locType = RL.GetShaderLocation(_lit, "lightType");
        _material = RL.LoadMaterialDefault();
        if (RL.IsShaderValid(_lit)) _material.Shader = _lit;
    }

    public unsafe void Draw(DrawList list, ref CameraDraw cam, int sw, int sh)
    {
        var aspect = (float)sw / Math.Max(1, sh);
        var near = MathF.Max(1e-3f, cam.NearClip);
        var far = MathF.Max(near + 1e-3f, cam.FarClip);
        var proj = cam.Orthographic
            ? Matrix4x4.CreateOrthographic(cam.OrthographicSize * 2 * aspect, cam.OrthographicSize * 2, near, far)
            : Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(cam.FieldOfView, 0.1f, 179f) * Mathf.Deg2Rad, aspect, near, far);
        var view = cam.View * Matrix4x4.CreateScale(1, 1, -1);

        RL.SetShaderValue(_lit, _locViewPos, cam.Position, ShaderUniformDataType.Vec3);

        // BeginMode3D saves the 2D projection and turns depth testing on; the matrices are then our own
        RL.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableBackfaceCulling();
        var meshes = list.Meshes.Slice(cam.MeshStart, cam.MeshCount);
        foreach (ref var m in meshes)
        {
            var gpu = Gpu(m.Mesh);
            if (gpu is null) continue;
            var mat = m.Material;
            var map = _material.Maps[(int)MaterialMapIndex.Albedo];
            map.Color = DrawListRenderer.ToColor(mat?.Color ?? Color.White);
            map.Texture = mat?.MainTexture is { } t ? _textures.Get(t) : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _material.Maps[(int)MaterialMapIndex.Albedo] = map;
            var world = Matrix4x4.Transpose(m.World);
            LightsReaching(list.Lights.Span, m.Mesh, m.World, _reaching);
            var passes = Math.Clamp((_reaching.Count + MaxLights - 1) / MaxLights, 1, MaxPasses);
            if (_reaching.Count > MaxLights * MaxPasses && !_warnedLights)
            {
                _warnedLights = true;
                EngineLog.Warning($"The mesh \"{m.Mesh.Name}\" is reached by {_reaching.Count} lights; only {MaxLights * MaxPasses} of them light it.");
            }
            for (var p = 0; p < passes; p++)
            {
                SetLights(list, p * MaxLights, p == 0 ? Ambient : Vector4.Zero);
                if (p == 1)
                {
                    // later groups add their light over the first draw, at the same depth
                    RL.BeginBlendMode(BlendMode.Additive);
                    Rlgl.DisableDepthMask();
                }
                RL.DrawMesh(gpu.Value, _material, world);
            }
            if (passes > 1)
            {
                RL.EndBlendMode();
                Rlgl.EnableDepthMask();
            }
        }
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
    }

    /// <summary>Indices of the lights that reach the mesh's bounds in the world (directional lights reach everything, dark ones nothing), into <paramref name="into"/>.</summary>
    internal static void LightsReaching(ReadOnlySpan<LightDraw> lights, Mesh mesh, in Matrix4x4 world, List<int> into)
    {
        into.Clear();
        var (lo, hi) = mesh.Bounds;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
            var w = Vector3.Transform(corner, world);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        for (var i = 0; i < lights.Length; i++)
        {
            ref readonly var l = ref lights[i];
            if (l.Intensity <= 0) continue;
            if (l.Type == LightType.Point)
            {
                var nearest = Vector3.Clamp(l.Position, min, max);
                if (Vector3.DistanceSquared(nearest, l.Position) >= l.Range * l.Range) continue;
            }
            into.Add(i);
        }
    }

    private void SetLights(DrawList list, int first, Vector4 ambient)
    {
        var n = Math.Clamp(_reaching.Count - first, 0, MaxLights);
        for (var k = 0; k < n; k++)
        {
            ref var l = ref list.Lights[_reaching[first + k]];
            _pos[k] = l.Position;
            _color[k] = new Vector4(l.Color.R, l.Color.G, l.Color.B, MathF.Max(0, l.Intensity));
            _range[k] = l.Range;
            _dir[k] = l.Direction;
            _type[k] = l.Type == LightType.Directional ? 1 : 0;
        }
        RL.SetShaderValue(_lit, _locAmbient, ambient, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_lit, _locCount, n, ShaderUniformDataType.Int);
        if (n == 0) return;
        RL.SetShaderValueV(_lit, _locPos, _pos, ShaderUniformDataType.Vec3, n);
        RL.SetShaderValueV(_lit, _locColor, _color, ShaderUniformDataType.Vec4, n);
        RL.SetShaderValueV(_lit, _locRange, _range, ShaderUniformDataType.Float, n);
        RL.SetShaderValueV(_lit, _locDir, _dir, ShaderUniformDataType.Vec3, n);
        RL.SetShaderValueV(_lit, _locType, _type, ShaderUniformDataType.Int, n);
    }

    /// <summary>Once a frame: frees the GPU copies of meshes that were not drawn for a while (a rebuilt scene leaves its old ones behind).</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _stale.Clear();
        foreach (var (id, e) in _meshes)
            if (_frame - e.LastFrame > KeepUndrawnFrames) _stale.Add(id);
        foreach (var id in _stale)
        {
            if (_meshes.Remove(id, out var e) && e.Ok) RL.UnloadMesh(e.Gpu);
        }
    }

    private RMesh? Gpu(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out var e) && e.Version == mesh.Version)
        {
            _meshes[mesh.Id] = e with { LastFrame = _frame };
            return e.Ok ? e.Gpu : null;
        }
        if (e.Ok) RL.UnloadMesh(e.Gpu);
        var ok = Upload(mesh, out var gpu);
        _meshes[mesh.Id] = (gpu, mesh.Version, ok, _frame);
        return ok ? gpu : null;
    }

    /// <summary>
    /// Copies a mesh to the GPU: indexed while 16-bit indices reach every vertex, else as a plain
    /// triangle list (each triangle its own three vertices).
    /// </summary>
    private bool Upload(Mesh mesh, out RMesh gpu)
    {
        gpu = default;
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        if (verts.Length == 0 || tris.Length == 0) return false;
        var indexed = verts.Length <= ushort.MaxValue;
        if (!indexed && !_warnedBig)
        {
            _warnedBig = true;
            EngineLog.Info($"The mesh \"{mesh.Name}\" has {verts.Length} vertices, more than 16-bit indices reach; it is drawn unindexed.");
        }
        var count = indexed ? verts.Length : tris.Length;
        gpu = new RMesh(count, tris.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        var hasNormals = mesh.Normals.Length == verts.Length;
        var hasUv = mesh.Uv.Length == verts.Length;
        var hasColors = mesh.Colors.Length == verts.Length;
        if (hasColors) gpu.AllocColors();
        var pv = gpu.VerticesAs<Vector3>();
        var pn = gpu.NormalsAs<Vector3>();
        var pt = gpu.TexCoordsAs<Vector2>();
        var pc = hasColors ? gpu.ColorsAs<byte>() : default;
        for (var i = 0; i < count; i++)
        {
            var src = indexed ? i : tris[i];
            pv[i] = verts[src];
            pn[i] = hasNormals ? mesh.Normals[src] : Vector3.UnitY;
            pt[i] = hasUv ? mesh.Uv[src] : Vector2.Zero;
            if (hasColors)
            {
                var c = mesh.Colors[src];
                pc[i * 4] = DrawListRenderer.ToByte(c.R); pc[i * 4 + 1] = DrawListRenderer.ToByte(c.G);
                pc[i * 4 + 2] = DrawListRenderer.ToByte(c.B); pc[i * 4 + 3] = DrawListRenderer.ToByte(c.A);
            }
        }
        if (indexed)
        {
            gpu.AllocIndices();
            var pi = gpu.IndicesAs<ushort>();
            for (var i = 0; i < tris.Length; i++) pi[i] = (ushort)tris[i];
        }
        RL.UploadMesh(ref gpu, false);
        return true;
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) if (e.Ok) RL.UnloadMesh(e.Gpu);
        _meshes.Clear();
        if (RL.IsShaderValid(_lit)) RL.UnloadShader(_lit);
    }
}
