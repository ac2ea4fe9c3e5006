namespace Veltrano.Engine;

/// <summary>
/// The shaders of one runtime by name (<see cref="EngineRuntime.Shaders"/>): the engine's built-in
/// ones, then whatever the game and the backend register. A runtime's registrations are its own.
/// </summary>
public sealed class ShaderRegistry
{
    private readonly Dictionary<string, Shader> _shaders = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public ShaderRegistry()
    {
        Register("Sprites/Default", 1);
        Register("Unlit/Color", 1);
        Register("Unlit/Texture", 1);
        Register("Standard", 1);
        Register("Hidden/BlitCopy", 1);
    }

    /// <summary>Adds (or replaces) a shader under its name.</summary>
    public Shader Register(string name, int passCount, IReadOnlyList<string>? passSources = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a shader needs a name", nameof(name));
        if (passCount < 1) throw new ArgumentOutOfRangeException(nameof(passCount));
        var s = new Shader(name, passCount, passSources ?? Array.Empty<string>());
        lock (_gate) _shaders[name] = s;
        return s;
    }

    /// <summary>The shader registered under <paramref name="name"/>, or none.</summary>
    public Shader? Find(string name)
    {
        lock (_gate) return _shaders.TryGetValue(name ?? "", out var s) ? s : null;
    }
}
