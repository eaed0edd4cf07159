/*
 * Runs the waiting room screen against real rooms from ManagerFixture: who may start the match,
 * how many must be ready, and how rows follow a change of team. Player state and team travel as
 * player properties, so a change made by the plain client "bob" reaches the screen only after the
 * network is pumped. StartRefusal gives the reason a start is not allowed, or null when it is, and
 * OnClickStartGame shows that reason in the hint text.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Rooms.Protocol;
using Skirmish.Game.Network.Screens;

namespace Skirmish.Game.Tests.Network.Screens;

using M = SimpleRoomNetworkManager;

public sealed class WaitingRoomTests
{
    /// <summary>
    /// The state text and the crown are children of the row, so they move and go away with it.
    /// </summary>
    private static UIRoomWaitingPlayer NewRow()
    {
        var go = new GameObject("player");
        go.AddComponent<RectTransform>();
        var row = go.AddComponent<UIRoomWaitingPlayer>();
        var text = new GameObject("state");
        text.transform.SetParent(go.transform, false);
        row.textPlayerState = text.AddComponent<Text>();
        row.hostObjects = [new GameObject("crown")];
        row.hostObjects[0].transform.SetParent(go.transform, false);
        return row;
    }

    /// <summary>
    /// Builds the screen with its three lists: one for all players and one for each team. The
    /// object is inactive while it is wired, so the containers and the template are in place before
    /// it wakes.
    /// </summary>
    private static UIRoomWaitingRoom NewRoom(int canStart, OptionRule? rule = null)
    {
        var go = new GameObject("waiting");
        go.SetActive(false);
        var room = go.AddComponent<UIRoomWaitingRoom>();
        room.canStartWhenPlayersReadyAtLeast = canStart;
        room.waitingPlayerPrefab = new Template<UIRoomWaitingPlayer>("row", NewRow);
        foreach (var name in new[] { "all", "a", "b" })
        {
            var list = new GameObject(name);
            list.transform.SetParent(go.transform, false);
            if (name == "all") { room.waitingPlayerListContainer = list.transform; room.waitingPlayerListRoot = list; }
            if (name == "a") { room.waitingPlayerTeamAListContainer = list.transform; room.waitingPlayerTeamAListRoot = list; }
            if (name == "b") { room.waitingPlayerTeamBListContainer = list.transform; room.waitingPlayerTeamBListRoot = list; }
        }
        room.textStartHint = go.AddComponent<Text>();
        go.SetActive(true);
        return room;
    }

    [Fact]
    public void TheHostCannotStartWithTooFewReadyPlayersAndStartsOnceEnoughAre()
    {
        using var f = new ManagerFixture();
        f.ManagerInWaitingRoom();
        // The host counts towards the two. It is ready as soon as it enters, so bob's arrival
        // alone gives "1 of 2".
        var room = NewRoom(canStart: 2);
        room.Show();
        f.Pump(() => RoomService.GetPlayerProperty(RoomService.LocalPlayer, M.CUSTOM_PLAYER_STATE, (byte)0) == 1, "the host is ready at once");
        var bob = f.PlainJoins("bob", RoomService.CurrentRoom!.Name);
        f.Pump(() => room.RowCount == 2, "bob's row");
        Assert.Equal("Waiting for players: 1 of 2 ready.", room.StartRefusal());
        room.OnClickStartGame();
        // Allows time for a wrongly started scene load to show, since a check straight after the
        // click could pass too early.
        f.Net.PumpFor(0.3f);
        Assert.Equal(ManagerFixture.Menu, SceneManager.GetActiveScene().name);
        Assert.Equal("Waiting for players: 1 of 2 ready.", room.textStartHint!.text);

        bob.SetPlayerProperties(bob.LocalPlayer!, new PropertyTable { [M.CUSTOM_PLAYER_STATE] = (byte)1 });
        f.Pump(() => room.StartRefusal() is null, "bob is ready");
        Assert.Equal("Ready", room.waitingPlayers.Values.Single(r => r.Player!.NickName == "bob").textPlayerState!.text);
        room.OnClickStartGame();
        f.Pump(() => SceneManager.GetActiveScene().name == ManagerFixture.Match, "the match scene loads");
    }

    [Fact]
    public void APlayerWhoIsNotTheHostIsToldOnlyTheHostStarts()
    {
        using var f = new ManagerFixture();
        f.InLobby();
        f.PlainCreates("ann", "anns", new PropertyTable { [M.CUSTOM_ROOM_PLAYER_ID] = "x", [M.CUSTOM_ROOM_STATE] = (byte)0 });
        f.Manager.JoinRoom("anns");
        f.Pump(() => RoomService.InRoom, "the manager joins");
        // With no ready players required, being somebody else's guest is the reason left for
        // refusing the start.
        var room = NewRoom(canStart: 0);
        room.Show();
        Assert.Equal("Only the host can start the match.", room.StartRefusal());
        room.OnClickStartGame();
        Assert.Equal("Only the host can start the match.", room.textStartHint!.text);
        Assert.Equal(2, room.RowCount);
    }

    [Fact]
    public void APlayerChangingTeamMovesToTheOtherListWithoutADuplicate()
    {
        var rule = new OptionRule("Teams", team: true);
        using var f = new ManagerFixture();
        // The rule has to be registered under its name before the room is made, so that the name
        // stored with the room can be resolved to a team rule.
        Skirmish.Game.Data.BaseNetworkGameInstance.GameRules[rule.name] = rule;
        f.ManagerInWaitingRoom(rule);
        var room = NewRoom(canStart: 1);
        room.Show();
        var bob = f.PlainJoins("bob", RoomService.CurrentRoom!.Name);
        f.Pump(() => room.waitingTeamAPlayers.Count + room.waitingTeamBPlayers.Count == 2, "both in teams");
        string bobKey = room.players.Values.Single(p => p.NickName == "bob").UserId;
        // The test does not assume which team bob is given. It reads his present one and asks for
        // the other, where 1 is team A and 2 is team B.
        bool inA = room.waitingTeamAPlayers.ContainsKey(bobKey);
        bob.SetPlayerProperties(bob.LocalPlayer!, new PropertyTable { [M.CUSTOM_PLAYER_TEAM] = inA ? (byte)2 : (byte)1 });
        f.Pump(() => (inA ? room.waitingTeamBPlayers : room.waitingTeamAPlayers).ContainsKey(bobKey), "bob moves");
        Assert.False((inA ? room.waitingTeamAPlayers : room.waitingTeamBPlayers).ContainsKey(bobKey));
        // Counts the row objects as well as the dictionary entries: a row left behind in the old
        // list would make three.
        Assert.Equal(2, room.waitingPlayerTeamAListContainer!.childCount + room.waitingPlayerTeamBListContainer!.childCount);
        // In a team match the two team lists take the place of the common one.
        Assert.False(room.waitingPlayerListRoot!.activeSelf);
    }
}
