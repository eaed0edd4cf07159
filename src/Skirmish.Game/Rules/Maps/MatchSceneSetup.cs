using System.Reflection;
using Skirmish.Engine;
using Skirmish.Game.Assets;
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
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public bool installed;
        public IReadOnlyList<CharacterAttributes> attributes = [];
    }

    private static WorldState State => Singletons.Of<WorldState>();

    /// <summary>
    /// Registers the templates and hooks the map builder (once per process; the attributes are
    /// replaced each call). <paramref name="headless"/>: characters carry no views at all (no name
    /// plate, no shield, no cues), and this client's own character is steered by the bot brain.
    /// Other clients build the same template names their own way, so a headless player and bots
    /// look like any others to them.
    /// </summary>
    public static void Install(GameInstance catalog, IReadOnlyList<CharacterAttributes> availableAttributes, bool headless = false)
    {
        State.attributes = availableAttributes;
        if (!string.IsNullOrEmpty(catalog.characterPrefab))
            RoomService.AllowPlayerTemplate(catalog.characterPrefab);
        if (headless)
            RegisterCharacter<BotDrivenCharacter>(catalog.characterPrefab, bare: true);
        else
            RegisterCharacter<CharacterEntity>(catalog.characterPrefab, bare: false);
        RegisterCharacter<BotEntity>(catalog.botPrefab, headless);
        if (State.installed)
            return;
        State.installed = true;
        BuiltMap.Populating += AddGameplayManager;
    }

    private static void RegisterCharacter<T>(string name, bool bare) where T : CharacterEntity, new()
    {
        if (string.IsNullOrEmpty(name))
            return;
        if (!bare)
        {
            CharacterTemplate.Register<T>(name);
            return;
        }
        Templates.Register(name, () =>
        {
            var go = new GameObject(name);
            go.AddComponent<NetworkView>();
            go.AddComponent<NetworkTransform>();
            var capsule = go.AddComponent<CharacterController>();
            capsule.height = CharacterTemplate.Height;
            capsule.radius = CharacterTemplate.Radius;
            capsule.center = new System.Numerics.Vector3(0f, CharacterTemplate.Height / 2f, 0f);
            go.AddComponent<CharacterMovement>();
            var launch = new GameObject("Damage Launch");
            launch.transform.SetParent(go.transform, false);
            launch.transform.localPosition = new System.Numerics.Vector3(0f, 1.25f, 0.5f);
            go.AddComponent<T>().damageLaunchTransform = launch.transform;
            // On a battle royale map every character rides the spawner and is ranked.
            if (GameplayManager.Singleton is BRGameplayManager)
                go.AddComponent<BRCharacterEntityExtra>();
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
        var manager = layout.battleRoyale != null ? go.AddComponent<BRGameplayManager>() : go.AddComponent<GameplayManager>();
        go.AddComponent<RuleMatchHooks>();
        if (manager is BRGameplayManager royale)
            BRMapSetup.Apply(royale, layout.battleRoyale!, layout.size, built.root.transform);
        Apply(manager, layout.gameplay);
        manager.availableAttributes = [.. State.attributes];
        manager.characterSpawnAreas = Areas(built.spawnAreas, layout.spawnAreas);
        manager.characterSpawnAreasForTeamA = Areas(built.spawnAreasTeamA, layout.spawnAreasTeamA);
        manager.characterSpawnAreasForTeamB = Areas(built.spawnAreasTeamB, layout.spawnAreasTeamB);
        manager.pickupSpawnAreas = Areas(built.pickupAreas, layout.pickupAreas);
        manager.powerUpSpawnAreas = Areas(built.powerUpAreas, layout.powerUpAreas);
        // The world item templates are registered by name before any map is built; one that is not is left out.
        manager.pickups = [.. layout.pickups.Where(p => Templates.Contains(p.template))
            .Select(p => new PickupSpawnData { pickupPrefab = Templates.Get(p.template), amount = p.amount })];
        manager.powerUps = [.. layout.powerUps.Where(p => Templates.Contains(p.template))
            .Select(p => new PowerUpSpawnData { powerUpPrefab = Templates.Get(p.template), amount = p.amount })];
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

    /// <summary>"killScoreMin", "killScoreMax" and "killScoreGrowth" set one end or the bend of the kill score curve.</summary>
    private static bool ApplyCurve(GameplayManager manager, string name, float value)
    {
        var k = manager.killScore;
        switch (name)
        {
            case "killScoreMin": manager.killScore = k with { minValue = (int)MathF.Round(value) }; return true;
            case "killScoreMax": manager.killScore = k with { maxValue = (int)MathF.Round(value) }; return true;
            case "killScoreGrowth": manager.killScore = k with { growth = value }; return true;
            default: return false;
        }
    }

    /// <summary>The layout's tuning values onto the manager's fields of the same names (already range-checked).</summary>
    private static void Apply(GameplayManager manager, IReadOnlyDictionary<string, float> values)
    {
        foreach (var (name, value) in values)
        {
            if (ApplyCurve(manager, name, value))
                continue;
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
