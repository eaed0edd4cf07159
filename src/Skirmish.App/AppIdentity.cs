using System.Runtime.CompilerServices;
using Skirmish.Engine;

namespace Skirmish.App;

/// <summary>The game's names that the engine asks for (the data folder and its environment variable) and the build's version.</summary>
internal static class AppIdentity
{
    public const string ProductName = "Skirmish";
    /// <summary>Names the data folder when set (the data-folder option still wins).</summary>
    public const string DataFolderVariable = "SKIRMISH_DATA_DIR";

    // Runs before anything else in the app, so even the first log line finds the right folder.
    [ModuleInitializer]
    internal static void Apply()
    {
        Application.productName = ProductName;
        Application.dataFolderVariable = DataFolderVariable;
        Application.version = BuildVersion.Text;
        Skirmish.Game.GameInfo.BuildVersion = BuildVersion.Number;
    }
}
