using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Veltrano.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's code-drawn textures: uploaded once, and again only when the
/// texture's version changes (its pixels were applied anew).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<int, (Texture2D Gpu, int Version, FilterMode Filter)> _map = new();
    private readonly Dictionary<int, WeakReference<Texture>> _owners = new();
    private int _sweepCountdown = 600;

    public int Count => _map.Count;

    private Texture? _last;
    private int _lastVersion;
    private FilterMode _lastFilter;
    private Texture2D _lastGpu;

    public Texture2D Get(Texture texture)
    {
        // sprites come in long runs of one atlas: skip the lookup while it stays the same
        if (ReferenceEquals(texture, _last) && texture.Version == _lastVersion && texture.FilterMode == _lastFilter) return _lastGpu;
        var gpu = Lookup(texture);
        _last = texture;
        _lastVersion = texture.Version;
        _lastFilter = texture.FilterMode;
        _lastGpu = gpu;
        return gpu;
    }

    private Texture2D Lookup(Texture texture)
    {
        if (_map.TryGetValue(texture.Id, out var e))
        {
            if (e.Version != texture.Version)
            {
                RL.UpdateTexture(e.Gpu, texture.Pixels);
                if (texture.FilterMode == FilterMode.Trilinear) RL.GenTextureMipmaps(ref e.Gpu);
                e.Version = texture.Version;
                texture.ReleasePixels();
            }
            if (e.Filter != texture.FilterMode)
            {
                RL.SetTextureFilter(e.Gpu, ToFilter(texture.FilterMode));
                e.Filter = texture.FilterMode;
            }
            _map[texture.Id] = e;
            return e.Gpu;
        }
        var gpu = Upload(texture);
        _map[texture.Id] = (gpu, texture.Version, texture.FilterMode);
        // the GPU holds the picture now: a painted one need not be kept twice
        texture.ReleasePixels();
        _owners[texture.Id] = new WeakReference<Texture>(texture);
        return gpu;
    }

    private static unsafe Texture2D Upload(Texture t)
    {
        var handle = GCHandle.Alloc(t.Pixels, GCHandleType.Pinned);
        try
        {
            var img = new Raylib_cs.Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = t.Width,
                Height = t.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = RL.LoadTextureFromImage(img);
            // a trilinear picture is drawn far smaller than painted (a board seen whole): it gets mipmaps
            if (t.FilterMode == FilterMode.Trilinear) RL.GenTextureMipmaps(ref gpu);
            RL.SetTextureFilter(gpu, ToFilter(t.FilterMode));
            RL.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
        finally
        {
            handle.Free();
        }
    }

    internal static TextureFilter ToFilter(FilterMode m) => m switch { FilterMode.Point => TextureFilter.Point, FilterMode.Trilinear => TextureFilter.Trilinear, _ => TextureFilter.Bilinear };

    /// <summary>Now and then frees the GPU copies of textures the game no longer holds.</summary>
    public void Sweep()
    {
        if (--_sweepCountdown > 0) return;
        _sweepCountdown = 600;
        List<int>? dead = null;
        foreach (var (id, w) in _owners)
            if (!w.TryGetTarget(out _)) (dead ??= new()).Add(id);
        if (dead is null) return;
        _last = null;
        foreach (var id in dead)
        {
            RL.UnloadTexture(_map[id].Gpu);
            _map.Remove(id);
            _owners.Remove(id);
        }
    }

    public void Dispose()
    {
        _last = null;
        foreach (var e in _map.Values) RL.UnloadTexture(e.Gpu);
        _map.Clear();
        _owners.Clear();
    }
}
