using System.CommandLine;
using Skirmish.Engine;

namespace Skirmish.App.Release;

/// <summary>What a release build asks of the game: its version, and its icon drawn by its own renderer.</summary>
internal sealed class ReleaseOptions : CommandLineOptions
{
    private readonly Option<bool> version;
    private readonly Option<string?> renderIcon;

    public ReleaseOptions()
    {
        version = Flag("--version", "Print this build's version and exit");
        renderIcon = Text("--render-icon", "DIR", "Draw the game's icon into DIR (skirmish.png, .ico and .icns for the builds to download), then quit", "none");
    }

    public bool Version { get; private set; }

    /// <summary>The folder to write the icon files into; null when not asked.</summary>
    public string? IconFolder { get; private set; }

    public override void Read(ParseResult result)
    {
        Version = result.GetValue(version);
        IconFolder = result.GetValue(renderIcon);
    }
}
