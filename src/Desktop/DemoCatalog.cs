using Veltrano.Engine;
using Veltrano.Quorvex.Content;

namespace Veltrano.Desktop;

/// <summary>The demo scenes <c>--demo NAME</c> starts: the desktop's own first, then the game's.</summary>
public static class DemoCatalog
{
    private static readonly (string Name, string Description, Action<EngineRuntime> Start)[] s_own =
    [
        ("showcase", "sprites, masks, a blurred camera image, canvas text, a filled image and a lit mesh", Showcase.Build),
    ];

    public static IEnumerable<(string Name, string Description)> All()
    {
        foreach (var d in s_own) yield return (d.Name, d.Description);
        foreach (var (name, d) in GameBootstrap.Demos.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            if (!s_own.Any(o => o.Name == name)) yield return (name, d.Description);
    }

    public static bool Exists(string name) => s_own.Any(d => d.Name == name) || GameBootstrap.Demos.ContainsKey(name);

    /// <summary>The demos' names, for a one-line message (the help gives what each shows).</summary>
    public static string Describe() => string.Join(", ", All().Select(d => d.Name));

    /// <summary>One line per demo: its name and what it shows.</summary>
    public static string DescribeLines() => string.Join(Environment.NewLine, All().Select(d => $"  {d.Name}: {d.Description}"));

    public static void Start(string name, EngineRuntime rt)
    {
        foreach (var d in s_own)
            if (d.Name == name) { d.Start(rt); return; }
        if (GameBootstrap.Demos.TryGetValue(name, out var demo)) { demo.Start(rt); return; }
        throw new ArgumentException($"There is no demo \"{name}\".", nameof(name));
    }
}
