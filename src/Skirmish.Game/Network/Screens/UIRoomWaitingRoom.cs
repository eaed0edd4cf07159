/*
 * Keeps the waiting-room screen in step with the room while it is shown. Show subscribes to the
 * network manager's static events and does a full rebuild; Hide and OnDestroy unsubscribe. After
 * that, player events touch single rows, and a changed host id triggers the full rebuild again.
 * Rows live in three maps, one per list (no team, A, B), keyed by KeyOf, and a player's row
 * belongs in just one of them, while players holds everyone regardless of list. Starting the
 * match, by button or automatically, goes through StartRefusal first.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Network.Screens;

/// <summary>
/// The room before its match: the room's settings, one row per player in the list of its team,
/// ready states, and for the host the start button and the settings form.
/// </summary>
public class UIRoomWaitingRoom : UIBase
{
    public Text? textName;
    public Text? textRoomName;
    public Text? textPlayerName;
    public Text? textSceneName;
    public Text? textPlayerCount;
    public Text? textRoomState;
    public Text? textGameRule;
    public Text? textBotCount;
    public Text? textMatchTime;
    public Text? textMatchKill;
    public Text? textMatchScore;
    /// <summary>Why the start button did nothing, or what the players wait for.</summary>
    public Text? textStartHint;
    /// <summary>The ready button's caption: what pressing it does.</summary>
    public Text? textReadyButton;
    public string roomStateWaiting = "Waiting";
    public string roomStatePlaying = "Playing";
    public Template<UIRoomWaitingPlayer>? waitingPlayerPrefab;
    public GameObject? waitingPlayerListRoot;
    public Transform? waitingPlayerListContainer;
    public GameObject? waitingPlayerTeamAListRoot;
    public Transform? waitingPlayerTeamAListContainer;
    public GameObject? waitingPlayerTeamBListRoot;
    public Transform? waitingPlayerTeamBListContainer;
    public List<GameObject> hostObjects = [];
    public List<GameObject> nonHostObjects = [];
    /// <summary>Shown only for a team rule (the change-team button).</summary>
    public List<GameObject> teamObjects = [];
    /// <summary>
    /// When set, the master client is marked ready on a full refresh and on becoming master, so it
    /// counts towards both ready thresholds below without pressing the button.
    /// </summary>
    public bool hostAlwaysReady = true;
    /// <summary>
    /// Number of ready players at which the master client starts the match by itself; zero or less
    /// turns this off.
    /// </summary>
    public int autoStartWhenPlayersReadyAtLeast;
    /// <summary>
    /// Minimum of ready players for any start, automatic ones included. With 4 here and an
    /// automatic threshold of 2, two ready players trigger an attempt that is refused with "2 of 4
    /// ready".
    /// </summary>
    public int canStartWhenPlayersReadyAtLeast;

    /// <summary>
    /// The host id as last read from the room's properties by UpdateRoomData. Rows use it for the
    /// crown, and OnCustomRoomPropertiesChanged compares against it to notice a new host.
    /// </summary>
    public string HostPlayerID { get; private set; } = "";

    public readonly Dictionary<string, RoomPlayer> players = new(StringComparer.Ordinal);
    public readonly Dictionary<string, UIRoomWaitingPlayer> waitingPlayers = new(StringComparer.Ordinal);
    public readonly Dictionary<string, UIRoomWaitingPlayer> waitingTeamAPlayers = new(StringComparer.Ordinal);
    public readonly Dictionary<string, UIRoomWaitingPlayer> waitingTeamBPlayers = new(StringComparer.Ordinal);

    /// <summary>
    /// Guards the event handlers: a second Show must not add them twice, and Hide followed by
    /// OnDestroy must remove them once.
    /// </summary>
    private bool subscribed;

    private static SimpleRoomNetworkManager? Manager => SimpleRoomNetworkManager.Singleton;

    /// <summary>
    /// The key for every row map and for players. A missing player or an empty UserId maps to
    /// OFFLINE_USER_ID, so the dictionaries never see a null key.
    /// </summary>
    public static string KeyOf(RoomPlayer? player) =>
        player is null || string.IsNullOrEmpty(player.UserId) ? SimpleRoomNetworkManager.OFFLINE_USER_ID : player.UserId;

    public override void Show()
    {
        base.Show();
        if (!subscribed)
        {
            subscribed = true;
            SimpleRoomNetworkManager.onJoinedRoom += OnJoinedRoom;
            SimpleRoomNetworkManager.onPlayerConnected += OnPlayerConnected;
            SimpleRoomNetworkManager.onPlayerDisconnected += OnPlayerDisconnected;
            SimpleRoomNetworkManager.onPlayerPropertiesChanged += OnPlayerPropertiesChanged;
            SimpleRoomNetworkManager.onCustomRoomPropertiesChanged += OnCustomRoomPropertiesChanged;
            SimpleRoomNetworkManager.onMasterClientSwitched += OnMasterClientSwitched;
        }
        UpdateUIs();
    }

    public override void Hide()
    {
        Unsubscribe();
        base.Hide();
    }

    /// <summary>
    /// The events are static and would otherwise keep a reference to this screen and call it after
    /// its destruction.
    /// </summary>
    public override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!subscribed)
            return;
        subscribed = false;
        SimpleRoomNetworkManager.onJoinedRoom -= OnJoinedRoom;
        SimpleRoomNetworkManager.onPlayerConnected -= OnPlayerConnected;
        SimpleRoomNetworkManager.onPlayerDisconnected -= OnPlayerDisconnected;
        SimpleRoomNetworkManager.onPlayerPropertiesChanged -= OnPlayerPropertiesChanged;
        SimpleRoomNetworkManager.onCustomRoomPropertiesChanged -= OnCustomRoomPropertiesChanged;
        SimpleRoomNetworkManager.onMasterClientSwitched -= OnMasterClientSwitched;
    }

    private void OnJoinedRoom() => UpdateUIs();

    /// <summary>The full refresh: room data, every row anew, the host's objects, the host's ready state.</summary>
    public void UpdateUIs()
    {
        // Comes first because the rows and the host check below read HostPlayerID, which this call
        // refreshes.
        UpdateRoomData();
        foreach (var map in new[] { waitingPlayers, waitingTeamAPlayers, waitingTeamBPlayers })
        {
            foreach (var row in map.Values)
                RemoveRow(row);
            map.Clear();
        }
        // Also clears children that the maps don't know, such as placeholders put into the
        // container beforehand.
        foreach (var container in new[] { waitingPlayerListContainer, waitingPlayerTeamAListContainer, waitingPlayerTeamBListContainer })
            ClearContainer(container);
        players.Clear();
        // Sorting by actor number gives the rows a repeatable order, whatever order the service
        // returns.
        foreach (var player in RoomService.Players.OrderBy(p => p.ActorNumber))
            CreatePlayerUI(player);
        // The local player goes through KeyOf as well, so one without a UserId is compared as
        // OFFLINE_USER_ID.
        bool isHost = HostPlayerID == KeyOf(RoomService.LocalPlayer);
        foreach (var o in hostObjects)
            o.SetActive(isHost);
        foreach (var o in nonHostObjects)
            o.SetActive(!isHost);
        if (RoomService.IsMasterClient && hostAlwaysReady && Manager is { } manager)
            manager.SetPlayerState(PlayerState.Ready);
        UpdateStartHint();
    }

    /// <summary>
    /// Refreshes the room's labels, the visible lists and HostPlayerID, but no rows. Without a
    /// manager it returns early and everything keeps its last value.
    /// </summary>
    public void UpdateRoomData()
    {
        var manager = Manager;
        if (manager == null)
            return;
        string roomName = manager.GetRoomProperty(SimpleRoomNetworkManager.CUSTOM_ROOM_ROOM_NAME, "");
        string hostId = manager.GetRoomProperty(SimpleRoomNetworkManager.CUSTOM_ROOM_PLAYER_ID, "");
        string hostName = manager.GetRoomProperty(SimpleRoomNetworkManager.CUSTOM_ROOM_PLAYER_NAME, "");
        string scene = manager.GetRoomProperty(SimpleRoomNetworkManager.CUSTOM_ROOM_SCENE_NAME, "");
        byte state = manager.GetRoomProperty(SimpleRoomNetworkManager.CUSTOM_ROOM_STATE, (byte)0);
        Set(textName, RoomService.Room?.Name ?? "");
        Set(textRoomName, RoomTexts.RoomTitle(roomName));
        Set(textPlayerName, hostName);
        Set(textSceneName, BaseNetworkGameInstance.GetMapNameByScene(scene));
        Set(textPlayerCount, RoomTexts.PlayerCount(RoomService.PlayerCount, RoomService.Room?.MaxPlayers ?? 0));
        // A state that RoomTexts has no text for leaves the label unchanged.
        if (textRoomState != null && RoomTexts.State(state, roomStateWaiting, roomStatePlaying) is { } stateText)
            textRoomState.text = stateText;
        string ruleName = manager.GetRoomProperty(BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE, "");
        var rule = RoomTexts.FindRule(ruleName);
        // Only a rule name registered in GameRules may switch between the single list and the two
        // team lists; otherwise the present layout stays.
        bool named = ruleName.Length > 0 && BaseNetworkGameInstance.GameRules.ContainsKey(ruleName);
        if (named)
        {
            Set(textGameRule, rule != null ? rule.title : "Unknow");
            bool team = rule?.IsTeamGameplay == true;
            waitingPlayerListRoot?.SetActive(!team);
            waitingPlayerTeamAListRoot?.SetActive(team);
            waitingPlayerTeamBListRoot?.SetActive(team);
            foreach (var o in teamObjects)
                o.SetActive(team);
        }
        Option(textBotCount, manager, BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE_BOT_COUNT, rule?.HasOptionBotCount == true);
        Option(textMatchTime, manager, BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE_MATCH_TIME, rule?.HasOptionMatchTime == true);
        Option(textMatchKill, manager, BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE_MATCH_KILL, rule?.HasOptionMatchKill == true);
        Option(textMatchScore, manager, BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE_MATCH_SCORE, rule?.HasOptionMatchScore == true);
        // Callers that need to detect a change of host must compare before calling this method,
        // since the old id is lost here.
        HostPlayerID = hostId;
    }

    /// <summary>
    /// Shows a match option only if the room has a value for it and the rule offers it.
    /// int.MinValue marks an absent property, so a real 0 still counts as present and is shown as
    /// 0.
    /// </summary>
    private static void Option(Text? text, SimpleRoomNetworkManager manager, string key, bool offered)
    {
        if (text == null)
            return;
        int value = manager.GetRoomProperty(key, int.MinValue);
        bool present = value != int.MinValue;
        if (present)
            text.text = RoomTexts.N0(value);
        text.gameObject.SetActive(present && offered);
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
            text.text = value;
    }

    // --- rows ---

    private (Transform? Container, Dictionary<string, UIRoomWaitingPlayer> Map) ListOf(byte team) => team switch
    {
        1 => (waitingPlayerTeamAListContainer, waitingTeamAPlayers),
        2 => (waitingPlayerTeamBListContainer, waitingTeamBPlayers),
        _ => (waitingPlayerListContainer, waitingPlayers),
    };

    /// <summary>
    /// A player without a team property is team 0, which ListOf sends to the no-team list, as it
    /// does any value other than 1 or 2.
    /// </summary>
    private static byte TeamOf(RoomPlayer player) => RoomService.GetPlayerProperty(player, SimpleRoomNetworkManager.CUSTOM_PLAYER_TEAM, (byte)0);

    /// <summary>
    /// Replaces whatever row the player has. The old one is removed from all three maps first,
    /// because the player may have been listed under another team.
    /// </summary>
    public void CreatePlayerUI(RoomPlayer player)
    {
        string key = KeyOf(player);
        RemovePlayerUI(key);
        var (container, map) = ListOf(TeamOf(player));
        if (waitingPlayerPrefab != null && container != null)
        {
            var row = Instantiate(waitingPlayerPrefab, container);
            row.gameObject.SetActive(true);
            row.SetData(this, player);
            map[key] = row;
        }
        // Recorded even when no row could be made for lack of a prefab or container.
        players[key] = player;
    }

    public void UpdatePlayerUI(RoomPlayer player)
    {
        string key = KeyOf(player);
        // Looks only in the list of the player's current team. If someone moves from team 1 to
        // team 2, the lookup in B's map misses, and CreatePlayerUI then drops the row in A and
        // builds one in B.
        var (_, map) = ListOf(TeamOf(player));
        if (map.TryGetValue(key, out var row))
        {
            row.SetData(this, player);
            players[key] = player;
        }
        else
        {
            CreatePlayerUI(player);
        }
    }

    private void RemovePlayerUI(string key)
    {
        foreach (var map in new[] { waitingPlayers, waitingTeamAPlayers, waitingTeamBPlayers })
        {
            if (map.Remove(key, out var row))
                RemoveRow(row);
        }
        players.Remove(key);
    }

    /// <summary>
    /// Detaches the row before destroying it, so that it leaves the container's children at once. A
    /// row that is already destroyed is skipped.
    /// </summary>
    private static void RemoveRow(UIRoomWaitingPlayer row)
    {
        if (row == null || row.IsDestroyed)
            return;
        row.transform.SetParent(null, false);
        Destroy(row.gameObject);
    }

    private static void ClearContainer(Transform? container)
    {
        if (container == null)
            return;
        // Runs backwards because detaching a child shortens the list: going forwards, removing
        // index 0 would move the next child into 0 and the loop would pass over it.
        for (int i = container.childCount - 1; i >= 0; i--)
        {
            var child = container.GetChild(i).gameObject;
            child.transform.SetParent(null, false);
            Destroy(child);
        }
    }

    /// <summary>Rows on display, in the no-team list and in teams A and B (tests and the log).</summary>
    public int RowCount => waitingPlayers.Count + waitingTeamAPlayers.Count + waitingTeamBPlayers.Count;

    // --- events ---

    private void OnPlayerConnected(RoomPlayer player)
    {
        UpdateRoomData();
        CreatePlayerUI(player);
        UpdateStartHint();
    }

    private void OnPlayerDisconnected(RoomPlayer player)
    {
        UpdateRoomData();
        RemovePlayerUI(KeyOf(player));
        UpdateStartHint();
    }

    private void OnPlayerPropertiesChanged(RoomPlayer player, RoomProperties changes)
    {
        if (players.ContainsKey(KeyOf(player)))
            UpdatePlayerUI(player);
        else
            CreatePlayerUI(player);
        UpdateStartHint();
        if (RoomService.IsMasterClient && autoStartWhenPlayersReadyAtLeast > 0 && Manager is { } manager
            && manager.CountPlayerWithState(PlayerState.Ready) >= autoStartWhenPlayersReadyAtLeast)
            OnClickStartGame();
    }

    private void OnCustomRoomPropertiesChanged(RoomProperties changes)
    {
        // Without a manager the id becomes "", never null, so the comparison below still works.
        string id = Manager?.GetRoomProperty(SimpleRoomNetworkManager.CUSTOM_ROOM_PLAYER_ID, "") ?? "";
        if (id != HostPlayerID)
            UpdateUIs();
        else
            UpdateRoomData();
    }

    /// <summary>
    /// Only the client that has just become master marks itself ready; the others ignore the event.
    /// </summary>
    private void OnMasterClientSwitched(RoomPlayer newMaster)
    {
        if (hostAlwaysReady && newMaster.ActorNumber == RoomService.LocalActorNumber)
            Manager?.SetPlayerState(PlayerState.Ready);
    }

    // --- buttons ---

    /// <summary>Why the host can't start yet, or null when it can.</summary>
    public string? StartRefusal()
    {
        var manager = Manager;
        if (manager == null || !RoomService.InRoom)
            return "Not in a room.";
        if (!RoomService.IsMasterClient)
            return "Only the host can start the match.";
        int ready = manager.CountPlayerWithState(PlayerState.Ready);
        if (ready < canStartWhenPlayersReadyAtLeast)
            return $"Waiting for players: {ready} of {canStartWhenPlayersReadyAtLeast} ready.";
        return null;
    }

    private void UpdateStartHint()
    {
        if (textReadyButton != null)
        {
            byte mine = RoomService.GetPlayerProperty(RoomService.LocalPlayer, SimpleRoomNetworkManager.CUSTOM_PLAYER_STATE, (byte)0);
            // The caption names the action, not the state: a ready player sees "Not ready", since
            // pressing the button withdraws readiness.
            textReadyButton.text = mine == (byte)PlayerState.Ready ? "Not ready" : "I'm ready";
        }
        if (textStartHint == null)
            return;
        // StartRefusal would tell a non-master that only the host can start, so those players get
        // a waiting message instead.
        string? refusal = RoomService.IsMasterClient ? StartRefusal() : "The host starts the match when everyone is ready.";
        textStartHint.text = refusal ?? "Everyone is ready: start when you like.";
    }

    /// <summary>
    /// Serves both the button and the automatic start. It asks StartRefusal again, because the
    /// conditions may have changed since the hint was last written.
    /// </summary>
    public void OnClickStartGame()
    {
        if (StartRefusal() is { } refusal)
        {
            Set(textStartHint, refusal);
            return;
        }
        Manager?.StartGame();
    }

    public void OnClickLeaveRoom() => Manager?.LeaveRoom();

    public void OnClickReady() => Manager?.TogglePlayerState();

    /// <summary>
    /// Does nothing unless the manager is a BaseNetworkGameManager, the type that ChangePlayerTeam
    /// is called on.
    /// </summary>
    public void OnClickChangeTeam() => (Manager as BaseNetworkGameManager)?.ChangePlayerTeam();
}
