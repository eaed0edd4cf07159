using System.Security.Cryptography;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

// Rooms whose master the server runs: matchmaking makes them when the server hosts matches, the
// hosted master enters with the secret issued for its launch, and no player ever becomes master.
// While the master is away (its process died and is being restarted) the room has none: players
// keep playing their own characters and what the master drives waits for its return.
public sealed partial class RoomServer
{
    /// <summary>
    /// A fresh secret for the next master of <paramref name="room"/> (the one before no longer lets anyone
    /// in); null when the room is gone or not hosted. The secret goes to the master's process and nowhere else.
    /// </summary>
    public string? IssueHostKey(string room)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue(room, out ServerRoom? r) || !r.Hosted) return null;
            string key = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
            r.HostKeyDigest = PasswordCheck.Digest(key);
            return key;
        }
    }

    /// <summary>Whether the hosted master of <paramref name="room"/> is in it now.</summary>
    public bool HasHost(string room)
    {
        lock (gate) return rooms.TryGetValue(room, out ServerRoom? r) && r.Host is not null;
    }

    private void HostRoom(ServerConnection c, string name, string key)
    {
        if (c.Room is not null) { Fail(c, OpCode.HostRoom, ErrorCode.InvalidOperation, "Already in a room."); return; }
        if (!rooms.TryGetValue(name, out ServerRoom? room) || room.HostKeyDigest is null || !PasswordCheck.Matches(room.HostKeyDigest, key))
        {
            Log($"refused {c} as the master of room '{name}': not the key the server issued");
            Fail(c, OpCode.HostRoom, ErrorCode.NotAllowed, "Not this room's master.");
            return;
        }
        if (room.Host is { } stale)
        {
            // a master that died is still a member until its connection times out; the new one takes over now
            Log($"the master of room '{name}' is replaced by a new launch");
            LeaveRoom(stale, notify: true);
        }
        int actor = room.TakeActorNumber();
        c.Room = room;
        c.Actor = actor;
        room.Add(c);
        room.Host = c;
        room.StateBytes += c.PropertyBytes;
        room.Master = actor;
        SendSnapshot(c, room, created: false);
        writer.Reset();
        RoomMessages.WriteMasterSwitched(writer, actor);
        SendToRoom(room, writer, except: c);
        Log($"{c} is the master of room '{room.Name}' as actor {actor} ({room.SeatedCount} players)");
    }

    /// <summary>The hosted master left or was lost: the room waits without one for the next launch.</summary>
    private void HostLeft(ServerRoom room)
    {
        room.Host = null;
        room.Master = 0;
        writer.Reset();
        RoomMessages.WriteMasterSwitched(writer, 0);
        SendToRoom(room, writer, except: null);
        Log($"room '{room.Name}' has no master until its host returns");
    }

    /// <summary>A hosted room with no players left ends: its master is told it left, and the host that runs it.</summary>
    private void CloseHostedRoom(ServerRoom room)
    {
        if (room.Host is { } host)
        {
            room.Remove(host);
            room.Host = null;
            host.Room = null;
            host.Actor = 0;
            writer.Reset();
            writer.WriteByte((byte)EventCode.LeftRoom);
            Send(host, writer);
        }
        room.HostKeyDigest = null;
        settings.MatchHost?.RoomClosed(room.Name);
    }
}
