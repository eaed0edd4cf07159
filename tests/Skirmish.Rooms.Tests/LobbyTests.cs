/*
 * Drives real clients against the fixture's server to check connecting, refusals, the lobby's room
 * list, its statistics and its paging. The tests act on a client, call the fixture's Pump until a
 * condition holds, and then assert on client state or on what an EventLog has gathered. A log
 * keeps growing, so a test that waits for a new room update clears RoomUpdates first; otherwise an
 * old entry could end the wait at once.
 */
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Tests;

public class LobbyTests
{
    [Fact]
    public void ConnectReportsRegionAndUserIdThenLobbyListsRooms()
    {
        using var f = new RoomFixture();
        RoomClient a = f.NewClient();
        var log = new EventLog(a);
        a.ConnectToMaster("127.0.0.1", f.Port, RoomFixture.AppId, RoomFixture.Version, "", "alice");
        f.Pump(() => a.IsConnectedAndReady, "connect");
        Assert.Equal("test", a.CloudRegion);
        Assert.True(Guid.TryParse(a.UserId, out _), "an empty user id gets a server-made one");
        Assert.Equal(["connected"], log.Lines);

        a.JoinLobby();
        f.Pump(() => a.InLobby, "lobby");
        // The refusal is the return value itself, so no pumping is needed to see it.
        Assert.False(a.ConnectToMaster("127.0.0.1", f.Port, RoomFixture.AppId, RoomFixture.Version), "connect is ignored in the lobby");
    }

    /// <summary>
    /// The third row puts a line break and a made-up timestamp inside the application id. If the
    /// server logged that id raw, a control character would show up in its log lines, which the
    /// theory's last assertion looks for.
    /// </summary>
    public static TheoryData<string, string, DisconnectCause> BadHellos => new()
    {
        { "other-app", RoomFixture.Version, DisconnectCause.InvalidApplicationId },
        { RoomFixture.AppId, "0.9", DisconnectCause.VersionMismatch },
        { "app\n12:00:00.000 forged line", RoomFixture.Version, DisconnectCause.InvalidApplicationId },
    };

    [Theory]
    [MemberData(nameof(BadHellos))]
    public void WrongApplicationOrVersionIsRefusedWithACause(string appId, string version, DisconnectCause expected)
    {
        using var f = new RoomFixture();
        RoomClient a = f.NewClient();
        var log = new EventLog(a);
        a.ConnectToMaster("127.0.0.1", f.Port, appId, version, "u", "n");
        f.Pump(() => log.Cause is not null, "refusal");
        Assert.Equal(expected, log.Cause);
        Assert.NotEmpty(a.DisconnectMessage);
        Assert.Contains(f.ServerLogLines, l => l.Contains("refused"));
        Assert.DoesNotContain(f.ServerLogLines, l => l.Any(char.IsControl));
    }

    [Fact]
    public void RoomListUpdatesCarryChangesAndOnlyLobbyVisibleProperties()
    {
        using var f = new RoomFixture();
        RoomClient watcher = f.Connected("watcher", lobby: true);
        var log = new EventLog(watcher);

        RoomClient host = f.InNewRoom("host", "r1", new RoomOptions
        {
            MaxPlayers = 4,
            LobbyProperties = ["S"],
            CustomProperties = new PropertyTable { ["S"] = "arena", ["secret"] = 1 },
            Password = "hunter2",
        });
        f.Pump(() => log.RoomUpdates.Any(r => r.Name == "r1"), "room listed");
        RoomInfo listed = log.RoomUpdates.Last(r => r.Name == "r1");
        // Expected here: open, visible, not removed, 1 of 4 players (only the host), and flagged
        // as having a password. The password text itself must not appear among the listed values.
        Assert.Equal((true, true, false, 1, 4, true), (listed.IsOpen, listed.IsVisible, listed.RemovedFromList, listed.PlayerCount, listed.MaxPlayers, listed.HasPassword));
        Assert.Equal(["S"], listed.Properties.Keys.Cast<string>());
        Assert.DoesNotContain(listed.Properties.Values, v => v is string s && s.Contains("hunter2"));

        log.RoomUpdates.Clear();
        host.SetRoomOptions(isOpen: false);
        f.Pump(() => log.RoomUpdates.Any(r => r.Name == "r1" && !r.IsOpen), "closed room reported");

        log.RoomUpdates.Clear();
        host.SetRoomProperties(new PropertyTable { ["S"] = "docks" });
        f.Pump(() => log.RoomUpdates.Any(r => r.Properties.Get("S", "") == "docks"), "lobby key change reported");

        log.RoomUpdates.Clear();
        host.SetRoomOptions(isVisible: false);
        f.Pump(() => log.RoomUpdates.Any(r => r.Name == "r1" && !r.IsVisible), "hidden room reported once");
        log.RoomUpdates.Clear();
        // Written while the room is hidden, so the lobby must hear nothing of it. The host's next
        // change makes the room visible and serves as the marker: once that update arrives, one
        // caused by this write would already be in the log as a hidden room.
        host.SetRoomProperties(new PropertyTable { ["S"] = "yard" });
        host.SetRoomOptions(isVisible: true);
        f.Pump(() => log.RoomUpdates.Any(r => r.Name == "r1" && r.IsVisible), "visible again");
        Assert.DoesNotContain(log.RoomUpdates, r => !r.IsVisible);

        log.RoomUpdates.Clear();
        // The host is the only player, so its leaving empties the room and takes it off the list.
        host.LeaveRoom();
        f.Pump(() => log.RoomUpdates.Any(r => r.Name == "r1" && r.RemovedFromList), "empty room removed");
    }

    [Fact]
    public void LobbyStatisticsCountPlayersAndRooms()
    {
        using var f = new RoomFixture();
        RoomClient watcher = f.Connected("watcher", lobby: true);
        f.InNewRoom("a", "r1");
        f.Joined("b", "r1");
        // The watcher, a and b make 3, the two players in r1 make 2, and r1 itself makes 1.
        f.Pump(() => watcher.LobbyStatistics == new LobbyStatistics(3, 2, 1), "statistics", 4000);
    }

    [Fact]
    public void LeavingARoomReturnsToTheLobbyWithAFullList()
    {
        using var f = new RoomFixture();
        RoomClient a = f.Connected("a", lobby: true);
        var log = new EventLog(a);
        f.InNewRoom("other", "stays");
        a.CreateRoom("mine");
        f.Pump(() => a.InRoom, "created");
        Assert.False(a.InLobby);
        // Drops what the first lobby visit listed, so seeing "stays" below proves that the list
        // was sent again after leaving.
        log.RoomUpdates.Clear();
        a.LeaveRoom();
        f.Pump(() => a.InLobby && !a.InRoom, "back in the lobby");
        f.Pump(() => log.RoomUpdates.Any(r => r.Name == "stays"), "full list again");
        // The test never calls JoinLobby after LeaveRoom, so the final "lobby" entry shows that
        // the client goes back by itself.
        Assert.Equal(["created", "joined", "left", "lobby"], log.Lines.Where(l => l is not "connected").TakeLast(4));
    }

    [Fact]
    public void ALargeRoomListComesInPagesThatTogetherListEveryRoom()
    {
        using var f = new RoomFixture(s => s.SnapshotPartBytes = 2048);
        var names = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            names.Add($"room{i}");
            f.InNewRoom($"host{i}", $"room{i}", new RoomOptions { LobbyProperties = ["blurb"], CustomProperties = new PropertyTable { ["blurb"] = new string('x', 900) } });
        }
        RoomClient a = f.NewClient();
        var pages = new List<int>();
        // Subscribed before connecting so that no page is missed; each update event counts as one
        // page.
        a.RoomListUpdate += list => pages.Add(list.Count);
        var log = new EventLog(a);
        Assert.True(a.ConnectToMaster("127.0.0.1", f.Port, RoomFixture.AppId, RoomFixture.Version, "u", "a"));
        f.Pump(() => a.IsConnectedAndReady, "connect");
        a.JoinLobby();
        f.Pump(() => log.RoomUpdates.Select(r => r.Name).Distinct().Count() == 12, "every room listed");
        // There is no Distinct here, unlike in the wait above, so a room listed on two pages would
        // make the sequences differ.
        Assert.Equal(names.Order(), log.RoomUpdates.Select(r => r.Name).Order());
        // about two rooms of some 920 bytes fit a page of 2 KiB
        Assert.InRange(pages.Count, 5, 12);
        // Two rooms take about 1840 bytes and fit in 2048; a third would bring the page to about
        // 2760.
        Assert.All(pages, n => Assert.InRange(n, 1, 2));
    }
}
