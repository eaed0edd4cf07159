using System.Net;
using LiteNetLib;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

/// <summary>
/// A connection the transport accepted is in its handshake until its client acknowledges the welcome (or
/// sends anything): requests that are never completed cost a little, for a little while, and not a place.
/// </summary>
public sealed partial class RoomServer
{
    /// <summary>Connections in their handshake, oldest first (deadlines only grow), and how many per address.</summary>
    private readonly Queue<ServerConnection> handshakes = new();
    private readonly Dictionary<IPAddress, int> handshakesByAddress = [];
    private int handshaking;
    private long handshakeRefusals, handshakesExpired;
    private double lastHandshakeReport;

    /// <summary>The client acknowledged the welcome: it hears us and answers, so it is a real peer.</summary>
    private void OnDelivered(NetPeer peer, object? userData)
    {
        eventsThisPoll++;
        if (userData is ServerConnection c && peer.Tag == c) Establish(c);
    }

    private void Establish(ServerConnection c)
    {
        if (c.Established || c.Dropped) return;
        c.Established = true;
        EndHandshake(c);
        // logged here, not on accept: unfinished handshakes only show in the summary
        Log($"+ {c} user '{c.UserId}' from {c.Peer}{(c.Purpose == ConnectPurpose.Directory ? " (region list)" : "")}");
        // requests accepted while others were still in their handshake can overshoot the capacity
        if (EstablishedCount > settings.MaxConnections) Kick(c, DisconnectCause.ServerFull, "The server is full.");
    }

    private void EndHandshake(ServerConnection c)
    {
        handshaking--;
        int left = handshakesByAddress[c.Address] - 1;
        if (left == 0) handshakesByAddress.Remove(c.Address);
        else handshakesByAddress[c.Address] = left;
    }

    /// <summary>Drops, without notice, connections whose client never finished the handshake.</summary>
    private void ExpireHandshakes()
    {
        double now = Now;
        while (handshakes.TryPeek(out ServerConnection? c) && (c.Established || c.Dropped || c.HandshakeDeadline <= now))
        {
            handshakes.Dequeue();
            if (c.Established || c.Dropped) continue;
            handshakesExpired++;
            eventsThisPoll++;
            Forget(c);
            net.DisconnectPeerForce(c.Peer);
        }
        // one line a second at most, however large the flood
        if ((handshakesExpired > 0 || handshakeRefusals > 0) && now - lastHandshakeReport >= 1)
        {
            lastHandshakeReport = now;
            Log($"unfinished handshakes: {handshakesExpired} dropped, {handshakeRefusals} requests refused over the limits");
            handshakeRefusals = handshakesExpired = 0;
        }
    }
}
