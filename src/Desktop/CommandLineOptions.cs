using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Veltrano.Desktop;

/// <summary>The process's exit codes.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The run stopped on an error (it is in the log and, when it was an exception, in a crash report).</summary>
    public const int Failed = 1;
    /// <summary>The command line was wrong (as System.CommandLine answers parse errors).</summary>
    public const int Usage = 2;
    /// <summary>Another copy of the game is running on the same data directory, or the directory's lock cannot be taken.</summary>
    public const int DataDirectoryInUse = 3;
    /// <summary>No window could be opened.</summary>
    public const int NoWindow = 4;
    /// <summary>The tools' player bot did not win every level it was asked to (the codes of both executables are kept in one list so they never clash).</summary>
    public const int LevelsNotWon = 5;
}

/// <summary>
/// A command line that parsed but asks for what cannot be: a value that only the game's own
/// settings or the file system can judge. It ends the run as a parse error does (exit code 2).
/// </summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>
/// Options whose values are checked while the command line is parsed: a bad value is a parse error
/// naming the option and the value, never an exception later.
/// </summary>
public static class CommandLineOptions
{
    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static Option<int?> Number(string name, string description, int min = int.MinValue, int max = int.MaxValue, string helpName = "N") =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
                r.AddError(min == int.MinValue && max == int.MaxValue
                    ? $"{name} expects a whole number, not \"{text}\"."
                    : $"{name} expects a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not \"{text}\".");
                return null;
            },
        };

    /// <summary>A file or directory path: not empty, and one the system can take.</summary>
    public static Option<string?> Path(string name, string description, string helpName, bool directory) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
                if (string.IsNullOrWhiteSpace(text))
                {
                    r.AddError($"{name} expects a {(directory ? "directory" : "file")} path, not an empty text.");
                    return null;
                }
                try
                {
                    var full = System.IO.Path.GetFullPath(text);
                    if (!directory && (Directory.Exists(full) || text.EndsWith('/') || text.EndsWith(System.IO.Path.DirectorySeparatorChar)))
                    {
                        r.AddError($"{name} expects a file path, not the directory \"{text}\".");
                        return null;
                    }
                    if (directory && File.Exists(full))
                    {
                        r.AddError($"{name} expects a directory, not the file \"{text}\".");
                        return null;
                    }
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                {
                    r.AddError($"{name} expects a path, not \"{Printable(text)}\" ({e.Message}).");
                    return null;
                }
                return text;
            },
        };

    /// <summary>
    /// A text that <paramref name="accept"/> checks; it gives the error message for a bad one, or null.
    /// With <paramref name="missing"/>, the option given without a value is that error (saying what
    /// it takes) instead of the parser's own.
    /// </summary>
    public static Option<string?> Text(string name, string description, string helpName, Func<string, string?> accept, string? missing = null) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            Arity = missing is null ? ArgumentArity.ExactlyOne : ArgumentArity.ZeroOrOne,
            CustomParser = r =>
            {
                if (r.Tokens.Count == 0 && missing is not null)
                {
                    r.AddError(missing);
                    return null;
                }
                var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
                if (accept(text) is { } error)
                {
                    r.AddError(error);
                    return null;
                }
                return text;
            },
        };

    /// <summary>The first parse error as one line (a message may hold line breaks; the console gets one line).</summary>
    public static string OneLine(ParseResult parse)
    {
        var message = parse.Errors.Count > 0 ? parse.Errors[0].Message : "the command line is not valid";
        return string.Join(' ', message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    private static string Printable(string s) => new(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
