/*
 * Turns the chosen filter into room properties for the manager's search and shows how long the
 * search has run. Start fills the drop-down from filters, and its changes move selectedFilter.
 * StartMatchMaking gets the table from GetFilters, which also prepares the manager for a room of
 * the same kind. Update polls the manager instead of listening to events, so no search state is
 * kept here.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Network.Screens;

public sealed record FilterKeyValue(string key, string value);

/// <summary>One choice of the matchmaking drop-down: the map, the rule and free key/values a room must have.</summary>
public sealed class FilterSetting
{
    public string title = "";
    public string description = "";
    public SceneNameField? onlineScene;
    public BaseNetworkGameRule? gameplayRule;
    public List<FilterKeyValue> customFilters = [];
    /// <summary>
    /// Seats to set on the manager; 0 leaves its value as it is.
    /// </summary>
    public byte maxConnections;
}

/// <summary>Automatic matchmaking: the filter choice, start and stop, and the time spent searching.</summary>
public class UIRoomMatchMaking : UIBase
{
    public List<FilterSetting> filters = [];
    public string formatMatchMakingCount = "Matching...\n {0}";
    public Text? textMatchMakingCount;
    public Text? textFilterDescription;
    public List<GameObject> showingObjectsWhileMatchMaking = [];
    public List<GameObject> hiddingObjectsWhileMatchMaking = [];
    public Dropdown? filterOptionDropdown;
    public int selectedFilter;

    public override void Start()
    {
        if (filterOptionDropdown == null)
            return;
        filterOptionDropdown.ClearOptions();
        filterOptionDropdown.AddOptions(filters.Select(f => f.title));
        // The inner Max keeps the range valid with no filters, where Count - 1 is -1 and Clamp
        // would throw.
        filterOptionDropdown.SetValueWithoutNotify(Math.Clamp(selectedFilter, 0, Math.Max(0, filters.Count - 1)));
        filterOptionDropdown.onValueChanged.AddListener(OnFilterOptionChanged);
    }

    /// <summary>"mm:ss" of the time spent searching, two digits each.</summary>
    public static string FormatElapsed(string format, float seconds)
    {
        // A negative time counts as zero and fractions are dropped, so 75.9 seconds gives "01:15".
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return string.Format(format, string.Format("{0:D2}:{1:D2}", span.Minutes, span.Seconds));
    }

    public override void Update()
    {
        var manager = SimpleRoomNetworkManager.Singleton;
        // No manager counts as not matching, so the objects for the idle state are shown.
        bool matching = manager?.isMatchMaking == true;
        if (textMatchMakingCount != null && manager != null)
            textMatchMakingCount.text = FormatElapsed(formatMatchMakingCount, Time.unscaledTime - manager.startMatchMakingTime);
        foreach (var o in showingObjectsWhileMatchMaking)
            o.SetActive(matching);
        foreach (var o in hiddingObjectsWhileMatchMaking)
            o.SetActive(!matching);
        if (textFilterDescription != null && selectedFilter >= 0 && selectedFilter < filters.Count)
            textFilterDescription.text = filters[selectedFilter].description;
    }

    public void OnFilterOptionChanged(int index) => selectedFilter = index;

    /// <summary>
    /// Besides building the table, this changes the manager's scene, rule and seats, so call it
    /// only when a search is about to start. An index outside filters gives an empty table and
    /// leaves the manager untouched.
    /// </summary>
    public RoomProperties GetFilters()
    {
        var table = new RoomProperties();
        if (filters.Count == 0 || selectedFilter < 0 || selectedFilter >= filters.Count)
            return table;
        var setting = filters[selectedFilter];
        var manager = SimpleRoomNetworkManager.Singleton;
        if (setting.onlineScene is { } scene && scene.IsSet())
        {
            if (manager != null)
                manager.onlineScene = scene;
            table[SimpleRoomNetworkManager.CUSTOM_ROOM_SCENE_NAME] = scene.sceneName;
        }
        // A rule the game instance does not know by name is left out of both the table and the
        // manager.
        if (setting.gameplayRule is { } rule && BaseNetworkGameInstance.GameRules.ContainsKey(rule.name))
        {
            table[BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE] = rule.name;
            // The room this search may open plays that rule.
            (manager as BaseNetworkGameManager)?.SetGameRule(rule);
        }
        // Added last, so a custom key equal to the scene or rule key replaces that value; of two
        // equal custom keys, the later counts.
        foreach (var f in setting.customFilters)
        {
            if (!string.IsNullOrEmpty(f.key))
                table[f.key] = f.value;
        }
        if (setting.maxConnections != 0 && manager != null)
            manager.maxConnections = setting.maxConnections;
        return table;
    }

    public void OnClickStartMatchMaking() => SimpleRoomNetworkManager.Singleton?.StartMatchMaking(GetFilters());

    public void OnClickStopMatchMaking() => SimpleRoomNetworkManager.Singleton?.StopMatchMaking();
}
