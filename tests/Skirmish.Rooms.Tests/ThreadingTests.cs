/*
 * Tests when and where a RoomClient does its work: events are raised on the thread that calls
 * Service, and outgoing messages wait for the send interval unless flushed. Pump calls Service on
 * the test's own thread while the server runs in the background, so a handler run by a network
 * thread would show up as a second thread id. The second test compares the sender's queue with
 * what the receiver has logged.
 */
using System.Numerics;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Tests;

public class ThreadingTests
{
    [Fact]
    public void EveryEventIsRaisedOnTheThreadThatCallsService()
    {
        using var f = new RoomFixture();
        int testThread = Environment.CurrentManagedThreadId;
        // Being a set, it equals the one-element list at the end only if each recorded event ran
        // on the test thread.
        var seen = new HashSet<int>();
        RoomClient a = f.NewClient();
        void Note() => seen.Add(Environment.CurrentManagedThreadId);
        a.ConnectedToMaster += Note;
        a.JoinedLobby += Note;
        a.CreatedRoom += Note;
        a.JoinedRoom += Note;
        a.PlayerEntered += _ => Note();
        a.RpcReceived += _ => Note();
        a.StreamReceived += _ => Note();
        a.RoomPropertiesChanged += _ => Note();
        a.ObjectInstantiated += _ => Note();
        a.PlayerLeft += _ => Note();
        a.Disconnected += _ => Note();

        // Connects by hand instead of through the fixture's Connected, so that the handlers are
        // already attached when the first event comes.
        a.ConnectToMaster("127.0.0.1", f.Port, RoomFixture.AppId, RoomFixture.Version);
        f.Pump(() => a.IsConnectedAndReady, "connect");
        a.JoinLobby();
        f.Pump(() => a.InLobby, "lobby");
        a.CreateRoom("threads");
        f.Pump(() => a.InRoom, "room");
        RoomClient b = f.Joined("b", "threads");
        NetObject o = b.Instantiate("Character", Vector3.Zero, Quaternion.Identity)!;
        b.Rpc(o.ViewId, "RpcPing", RpcTarget.Others);
        b.Stream(o.ViewId, Vector3.One);
        a.SetRoomProperties(new PropertyTable { ["k"] = 1 });
        f.Pump(() => a.CurrentRoom!.Properties.ContainsKey("k") && a.LiveObjects.Count == 1, "traffic");
        b.LeaveRoom();
        f.Pump(() => a.CurrentRoom!.PlayerCount == 1, "b left");
        // Stopping the server brings about the Disconnected event as the last one to check. The
        // fixture's Dispose will call Stop a second time.
        f.Server.Stop();
        f.Pump(() => !a.IsConnected, "server gone");

        Assert.Equal([testThread], seen);
    }

    [Fact]
    public void QueuedMessagesWaitForTheSendRateOrAnExplicitFlush()
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "rate");
        RoomClient b = f.Joined("b", "rate");
        var logB = new EventLog(b);
        // The fixture creates clients with a SendRate of 0, so queuing has to be switched on here,
        // once the room is set up.
        a.SendRate = 1;
        a.Service();                    // starts a one-second send interval
        a.Rpc(999, "RpcQueued", RpcTarget.Others);
        int services = 0;
        // Uses the condition as a counter: it is checked once after each round of servicing, so a
        // gets 20 Service calls with 2 ms pauses, well inside the one-second interval.
        f.Pump(() => ++services == 20, "a serviced within its send interval");
        Assert.Equal(1, a.QueuedOutgoing);
        Assert.Empty(logB.Calls);
        // Sends the queued call without waiting for the rest of the interval.
        a.SendAllOutgoingCommands();
        f.Pump(() => logB.Calls.Count == 1, "flushed at once");
    }
}
