namespace Veltrano.Engine;

/// <summary>A set of root objects, loaded and unloaded together.</summary>
public sealed class Scene
{
    internal readonly List<Transform> roots = new();
    private static int s_nextHandle;

    internal Scene(string name, int buildIndex, string path, bool assetStore = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        Path = path;
        IsAssetStore = assetStore;
        Handle = Interlocked.Increment(ref s_nextHandle);
    }

    public string Name { get; }
    /// <summary>Index in the build list, or −1 for a scene made at run time.</summary>
    public int BuildIndex { get; }
    public string Path { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    internal bool IsAssetStore { get; }

    /// <summary>Live root objects (roots destroyed in this frame's destruction phase are not counted).</summary>
    public int RootCount
    {
        get
        {
            var n = 0;
            foreach (var r in roots) if (!r.gameObject.destroyed) n++;
            return n;
        }
    }

    public List<GameObject> GetRootGameObjects()
    {
        var list = new List<GameObject>(roots.Count);
        foreach (var r in roots) if (!r.gameObject.destroyed) list.Add(r.gameObject);
        return list;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
