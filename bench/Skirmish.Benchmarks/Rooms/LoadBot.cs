using System.Diagnostics;
using System.Numerics;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Benchmarks.Rooms;

/// <summary>One headless client: joins its room, owns one character, streams 20 Hz and writes a property each second.</summary>
internal sealed class LoadBot
{
    private readonly string roomName;
    private readonly bool creates;
    private readonly int index;
    private double nextStream, nextProperty;
    private int propertyCounter;
    /// <summary>
    /// Set while a join request is pending, so that Step doesn't ask again on every pass.
    /// </summary>
    private bool asked;

    public LoadBot(int index, string roomName, bool creates, bool batched = false)
    {
        this.index = index;
        this.roomName = roomName;
        this.creates = creates;
        Client = new RoomClient(new RoomClientOptions { ManualNetworkUpdate = true, DisconnectTimeoutMs = 10000 }) { SendRate = 0, SerializationRate = 0 };
        Client.ConnectedToMaster += () => { if (creates) Client.CreateRoom(roomName, new RoomOptions { MaxPlayers = 0, StreamRelay = batched ? StreamRelay.Batched : StreamRelay.Immediate }); };
        Client.JoinRoomFailed += (_, _) => asked = false;   // the creator was not there yet; try again
        Client.JoinedRoom += () => View = Client.Instantiate("Character", Vector3.Zero, Quaternion.Identity)!.ViewId;
    }

    public RoomClient Client { get; }
    public int View { get; private set; }
    public bool Ready => View != 0 && Client.CurrentRoom is { } room && room.PlayerCount > 0;

    public void Connect(int port) =>
        Client.ConnectToMaster("127.0.0.1", port, RoomServerSettings.DefaultAppId, RoomServerSettings.DefaultVersion, $"bot-{index}", $"bot{index}");

    /// <summary>One pass: network, then whatever is due. Returns whether a stream update went out.</summary>
    public bool Step(double now)
    {
        Client.Service();
        if (!creates && !asked && Client.IsConnectedAndReady && !Client.InRoom)
        {
            asked = true;
            Client.JoinRoom(roomName);
        }
        if (View == 0) return false;
        bool sent = false, streamed = false;
        if (now >= nextStream)
        {
            // The first update is followed by a pause of 50 ms plus index % 50 ms, 57 ms for bot
            // 7, which spreads the bots out. Later times add 50 ms to the due time, not to now, so
            // a late pass doesn't lower the rate.
            nextStream = (nextStream == 0 ? now + index % 50 / 1000.0 : nextStream) + 0.05;
            // The timestamp must stay the first value: the receiving worker and the server's relay
            // callback both compute latency from it.
            Client.Stream(View, Stopwatch.GetTimestamp(), new Vector3(index, 0, (float)now), Quaternion.Identity, (byte)1);
            sent = streamed = true;
        }
        if (now >= nextProperty)
        {
            nextProperty = (nextProperty == 0 ? now + index % 1000 / 1000.0 : nextProperty) + 1;
            Client.SetLocalPlayerProperties(new PropertyTable { ["hp"] = propertyCounter++ });
            sent = true;
        }
        if (sent) Client.SendAllOutgoingCommands();
        return streamed;
    }
}
