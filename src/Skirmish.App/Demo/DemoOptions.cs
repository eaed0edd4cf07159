/*
 * Declares the demo options in the constructor and copies their parsed values into plain
 * properties in Read. Until Read runs, the properties hold the same defaults that an empty command
 * line gives. The Option fields are the keys for looking values up in the parse result, so a new
 * option needs a field, a declaration and a line in Read.
 */
using System.CommandLine;
using Skirmish.Engine;

namespace Skirmish.App.Demo;

/// <summary>The demo scenes' load and the UI toolkit's preview window.</summary>
internal sealed class DemoOptions : CommandLineOptions
{
    public const int DefaultMeshes = 500;
    private static readonly string[] Scripts = ["typing", "dropdown"];

    private readonly Option<int?> meshes;
    private readonly Option<int?> uiElements;
    private readonly Option<bool> uiDemo;
    private readonly Option<string?> script;

    public DemoOptions()
    {
        meshes = Whole("--meshes", "Meshes in the engine showcase", 0, 100_000, DefaultMeshes.ToString(System.Globalization.CultureInfo.InvariantCulture));
        uiElements = Whole("--ui-elements", "Extra UI elements in the engine showcase (UI load)", 0, 10_000, "0");
        uiDemo = Flag("--ui-demo", "The UI toolkit's preview panel in a window of its own (with --seconds, --screenshot, --script)");
        script = Declare(new Option<string?>("--script") { Description = "Scripted input for the UI preview [default: none]", HelpName = "typing|dropdown" });
        // Any other word is a parse error, so Read sees one of Scripts or null.
        script.AcceptOnlyFromAmong(Scripts);
    }

    public int Meshes { get; private set; } = DefaultMeshes;
    public int UiElements { get; private set; }
    public bool UiDemo { get; private set; }
    public string? Script { get; private set; }

    public override void Read(ParseResult result)
    {
        // An omitted option gives null, which differs from an explicit 0: --meshes 0 really means
        // no props.
        Meshes = result.GetValue(meshes) ?? DefaultMeshes;
        UiElements = result.GetValue(uiElements) ?? 0;
        UiDemo = result.GetValue(uiDemo);
        Script = result.GetValue(script);
    }
}
