/*
 * Turns the room manager's failure events into messages for the player. One instance, the
 * Singleton, survives scene loads and subscribes to the manager's static events in Awake;
 * OnDestroy undoes both. A handler picks the wording with ConnectionMessage or RoomMessage, passes
 * it to ShowMessage for the log and the dialog, and then raises this component's own event for
 * other listeners. Whether the lobby had been reached is remembered between events, because the
 * same cause reads differently before and after.
 */
using Skirmish.Engine.UI;
using Skirmish.Engine;
using Skirmish.Game.Platform;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Network.Screens;

/// <summary>
/// The process-wide error dialog of the connection: every failure a player can meet is shown
/// in plain words (the cause's own name follows, for a report).
/// </summary>
public class UINetworkClientError : Behaviour
{
    public UIMessageDialog? messageDialog;
    public readonly UiEvent<string> onConnectionError = new();
    public readonly UiEvent<string> onRoomConnectError = new();

    /// <summary>
    /// True from joining the lobby until the next connection attempt or connection error. It
    /// decides whether a timeout reads as a server that could not be reached or as a connection
    /// that was lost.
    /// </summary>
    private bool wasConnected;

    public static UINetworkClientError? Singleton { get => Singletons.Current<UINetworkClientError>(); private set => Singletons.Set<UINetworkClientError>(value); }

    /// <summary>The last message shown (tests and the log).</summary>
    public string LastMessage { get; private set; } = "";

    public override void Awake()
    {
        // A second copy, such as one from a scene loaded again, removes itself before subscribing;
        // otherwise each failure would be handled twice.
        if (Singleton != null && Singleton != this && !Singleton.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        Singleton = this;
        DontDestroyOnLoad(gameObject);
        SimpleRoomNetworkManager.onConnectionError += OnConnectionError;
        SimpleRoomNetworkManager.onRoomConnectError += OnRoomConnectError;
        SimpleRoomNetworkManager.onJoinedLobby += OnConnected;
        SimpleRoomNetworkManager.onConnectingToMaster += OnConnecting;
        SimpleRoomNetworkManager.onLeavingRoomNotice += ShowMessage;
    }

    public override void OnDestroy()
    {
        // A duplicate destroyed in Awake ends up here too. It holds no subscriptions, and going on
        // would clear the Singleton that belongs to the surviving instance.
        if (Singleton != this)
            return;
        Singleton = null;
        // The events are static and outlive this object, so a handler left behind would be called
        // on a destroyed component.
        SimpleRoomNetworkManager.onConnectionError -= OnConnectionError;
        SimpleRoomNetworkManager.onRoomConnectError -= OnRoomConnectError;
        SimpleRoomNetworkManager.onJoinedLobby -= OnConnected;
        SimpleRoomNetworkManager.onConnectingToMaster -= OnConnecting;
        SimpleRoomNetworkManager.onLeavingRoomNotice -= ShowMessage;
    }

    private void OnConnected() => wasConnected = true;
    private void OnConnecting() => wasConnected = false;

    private void OnConnectionError(DisconnectReason cause)
    {
        string name = cause.ToString();
        // The message must be built before wasConnected is cleared. A Timeout after the lobby
        // gives "The connection to the server was lost." with "(Timeout)" below it; ServerFull is
        // followed by "(Server Full)".
        ShowMessage(ConnectionMessage(cause, wasConnected) + "\n(" + RoomTexts.SplitWords(name) + ")");
        wasConnected = false;
        // Listeners get the enum's name, such as "ServerFull", and not the sentence the player
        // sees.
        onConnectionError.Invoke(name);
    }

    private void OnRoomConnectError(short code, string message)
    {
        // The password dialog says it in place and stays open for another try.
        if (code == RoomErrors.WrongPassword && FindObjectOfType<UIRoomEnterPassword>() is { IsWaitingForAnswer: true })
        {
            // Listeners are still told, with the server's own message, but LastMessage, the log
            // and this dialog are passed over.
            onRoomConnectError.Invoke(message);
            return;
        }
        ShowMessage(RoomMessage(code, message));
        onRoomConnectError.Invoke(message);
    }

    public void ShowMessage(string message)
    {
        // Recorded and logged before the dialog is touched, so a message is not lost when no
        // dialog is assigned. Line breaks become blanks to keep the log entry on one line.
        LastMessage = message;
        Log.Info("[UINetworkClientError] " + message.Replace('\n', ' '));
        messageDialog?.Show(message);
    }

    /// <summary>What a lost or refused connection means to the player.</summary>
    public static string ConnectionMessage(DisconnectReason cause, bool wasConnected) => cause switch
    {
        DisconnectReason.ConnectionFailed or DisconnectReason.NetworkError when !wasConnected =>
            "The server could not be reached. Check the address, and that the host's game or server is running.",
        DisconnectReason.Timeout when !wasConnected =>
            "The server could not be reached. Check the address, and that the host's game or server is running.",
        DisconnectReason.Timeout or DisconnectReason.ConnectionFailed or DisconnectReason.NetworkError =>
            "The connection to the server was lost.",
        DisconnectReason.VersionMismatch => "This game's version does not match the server's. Both need the same version.",
        DisconnectReason.InvalidApplicationId => "That server is not a Skirmish server.",
        DisconnectReason.ServerFull => "The server is full. Try again later.",
        DisconnectReason.ServerShutdown => "The server was shut down. A game hosted by a player closes with that player's game.",
        DisconnectReason.RateLimited or DisconnectReason.ProtocolViolation or DisconnectReason.OverBudget =>
            "The server closed the connection.",
        DisconnectReason.Refused => "The server refused the connection.",
        DisconnectReason.SeatLost => "The connection to the server was lost for longer than the room holds a seat.",
        _ => "You were disconnected from the server.",
    };

    /// <summary>What a refused room operation means to the player; the server's own message otherwise.</summary>
    public static string RoomMessage(short code, string message) => code switch
    {
        RoomErrors.RoomFull => "That room is full.",
        RoomErrors.WrongPassword => "Wrong password.",
        RoomErrors.RoomNotFound => "That room is no longer there.",
        RoomErrors.RoomClosed => "That room is closed: its match may have started.",
        RoomErrors.NoMatchFound => "No open room was found. Create one!",
        RoomErrors.RoomNameTaken => "A room of that name exists already. Try again.",
        _ => string.IsNullOrEmpty(message) ? "The server refused that." : message,
    };
}
