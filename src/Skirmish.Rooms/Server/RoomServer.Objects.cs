using LiteNetLib;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

public sealed partial class RoomServer
{
    private void Instantiate(ServerConnection c, NetObject o)
    {
        ServerRoom? room = c.Room;
        if (room is null) { Fail(c, OpCode.Instantiate, ErrorCode.InvalidOperation, "Not in a room."); return; }
        bool roomObject = o.ViewId >= ServerRoom.FirstRoomViewId;
        string? problem =
            o.Template.Length == 0 ? "an object needs a template name"
            : room.Objects.ContainsKey(o.ViewId) ? $"view id {o.ViewId} is in use"
            : room.Objects.Count >= ServerRoom.MaxObjects ? $"the room holds the most objects it may ({ServerRoom.MaxObjects})"
            : roomObject && room.Master != c.Actor ? "only the master client creates room objects"
            : !roomObject && (o.ViewId / 1000 != c.Actor || o.ViewId % 1000 == 0) ? $"view id {o.ViewId} is outside actor {c.Actor}'s range"
            : null;
        if (problem is not null)
        {
            Fail(c, OpCode.Instantiate, ErrorCode.InvalidArgument, problem);
            writer.Reset();
            ObjectMessages.WriteViewMessage(writer, (byte)EventCode.Destroyed, o.ViewId);
            if (!room.Objects.ContainsKey(o.ViewId)) Send(c, writer);
            return;
        }
        NetObject stamped = o with { Owner = roomObject ? 0 : c.Actor, Creator = c.Actor };
        room.Objects[o.ViewId] = stamped;
        writer.Reset();
        ObjectMessages.WriteObject(writer, (byte)EventCode.Instantiated, stamped, null);
        SendToRoom(room, writer, except: c);
    }

    private void Destroy(ServerConnection c, int viewId)
    {
        ServerRoom? room = c.Room;
        if (room is null || !room.Objects.TryGetValue(viewId, out NetObject? o)) return;
        if (o.Owner != c.Actor && room.Master != c.Actor)
        {
            Fail(c, OpCode.Destroy, ErrorCode.NotAllowed, $"Only the owner or the master client may destroy view {viewId}.");
            return;
        }
        room.Objects.Remove(viewId);
        writer.Reset();
        ObjectMessages.WriteViewMessage(writer, (byte)EventCode.Destroyed, viewId);
        SendToRoom(room, writer, except: c);
    }

    private void Rpc(ServerConnection c, ObjectMessages.RpcRequest m, ReadOnlySpan<byte> args)
    {
        ServerRoom? room = c.Room;
        if (room is null) return;
        writer.Reset();
        ObjectMessages.WriteRpcEvent(writer, c.Actor, m.ViewId, m.Method, args);
        switch (m.Target)
        {
            case RpcTarget.All:
            case RpcTarget.Others:
                SendToRoom(room, writer, except: c);
                break;
            case RpcTarget.MasterClient:
                if (room.Master != c.Actor && room.TryGetPlayer(room.Master, out ServerConnection? master)) Send(master, writer);
                break;
            case RpcTarget.Player:
                if (m.TargetActor != c.Actor && room.TryGetPlayer(m.TargetActor, out ServerConnection? one)) Send(one, writer);
                break;
        }
    }

    internal delegate void StreamProbe(ReadOnlySpan<byte> values);

    /// <summary>Sees each stream's checked values just before they are relayed (load measurements).</summary>
    internal StreamProbe? StreamRelaying { get; set; }

    /// <summary>Streams are relayed only from whoever drives the view, stamped with the real sender.</summary>
    private void Stream(ServerConnection c, int viewId, ReadOnlySpan<byte> values)
    {
        ServerRoom? room = c.Room;
        if (room is null || !room.Controls(c.Actor, viewId)) return;
        StreamRelaying?.Invoke(values);
        writer.Reset();
        ObjectMessages.WriteStreamEvent(writer, c.Actor, viewId, values);
        foreach (ServerConnection p in room.Players)
        {
            if (p == c || p.Dropped) continue;
            p.Peer.Send(writer.Span, StreamChannel, DeliveryMethod.Sequenced);
            Interlocked.Increment(ref messagesSent);
        }
    }
}
