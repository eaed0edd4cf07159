using System.Net;
using System.Net.Sockets;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Tests;

public class FaultTests
{
    [Fact]
    public void AVanishedMasterIsDroppedWithinTheTimeoutAndTheRoleMovesOn()
    {
        // with no seat held, the drop is a leave (a held seat is in the reconnection tests)
        using var f = new RoomFixture(s => s.SeatHoldSeconds = 0);
        RoomClient a = f.InNewRoom("a", "crash");
        RoomClient b = f.Joined("b", "crash");
        RoomClient c = f.Joined("c", "crash");
        var logC = new EventLog(c);
        a.Instantiate("Character", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        f.Pump(() => c.LiveObjects.Count == 1, "object");

        a.AbandonConnection();
        f.Pump(() => b.IsMasterClient && c.CurrentRoom!.MasterClientId == 2, "b becomes master after the timeout", 6000);
        Assert.Empty(c.LiveObjects);
        Assert.Equal(["destroyed 1001", "player-left 1", "master 2"], logC.Lines.TakeLast(3));
    }

    [Fact]
    public void ClientsLearnThatTheServerStopped()
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "stop");
        RoomClient b = f.Connected("b", lobby: true);
        // One client is in a room and one only in the lobby, because both states must be told of
        // the shutdown and both must be cleared by it.
        var logs = new[] { new EventLog(a), new EventLog(b) };
        f.Server.Stop();
        f.Pump(() => logs.All(l => l.Cause is not null), "both told");
        Assert.All(logs, l => Assert.Equal(DisconnectCause.ServerShutdown, l.Cause));
        Assert.False(a.InRoom);
        Assert.False(b.InLobby);
    }

    [Fact]
    public void OwnDisconnectIsReportedAsTheClientsRequest()
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "bye");
        var log = new EventLog(a);
        a.Disconnect();
        f.Pump(() => log.Cause is not null, "disconnected");
        Assert.Equal(DisconnectCause.DisconnectByClient, log.Cause);
    }

    [Fact]
    public void ReliableCallsAndPropertiesArriveInOrderOverALossySlowLink()
    {
        // A longer timeout keeps the lossy link from being mistaken for a vanished client. Only b
        // goes through the relay, while a connects directly.
        using var f = new RoomFixture(s => s.DisconnectTimeoutMs = 5000);
        using var link = new LossyRelay(f.Port, lossPercent: 5, delayMs: 50, seed: 3);
        RoomClient a = f.InNewRoom("a", "lossy");
        RoomClient b = f.NewClient();
        b.ConnectToMaster("127.0.0.1", link.Port, RoomFixture.AppId, RoomFixture.Version, "ub", "b");
        f.Pump(() => b.IsConnectedAndReady, "connect through the link", 10000);
        b.JoinRoom("lossy");
        f.Pump(() => b.InRoom && a.CurrentRoom!.PlayerCount == 2, "join through the link", 10000);
        var logA = new EventLog(a);
        var logB = new EventLog(b);

        const int Count = 300;
        for (int i = 0; i < Count; i++)
        {
            a.Rpc(999, "RpcSeq", RpcTarget.Others, i);
            // One change in ten calls gives 30 changes, carrying 0, 10 and so on up to 290. The
            // property change shares the link with the calls, so both kinds are tested under the
            // same losses.
            if (i % 10 == 0) a.SetRoomProperties(new PropertyTable { ["n"] = i });
            b.Rpc(999, "RpcBack", RpcTarget.MasterClient, i);
            if (i % 20 == 0) f.PumpFor(5);
        }
        f.Pump(() => logB.Calls.Count == Count && logA.Calls.Count == Count && logB.RoomChanges.Count == Count / 10, "everything arrives", 20000);
        // Comparing the whole sequence catches a repeated or swapped call that a matching count
        // alone would miss. The calls in the other direction reach a because it created the room
        // and is its master.
        Assert.Equal(Enumerable.Range(0, Count), logB.Calls.Select(c => (int)c.Args[0]!));
        Assert.Equal(Enumerable.Range(0, Count), logA.Calls.Select(c => (int)c.Args[0]!));
        Assert.Equal(Enumerable.Range(0, Count / 10).Select(i => i * 10), logB.RoomChanges.Select(t => (int)t["n"]!));
        // Guards the test itself: without a single lost datagram, the order checks would say
        // nothing about recovery.
        Assert.True(link.Dropped > 0, "the link really dropped datagrams");
    }

    [Fact]
    public void OversizedFloodingAndMalformedSendersAreDroppedAndOthersCarryOn()
    {
        // every attacker comes from 127.0.0.1, so the flooder's address is not kept out here
        using var f = new RoomFixture(s => { s.MaxMessagesPerSecond = 100; s.KeepOutSeconds = 0; });
        RoomClient a = f.InNewRoom("a", "safe");
        RoomClient b = f.Joined("b", "safe");
        var logB = new EventLog(b);

        (string What, Action<RawPeer> Attack, DisconnectCause Expected)[] attacks =
        [
            ("oversized", p => p.Send(new byte[40_000]), DisconnectCause.ProtocolViolation),
            ("oversized stream", p => p.Send([(byte)OpCode.Stream, .. new byte[950]], stream: true), DisconnectCause.ProtocolViolation),
            ("flood", p => { for (int i = 0; i < 400; i++) p.Send([(byte)OpCode.LeaveLobby]); }, DisconnectCause.RateLimited),
            ("unknown op", p => p.Send([200]), DisconnectCause.ProtocolViolation),
            ("trailing bytes", p => p.Send([(byte)OpCode.JoinLobby, 1]), DisconnectCause.ProtocolViolation),
            ("truncated", p => p.Send([(byte)OpCode.JoinRoom, 9, 0, (byte)'a']), DisconnectCause.ProtocolViolation),
            ("reliable stream", p => p.Send([(byte)OpCode.Stream, 0, 0, 0, 0, 0, 0]), DisconnectCause.ProtocolViolation),
        ];
        foreach (var (what, attack, expected) in attacks)
        {
            using var raw = new RawPeer();
            raw.Connect(f.Port);
            f.Pump(() => { raw.Poll(); return raw.Open; }, $"{what}: connect");
            attack(raw);
            f.Pump(() => { raw.Poll(); return raw.Closed; }, $"{what}: dropped");
            Assert.Equal(expected, raw.Cause);
        }

        a.Rpc(999, "RpcStillHere", RpcTarget.Others);
        f.Pump(() => logB.Calls.Count == 1, "the room still works");
        Assert.True(f.Server.IsRunning);
        Assert.True(f.Server.Statistics.Dropped >= attacks.Length);
    }

    /// <summary>
    /// Works in two stages: 8000 random datagrams aimed at the transport from a bare socket, then
    /// at least 2000 mutated messages over real connections, which get past the transport to the
    /// message readers. Seeded numbers keep the bytes the same from run to run, though timing may
    /// still vary.
    /// </summary>
    [Fact]
    public void TenThousandRandomAndMutatedPacketsLeaveTheServerServing()
    {
        using var f = new RoomFixture { ExpectTransportNoise = true };
        RoomClient a = f.InNewRoom("a", "fuzz");
        RoomClient b = f.Joined("b", "fuzz");
        var logB = new EventLog(b);
        var rng = new Random(11);

        using (var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            var target = new IPEndPoint(IPAddress.Loopback, f.Port);
            for (int i = 0; i < 8000; i++)
            {
                var junk = new byte[rng.Next(1, 1200)];
                rng.NextBytes(junk);
                if (i % 3 == 0) junk[0] = (byte)rng.Next(0, 20);   // look like transport packet kinds
                socket.SendTo(junk, target);
                // Pausing now and then gives the server time to work through the junk between
                // bursts.
                if (i % 500 == 0) f.PumpFor(2);
            }
        }

        byte[][] valid = ValidMessages();
        var peers = Enumerable.Range(0, 20).Select(_ => new RawPeer()).ToList();
        try
        {
            int sent = 0;
            while (sent < 2000)
            {
                foreach (RawPeer p in peers)
                {
                    p.Poll();
                    // Mutants get their senders dropped, so a closed peer is connected again and
                    // sits out until it opens. Only messages really sent are counted, so
                    // reconnecting does not use up the quota.
                    if (p.Peer is null || p.Closed) p.Connect(f.Port);
                    if (!p.Open || p.Closed) continue;
                    byte[] m = [.. valid[rng.Next(valid.Length)]];
                    for (int e = rng.Next(1, 4); e > 0; e--) m[rng.Next(m.Length)] = (byte)rng.Next(256);
                    // The channel follows the op byte after mutation, because a stream message
                    // sent reliably would be refused for its channel before its contents were
                    // tested.
                    p.Send(m, stream: m[0] == (byte)OpCode.Stream);
                    sent++;
                }
                f.PumpFor(3);
            }
        }
        finally
        {
            foreach (RawPeer p in peers) p.Dispose();
        }

        Assert.True(f.Server.Statistics.Dropped > 0, "mutated messages dropped their senders");
        a.Rpc(999, "RpcAfterFuzz", RpcTarget.Others, "ok");
        f.Pump(() => logB.Calls.Any(c => c.Method == "RpcAfterFuzz"), "well-behaved clients still served");
        RoomClient late = f.Joined("late", "fuzz");
        // The three are a, b and late, so no raw peer that got into the room is still listed
        // there.
        Assert.Equal(3, late.CurrentRoom!.PlayerCount);
    }

    /// <summary>
    /// One well-formed example for each of several operations, used as templates for mutation. Add
    /// clears the shared writer before each message, so none carries bytes of the one before.
    /// Callers must copy an entry before editing it, or later picks would start from damaged bytes.
    /// The values are built-in kinds, which is why no type registry is passed.
    /// </summary>
    private static byte[][] ValidMessages()
    {
        var w = new WireWriter();
        var list = new List<byte[]>();
        void Add(Action write) { w.Reset(); write(); list.Add(w.ToArray()); }
        Add(() => RoomMessages.WriteCreateRoom(w, new RoomMessages.CreateRoom("", 4, true, true, false, ["S"], new PropertyTable { ["S"] = "m" }, ""), null));
        Add(() => RoomMessages.WriteJoinRoom(w, "fuzz", ""));
        Add(() => RoomMessages.WriteJoinRandom(w, new PropertyTable { ["S"] = "m" }, null));
        Add(() => RoomMessages.WriteTableOp(w, OpCode.SetRoomProperties, new PropertyTable { ["x"] = new object?[] { 1, "a" } }, null));
        Add(() => RoomMessages.WriteSetPlayerProperties(w, 1, "nick", new PropertyTable { ["T"] = (byte)1 }, null));
        Add(() => ObjectMessages.WriteRpcRequest(w, new ObjectMessages.RpcRequest(RpcTarget.All, 0, 999, "RpcX"), [1, 2f, "s"], null));
        Add(() => ObjectMessages.WriteObject(w, (byte)OpCode.Instantiate,
            new NetObject(3001, "T", 3, 3, System.Numerics.Vector3.One, System.Numerics.Quaternion.Identity, 0, [1]), null));
        Add(() => ObjectMessages.WriteStreamRequest(w, 3001, [System.Numerics.Vector3.One], null));
        return [.. list];
    }
}
