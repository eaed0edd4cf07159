using System.Collections.Concurrent;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Rooms.Tests;

/// <summary>
/// Rooms whose master the server runs: matchmaking makes them on a server that hosts matches, the master
/// enters only with the secret issued for its launch, it holds no seat and is no player anyone sees, and
/// no player ever becomes master, not even while the master is away.
/// </summary>
public class HostedRoomTests
{
    private static readonly PropertyTable Wanted = new() { ["mm"] = true };

    private sealed class Host : IMatchHost
    {
        public ConcurrentQueue<string> Needed { get; } = new();
        public ConcurrentQueue<string> Closed { get; } = new();
        public void RoomNeedsHost(string room) => Needed.Enqueue(room);
        public void RoomClosed(string room) => Closed.Enqueue(room);
    }

    private static RoomClient Searcher(RoomFixture f, string name, int seats = 2)
    {
        RoomClient c = f.Connected(name);
        Assert.True(c.JoinOrCreateRoom(Wanted, options: new RoomOptions { MaxPlayers = seats, PublishUserId = true }));
        f.Pump(() => c.InRoom, $"{name} finds a room");
        return c;
    }

    private static RoomClient Master(RoomFixture f, string room, string key)
    {
        RoomClient master = f.Connected("master");
        Assert.True(master.HostRoom(room, key));
        f.Pump(() => master.InRoom, "the master enters");
        return master;
    }

    [Fact]
    public void TheServersMasterRunsAMatchmadeRoomWithoutASeatAndNoPlayerEverBecomesMaster()
    {
        var host = new Host();
        using var f = new RoomFixture(s => s.MatchHost = host);
        RoomClient first = Searcher(f, "first");
        var firstLog = new EventLog(first);
        string room = first.CurrentRoom!.Name;
        Assert.Equal([room], host.Needed);
        Assert.False(first.IsMasterClient);
        Assert.Equal(0, first.CurrentRoom.MasterClientId);

        // a key that is not the one issued is refused, and so is one issued before the last
        string stale = f.Server.IssueHostKey(room)!;
        string key = f.Server.IssueHostKey(room)!;
        foreach (string wrong in new[] { "", stale, key.ToLowerInvariant() })
        {
            RoomClient impostor = f.Connected("impostor" + wrong.Length);
            var log = new EventLog(impostor);
            impostor.HostRoom(room, wrong);
            f.Pump(() => log.Failures.Count == 1, "refused");
            Assert.Equal(ErrorCode.NotAllowed, log.Failures[0].Code);
            Assert.False(impostor.InRoom);
        }
        Assert.Contains(f.ServerLogLines, l => l.Contains($"as the master of room '{room}'") && l.Contains("refused"));

        RoomClient master = Master(f, room, key);
        Assert.True(master.IsMasterClient && master.IsHostingRoom);
        f.Pump(() => first.CurrentRoom.MasterClientId == master.LocalPlayer!.ActorNumber, "the player learns who the master is");
        // nobody counts it: the players, the master itself, the seats (a second searcher still fits in two)
        Assert.Equal(1, first.CurrentRoom.PlayerCount);
        Assert.Equal(1, master.CurrentRoom!.PlayerCount);
        RoomClient second = Searcher(f, "second");
        var secondLog = new EventLog(second);
        Assert.Equal(room, second.CurrentRoom!.Name);
        Assert.Equal(2, second.CurrentRoom.PlayerCount);
        Assert.DoesNotContain(second.CurrentRoom.Players.Values, p => p.ActorNumber == master.LocalPlayer!.ActorNumber);
        f.Pump(() => master.CurrentRoom.PlayerCount == 2, "the master sees both players");

        // the master sets the room up and hears the players' calls; it may not hand the room to a player
        Assert.True(master.SetRoomProperties(new PropertyTable { ["St"] = (byte)1 }));
        f.Pump(() => first.CurrentRoom.Properties.ContainsKey("St") && second.CurrentRoom.Properties.ContainsKey("St"), "the room is set up");
        var masterLog = new EventLog(master);
        first.Rpc(999, "RpcToMaster", RpcTarget.MasterClient);
        f.Pump(() => masterLog.Calls.Any(c => c.Method == "RpcToMaster"), "a call for the master reaches it");
        master.SetMasterClient(first.LocalPlayer!);
        f.Pump(() => masterLog.Failures.Count == 1, "no hand-over");
        Assert.Equal(ErrorCode.NotAllowed, masterLog.Failures[0].Code);

        // lost: the room waits without a master, and still no player is one
        master.Dispose();
        f.Pump(() => first.CurrentRoom.MasterClientId == 0 && second.CurrentRoom!.MasterClientId == 0, "the master is gone", 10_000);
        Assert.False(first.IsMasterClient || second.IsMasterClient);
        first.SetRoomProperties(new PropertyTable { ["St"] = (byte)2 });
        f.RoundTrip(first, secondLog);
        Assert.Equal((byte)1, second.CurrentRoom!.Properties["St"]);

        // a new launch takes the room back from its state; the players never saw a hand-over
        RoomClient again = Master(f, room, f.Server.IssueHostKey(room)!);
        Assert.Equal((byte)1, again.CurrentRoom!.Properties["St"]);
        Assert.Equal(2, again.CurrentRoom.PlayerCount);
        f.Pump(() => first.CurrentRoom.MasterClientId == again.LocalPlayer!.ActorNumber, "the players follow the new master");
        Assert.DoesNotContain(firstLog.Lines, l => l.StartsWith("master", StringComparison.Ordinal));

        // the room ends with its last player: the master is told, and so is the host that runs it
        var againLog = new EventLog(again);
        first.LeaveRoom();
        second.LeaveRoom();
        f.Pump(() => againLog.Lines.Contains("left") && host.Closed.Contains(room), "the room closes");
        Assert.Null(f.Server.IssueHostKey(room));
    }

    [Fact]
    public void ANewLaunchReplacesAMasterThatIsStillThereAndTheOldKeyNoLongerWorks()
    {
        var host = new Host();
        using var f = new RoomFixture(s => s.MatchHost = host);
        RoomClient player = Searcher(f, "player");
        string room = player.CurrentRoom!.Name;
        string firstKey = f.Server.IssueHostKey(room)!;
        RoomClient old = Master(f, room, firstKey);
        var oldLog = new EventLog(old);

        RoomClient next = Master(f, room, f.Server.IssueHostKey(room)!);
        f.Pump(() => oldLog.Lines.Contains("left"), "the old master is out");
        f.Pump(() => player.CurrentRoom.MasterClientId == next.LocalPlayer!.ActorNumber, "the player follows the new one");
        Assert.True(f.Server.HasHost(room));

        RoomClient retry = f.Connected("retry");
        var retryLog = new EventLog(retry);
        retry.HostRoom(room, firstKey);
        f.Pump(() => retryLog.Failures.Count == 1, "the first key is spent");
    }

    [Fact]
    public void WhileTheMasterIsAwayNeitherANewcomerNorAPlayerBackFromACutBecomesMaster()
    {
        using var f = new RoomFixture(s => s.MatchHost = new Host());
        RoomClient first = Searcher(f, "first", seats: 4);
        string room = first.CurrentRoom!.Name;
        using var link = new LossyRelay(f.Port, lossPercent: 0, delayMs: 0);
        RoomClient cut = f.NewClient();
        Assert.True(cut.ConnectToMaster("127.0.0.1", link.Port, RoomFixture.AppId, RoomFixture.Version, "user-cut", "cut"));
        f.Pump(() => cut.IsConnectedAndReady, "cut connects through the link");
        cut.JoinRoom(room);
        f.Pump(() => cut.InRoom && cut.SeatTicket is not null, "cut is in with its ticket");
        int reconnected = 0;
        cut.Reconnected += () => reconnected++;

        link.Cut = true;
        f.Pump(() => cut.IsReconnecting && f.Server.AwaySeatCount == 1, "both ends notice the cut", 10_000);
        link.Cut = false;
        f.Pump(() => reconnected == 1, "cut takes its seat back", 10_000);
        RoomClient late = f.Joined("late", room);
        f.RoundTrip(late, new EventLog(first));
        Assert.All(new[] { first, cut, late }, c => Assert.Equal(0, c.CurrentRoom!.MasterClientId));
    }

    [Fact]
    public void ARoomAPlayerCreatesStaysPlayerHostedOnAServerThatHostsMatches()
    {
        var host = new Host();
        using var f = new RoomFixture(s => s.MatchHost = host);
        RoomClient creator = f.InNewRoom("creator", "friends");
        RoomClient guest = f.Joined("guest", "friends");
        Assert.True(creator.IsMasterClient);
        Assert.Empty(host.Needed);
        Assert.Null(f.Server.IssueHostKey("friends"));
        var log = new EventLog(guest);
        creator.LeaveRoom();
        f.Pump(() => guest.IsMasterClient, "the master role passes to the next player, as always");
        Assert.Contains($"master {guest.LocalPlayer!.ActorNumber}", log.Lines);

        // and without hosting, a matchmade room is the first searcher's as before
        using var plain = new RoomFixture();
        RoomClient searcher = Searcher(plain, "searcher");
        Assert.True(searcher.IsMasterClient);
    }
}
