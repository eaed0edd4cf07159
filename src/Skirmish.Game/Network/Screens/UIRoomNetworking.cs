/*
 * Switches the lobby between its disconnected and connected panels and draws the room list. Show
 * reads the current state from RoomService, then subscribes to the manager's static events, which
 * drive the panels until Hide or OnDestroy unsubscribes. A room update copies
 * SimpleRoomNetworkManager.Rooms into discoveryList, and UpdateDiscoveryList rebuilds the rows
 * from that copy through the filters. A join goes straight to the manager, or first through the
 * password dialog when the room has one.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Platform;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Network.Screens;

/// <summary>One choice of the region drop-down.</summary>
public sealed record SelectableRegionEntry(string title, string regionCode);

/// <summary>
/// The lobby: region choice and connect buttons while disconnected, the room list while in the
/// lobby, and the waiting room while in a room.
/// </summary>
public class UIRoomNetworking : UIBase
{
    public List<SelectableRegionEntry> selectableRegions = [];
    public Dropdown? dropdownRegion;
    public GameObject? uiDisconnected;
    public GameObject? uiConnected;
    public UIBase? uiEnterNetworkAddress;
    public UIBase? uiWaitingRoom;
    public UIRoomEnterPassword? uiEnterPassword;
    public Template<UIRoomNetworkingEntry>? entryPrefab;
    public Transform? gameListContainer;
    public GameObject? noEntryObject;
    public GameObject? LoadingServer;
    /// <summary>Shows an interstitial advert when the lobby is joined (optional; the advert manager's).</summary>
    public Action? showInterstitial;

    /// <summary>Region code by drop-down index, rebuilt when shown.</summary>
    public readonly Dictionary<int, string> regions = [];
    /// <summary>The rooms on display, copied from the manager's list.</summary>
    public List<NetworkDiscoveryData> discoveryList = [];
    /// <summary>Lobby properties a room must have (equal values) to be listed; null or empty for all.</summary>
    public RoomProperties? discoveryFilters;

    /// <summary>
    /// Keeps subscribing and unsubscribing paired, since Show can run twice and OnDestroy can
    /// follow Hide.
    /// </summary>
    private bool subscribed;
    /// <summary>
    /// The room list as last logged, kept so that an unchanged list is not logged again.
    /// </summary>
    private string lastListed = "";

    private static SimpleRoomNetworkManager? Manager => SimpleRoomNetworkManager.Singleton;

    public override void Show()
    {
        base.Show();
        if (dropdownRegion != null)
        {
            // Options and codes are rebuilt together, so that key i is the drop-down's index i;
            // OnClickConnectToRegion depends on it.
            dropdownRegion.ClearOptions();
            regions.Clear();
            for (int i = 0; i < selectableRegions.Count; i++)
            {
                dropdownRegion.AddOptions([selectableRegions[i].title]);
                regions[i] = selectableRegions[i].regionCode;
            }
        }
        // Events raised before subscribing were missed, so the state is read here. OnJoinedLobby
        // is called rather than OnJoinedLobbyEvent, so opening the screen does not play the
        // interstitial.
        if (RoomService.IsConnectedAndReady && (RoomService.InLobby || RoomService.InRoom))
            OnJoinedLobby();
        else
            OnDisconnected();
        // Comes after the panels, because OnDisconnected hides the waiting room.
        if (RoomService.InRoom)
            OnJoinedRoom();
        Subscribe();
        discoveryList = [.. SimpleRoomNetworkManager.Rooms.Values];
        UpdateDiscoveryList();
    }

    public override void Hide()
    {
        Unsubscribe();
        base.Hide();
    }

    public override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        if (subscribed)
            return;
        subscribed = true;
        SimpleRoomNetworkManager.onReceivedRoomListUpdate += OnRoomListUpdate;
        SimpleRoomNetworkManager.onJoinedLobby += OnJoinedLobbyEvent;
        SimpleRoomNetworkManager.onJoinedRoom += OnJoinedRoom;
        SimpleRoomNetworkManager.onLeftRoom += OnLeftRoom;
        SimpleRoomNetworkManager.onDisconnected += OnDisconnected;
        SimpleRoomNetworkManager.onConnectionError += OnConnectionError;
    }

    /// <summary>
    /// Must mirror Subscribe: a static event holds on to its handlers, so one left behind would
    /// call this screen after it is closed.
    /// </summary>
    private void Unsubscribe()
    {
        if (!subscribed)
            return;
        subscribed = false;
        SimpleRoomNetworkManager.onReceivedRoomListUpdate -= OnRoomListUpdate;
        SimpleRoomNetworkManager.onJoinedLobby -= OnJoinedLobbyEvent;
        SimpleRoomNetworkManager.onJoinedRoom -= OnJoinedRoom;
        SimpleRoomNetworkManager.onLeftRoom -= OnLeftRoom;
        SimpleRoomNetworkManager.onDisconnected -= OnDisconnected;
        SimpleRoomNetworkManager.onConnectionError -= OnConnectionError;
    }

    /// <summary>
    /// Also shown when rooms exist but the filters let none through.
    /// </summary>
    public override void Update() => noEntryObject?.SetActive(gameListContainer == null || gameListContainer.childCount == 0);

    // --- events ---

    // Joining the lobby plays the interstitial, once a connection: coming back to it from a room does not.
    private bool interstitialShown;

    private void OnJoinedLobbyEvent()
    {
        OnJoinedLobby();
        // OnDisconnected clears the flag, so the sequence lobby, room, lobby, dropped connection,
        // lobby plays the interstitial twice.
        if (interstitialShown)
            return;
        interstitialShown = true;
        showInterstitial?.Invoke();
    }

    private void OnJoinedLobby()
    {
        // A lobby joined after a dropped connection (or offline) lists nothing of the server left.
        RelistRooms();
        uiDisconnected?.SetActive(false);
        uiConnected?.SetActive(true);
        LoadingServer?.SetActive(false);
    }

    /// <summary>
    /// Serves the disconnect event, connection errors, and Show when there is no ready lobby or
    /// room. The waiting room and password dialog are closed too, since both belong to a connection
    /// that is gone.
    /// </summary>
    private void OnDisconnected()
    {
        interstitialShown = false;
        RelistRooms();
        uiDisconnected?.SetActive(true);
        uiConnected?.SetActive(false);
        LoadingServer?.SetActive(false);
        uiWaitingRoom?.Hide();
        uiEnterPassword?.Hide();
    }

    private void OnConnectionError(DisconnectReason cause) => OnDisconnected();

    private void OnJoinedRoom()
    {
        // Also ends the dialog's wait for an answer, since its Hide clears IsWaitingForAnswer.
        uiEnterPassword?.Hide();
        uiWaitingRoom?.Show();
    }

    private void OnLeftRoom() => uiWaitingRoom?.Hide();

    /// <summary>
    /// The rooms passed in are ignored; RelistRooms reads the manager's Rooms instead, the same
    /// source as the other paths.
    /// </summary>
    private void OnRoomListUpdate(List<NetworkDiscoveryData> rooms) => RelistRooms();

    private void RelistRooms()
    {
        discoveryList = [.. SimpleRoomNetworkManager.Rooms.Values];
        UpdateDiscoveryList();
    }

    // --- the room list ---

    public void FilterDiscovery(RoomProperties? filters)
    {
        discoveryFilters = filters;
        UpdateDiscoveryList();
    }

    /// <summary>Whether a room's lobby properties hold every filter key with an equal value.</summary>
    public static bool PassesFilters(RoomProperties? properties, RoomProperties? filters)
    {
        if (filters is null || filters.Count == 0)
            return true;
        if (properties is null)
            return false;
        foreach (var (key, value) in filters)
        {
            // Equals on values of different types is false: an int 8 does not match a byte 8. With
            // filters a=1 and b=2, a room holding only a=1 is refused.
            if (!properties.TryGetValue(key, out var have) || !Equals(have, value))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Rows are thrown away and built anew, so callers must not keep a reference to one across an
    /// update.
    /// </summary>
    public void UpdateDiscoveryList()
    {
        if (entryPrefab == null || gameListContainer == null)
            return;
        // Runs from the end, since detaching a child moves the later ones down an index.
        for (int i = gameListContainer.childCount - 1; i >= 0; i--)
        {
            var child = gameListContainer.GetChild(i).gameObject;
            // Detached first, so the count is right in this frame already.
            child.transform.SetParent(null, false);
            Destroy(child);
        }
        var listed = new List<string>();
        foreach (var data in discoveryList)
        {
            if (!PassesFilters(data.fullProperties, discoveryFilters))
                continue;
            var row = Instantiate(entryPrefab, gameListContainer);
            row.uiRoomNetworking = this;
            row.SetData(data);
            row.gameObject.SetActive(true);
            listed.Add($"{data.name} '{RoomTexts.RoomTitle(data.roomName)}' {RoomTexts.PlayerCount(data.numPlayers, data.maxPlayers)}{(data.HasPassword ? " password" : "")}{(row.IsFull ? " full" : "")}");
        }
        string shown = string.Join("; ", listed);
        if (shown != lastListed)
            Log.Info("[UIRoomNetworking] Rooms listed: " + (shown.Length > 0 ? shown : "none"));
        lastListed = shown;
    }

    /// <summary>The rows on display (tests and the window test's log).</summary>
    public IEnumerable<UIRoomNetworkingEntry> Rows()
    {
        // The rows are read lazily, so a rebuild during enumeration changes what comes next; copy
        // them first with ToList if the list may change.
        if (gameListContainer == null)
            yield break;
        for (int i = 0; i < gameListContainer.childCount; i++)
        {
            if (gameListContainer.GetChild(i).GetComponent<UIRoomNetworkingEntry>() is { } row)
                yield return row;
        }
    }

    // --- joining ---

    /// <summary>A room with a password asks for it first; any other is joined at once.</summary>
    public void JoinOrAskPassword(NetworkDiscoveryData data)
    {
        if (data.HasPassword)
            ShowEnterPasswordDialog(data);
        else
            Manager?.JoinRoom(data.name);
    }

    public void ShowEnterPasswordDialog(NetworkDiscoveryData data)
    {
        if (uiEnterPassword == null)
        {
            Log.Error("[UIRoomNetworking] uiEnterPassword is empty");
            return;
        }
        // SetData empties the password box and any earlier message, so it runs before Show puts
        // the focus there and starts listening for join errors.
        uiEnterPassword.uiRoomNetworking = this;
        uiEnterPassword.SetData(data);
        uiEnterPassword.Show();
    }

    // --- buttons ---

    public void OnClickConnectToMaster()
    {
        // The address screen, when present, takes the place of the direct connect.
        if (uiEnterNetworkAddress != null)
            uiEnterNetworkAddress.Show();
        else
            Manager?.ConnectToMaster();
    }

    public void OnClickConnectToBestCloudServer() => Manager?.ConnectToBestCloudServer();

    public void OnClickConnectToRegion()
    {
        // Turned off again by OnJoinedLobby or OnDisconnected, whichever ends the attempt.
        LoadingServer?.SetActive(true);
        var manager = Manager;
        if (manager == null)
            return;
        // regions is filled by Show; with no drop-down or no code for its value, the best server
        // is chosen. region is set first because ConnectToRegion takes no argument.
        if (dropdownRegion != null && regions.TryGetValue(dropdownRegion.value, out string? code))
        {
            manager.region = code;
            manager.ConnectToRegion();
        }
        else
        {
            manager.ConnectToBestCloudServer();
        }
    }

    public void OnClickPlayOffline() => Manager?.PlayOffline();

    public void OnClickJoinRandomRoom() => Manager?.JoinRandomRoom();

    public void OnClickDisconnect() => Manager?.Disconnect();

    public void OnClickCreateRoom() => Manager?.CreateRoom();

    public void OnClickCreateWaitingRoom() => Manager?.CreateWaitingRoom();
}
