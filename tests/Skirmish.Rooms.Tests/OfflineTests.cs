/*
 * Runs a RoomClient with OfflineMode set and no server, so no fixture or Pump is involved: the
 * events and state changes of a call can be asserted as soon as it returns. An EventLog attached
 * before the mode is switched on records the order of events, and the asserts compare it with the
 * client's own state. The second test takes one room through objects, calls, properties, a scene,
 * leaving and disconnecting, so its steps build on each other.
 */
using System.Numerics;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Tests;

public class OfflineTests
{
    [Fact]
    public void OfflineModeMakesALocalRoomOfOneMasterAtOnce()
    {
        using var client = new RoomClient();
        var log = new EventLog(client);
        // Has to be attached before OfflineMode is set, since the setter itself raises
        // ConnectedToMaster; the join made inside this handler is finished by the time the
        // assignment returns.
        client.ConnectedToMaster += () => client.JoinRandomRoom();   // what the connection manager does

        client.OfflineMode = true;

        Assert.Equal(["connected", "created", "joined"], log.Lines);
        Assert.True(client.IsConnectedAndReady);
        Assert.True(client.InRoom);
        Assert.True(client.IsMasterClient);
        Assert.Equal(1, client.CurrentRoom!.PlayerCount);
        // In a room of one there is nobody to pass the turn to, and the answer is null rather than
        // the same player again.
        Assert.Null(client.CurrentRoom.GetNextPlayerAfter(client.LocalPlayer!));
    }

    [Fact]
    public void ObjectsCallsPropertiesAndScenesWorkWithoutASocket()
    {
        using var client = new RoomClient { AutomaticallySyncScene = true };
        var log = new EventLog(client);
        PropertyTable? playerChange = null;
        client.PlayerPropertiesChanged += (_, t) => playerChange = t;
        client.OfflineMode = true;
        client.CreateRoom("solo", new RoomOptions { MaxPlayers = 10, CustomProperties = new PropertyTable { ["a"] = 1 } });

        NetObject hero = client.Instantiate("Character", Vector3.One, Quaternion.Identity)!;
        NetObject bot = client.InstantiateRoomObject("Bot", Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal(1001, hero.ViewId);
        Assert.Equal(2, client.LiveObjects.Count);

        client.Rpc(hero.ViewId, "RpcAll", RpcTarget.All, 1);
        client.Rpc(hero.ViewId, "RpcOthers", RpcTarget.Others);
        client.Rpc(999, "RpcServer", RpcTarget.MasterClient);
        client.RpcToPlayer(999, "RpcTarget", 1);
        // RpcOthers is absent because the sender is the only player, while All, MasterClient and
        // actor 1 all lead back to the local client.
        Assert.Equal(["RpcAll", "RpcServer", "RpcTarget"], log.Calls.Select(c => c.Method));

        // A null value removes its key instead of storing null, so "a" from the room options
        // disappears while "St" is added.
        client.SetRoomProperties(new PropertyTable { ["St"] = (byte)1, ["a"] = null });
        Assert.Equal((byte)1, client.CurrentRoom!.Properties["St"]);
        Assert.False(client.CurrentRoom.Properties.ContainsKey("a"));
        client.SetLocalPlayerProperties(new PropertyTable { ["T"] = (byte)2 });
        Assert.Equal((byte)2, client.LocalPlayer!.CustomProperties["T"]);
        Assert.NotNull(playerChange);

        client.LoadLevel("Arena");
        client.Destroy(bot);
        Assert.Equal(["scene Arena", $"destroyed {bot.ViewId}"], log.Lines.TakeLast(2));

        client.Service();   // nothing to read, nothing to break
        client.LeaveRoom();
        Assert.False(client.InRoom);
        Assert.Empty(client.LiveObjects);
        client.Disconnect();
        // Disconnecting raises its event without a Service call and also ends offline mode.
        Assert.Equal(DisconnectCause.DisconnectByClient, log.Cause);
        Assert.False(client.OfflineMode);
    }
}
