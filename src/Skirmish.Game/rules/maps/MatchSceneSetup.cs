using System.Numerics;
using System.Reflection;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Rules.Maps;

/// <summary>
/// What a map scene needs to host a match: the character and bot templates (by the game
/// instance's template names), and on every built map a gameplay manager with the layout's tuning,
/// its spawn areas and the catalog's attributes.
/// </summary>
public static class MatchSceneSetup
{
    /// <summary>A player's character driven by the bot brain (headless clients and offline runs).</summary>
    public const string BotDrivenCharacterTemplate = "BotDrivenCharacterEntity";

    private static bool installed;
    private static IReadOnlyList<CharacterAttributes> attributes = [];

    /// <summary>Registers the templates and hooks the map builder (once per process; the attributes are replaced each call).</summary>
    public static void Install(GameInstance catalog, IReadOnlyList<CharacterAttributes> availableAttributes)
    {
        attributes = availableAttributes;
        RegisterCharacter<CharacterEntity>(catalog.characterPrefab);
        RegisterCharacter<BotEntity>(catalog.botPrefab);
        RegisterCharacter<BotDrivenCharacter>(BotDrivenCharacterTemplate);
        if (installed)
            return;
        installed = true;
        MapSceneBuilder.Populating += AddGameplayManager;
    }

    private static void RegisterCharacter<T>(string name) where T : CharacterEntity, new()
    {
        if (string.IsNullOrEmpty(name))
            return;
        Templates.Register(name, () =>
        {
            var go = new GameObject(name);
            go.AddComponent<NetworkView>();
            go.AddComponent<NetworkTransform>();
            var launch = new GameObject("Launch");
            launch.transform.SetParent(go.transform, false);
            launch.transform.localPosition = new Vector3(0f, 1.2f, 0.5f);
            var character = go.AddComponent<T>();
            character.damageLaunchTransform = launch.transform;
            return go;
        });
    }

    private static void AddGameplayManager(BuiltMap built)
    {
        var layout = built.layout;
        var go = new GameObject("GameplayManager");
        go.transform.SetParent(built.root.transform, false);
        go.SetActive(false);
        go.AddComponent<NetworkView>();
        var manager = go.AddComponent<GameplayManager>();
        go.AddComponent<RuleMatchHooks>();
        Apply(manager, layout.gameplay);
        manager.availableAttributes = [.. attributes];
        manager.characterSpawnAreas = Areas(built.spawnAreas, layout.spawnAreas);
        manager.characterSpawnAreasForTeamA = Areas(built.spawnAreasTeamA, layout.spawnAreasTeamA);
        manager.characterSpawnAreasForTeamB = Areas(built.spawnAreasTeamB, layout.spawnAreasTeamB);
        manager.pickupSpawnAreas = Areas(built.pickupAreas, layout.pickupAreas);
        manager.powerUpSpawnAreas = Areas(built.powerUpAreas, layout.powerUpAreas);
        go.SetActive(true);
    }

    private static SpawnArea[] Areas(List<GameObject> markers, IReadOnlyList<MapArea> areas)
    {
        var result = new SpawnArea[markers.Count];
        for (int i = 0; i < markers.Count; i++)
        {
            var area = markers[i].GetComponent<SpawnArea>() ?? markers[i].AddComponent<SpawnArea>();
            area.areaSizeX = areas[i].size.X;
            area.areaSizeZ = areas[i].size.Z;
            result[i] = area;
        }
        return result;
    }

    /// <summary>The layout's tuning values onto the manager's fields of the same names (already range-checked).</summary>
    private static void Apply(GameplayManager manager, IReadOnlyDictionary<string, float> values)
    {
        foreach (var (name, value) in values)
        {
            var field = typeof(GameplayManager).GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (field == null)
                continue;
            object? converted = field.FieldType == typeof(float) ? value
                : field.FieldType == typeof(int) ? (int)MathF.Round(value)
                : field.FieldType == typeof(bool) ? value != 0f
                : null;
            if (converted != null)
                field.SetValue(manager, converted);
        }
    }
}
