/*
 * Keeps a room's networked objects and relays its members' object traffic: creation, destruction,
 * RPCs and streams. A created object is stored in room.Objects, from which a joiner's snapshot is
 * built, while RPCs and streams are passed on and not stored there. A stored object is charged to
 * its room and, if a player owns it, to that player too; Forget takes the charges back. Messages
 * are built in the shared writer, so each must be sent before the next Reset.
 */
using System.Buffers.Binary;
using LiteNetLib;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

public sealed partial class RoomServer
{
    private void Instantiate(ServerConnection c, int viewId, string template, ReadOnlySpan<byte> body)
    {
        ServerRoom? room = c.Room;
        if (room is null) { Fail(c, OpCode.Instantiate, ErrorCode.InvalidOperation, "Not in a room."); return; }
        bool roomObject = viewId >= ServerRoom.FirstRoomViewId;
        // The first failing test names the problem. Below FirstRoomViewId an id must belong to the
        // sender: actor 3 may use 3001 to 3999, while 3000 (remainder 0) and 4001 (4001 / 1000 =
        // 4) are refused.
        string? problem =
            template.Length == 0 ? "an object needs a template name"
            : room.Objects.ContainsKey(viewId) ? $"view id {viewId} is in use"
            : room.Objects.Count >= ServerRoom.MaxObjects ? $"the room holds the most objects it may ({ServerRoom.MaxObjects})"
            : roomObject && room.Master != c.Actor ? "only the master client creates room objects"
            : !roomObject && (viewId / 1000 != c.Actor || viewId % 1000 == 0) ? $"view id {viewId} is outside actor {c.Actor}'s range"
            : null;
        int kept = body.Length + StateBudget.ObjectOverhead;
        // A room object counts against the room's budget alone. Reaching a limit exactly is
        // allowed.
        string? overBudget = problem is not null ? null
            : !roomObject && c.StateBytes + kept > settings.MaxPlayerStateBytes
                ? $"Object {viewId} ({kept} bytes) would take player {c.Actor} past its budget of {settings.MaxPlayerStateBytes} bytes ({c.StateBytes} kept)."
            : room.StateBytes + kept > settings.MaxRoomStateBytes
                ? $"Object {viewId} ({kept} bytes) would take room '{room.Name}' past its budget of {settings.MaxRoomStateBytes} bytes ({room.StateBytes} kept)."
            : null;
        if (problem is not null || overBudget is not null)
        {
            if (problem is not null) Fail(c, OpCode.Instantiate, ErrorCode.InvalidArgument, problem);
            else RefuseOverBudget(c, OpCode.Instantiate, overBudget!);
            // The others have not heard of the object, so only the sender is told to drop it. When
            // the id is already in use no Destroyed goes out, as it would name the object that
            // holds the id.
            writer.Reset();
            ObjectMessages.WriteViewMessage(writer, (byte)EventCode.Destroyed, viewId);
            if (!room.Objects.ContainsKey(viewId)) Send(c, writer);
            return;
        }
        // The body is copied because a span cannot be stored. Owner and creator are then written
        // over bytes 4 to 11, so the sender's own values there do not count; the body must be at
        // least 12 bytes long.
        byte[] stamped = body.ToArray();
        int owner = roomObject ? 0 : c.Actor;
        BinaryPrimitives.WriteInt32LittleEndian(stamped.AsSpan(4), owner);
        BinaryPrimitives.WriteInt32LittleEndian(stamped.AsSpan(8), c.Actor);
        room.Objects[viewId] = new ServerObject(viewId, owner, stamped);
        room.StateBytes += kept;
        if (!roomObject) c.ObjectBytes += kept;
        writer.Reset();
        writer.WriteByte((byte)EventCode.Instantiated);
        writer.WriteRaw(stamped);
        SendToRoom(room, writer, except: c);
    }

    private void Destroy(ServerConnection c, int viewId)
    {
        ServerRoom? room = c.Room;
        if (room is null || !room.Objects.TryGetValue(viewId, out ServerObject? o)) return;
        if (o.Owner != c.Actor && room.Master != c.Actor)
        {
            Fail(c, OpCode.Destroy, ErrorCode.NotAllowed, $"Only the owner or the master client may destroy view {viewId}.");
            return;
        }
        Forget(room, o);
        writer.Reset();
        ObjectMessages.WriteViewMessage(writer, (byte)EventCode.Destroyed, viewId);
        SendToRoom(room, writer, except: c);
    }

    /// <summary>
    /// Takes back the charges but tells no one, so the caller sends the event. When LeaveRoom calls
    /// it the owner is already out of the room, the lookup finds nobody, and LeaveRoom clears
    /// ObjectBytes itself.
    /// </summary>
    private static void Forget(ServerRoom room, ServerObject o)
    {
        room.Objects.Remove(o.ViewId);
        room.StateBytes -= o.KeptBytes;
        if (o.Owner != 0 && room.TryGetPlayer(o.Owner, out ServerConnection? owner)) owner.ObjectBytes -= o.KeptBytes;
    }

    private void Rpc(ServerConnection c, ObjectMessages.RpcRequest m, ReadOnlySpan<byte> args, byte channel)
    {
        ServerRoom? room = c.Room;
        if (room is null) return;
        if (m.Method == ChatSanitizer.ChatMethod)
        {
            // A player speaks only through its own character, in a cleaned text of bounded length.
            if (!room.Objects.TryGetValue(m.ViewId, out ServerObject? speaker) || speaker.Owner != c.Actor) return;
            if (ChatSanitizer.SanitizeArgs(args) is not { } clean) return;
            args = clean;
        }
        writer.Reset();
        ObjectMessages.WriteRpcEvent(writer, c.Actor, m.ViewId, m.Method, args);
        switch (m.Target)
        {
            // All and Others are the same here: the sender gets no copy of its own call from the
            // server.
            case RpcTarget.All:
            case RpcTarget.Others:
                SendToRoom(room, writer, except: c, channel);
                break;
            case RpcTarget.MasterClient:
                if (room.Master != c.Actor && room.TryGetPlayer(room.Master, out ServerConnection? master)) Send(master, writer, channel);
                break;
            case RpcTarget.Player:
                if (m.TargetActor != c.Actor && room.TryGetPlayer(m.TargetActor, out ServerConnection? one)) Send(one, writer, channel);
                break;
        }
    }

    internal delegate void StreamProbe(ReadOnlySpan<byte> values);

    /// <summary>Sees each stream's checked values just before they are relayed (load measurements).</summary>
    internal StreamProbe? StreamRelaying { get; set; }

    /// <summary>
    /// Streams are relayed only from whoever drives the view, stamped with the real sender: to the
    /// whole room, or (<paramref name="targetActor"/> not 0) to that one member, so a sender can
    /// give each player what is near it.
    /// </summary>
    private void Stream(ServerConnection c, int viewId, ReadOnlySpan<byte> values, int targetActor = 0)
    {
        ServerRoom? room = c.Room;
        if (room is null || !room.Controls(c.Actor, viewId)) return;
        StreamRelaying?.Invoke(values);
        // Auto starts batching when the connection count reaches the setting: with 50 set, 49
        // connections are relayed at once and 50 go to the tick.
        if (room.StreamRelay == StreamRelay.Batched || (room.StreamRelay == StreamRelay.Auto && EstablishedCount >= settings.BatchStreamsFromConnections))
        {
            AddToTick(room, c, viewId, values, targetActor);
            return;
        }
        writer.Reset();
        ObjectMessages.WriteStreamEvent(writer, c.Actor, viewId, values);
        // The event is written once and the same bytes go to each receiver. Sequenced delivery
        // does not resend lost packets and drops late ones, so a receiver may miss values but does
        // not go back to older ones.
        foreach (ServerConnection p in room.Players)
        {
            if (p == c || p.Dropped || (targetActor != 0 && p.Actor != targetActor) || SkipsStreams(p)) continue;
            p.Peer.Send(writer.Span, StreamChannel, DeliveryMethod.Sequenced);
            Interlocked.Increment(ref messagesSent);
        }
    }
}
