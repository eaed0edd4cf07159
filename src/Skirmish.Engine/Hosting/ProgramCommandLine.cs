using System.CommandLine;
using System.CommandLine.Help;

namespace Skirmish.Engine;

/// <summary>
/// Parses a program's arguments against the options of all its parts: <c>--help</c> prints every
/// option and its default (exit 0); an unknown option or a bad value is named on the error stream
/// (exit <see cref="UsageErrorExit"/>). Otherwise every part reads its values and the program goes on.
/// </summary>
public static class ProgramCommandLine
{
    /// <summary>Exit code for a command line that could not be used.</summary>
    public const int UsageErrorExit = 2;

    /// <summary>The command with every part's options; two parts declaring one name is a programming error.</summary>
    public static RootCommand Build(string description, IEnumerable<CommandLineOptions> parts)
    {
        var root = new RootCommand(description);
        // Options are the whole command line: a leading @ names no response file, and --version is free for a program's own use.
        foreach (var version in root.Options.OfType<VersionOption>().ToList())
            root.Options.Remove(version);
        var names = new HashSet<string>(root.Options.SelectMany(o => o.Aliases.Append(o.Name)), StringComparer.Ordinal);
        foreach (var part in parts)
            foreach (var option in part.Options)
            {
                foreach (string name in option.Aliases.Append(option.Name))
                    if (!names.Add(name))
                        throw new InvalidOperationException($"the option {name} is declared twice");
                root.Options.Add(option);
            }
        return root;
    }

    /// <summary>Null when the program should go on (each part has read its values); otherwise the exit code.</summary>
    public static int? Parse(IReadOnlyList<string> args, string description, TextWriter output, TextWriter error, params CommandLineOptions[] parts)
        => Parse(args, Build(description, parts), output, error, parts);

    public static int? Parse(IReadOnlyList<string> args, RootCommand root, TextWriter output, TextWriter error, IReadOnlyList<CommandLineOptions> parts)
    {
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
                error.WriteLine(e.Message);
            error.WriteLine("Run with --help to see the options.");
            return UsageErrorExit;
        }
        if (result.Action is HelpAction)
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        foreach (var part in parts)
            part.Read(result);
        return null;
    }
}
