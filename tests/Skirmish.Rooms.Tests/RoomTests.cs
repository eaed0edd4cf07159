/*
 * Tests what a room promises its players: creating and joining, matchmaking, passwords, shared
 * properties, master rights and removal. Each test builds a fresh RoomFixture, brings clients into
 * a room and, where events matter, attaches an EventLog, which records from that moment on.
 * Results come back from the server later, so a test acts, pumps the clients until the result
 * shows, and then asserts. Where refused writes should have changed nothing, a RoundTrip marker
 * shows that earlier messages from the same client have been dealt with. Actor numbers follow the
 * order of joining, with the creator as 1.
 */
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Tests;

public class RoomTests
{
    [Fact]
    public void CreatorSeesCreatedBeforeJoinedAndJoinersSeeEachOther()
    {
        using var f = new RoomFixture();
        RoomClient a = f.Connected("a");
        var logA = new EventLog(a);
        a.CreateRoom("", new RoomOptions { MaxPlayers = 0, PublishUserId = true });
        f.Pump(() => a.InRoom, "created");
        // The log was attached after connecting, so it holds just these two lines, and the
        // comparison pins their order as well.
        Assert.Equal(["created", "joined"], logA.Lines);
        string name = a.CurrentRoom!.Name;
        Assert.False(string.IsNullOrEmpty(name));
        Assert.True(a.IsMasterClient);
        Assert.Equal(1, a.LocalPlayer!.ActorNumber);

        RoomClient b = f.Joined("b", name);
        var logB = new EventLog(b);
        f.Pump(() => a.CurrentRoom.PlayerCount == 2, "a sees b");
        Assert.Contains("entered 2", logA.Lines);
        Assert.Equal("user-b", a.CurrentRoom.GetPlayer(2)!.UserId);
        Assert.Equal("b", a.CurrentRoom.GetPlayer(2)!.NickName);
        Assert.Equal(1, b.CurrentRoom!.MasterClientId);
        Assert.DoesNotContain("created", logB.Lines);
    }

    [Fact]
    public void UserIdsStayPrivateUnlessTheRoomPublishesThem()
    {
        using var f = new RoomFixture();
        // The options are passed explicitly because the fixture's own default publishes user ids.
        RoomClient a = f.InNewRoom("a", "quiet", new RoomOptions { PublishUserId = false });
        RoomClient b = f.Joined("b", "quiet");
        f.Pump(() => a.CurrentRoom!.PlayerCount == 2, "joined");
        Assert.Equal("", a.CurrentRoom!.GetPlayer(2)!.UserId);
        Assert.Equal("", b.CurrentRoom!.GetPlayer(1)!.UserId);
        Assert.Equal("user-b", b.LocalPlayer!.UserId);
    }

    [Fact]
    public void JoinFailuresHaveClearCodes()
    {
        using var f = new RoomFixture();
        // With MaxPlayers at 1 the creator fills the room, so the same room serves for both the
        // name clash and the full-room refusal.
        f.InNewRoom("a", "taken", new RoomOptions { MaxPlayers = 1 });
        RoomClient b = f.Connected("b");
        var log = new EventLog(b);

        (Action act, short code)[] cases =
        [
            (() => b.CreateRoom("taken"), ErrorCode.RoomNameTaken),
            (() => b.JoinRoom("missing"), ErrorCode.RoomNotFound),
            (() => b.JoinRoom("taken"), ErrorCode.RoomFull),
            (() => b.CreateRoom("bad", new RoomOptions { MaxPlayers = -1 }), ErrorCode.InvalidArgument),
        ];
        foreach (var (act, code) in cases)
        {
            // Failures are cleared before each attempt, or the wait below would end at once on the
            // previous case's entry.
            log.Failures.Clear();
            act();
            f.Pump(() => log.Failures.Count > 0, $"failure {code}");
            Assert.Equal(code, log.Failures[0].Code);
            Assert.NotEmpty(log.Failures[0].Message);
        }
        Assert.False(b.InRoom);
    }

    [Fact]
    public void JoinRandomMatchesOnlyLobbyVisibleEqualProperties()
    {
        using var f = new RoomFixture();
        var lobbyKeys = new[] { "S", "MM" };
        // Only S and MM are listed as lobby properties; hidden is set on the room too, but a
        // filter on it must find nothing, even with the equal value 1.
        f.InNewRoom("a", "dm", new RoomOptions { LobbyProperties = lobbyKeys, CustomProperties = new PropertyTable { ["S"] = "arena", ["MM"] = false, ["hidden"] = 1 } });
        f.InNewRoom("p", "locked", new RoomOptions { LobbyProperties = lobbyKeys, Password = "pw", CustomProperties = new PropertyTable { ["S"] = "docks", ["MM"] = false } });

        RoomClient b = f.Connected("b");
        var log = new EventLog(b);
        PropertyTable[] misses =
        [
            new() { ["S"] = "docks", ["MM"] = false },          // only the password room has it
            new() { ["S"] = "arena", ["MM"] = true },
            new() { ["hidden"] = 1 },                          // not lobby-visible
            new() { ["S"] = 5 },                               // same key, other type
        ];
        foreach (PropertyTable miss in misses)
        {
            log.Failures.Clear();
            b.JoinRandomRoom(miss);
            f.Pump(() => log.Failures.Count > 0, "random join fails");
            Assert.Equal(ErrorCode.NoMatchFound, log.Failures[0].Code);
        }
        b.JoinRandomRoom(new PropertyTable { ["S"] = "arena", ["MM"] = false });
        f.Pump(() => b.InRoom, "random join with filter");
        Assert.Equal("dm", b.CurrentRoom!.Name);

        RoomClient c = f.Connected("c");
        // Two rooms exist, but the one with a password is left out even without a filter, so dm is
        // the only possible answer.
        c.JoinRandomRoom();
        f.Pump(() => c.InRoom, "random join without filter");
        Assert.Equal("dm", c.CurrentRoom!.Name);
    }

    [Fact]
    public void PasswordIsCheckedOnJoinAndNeverLogged()
    {
        using var f = new RoomFixture();
        f.InNewRoom("a", "private", new RoomOptions { Password = "s3cret-pw" });
        RoomClient b = f.Connected("b");
        var log = new EventLog(b);
        // One wrong guess is the start of the password and another is the password with a
        // character added, so a comparison that checks only a prefix would fail here.
        foreach (string wrong in new[] { "", "s3cret", "s3cret-pw!" })
        {
            log.Failures.Clear();
            b.JoinRoom("private", wrong);
            f.Pump(() => log.Failures.Count > 0, "wrong password refused");
            Assert.Equal((ErrorCode.WrongPassword, "Wrong password."), log.Failures[0]);
        }
        b.JoinRoom("private", "s3cret-pw");
        f.Pump(() => b.InRoom, "right password");
        Assert.True(b.CurrentRoom!.HasPassword);
        // This fragment is part of the right password and of both near misses, so one search finds
        // any of them in the server's log.
        Assert.DoesNotContain(f.ServerLogLines, l => l.Contains("s3cret"));
    }

    [Fact]
    public void PropertiesMergeRemoveAndArriveInOrderAtEveryone()
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "props");
        RoomClient b = f.Joined("b", "props");
        var logA = new EventLog(a);
        var logB = new EventLog(b);
        PropertyTable? playerChange = null;
        b.PlayerPropertiesChanged += (p, t) => { if (p.ActorNumber == 1) playerChange = t; };

        // Counts as one write although it sets two keys; with the 50 below and the removal at the
        // end that makes the 52 changes awaited.
        a.SetRoomProperties(new PropertyTable { ["x"] = 1, ["y"] = "keep" });
        for (int i = 0; i < 50; i++) a.SetRoomProperties(new PropertyTable { ["n"] = i });
        a.SetRoomProperties(new PropertyTable { ["x"] = null });
        // The writer hears its own writes back from the server too, not necessarily before b; a's
        // view lacks "x" before the first echo as well as after the last, so count the echoes.
        f.Pump(() => logB.RoomChanges.Count == 52 && logA.RoomChanges.Count == 52, "all writes arrive");
        // Skip(1) passes over the x and y write and Take(50) stops before the removal, which
        // leaves n from 0 to 49 in the order sent.
        foreach (EventLog log in new[] { logA, logB })
            Assert.Equal(Enumerable.Range(0, 50), log.RoomChanges.Skip(1).Take(50).Select(t => (int)t["n"]!));
        foreach (RoomClient c in new[] { a, b })
        {
            Assert.False(c.CurrentRoom!.Properties.ContainsKey("x"));
            Assert.Equal("keep", c.CurrentRoom.Properties["y"]);
            Assert.Equal(49, c.CurrentRoom.Properties["n"]);
        }

        a.SetLocalPlayerProperties(new PropertyTable { ["T"] = (byte)2 });
        a.NickName = "alpha";
        // The nickname was set after T, so once it shows at b the earlier property must be there
        // too, and the checks below need no wait of their own.
        f.Pump(() => b.CurrentRoom!.GetPlayer(1)!.NickName == "alpha", "nickname");
        Assert.Equal((byte)2, b.CurrentRoom!.GetPlayer(1)!.CustomProperties["T"]);
        Assert.NotNull(playerChange);
    }

    [Fact]
    public void UnauthorisedWritesAreRefusedByTheServer()
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "auth");
        RoomClient b = f.Joined("b", "auth");
        RoomClient c = f.Joined("c", "auth");
        var logB = new EventLog(b);
        f.Pump(() => a.CurrentRoom!.PlayerCount == 3 && b.CurrentRoom!.PlayerCount == 3, "three players");

        Action[] attempts =
        [
            () => b.SetRoomProperties(new PropertyTable { ["St"] = (byte)1 }),
            () => b.SetRoomOptions(isOpen: false),
            () => b.SetRoomOptions(maxPlayers: 1),
            () => b.SetMasterClient(b.LocalPlayer!),
            () => b.SetPlayerProperties(b.CurrentRoom!.GetPlayer(3)!, new PropertyTable { ["T"] = (byte)1 }),
            () => b.LoadLevelUnchecked("stolen"),
            () => b.RemovePlayer(3, "gone"),
        ];
        foreach (Action attempt in attempts)
        {
            logB.Failures.Clear();
            attempt();
            f.Pump(() => logB.Failures.Count > 0, "refusal");
            Assert.Equal(ErrorCode.NotAllowed, logB.Failures[0].Code);
        }
        var logA = new EventLog(a);
        var logC = new EventLog(c);
        // The refusals alone would not show that nothing reached the others. The marker follows
        // b's attempts down the same ordered path, so when a and c have it, any change relayed
        // before it would already show in the checks below.
        f.RoundTrip(b, logA, logC);
        Assert.Empty(a.CurrentRoom!.Properties);
        Assert.True(a.CurrentRoom.IsOpen);
        Assert.Equal(1, c.CurrentRoom!.MasterClientId);
        Assert.Empty(c.LocalPlayer!.CustomProperties);
        Assert.Equal("", c.CurrentRoom.Scene);
        Assert.Equal(3, c.CurrentRoom.PlayerCount);

        // the master may write another player's properties
        a.SetPlayerProperties(a.CurrentRoom.GetPlayer(3)!, new PropertyTable { ["T"] = (byte)1 });
        f.Pump(() => c.LocalPlayer!.CustomProperties.ContainsKey("T"), "master writes a player's property");
    }

    [Fact]
    public void MasterPassesToLowestActorOnLeaveAndCanBeHandedOver()
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "m");
        RoomClient b = f.Joined("b", "m");
        RoomClient c = f.Joined("c", "m");
        RoomClient d = f.Joined("d", "m");
        var logD = new EventLog(d);
        f.Pump(() => a.CurrentRoom!.PlayerCount == 4, "four");

        // Order goes by actor number and wraps: after 1 comes 2, and after 4, the highest, comes 1
        // again.
        Assert.Equal(2, a.CurrentRoom!.GetNextPlayerAfter(a.LocalPlayer!)!.ActorNumber);
        Assert.Equal(1, a.CurrentRoom.GetNextPlayerAfter(a.CurrentRoom.GetPlayer(4)!)!.ActorNumber);

        // Handing over to 3 makes c's leaving a change of master; 1, 2 and 4 remain, so the role
        // must go to 1 rather than to the next number, 4.
        a.SetMasterClient(a.CurrentRoom.GetPlayer(3)!);
        f.Pump(() => d.CurrentRoom!.MasterClientId == 3 && c.IsMasterClient, "hand-over");
        Assert.Contains("master 3", logD.Lines);

        c.LeaveRoom();
        f.Pump(() => d.CurrentRoom!.MasterClientId == 1 && a.IsMasterClient, "lowest actor takes over");
        // The leave must be heard before the new master is named.
        Assert.Equal(["player-left 3", "master 1"], logD.Lines.TakeLast(2));
    }

    [Fact]
    public void RoomOptionsChangeForEveryoneAndClosedRoomsRefuseJoins()
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "opts");
        RoomClient b = f.Joined("b", "opts");
        // A limit of 5 leaves free places beside the two players, so the refusal below can only
        // come from the room being closed.
        a.SetRoomOptions(isOpen: false, maxPlayers: 5);
        f.Pump(() => !b.CurrentRoom!.IsOpen && b.CurrentRoom.MaxPlayers == 5, "options reach b");
        RoomClient c = f.Connected("c");
        var log = new EventLog(c);
        c.JoinRoom("opts");
        f.Pump(() => log.Failures.Count > 0, "closed");
        Assert.Equal(ErrorCode.RoomClosed, log.Failures[0].Code);
    }

    [Fact]
    public void TheMasterRemovesAPlayerWhoIsToldWhyAndKeptOut()
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "rm");
        RoomClient b = f.Joined("b", "rm");
        RoomClient c = f.Joined("c", "rm");
        var logA = new EventLog(a);
        var logB = new EventLog(b);
        var logC = new EventLog(c);
        f.Pump(() => a.CurrentRoom!.PlayerCount == 3, "three players");

        // Actor 1 is the master itself and 9 is nobody in the room; both are refused as bad
        // arguments, not as missing rights.
        foreach (int actor in new[] { 1, 9 })
        {
            logA.Failures.Clear();
            a.RemovePlayer(actor, "no");
            f.Pump(() => logA.Failures.Count > 0, $"removing actor {actor} is refused");
            Assert.Equal(ErrorCode.InvalidArgument, logA.Failures[0].Code);
        }

        a.RemovePlayer(3, "Removed by the host: too many refused claims.");
        f.Pump(() => !c.InRoom && b.CurrentRoom!.PlayerCount == 2 && a.CurrentRoom!.PlayerCount == 2, "c is out for everyone");
        Assert.Equal(["removed: Removed by the host: too many refused claims.", "left"], logC.Lines.TakeLast(2));
        Assert.Equal("player-left 3", logB.Lines[^1]);
        Assert.True(c.IsConnectedAndReady);

        // Kept out by name and by matchmaking; another room is open to it.
        c.JoinRoom("rm");
        // Failures are not cleared from here on, so the waits count up, more than 0 and then more
        // than 1, and [^1] reads the newest.
        f.Pump(() => logC.Failures.Count > 0, "the join is refused");
        Assert.Equal(ErrorCode.NotAllowed, logC.Failures[^1].Code);
        c.JoinRandomRoom();
        // rm is the only room there is, so finding no match shows that matchmaking skips a room
        // the player was removed from.
        f.Pump(() => logC.Failures.Count > 1, "matchmaking finds nothing");
        Assert.Equal(ErrorCode.NoMatchFound, logC.Failures[^1].Code);
        Assert.True(c.CreateRoom("elsewhere", new RoomOptions()));
        f.Pump(() => c.InRoom, "c makes a room of its own");
    }
}
