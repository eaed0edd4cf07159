using System.CommandLine;
using Skirmish.Engine;

namespace Skirmish.App;

/// <summary>--version: prints the build's stamped version and quits before anything opens.</summary>
internal sealed class VersionOption : CommandLineOptions
{
    private readonly Option<bool> version;

    public VersionOption() => version = Flag("--version", "Print this build's version and exit");

    public bool Requested { get; private set; }

    public override void Read(ParseResult result) => Requested = result.GetValue(version);
}
