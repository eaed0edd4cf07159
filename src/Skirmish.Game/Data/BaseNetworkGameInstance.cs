using Skirmish.Engine;

namespace Skirmish.Game.Data;

/// <summary>The maps and the rule-set registry of the game.</summary>
public class BaseNetworkGameInstance : Behaviour
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public readonly Dictionary<string, IGameRuleAsset> GameRules = new(StringComparer.Ordinal);
        public readonly Dictionary<string, MapSelection> MapListBySceneNames = new(StringComparer.Ordinal);
    }

    private static WorldState State => Singletons.Of<WorldState>();

    public static BaseNetworkGameInstance? Singleton => Singletons.Current<BaseNetworkGameInstance>();

    /// <summary>Rule sets by asset name; each registered (and initialised) once.</summary>
    public static Dictionary<string, IGameRuleAsset> GameRules => State.GameRules;
    public static Dictionary<string, MapSelection> MapListBySceneNames => State.MapListBySceneNames;

    public IReadOnlyList<MapSelection> maps = [];

    /// <summary>The rule-set assets that map records name, by asset name.</summary>
    public IReadOnlyDictionary<string, IGameRuleAsset> gameRuleAssets = new Dictionary<string, IGameRuleAsset>();

    /// <summary>Becomes the singleton, survives scene loads and sets up the maps; a later copy destroys itself.</summary>
    public override void Awake()
    {
        if (Singletons.Claim<BaseNetworkGameInstance>(this))
            SetupMaps();
    }

    public override void OnDestroy() => Singletons.Release<BaseNetworkGameInstance>(this);

    public void SetupMaps()
    {
        MapListBySceneNames.Clear();
        GameRules.Clear();
        // With no rule sets registered at all (a build without match rules) every name would be
        // "unknown"; that's one fact, not a warning per map.
        if (gameRuleAssets.Count == 0 && maps.Any(m => m.availableGameRules.Count > 0))
            Log.Info("[BaseNetworkGameInstance] No rule sets are registered; maps are listed without their rule sets");
        foreach (var map in maps)
        {
            foreach (string ruleName in map.availableGameRules)
            {
                if (GameRules.ContainsKey(ruleName))
                    continue;
                if (!gameRuleAssets.TryGetValue(ruleName, out var rule))
                {
                    if (gameRuleAssets.Count > 0)
                        Log.Warning("[BaseNetworkGameInstance] Map " + map.GetId() + " names unknown rule set " + ruleName);
                    continue;
                }
                rule.InitData();
                GameRules[ruleName] = rule;
            }
            if (!map.scene.IsSet())
                throw new InvalidOperationException("Map " + map.GetId() + " has no scene.");
            MapListBySceneNames[map.scene.sceneName] = map;
        }
    }

    public static string GetMapNameByScene(string sceneName) =>
        MapListBySceneNames.TryGetValue(sceneName, out var map) ? map.mapName : sceneName;
}
