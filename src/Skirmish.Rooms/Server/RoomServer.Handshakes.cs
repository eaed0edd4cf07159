using System.Net;
using LiteNetLib;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

/// <summary>
/// A first connection request is answered with a challenge and nothing is kept; only a request that repeats
/// a valid cookie (its client hears us at its address) is accepted by the transport. It is then in its
/// handshake until its client acknowledges the welcome (or sends anything): requests that are never completed
/// cost a little, for a little while, and not a place. Every answer before the accept is a single datagram
/// (the client's own retries make up for a lost one), so refusals keep no state either.
/// </summary>
public sealed partial class RoomServer
{
    private HandshakeCookies? cookies;
    private long challenged, challengesThisReport, unreadableThisReport;

    private HandshakeCookies Cookies => cookies ??= new HandshakeCookies(settings.HandshakeCookieLifetimeMs);

    private void OnConnectionRequest(ConnectionRequest request)
    {
        eventsThisPoll++;
        ConnectMessages.Request hello;
        try
        {
            hello = ConnectMessages.ReadRequest(request.Data.GetRemainingBytesSpan());
        }
        catch (ProtocolException e)
        {
            // not logged one by one: anyone can send these from any address
            Interlocked.Increment(ref refused);
            unreadableThisReport++;
            request.RejectForce(ConnectMessages.Refusal(DisconnectCause.VersionMismatch, $"Unreadable connection request: {e.Message}"));
            return;
        }
        if (hello.Purpose == ConnectPurpose.Ping)
        {
            request.RejectForce(ConnectMessages.Refusal(DisconnectCause.None, "pong"));
            return;
        }
        long nowMs = (long)clock.Elapsed.TotalMilliseconds;
        if (!Cookies.Check(request.RemoteEndPoint, hello.Cookie, nowMs))
        {
            Interlocked.Increment(ref challenged);
            challengesThisReport++;
            writer.Reset();
            ConnectMessages.WriteChallenge(writer, Cookies.Issue(request.RemoteEndPoint, nowMs));
            request.RejectForce(writer.Span);
            return;
        }
        if (KeptOut(request.RemoteEndPoint.Address) is { } wait)
        {
            Interlocked.Increment(ref refused);
            request.RejectForce(ConnectMessages.Refusal(DisconnectCause.Flooding, $"Dropped for flooding; try again in {Math.Ceiling(wait)} s."));
            return;
        }
        if (hello.AppId != settings.AppId)
            Refuse(request, DisconnectCause.InvalidApplicationId, $"Unknown application id '{hello.AppId}'.");
        else if (hello.Version != settings.Version)
            Refuse(request, DisconnectCause.VersionMismatch, $"Version '{hello.Version}' does not match the server's '{settings.Version}'.");
        else if (EstablishedCount >= settings.MaxConnections)
            Refuse(request, DisconnectCause.ServerFull, "The server is full.");
        else if (handshaking >= settings.MaxPendingHandshakes
            || handshakesByAddress.GetValueOrDefault(request.RemoteEndPoint.Address) >= settings.MaxPendingHandshakesPerAddress)
        {
            // requests that answered the challenge and then went quiet: one datagram back, and no log line each
            Interlocked.Increment(ref refused);
            handshakeRefusals++;
            request.RejectForce(ConnectMessages.Refusal(DisconnectCause.RateLimited, "Too many unfinished connections; try again shortly."));
        }
        else
        {
            NetPeer peer = request.Accept();
            string userId = hello.UserId.Length > 0 ? hello.UserId : Guid.NewGuid().ToString();
            var connection = new ServerConnection(peer, hello.Purpose, userId, hello.Nickname, settings.MaxMessagesPerSecond, settings.OverBudgetGrace)
            {
                HandshakeDeadline = Now + settings.HandshakeTimeoutMs / 1000.0,
            };
            peer.Tag = connection;
            connections[peer.Id] = connection;
            handshaking++;
            handshakesByAddress[connection.Address] = handshakesByAddress.GetValueOrDefault(connection.Address) + 1;
            handshakes.Enqueue(connection);
        }
    }

    private void Refuse(ConnectionRequest request, DisconnectCause cause, string message)
    {
        Interlocked.Increment(ref refused);
        Log($"refused {request.RemoteEndPoint}: {cause} ({message})");
        request.RejectForce(ConnectMessages.Refusal(cause, message));
    }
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
        if ((handshakesExpired > 0 || handshakeRefusals > 0 || challengesThisReport > 0 || unreadableThisReport > 0) && now - lastHandshakeReport >= 1)
        {
            lastHandshakeReport = now;
            // a challenge per client is normal; only many of them make a line worth reading
            if (handshakesExpired > 0 || handshakeRefusals > 0 || unreadableThisReport > 0 || challengesThisReport > 100)
                Log($"connection requests: {challengesThisReport} challenged, {unreadableThisReport} unreadable; "
                    + $"unfinished handshakes: {handshakesExpired} dropped, {handshakeRefusals} requests refused over the limits");
            handshakeRefusals = handshakesExpired = challengesThisReport = unreadableThisReport = 0;
        }
    }
}
