using System.CommandLine;

namespace Veltrano.Desktop;

/// <summary>The shipped executable: the game, a demo scene, or the version; nothing that checks or measures it (that is the tools').</summary>
public static class Program
{
    /// <summary>
    /// The two writers receive what Run and the command library print, such as usage errors, help
    /// and the version. Modes such as IconFiles.Run and GameLauncher.Run(options) write to the
    /// console directly.
    /// </summary>
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Parses and runs; see <see cref="GameCommandLine.Run"/> for what a bad command line or a failure gives.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error) => GameCommandLine.Run(BuildCommand(), args, output, error);

    public static RootCommand BuildCommand()
    {
        var cli = new GameCommandLine("Quorvex: rotate the cables until every computer gets the signal.");
        // the run's one-line messages go where the invocation says (the console, or a test's writer)
        cli.Root.SetAction(parse => GameLauncher.Run(cli.Read(parse), parse.InvocationConfiguration.Error));
        return cli.Root;
    }
}
