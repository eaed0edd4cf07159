/*
 * Shows which network step is being waited for and ends waits that take too long. The room
 * manager's static events switch three indicator objects on and off through Set, and each change
 * runs Refresh, which works out from the active indicators whether a wait is on, when it began and
 * what to call it. Update draws the text and checks the time limit. Cancel, reached from the
 * button or the limit, clears the indicators and then leaves the room or disconnects. The single
 * instance subscribes in Awake and outlives scene loads.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network.Screens;

/// <summary>
/// The process-wide progress indicators of connecting, joining the lobby and joining a room.
/// Every wait has a way out: a cancel button, and a time limit after which the wait is given up
/// and said so.
/// </summary>
public class UINetworkLoading : Behaviour
{
    public GameObject? connectingObject;
    public GameObject? joiningLobbyObject;
    public GameObject? joiningRoomObject;
    /// <summary>Shown while any indicator is; holds the cancel button and the what-we-wait-for text.</summary>
    public GameObject? waitingRoot;
    public Text? textWaiting;
    /// <summary>Seconds an indicator may stay on before the wait is cancelled (0: no limit).</summary>
    public float timeout = 15f;
    public string messageTimeout = "The server did not answer in time. Check the address and try again.";

    public readonly UiEvent onConnectingToMaster = new();
    public readonly UiEvent onConnectedToMaster = new();
    public readonly UiEvent onDisconnected = new();
    public readonly UiEvent onJoiningLobby = new();
    public readonly UiEvent onJoinedLobby = new();
    public readonly UiEvent onJoiningRoom = new();
    public readonly UiEvent onJoinedRoom = new();
    public readonly UiEvent<string> onConnectionError = new();
    public readonly UiEvent<string> onRoomConnectError = new();
    /// <summary>A wait ran past <see cref="timeout"/> (with the message shown to the player).</summary>
    public readonly UiEvent<string> onTimeout = new();

    /// <summary>
    /// Unscaled time at which the current wait began, or negative when nothing is waited for.
    /// </summary>
    private float waitingSince = -1f;
    /// <summary>
    /// Set when a room join is cancelled before the server has answered. OnJoinedRoom then leaves
    /// the room at once instead of announcing it; a new join or a refused one clears the flag.
    /// </summary>
    private bool leaveWhenJoined;

    public static UINetworkLoading? Singleton { get => Singletons.Current<UINetworkLoading>(); private set => Singletons.Set<UINetworkLoading>(value); }

    public bool IsWaiting => Active(connectingObject) || Active(joiningLobbyObject) || Active(joiningRoomObject);

    public override void Awake()
    {
        // A duplicate goes before it subscribes, so one instance alone drives the indicators.
        if (Singleton != null && Singleton != this && !Singleton.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        Singleton = this;
        DontDestroyOnLoad(gameObject);
        SimpleRoomNetworkManager.onConnectingToMaster += OnConnectingToMaster;
        SimpleRoomNetworkManager.onConnectedToMaster += OnConnectedToMaster;
        SimpleRoomNetworkManager.onJoiningLobby += OnJoiningLobby;
        SimpleRoomNetworkManager.onJoinedLobby += OnJoinedLobby;
        SimpleRoomNetworkManager.onJoiningRoom += OnJoiningRoom;
        SimpleRoomNetworkManager.onJoinedRoom += OnJoinedRoom;
        SimpleRoomNetworkManager.onLeftRoom += OnLeftRoom;
        SimpleRoomNetworkManager.onDisconnected += OnDisconnected;
        SimpleRoomNetworkManager.onConnectionError += OnConnectionError;
        SimpleRoomNetworkManager.onRoomConnectError += OnRoomConnectError;
        // The start of matchmaking ends the joining wait just as a join does, including the
        // leaving still owed after a cancel.
        SimpleRoomNetworkManager.onMatchMakingStarted += OnJoinedRoom;
        // Brings waitingRoot and the clock in line with indicators that were already active when
        // this object woke.
        Refresh();
    }

    public override void OnDestroy()
    {
        // A duplicate never subscribed and must not clear the Singleton of the instance that
        // stays.
        if (Singleton != this)
            return;
        Singleton = null;
        SimpleRoomNetworkManager.onConnectingToMaster -= OnConnectingToMaster;
        SimpleRoomNetworkManager.onConnectedToMaster -= OnConnectedToMaster;
        SimpleRoomNetworkManager.onJoiningLobby -= OnJoiningLobby;
        SimpleRoomNetworkManager.onJoinedLobby -= OnJoinedLobby;
        SimpleRoomNetworkManager.onJoiningRoom -= OnJoiningRoom;
        SimpleRoomNetworkManager.onJoinedRoom -= OnJoinedRoom;
        SimpleRoomNetworkManager.onLeftRoom -= OnLeftRoom;
        SimpleRoomNetworkManager.onDisconnected -= OnDisconnected;
        SimpleRoomNetworkManager.onConnectionError -= OnConnectionError;
        SimpleRoomNetworkManager.onRoomConnectError -= OnRoomConnectError;
        SimpleRoomNetworkManager.onMatchMakingStarted -= OnJoinedRoom;
    }

    private void OnConnectingToMaster() { Set(connectingObject, true); onConnectingToMaster.Invoke(); }
    private void OnConnectedToMaster() { Set(connectingObject, false); onConnectedToMaster.Invoke(); }
    private void OnJoiningLobby() { Set(joiningLobbyObject, true); onJoiningLobby.Invoke(); }
    /// <summary>
    /// Being in the lobby implies a connection, so the connecting indicator goes off as well and
    /// cannot keep the wait running.
    /// </summary>
    private void OnJoinedLobby() { Set(joiningLobbyObject, false); Set(connectingObject, false); onJoinedLobby.Invoke(); }
    private void OnJoiningRoom() { leaveWhenJoined = false; Set(joiningRoomObject, true); onJoiningRoom.Invoke(); }
    private void OnJoinedRoom()
    {
        Set(joiningRoomObject, false);
        if (leaveWhenJoined)
        {
            leaveWhenJoined = false;
            SimpleRoomNetworkManager.Singleton?.LeaveRoom();
            return;
        }
        onJoinedRoom.Invoke();
    }
    private void OnLeftRoom() => Set(joiningRoomObject, false);
    private void OnDisconnected() { AllOff(); onDisconnected.Invoke(); }
    private void OnConnectionError(DisconnectReason cause) { AllOff(); onConnectionError.Invoke(cause.ToString()); }
    /// <summary>
    /// A refusal settles the join, so there is no room left to leave.
    /// </summary>
    private void OnRoomConnectError(short code, string message) { leaveWhenJoined = false; AllOff(); onRoomConnectError.Invoke(message); }

    private void AllOff()
    {
        Set(connectingObject, false);
        Set(joiningLobbyObject, false);
        Set(joiningRoomObject, false);
    }

    private void Set(GameObject? indicator, bool on)
    {
        indicator?.SetActive(on);
        Refresh();
    }

    private void Refresh()
    {
        bool waiting = IsWaiting;
        // The clock starts just when it is not running, so overlapping steps share one limit. With
        // 15 s, connecting from 10 and a lobby indicator that comes on at 18 before the first goes
        // off still time out at 25. A gap with no indicator on resets it.
        if (waiting && waitingSince < 0)
            waitingSince = Time.unscaledTime;
        else if (!waiting)
            waitingSince = -1f;
        waitingRoot?.SetActive(waiting);
        // The latest step wins when several indicators are on: room, then lobby, then connecting.
        WaitingFor = Active(joiningRoomObject) ? "Joining the room" : Active(joiningLobbyObject) ? "Opening the lobby" : "Connecting";
    }

    /// <summary>What the current wait is for, in words.</summary>
    public string WaitingFor { get; private set; } = "Connecting";

    public override void Update()
    {
        if (textWaiting != null && waitingSince >= 0)
        {
            // Moving dots and the seconds so far: a slow answer is seen to be waited for, not stuck.
            float waited = Time.unscaledTime - waitingSince;
            // A dot comes every 0.4 s and the count starts over after three: 1.3 s gives 3.25, cut
            // to 3 dots, and 1.6 s gives 4, which wraps to none. Blanks fill up to three
            // characters, and the whole seconds are added from 3 s on.
            int dots = (int)(waited * 2.5f) % 4;
            string text = WaitingFor + new string('.', dots) + new string(' ', 3 - dots) + (waited >= 3 ? $"  {(int)waited} s" : "");
            if (textWaiting.text != text)
                textWaiting.text = text;
        }
        if (timeout > 0 && waitingSince >= 0 && Time.unscaledTime - waitingSince >= timeout)
        {
            // Cancel turns the indicators off, which makes waitingSince negative, so a wait that
            // has run out is reported once and not again on the next frame.
            Cancel();
            onTimeout.Invoke(messageTimeout);
            UINetworkClientError.Singleton?.ShowMessage(messageTimeout);
        }
    }

    /// <summary>Gives up the current wait: a room join leaves (or forgets) the room, a connection is closed.</summary>
    public void OnClickCancel() => Cancel();

    private void Cancel()
    {
        // Must be read before AllOff, which would make it false. A join counts as such just when
        // neither connecting nor the lobby is also pending; otherwise the whole connection is
        // closed.
        bool joiningRoom = Active(joiningRoomObject) && !Active(connectingObject) && !Active(joiningLobbyObject);
        AllOff();
        var manager = SimpleRoomNetworkManager.Singleton;
        if (manager == null)
            return;
        if (joiningRoom && !RoomService.InRoom)
        {
            // The server may still let us in: leave as soon as it does.
            leaveWhenJoined = true;
            return;
        }
        // A join that already put us in the room is undone by leaving, which spares the
        // connection.
        if (joiningRoom && RoomService.InRoom)
            manager.LeaveRoom();
        else
            manager.Disconnect();
    }

    /// <summary>
    /// An unassigned indicator counts as off, so its step shows no wait and has no time limit.
    /// </summary>
    private static bool Active(GameObject? o) => o != null && o.activeSelf;
}
