/*
 * Gathers the texts of the content files into a dictionary and lets a ContentBuilder turn them
 * into a GameContent. Load does the disk work, the timing and the logging, then ends in
 * LoadFromTexts, which reads no disk and can be called directly with texts held in memory. The
 * keys are names relative to the content folder, so both routes look the same to the builder.
 */
using System.Diagnostics;
using Skirmish.Engine;

namespace Skirmish.Game.Data.Content;

/// <summary>
/// Loads and checks every definition file under content/. All errors are collected and
/// thrown together as a <see cref="ContentException"/>; nothing half-loaded is returned.
/// </summary>
public static class ContentLoader
{
    public const string EconomyFile = "economy.yaml";
    public const string DamageFile = "damage.yaml";
    public const string CharactersFile = "characters.yaml";
    public const string HeadsFile = "heads.yaml";
    public const string WeaponsFile = "weapons.yaml";
    public const string EquipmentFile = "equipment.yaml";
    public const string PackagesFile = "packages.yaml";
    public const string AttributesFile = "attributes.yaml";
    public const string BotsFile = "bots.yaml";
    public const string MapsFile = "maps.yaml";
    public const string RulesFile = "rules.yaml";

    /// <summary>
    /// Load reads only the names listed here from the top folder, so a new file constant must be
    /// added here as well.
    /// </summary>
    public static readonly IReadOnlyList<string> FileNames =
    [
        EconomyFile, DamageFile, CharactersFile, HeadsFile, WeaponsFile, EquipmentFile,
        PackagesFile, AttributesFile, BotsFile, RulesFile, MapsFile,
    ];

    public const string MapLayoutFolder = "maps";

    /// <summary>The content key of a map layout: maps/NAME.yaml.</summary>
    public static string MapLayoutFile(string name) => MapLayoutFolder + "/" + name + ".yaml";

    /// <summary>The content folder next to the application.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    public static GameContent Load(string directory)
    {
        var watch = Stopwatch.StartNew();
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string name in FileNames)
        {
            string path = Path.Combine(directory, name);
            // An absent file is not reported here; its key stays out of the dictionary and the
            // builder's lookup then returns null.
            if (File.Exists(path))
                texts[name] = File.ReadAllText(path);
        }
        string layouts = Path.Combine(directory, MapLayoutFolder);
        // The folder is tested first because enumerating a missing directory throws.
        if (Directory.Exists(layouts))
        {
            foreach (string path in Directory.EnumerateFiles(layouts, "*.yaml"))
                texts[MapLayoutFile(Path.GetFileNameWithoutExtension(path))] = File.ReadAllText(path);
        }
        // The trailing separator must go first, since GetFileName of "data/content/" is empty;
        // trimmed, it gives "content".
        string shown = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory)));
        var content = LoadFromTexts(texts, shown);
        foreach (var warning in content.Warnings)
            Log.Warning("[ContentLoader] " + warning);
        Log.Info($"[ContentLoader] Loaded {content.Products.Count} products, {content.Bots.Count} bots and {content.Maps.Count} maps in {watch.ElapsedMilliseconds} ms");
        return content;
    }

    /// <summary>Loads from file texts by file name; messages name files as "<paramref name="folder"/>/name".</summary>
    public static GameContent LoadFromTexts(IReadOnlyDictionary<string, string> texts, string folder = "content")
    {
        var builder = new ContentBuilder(name => texts.GetValueOrDefault(name), folder);
        return builder.Build();
    }
}
