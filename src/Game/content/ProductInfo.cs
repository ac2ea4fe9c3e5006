using System.Reflection;
using Veltrano.Engine;

namespace Veltrano.Quorvex.Content;

/// <summary>
/// The game's product name, company name and version as the build wrote them into the assembly
/// (Directory.Build.props holds them): the application settings, the window title, the main menu's
/// and the settings menu's lines and <c>--version</c> all come from here.
/// </summary>
public static class ProductInfo
{
    private static readonly Assembly s_game = typeof(ProductInfo).Assembly;

    public static string Name { get; } = s_game.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? "Quorvex";
    public static string Company { get; } = s_game.GetCustomAttribute<AssemblyCompanyAttribute>()?.Company ?? "Veltrano";

    /// <summary>The version without a build's source revision, for example "1.0.0".</summary>
    public static string Version { get; } = (s_game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? s_game.GetName().Version?.ToString(3) ?? "1.0.0").Split('+')[0];

    /// <summary>Writes the names and the version into a runtime's application settings.</summary>
    public static void Apply(AppSettings app)
    {
        app.ProductName = Name;
        app.CompanyName = Company;
        app.Version = Version;
    }
}
