/*
 * Checks what becomes of a player's seat when its link drops, with a real server and clients in
 * one process. The client to be cut off connects through a LossyRelay, while the others connect to
 * the server directly and go on playing. A test sets Cut, pumps until server and client have both
 * noticed, then restores the link or lets the hold run out, and compares what each side's event
 * log recorded. Actor numbers follow the order of joining, so a room's creator is 1.
 */
using System.Diagnostics;
using System.Numerics;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Tests;

/// <summary>A player whose link drops keeps its seat for a while, and its client takes it back by itself.</summary>
public class ReconnectTests
{
    /// <summary>
    /// Follows the fixture's Joined but connects to the relay's port, and waits for the seat ticket
    /// as well as the room, so callers can read SeatTicket without a null check.
    /// </summary>
    private static RoomClient ThroughLink(RoomFixture f, LossyRelay link, string nickname, string room)
    {
        RoomClient c = f.NewClient();
        Assert.True(c.ConnectToMaster("127.0.0.1", link.Port, RoomFixture.AppId, RoomFixture.Version, $"user-{nickname}", nickname));
        f.Pump(() => c.IsConnectedAndReady, $"{nickname} connects through the link");
        c.JoinRoom(room);
        f.Pump(() => c.InRoom && c.SeatTicket is not null, $"{nickname} joins {room} and has its ticket");
        return c;
    }

    /// <summary>Cuts the link and waits until both ends have noticed: the server holds the seat, the client reconnects.</summary>
    private static void CutUntilNoticed(RoomFixture f, LossyRelay link, RoomClient c)
    {
        link.Cut = true;
        // The fixture sets a 1500 ms disconnect timeout on both ends, so neither sees the cut at
        // once, and they need not see it together. Waiting for both keeps a test from acting while
        // the server still counts the player as connected.
        f.Pump(() => c.IsReconnecting && f.Server.AwaySeatCount == 1, "both ends notice the cut", 10000);
    }

    [Fact]
    public void A10SecondCutMidMatchEndsInTheSameSeatWithWhatChangedMeanwhile()
    {
        using var f = new RoomFixture();
        using var link = new LossyRelay(f.Port, lossPercent: 0, delayMs: 0);
        RoomClient a = f.InNewRoom("a", "cut");
        RoomClient b = ThroughLink(f, link, "b", "cut");
        NetObject character = b.Instantiate("Character", Vector3.Zero, Quaternion.Identity)!;
        b.SetLocalPlayerProperties(new PropertyTable { ["score"] = 7 });
        f.Pump(() => a.LiveObjects.ContainsKey(character.ViewId) && a.CurrentRoom!.GetPlayer(2)!.CustomProperties.ContainsKey("score"), "a sees b's character and score");
        var logA = new EventLog(a);
        var logB = new EventLog(b);
        var returned = new List<int>();
        a.PlayerReturned += p => returned.Add(p.ActorNumber);
        int reconnected = 0;
        b.Reconnected += () => reconnected++;

        var cut = Stopwatch.StartNew();
        CutUntilNoticed(f, link, b);
        Assert.True(b.InRoom, "the room is kept through the cut");
        // the match goes on meanwhile: the room changes, an object comes, another leaves, a newcomer joins
        a.SetRoomProperties(new PropertyTable { ["round"] = 2 });
        NetObject bot = a.InstantiateRoomObject("Bot", Vector3.One, Quaternion.Identity)!;
        RoomClient c = f.Joined("c", "cut");
        f.Pump(() => a.CurrentRoom!.PlayerCount == 3, "c is in");
        // Time spent noticing the cut and letting c join counts towards the 10 seconds: if that
        // took 3000 ms, this pumps for another 7000.
        f.PumpFor((int)Math.Max(0, 10_000 - cut.ElapsedMilliseconds));
        Assert.DoesNotContain("player-left 2", logA.Lines);
        Assert.True(b.IsReconnecting);
        Assert.InRange(b.ReconnectSecondsLeft, 1, 30);

        link.Cut = false;
        f.Pump(() => reconnected == 1, "b is back in its seat within 2 s of the link's return", 2000);
        Assert.False(b.IsReconnecting);
        Assert.Null(logB.Cause);
        Assert.Equal(2, b.LocalPlayer!.ActorNumber);
        Assert.Equal(7, b.CurrentRoom!.GetPlayer(2)!.CustomProperties["score"]);
        Assert.True(b.LiveObjects.ContainsKey(character.ViewId));
        // The bot, player 3 and the round property all appeared while b was cut off, so b has to
        // be told of them as events on its return.
        Assert.Contains($"object {bot.ViewId}", logB.Lines);
        Assert.Contains("entered 3", logB.Lines);
        Assert.Contains(logB.RoomChanges, t => t.TryGetValue("round", out object? r) && (int)r! == 2);
        // The character outlived the cut, so coming back must not tear objects down and build them
        // again.
        Assert.DoesNotContain(logB.Lines, l => l.StartsWith("destroyed"));
        f.Pump(() => returned.Count == 1, "a is told b returned");
        Assert.Equal([2], returned);

        // and the seat is b's again: what it sends reaches the others as before
        var logC = new EventLog(c);
        f.RoundTrip(b, logA, logC);
        Assert.True(a.LiveObjects.ContainsKey(character.ViewId));
        Assert.DoesNotContain(f.ServerLogLines, l => l.Contains(b.SeatTicket!));
    }

    [Fact]
    public void AHoldThatRunsOutLetsThePlayerLeaveAndTheRoomPlaysOn()
    {
        using var f = new RoomFixture(s => s.SeatHoldSeconds = 2);
        using var link = new LossyRelay(f.Port, lossPercent: 0, delayMs: 0);
        RoomClient a = f.InNewRoom("a", "gone");
        RoomClient b = ThroughLink(f, link, "b", "gone");
        RoomClient c = f.Joined("c", "gone");
        NetObject character = b.Instantiate("Character", Vector3.Zero, Quaternion.Identity)!;
        f.Pump(() => a.LiveObjects.ContainsKey(character.ViewId), "a sees b's character");
        var logA = new EventLog(a);
        var logB = new EventLog(b);
        var logC = new EventLog(c);

        CutUntilNoticed(f, link, b);
        f.Pump(() => logA.Lines.Contains("player-left 2") && logB.Cause is not null, "the hold runs out on both ends", 10000);
        // Looks at the line directly before the leave: a must hear that the character is destroyed
        // first, then that its owner left.
        Assert.Equal($"destroyed {character.ViewId}", logA.Lines[logA.Lines.IndexOf("player-left 2") - 1]);
        Assert.Equal(DisconnectCause.SeatLost, logB.Cause);
        Assert.False(b.InRoom);
        Assert.Equal(0, f.Server.AwaySeatCount);
        link.Cut = false;

        f.RoundTrip(a, logC);
        f.RoundTrip(c, logA);
        Assert.Equal(2, a.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void AMasterWhoseLinkDropsHandsTheRoleOnAtOnceAndComesBackAsAPlayer()
    {
        using var f = new RoomFixture();
        using var link = new LossyRelay(f.Port, lossPercent: 0, delayMs: 0);
        RoomClient m = f.NewClient();
        Assert.True(m.ConnectToMaster("127.0.0.1", link.Port, RoomFixture.AppId, RoomFixture.Version, "user-m", "m"));
        f.Pump(() => m.IsConnectedAndReady, "m connects through the link");
        m.CreateRoom("handover", new RoomOptions());
        f.Pump(() => m.InRoom && m.SeatTicket is not null, "m creates the room");
        RoomClient b = f.Joined("b", "handover");
        var logB = new EventLog(b);
        var logM = new EventLog(m);

        CutUntilNoticed(f, link, m);
        Assert.False(m.IsMasterClient, "m hands the role on too, rather than run the room alone");
        // The link is still cut here, so m's client must have raised this switch itself, without
        // word from the server.
        Assert.Contains("master 2", logM.Lines);
        f.Pump(() => b.IsMasterClient, "the role moves to b as soon as the server notices");
        Assert.DoesNotContain("player-left 1", logB.Lines);
        link.Cut = false;
        f.Pump(() => !m.IsReconnecting && m.InRoom, "m takes its seat back");
        Assert.False(m.IsMasterClient);
        Assert.Equal(1, m.LocalPlayer!.ActorNumber);
        // m already announced the switch during the cut, so learning on its return that 2 is
        // master must not announce it a second time.
        Assert.Single(logM.Lines, "master 2");
    }

    [Theory]
    [InlineData(false, ErrorCode.SeatInUse)]
    [InlineData(true, ErrorCode.SeatNotHeld)]
    public void ASecondClientWithTheSameTicketIsRefused(bool afterTheHold, short expected)
    {
        // Without a cut b stays connected and its seat is in use. With one, a 1 second hold
        // expires first and the ticket no longer stands for a held seat.
        using var f = new RoomFixture(s => s.SeatHoldSeconds = afterTheHold ? 1 : 30);
        using var link = new LossyRelay(f.Port, lossPercent: 0, delayMs: 0);
        RoomClient a = f.InNewRoom("a", "ticket");
        RoomClient b = ThroughLink(f, link, "b", "ticket");
        string ticket = b.SeatTicket!;
        var logA = new EventLog(a);
        if (afterTheHold)
        {
            CutUntilNoticed(f, link, b);
            f.Pump(() => logA.Lines.Contains("player-left 2"), "the hold runs out", 10000);
        }

        RoomClient second = f.Connected("second");
        var log = new EventLog(second);
        // True here does not mean the seat was given; the refusal comes later as a failure event.
        Assert.True(second.ResumeSeat(ticket));
        f.Pump(() => log.Failures.Count == 1, "the second client is answered");
        Assert.Equal(expected, log.Failures[0].Code);
        Assert.False(second.InRoom);
        Assert.Equal(afterTheHold ? 1 : 2, a.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void LeavingWhileReconnectingStopsTheRetriesAsTheClientsOwnDisconnect()
    {
        using var f = new RoomFixture();
        using var link = new LossyRelay(f.Port, lossPercent: 0, delayMs: 0);
        RoomClient a = f.InNewRoom("a", "quit");
        RoomClient b = ThroughLink(f, link, "b", "quit");
        var logB = new EventLog(b);
        CutUntilNoticed(f, link, b);
        Assert.True(b.LeaveRoom());
        // There is no pump between the call and these checks, so LeaveRoom has to finish the
        // disconnect before it returns.
        Assert.Equal(DisconnectCause.DisconnectByClient, logB.Cause);
        Assert.False(b.InRoom);
        Assert.False(b.IsReconnecting);
        link.Cut = false;
        // With the link working again a retry could now succeed, so 300 ms of pumping gives any
        // leftover one time to show.
        f.PumpFor(300);
        Assert.False(b.IsConnected);
        // b left only on its own side, with the link cut, so the server still holds the seat and a
        // still counts two players.
        Assert.Equal(2, a.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void APlayerThatLeavesOrSaysGoodbyeHasNoSeatKept()
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "bye");
        RoomClient b = f.Joined("b", "bye");
        RoomClient c = f.Joined("c", "bye");
        var logA = new EventLog(a);
        // One leaves the room and the other ends its whole connection; both are deliberate, so the
        // server must free the seats rather than hold them.
        b.LeaveRoom();
        c.Disconnect();
        f.Pump(() => logA.Lines.Contains("player-left 2") && logA.Lines.Contains("player-left 3"), "both leave at once");
        Assert.Equal(0, f.Server.AwaySeatCount);
    }
}
