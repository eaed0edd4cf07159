/*
 * Checks that a call keeps its channel through the server, that a call arriving before its object
 * is held back, and that other messages are refused on a call channel. RawPeer stands beside the
 * normal clients because it can send hand-written bytes on a chosen channel and records the
 * channel each message came in on. The fixture does not service it, so each wait on it calls Poll
 * inside the condition given to Pump.
 */
using System.Numerics;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Rooms.Tests;

/// <summary>Match flow, combat and chat calls travel on reliable channels of their own.</summary>
public class ChannelTests
{
    /// <summary>
    /// Connects, then joins an existing room by writing the join message itself. It returns only
    /// once JoinedRoom has arrived, so the caller can rely on membership. The first byte of a
    /// received message is its event code.
    /// </summary>
    private static RawPeer RawInRoom(RoomFixture f, string room)
    {
        var raw = new RawPeer();
        raw.Connect(f.Port);
        f.Pump(() => { raw.Poll(); return raw.Open; }, "the raw peer connects");
        var w = new WireWriter();
        RoomMessages.WriteJoinRoom(w, room, "");
        raw.Send(w.ToArray());
        f.Pump(() => { raw.Poll(); return raw.Received.Any(m => m[0] == (byte)EventCode.JoinedRoom); }, "the raw peer joins");
        return raw;
    }

    [Theory]
    [InlineData(RpcChannel.Room)]
    [InlineData(RpcChannel.MatchFlow)]
    [InlineData(RpcChannel.Combat)]
    [InlineData(RpcChannel.Chat)]
    public void ACallIsRelayedOnTheChannelItCameOn(RpcChannel channel)
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "lanes");
        using RawPeer raw = RawInRoom(f, "lanes");
        Assert.True(a.RpcOn(channel, 999, "RpcLane", RpcTarget.Others, (int)channel));
        a.SendAllOutgoingCommands();
        f.Pump(() => { raw.Poll(); return raw.ReceivedOn.Any(m => m.Data[0] == (byte)EventCode.Rpc); }, "the call arrives");
        // Single also proves that the call was delivered just once.
        Assert.Equal((byte)channel, raw.ReceivedOn.Single(m => m.Data[0] == (byte)EventCode.Rpc).Channel);
    }

    [Fact]
    public void ACallThatOvertakesTheObjectItIsForWaitsForIt()
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "overtake");
        using RawPeer raw = RawInRoom(f, "overtake");
        var order = new List<string>();
        a.ObjectInstantiated += o => order.Add($"object {o.ViewId}");
        a.RpcReceived += c => order.Add($"call {c.Method} {c.ViewId}");

        // the call on its own channel is relayed before the object is created; it still reaches the game after it
        const int View = 2001;
        var w = new WireWriter();
        ObjectMessages.WriteRpcRequest(w, new ObjectMessages.RpcRequest(RpcTarget.Others, 0, View, "RpcHurt"), [5], null);
        // Order is kept within a channel but not between channels. Waiting for the server's
        // message count to rise makes sure the call was handled before the object is sent; without
        // it the two could arrive in the natural order and the test would prove nothing.
        long handled = f.Server.Statistics.MessagesReceived;
        raw.SendOn((byte)RpcChannel.Combat, w.ToArray());
        f.Pump(() => f.Server.Statistics.MessagesReceived > handled, "the server relays the call");
        // The same writer serves both messages, so the call's bytes must be cleared first.
        w.Reset();
        ObjectMessages.WriteObject(w, (byte)OpCode.Instantiate, new NetObject(View, "Character", 2, 2, Vector3.Zero, Quaternion.Identity, 0, []), null);
        raw.Send(w.ToArray());
        f.Pump(() => order.Count == 2, "both arrive");
        // The call was sent first, yet the game hears of the object first.
        Assert.Equal([$"object {View}", $"call RpcHurt {View}"], order);
    }

    [Fact]
    public void OnlyCallsMayUseTheCallChannels()
    {
        using var f = new RoomFixture();
        using var raw = new RawPeer();
        raw.Connect(f.Port);
        f.Pump(() => { raw.Poll(); return raw.Open; }, "the raw peer connects");
        // JoinLobby is an operation, not a call, so sending it on the chat channel closes the
        // connection as a protocol violation.
        raw.SendOn((byte)RpcChannel.Chat, [(byte)OpCode.JoinLobby]);
        f.Pump(() => { raw.Poll(); return raw.Closed; }, "dropped");
        Assert.Equal(DisconnectCause.ProtocolViolation, raw.Cause);
    }
}
