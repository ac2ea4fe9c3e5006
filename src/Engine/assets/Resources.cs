namespace Veltrano.Engine;

/// <summary>
/// Resource templates by path ("Quorvex/Prefabs/[Loading]"), from a registry of builders held by
/// the current runtime. A template object is built into the runtime's asset store on its first
/// load and cached; copies are made with <see cref="EngineObject.Instantiate{T}(T, Transform?)"/>.
/// </summary>
public static class Resources
{
    private static EngineRuntime R => EngineRuntime.Require();

    /// <summary>Registers the builder of a template object; a later registration of the same path replaces it.</summary>
    public static void Register(string path, Func<GameObject> build) => R.Resources.Register(path, build, isObject: true);

    /// <summary>Registers the builder of a plain asset (a clip, a picture, a shader description...).</summary>
    public static void RegisterAsset<T>(string path, Func<T> build) where T : class =>
        R.Resources.Register(path, build, isObject: false);

    /// <summary>The template object at a path, or null when the path has none.</summary>
    public static GameObject? Load(string path) => R.Resources.Load(path) as GameObject;

    /// <summary>
    /// The asset at a path as a <typeparamref name="T"/>: the template object itself, a component on
    /// it, or a plain asset; null when the path has none or it is of another kind.
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        var asset = R.Resources.Load(path);
        return asset switch
        {
            T t => t,
            GameObject go => go.GetComponent<T>(),
            _ => null,
        };
    }

    /// <summary>True when a builder is registered for the path.</summary>
    public static bool Exists(string path) => R.Resources.Exists(path);
}

/// <summary>The per-runtime registry behind <see cref="Resources"/>.</summary>
internal sealed class ResourceRegistry(EngineRuntime runtime)
{
    private readonly Dictionary<string, (Func<object> build, bool isObject)> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);

    public void Register(string path, Func<object> build, bool isObject)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(build);
        _builders[path] = (build, isObject);
        _cache.Remove(path);
    }

    public bool Exists(string path) => path is not null && _builders.ContainsKey(path);

    public object? Load(string path)
    {
        if (path is null) return null;
        if (_cache.TryGetValue(path, out var cached))
        {
            if (cached is not EngineObject { IsDestroyed: true }) return cached;
        }
        if (!_builders.TryGetValue(path, out var entry)) return null;

        object? asset = null;
        try
        {
            if (entry.isObject)
                using (runtime.CreateObjectsIn(runtime.AssetStore))
                    asset = entry.build();
            else
                asset = entry.build();
        }
        catch (Exception e)
        {
            runtime.ReportException(e, null, $"building the resource \"{path}\"");
        }
        if (asset is GameObject go && !go.IsTemplate)
        {
            EngineLog.Error($"The resource \"{path}\" was not built as a template (its builder put it into a scene).");
            asset = null;
        }
        // a failed build is remembered too, so one broken builder logs once
        _cache[path] = asset;
        return asset;
    }
}
