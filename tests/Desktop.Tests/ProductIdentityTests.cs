/*
 * Checks that the names and version stamped on the executable's assembly agree with ProductInfo,
 * and that they reach the user. ProductInfo is the yardstick throughout: it is compared with the
 * assembly attributes, with what --version prints, and with the static Application values after
 * GameBootstrap.Install.
 */
using System.Reflection;
using Veltrano.Engine;
using Veltrano.Quorvex.Content;

namespace Veltrano.Desktop.Tests;

/// <summary>The product name, company and version are written once by the build and read the same everywhere.</summary>
public class ProductIdentityTests
{
    [Fact]
    public void The_executable_and_the_game_carry_the_same_names_and_version()
    {
        var exe = typeof(Program).Assembly;
        Assert.Equal(exe.GetCustomAttribute<AssemblyProductAttribute>()?.Product, ProductInfo.Name);
        Assert.Equal(exe.GetCustomAttribute<AssemblyCompanyAttribute>()?.Company, ProductInfo.Company);
        Assert.Equal(exe.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion, ProductInfo.Version);
        Assert.Matches(@"^\d+\.\d+\.\d+", ProductInfo.Version);
        // A plus sign would mean that build metadata, such as a commit hash, had been added to the
        // version.
        Assert.DoesNotContain("+", ProductInfo.Version);
    }

    [Fact]
    public void The_version_option_prints_the_version()
    {
        var output = new StringWriter();
        var code = Program.BuildCommand().Parse(["--version"]).Invoke(new System.CommandLine.InvocationConfiguration { Output = output });
        Assert.Equal(0, code);
        Assert.Equal(ProductInfo.Version, output.ToString().Trim());
    }

    [Fact]
    public void The_game_fills_the_application_settings_from_the_build()
    {
        using var rt = new EngineRuntime();
        // Other values are put in first, so the test passes only if Install overwrites them.
        rt.App.ProductName = "testhost";
        rt.App.CompanyName = "DefaultCompany";
        rt.App.Version = "0.0.0";
        GameBootstrap.Install(rt);
        Assert.Equal((ProductInfo.Name, ProductInfo.Company, ProductInfo.Version), (Application.ProductName, Application.CompanyName, Application.Version));
    }
}
