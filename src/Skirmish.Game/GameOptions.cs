using System.CommandLine;
using Skirmish.Engine;
using Skirmish.Game.Data.Content;

namespace Skirmish.Game;

/// <summary>
/// The game's own options (the engine's and the window's are declared by them). A new one is a
/// field declared in the constructor and read in <see cref="Read"/>; --help lists it from there.
/// </summary>
public sealed class GameOptions : CommandLineOptions
{
    private readonly Option<string?> content;

    public GameOptions()
    {
        content = Text("--content", "DIR", "Load the game content from DIR", "the content folder next to the game");
    }

    /// <summary>The content folder to load.</summary>
    public string ContentDirectory { get; private set; } = ContentLoader.DefaultDirectory;

    public override void Read(ParseResult result)
    {
        ContentDirectory = result.GetValue(content) ?? ContentLoader.DefaultDirectory;
    }
}
