using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Tests;

/// <summary>"Join a matching room or create one" is one server operation, so searchers who ask at the same moment meet.</summary>
public class MatchmakingTests
{
    private static readonly PropertyTable Wanted = new() { ["mm"] = true, ["mode"] = "dm" };
    private static RoomOptions Options => new() { MaxPlayers = 10, LobbyProperties = ["mode"] };

    [Fact]
    public void EightPlayersSearchingAtTheSameInstantMeetInOneRoomEveryRound()
    {
        using var f = new RoomFixture();
        RoomClient[] players = [.. Enumerable.Range(0, 8).Select(i => f.Connected($"p{i}"))];
        var logs = players.Select(p => new EventLog(p)).ToArray();
        for (int round = 0; round < 20; round++)
        {
            foreach (RoomClient p in players) Assert.True(p.JoinOrCreateRoom(Wanted, options: Options));
            // every request leaves in the same moment
            foreach (RoomClient p in players) p.SendAllOutgoingCommands();
            f.Pump(() => players.All(p => p.InRoom && p.CurrentRoom!.PlayerCount == 8), $"round {round}: all eight in one room");
            Assert.Single(players.Select(p => p.CurrentRoom!.Name).Distinct());
            Assert.Equal(1, logs.Sum(l => l.Lines.Count(x => x == "created")));
            foreach (EventLog l in logs) l.Lines.Clear();
            foreach (RoomClient p in players) p.LeaveRoom();
            f.Pump(() => players.All(p => !p.InRoom) && f.Server.Statistics.Rooms == 0, $"round {round}: everyone left");
        }
    }

    [Fact]
    public void TheRoomMadeCarriesTheSearchListedSoTheNextSearcherAndTheLobbyFindIt()
    {
        using var f = new RoomFixture();
        RoomClient lobby = f.Connected("lobby", lobby: true);
        var lobbyLog = new EventLog(lobby);
        RoomClient first = f.Connected("first");
        first.JoinOrCreateRoom(Wanted, "mine", Options);
        f.Pump(() => first.InRoom, "the first makes the room");
        Assert.Equal("mine", first.CurrentRoom!.Name);
        Assert.Equal("dm", first.CurrentRoom.Properties["mode"]);
        f.Pump(() => lobbyLog.RoomUpdates.Any(r => r.Name == "mine"), "the lobby lists it");
        RoomInfo listed = lobbyLog.RoomUpdates.Last(r => r.Name == "mine");
        Assert.Equal(true, listed.Properties["mm"]);
        Assert.Equal("dm", listed.Properties["mode"]);

        // a plain random join with the same search finds it too; a taken name makes the server pick another
        RoomClient random = f.Connected("random");
        random.JoinRandomRoom(Wanted);
        f.Pump(() => random.InRoom, "a random join finds it");
        Assert.Equal("mine", random.CurrentRoom!.Name);
        RoomClient other = f.Connected("other");
        other.JoinOrCreateRoom(new PropertyTable { ["mm"] = true, ["mode"] = "br" }, "mine", Options);
        f.Pump(() => other.InRoom, "another search makes its own room");
        Assert.NotEqual("mine", other.CurrentRoom!.Name);
    }

    [Fact]
    public void APlayerAloneInAMatchingRoomMovesToTheFullestOtherMatchOrStays()
    {
        using var f = new RoomFixture();
        RoomClient host = f.InNewRoom("host", "busy", new RoomOptions { LobbyProperties = ["mm", "mode"], CustomProperties = Wanted.Clone() });
        RoomClient guest = f.Joined("guest", "busy");
        var hostLog = new EventLog(host);
        RoomClient lone = f.InNewRoom("lone", "quiet", new RoomOptions { LobbyProperties = ["mm", "mode"], CustomProperties = Wanted.Clone() });
        var loneLog = new EventLog(lone);

        // alone and asking again: it moves to the room with players, and its empty room goes
        lone.JoinOrCreateRoom(Wanted, options: Options);
        f.Pump(() => lone.CurrentRoom?.Name == "busy", "the lone player moves");
        f.Pump(() => hostLog.Lines.Contains("entered 3") && f.Server.Statistics.Rooms == 1, "the room hears it; its old room is gone");
        Assert.Equal(3, lone.CurrentRoom!.PlayerCount);

        // with others in its room a player is not moved; alone with no other match it stays where it is
        Assert.False(guest.JoinOrCreateRoom(Wanted, options: Options));
        guest.LeaveRoom();
        host.LeaveRoom();
        f.Pump(() => lone.CurrentRoom?.PlayerCount == 1, "lone is alone again");
        lone.JoinOrCreateRoom(Wanted, options: Options);
        f.Pump(() => loneLog.Failures.Count == 1, "nothing better");
        Assert.Equal(ErrorCode.NoMatchFound, loneLog.Failures[0].Code);
        Assert.Equal("busy", lone.CurrentRoom!.Name);
    }
}
