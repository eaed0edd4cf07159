using Skirmish.Engine;
using Skirmish.Game.Data.Content;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Modes;

/// <summary>
/// The master a room server runs for a matchmade room: a headless process that enters the room with
/// the secret the server gave it, plays no character and is none of the players, runs the match (the
/// clock, the bots, the table) and keeps it in the room, so that its next launch after a crash takes it
/// back. It quits when the room is gone (its last player left), or when it cannot get in.
/// </summary>
public sealed class HostedMaster : Behaviour
{
    /// <summary>Where the server puts the secret for the launch: in the environment, never on the command line others can read.</summary>
    public const string KeyVariable = "SKIRMISH_HOST_KEY";

    private GameNetworkManager manager = null!;
    private GameContent content = null!;
    private HeadlessMatchSettings settings = null!;
    private string room = "";
    private string key = "";

    /// <summary>Whether the room was run to its end (its players left) rather than refused or lost.</summary>
    public bool Finished { get; private set; }

    public static HostedMaster Start(GameContent content, string host, int port, string room, string key, HeadlessMatchSettings settings)
    {
        RoomService.LocalNickName = "Server";
        var (_, _, manager, _, _) = HeadlessMatch.Prepare(content, settings, seats: null);
        manager.masterAddress = host;
        manager.masterPort = port;
        var master = manager.gameObject.AddComponent<HostedMaster>();
        master.manager = manager;
        master.content = content;
        master.settings = settings;
        master.room = room;
        master.key = key;
        manager.chooseHostedMatch = master.ChooseMatch;
        SimpleRoomNetworkManager.onJoinedLobby += master.OnJoinedLobby;
        SimpleRoomNetworkManager.onRoomConnectError += master.OnRefused;
        SimpleRoomNetworkManager.onConnectionError += master.OnConnectionError;
        SimpleRoomNetworkManager.onLeftRoom += master.OnLeftRoom;
        Log.Info($"[HostedMaster] Connecting to {host}:{port} to run room '{room}'");
        manager.ConnectToMaster();
        return master;
    }

    private void OnJoinedLobby()
    {
        if (!RoomService.InRoom)
            RoomService.HostRoom(room, key);
    }

    /// <summary>The search that made the room may name a map and rule set; this process's own choice fills in the rest.</summary>
    private void ChooseMatch()
    {
        string scene = RoomService.GetRoomProperty(SimpleRoomNetworkManager.CUSTOM_ROOM_SCENE_NAME, "");
        string ruleName = RoomService.GetRoomProperty(BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE, "");
        try
        {
            var map = HeadlessMatch.FindMap(content, scene.Length > 0 ? scene : settings.Map);
            var rule = HeadlessMatch.FindRule(map, ruleName.Length > 0 ? ruleName : settings.Rule);
            rule.InitData();
            HeadlessMatch.SetBotCount(rule, settings.Bots);
            if (settings.Seconds is double seconds && rule.HasOptionMatchTime)
                rule.matchTime = (int)Math.Ceiling(seconds);
            manager.onlineScene = map.scene;
            manager.SetGameRule(rule);
            Log.Info($"[HostedMaster] Room '{room}' plays {rule.GetId()} on {map.GetId()} with up to {rule.botCount} bots");
        }
        catch (ArgumentException e)
        {
            Log.Warning($"[HostedMaster] Room '{room}' asks for a match this build cannot play ({e.Message}); it plays the default");
        }
    }

    private void OnRefused(short code, string message)
    {
        Log.Error($"[HostedMaster] Not let into room '{room}': {message}");
        Application.Quit();
    }

    private void OnConnectionError(DisconnectReason cause)
    {
        Log.Error($"[HostedMaster] Connection lost: {cause}");
        Application.Quit();
    }

    private void OnLeftRoom()
    {
        Finished = true;
        Log.Info($"[HostedMaster] Room '{room}' is over");
        Application.Quit();
    }

    public override void OnDestroy()
    {
        SimpleRoomNetworkManager.onJoinedLobby -= OnJoinedLobby;
        SimpleRoomNetworkManager.onRoomConnectError -= OnRefused;
        SimpleRoomNetworkManager.onConnectionError -= OnConnectionError;
        SimpleRoomNetworkManager.onLeftRoom -= OnLeftRoom;
    }
}
