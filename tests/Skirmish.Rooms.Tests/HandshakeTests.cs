using System.Net;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Rooms.Tests;

/// <summary>Connection requests that are never completed cannot fill the server or keep players out.</summary>
[Collection(WallClock.Name)]
public class HandshakeTests
{
    [Fact]
    public void AFloodThatNeverAnswersItsChallengeCostsNoStateAndPlayersGetInAtOnce()
    {
        using var f = new RoomFixture(s =>
        {
            s.MaxConnections = 20;
            s.MaxPendingHandshakes = 4;
            s.MaxPendingHandshakesPerAddress = 4;
        });
        byte[] request = HandshakeFlood.CaptureRequest(f.Port);
        using var flood = new HandshakeFlood();
        const int Count = 1000;
        flood.Send(request, f.Port, Count);
        f.Pump(() => f.Server.Statistics.Challenged >= Count, "every request challenged");
        Assert.Equal(0, f.Server.Statistics.Handshaking);

        // the limits on unfinished handshakes are far below the flood, and still nobody waits: each player is in on its first try
        for (int i = 0; i < 8; i++)
        {
            flood.Send(request, f.Port, 200);
            RoomClient player = f.Connected($"player{i}");
            Assert.Equal("", player.DisconnectMessage);
        }
        f.Pump(() => f.Server.Statistics.Connections == 8, "every player counted");
        Assert.Equal(0, f.Server.Statistics.Refused);
    }

    [Fact]
    public void HandshakesThatAnsweredTheChallengeAndWentQuietAreCappedAndDroppedQuickly()
    {
        using var f = new RoomFixture(s =>
        {
            s.MaxConnections = 20;
            s.HandshakeTimeoutMs = 3000;   // longer than the flood takes to send, so none expire before it is counted
            s.MaxPendingHandshakesPerAddress = 8;
        });
        byte[] request = HandshakeFlood.CaptureRequest(f.Port);
        using var flood = new HandshakeFlood();
        const int Count = 100;
        flood.Send(request, f.Port, Count, answerChallenges: true);
        f.Pump(() => f.Server.Statistics.Refused + f.Server.Statistics.Handshaking >= Count, "every answered request accepted or refused");

        // the flood's address holds its few handshakes, and a player from another gets in all the same
        RoomClient player = f.Connected("player");
        var log = new EventLog(player);
        f.Pump(() => f.Server.Statistics.Connections == 1, "the player counts");
        Assert.Equal(8, f.Server.Statistics.Handshaking);
        Assert.Equal(Count - 8, f.Server.Statistics.Refused);

        // the unfinished ones go within the timeout (with a poll's slack), the player stays
        f.Pump(() => f.Server.Statistics.Handshaking == 0, "unfinished handshakes dropped", timeoutMs: 3800);
        player.CreateRoom("still", new RoomOptions());
        f.Pump(() => player.InRoom, "the server serves");
        Assert.Null(log.Cause);
    }

    [Fact]
    public void AFloodFromOneAddressIsToldWhyWhenItSpeaksTheProtocol()
    {
        using var f = new RoomFixture(s => s.MaxPendingHandshakesPerAddress = 1);
        byte[] request = HandshakeFlood.CaptureRequest(f.Port);
        using var flood = new HandshakeFlood();
        flood.Send(request, f.Port, 1, from: "127.0.0.1", answerChallenges: true);
        f.Pump(() => f.Server.Statistics.Handshaking == 1, "one unfinished handshake from 127.0.0.1");

        using var raw = new RawPeer();
        raw.Connect(f.Port);
        f.Pump(() => { raw.Poll(); return raw.Closed; }, "refused");
        Assert.Equal(DisconnectCause.RateLimited, raw.Cause);
    }

    [Fact]
    public void ACookieHoldsOnlyForTheAddressAndPortItWasIssuedToAndOnlyForItsLifetime()
    {
        var cookies = new HandshakeCookies(lifetimeMs: 5000);
        var client = new IPEndPoint(IPAddress.Parse("10.1.2.3"), 40000);
        byte[] cookie = cookies.Issue(client, nowMs: 1000);
        byte[] tampered = [.. cookie];
        tampered[^1] ^= 1;
        byte[] laterStamp = [.. cookie];
        laterStamp[0] ^= 1;
        (string What, IPEndPoint From, byte[] Cookie, long Now, bool Valid)[] cases =
        [
            ("the same client in time", client, cookie, 5999, true),
            ("another port", new IPEndPoint(client.Address, 40001), cookie, 2000, false),
            ("another address", new IPEndPoint(IPAddress.Parse("10.1.2.4"), 40000), cookie, 2000, false),
            ("past its lifetime", client, cookie, 6001, false),
            ("a changed digest", client, tampered, 2000, false),
            ("a changed time", client, laterStamp, 2000, false),
            ("too short", client, cookie[..^1], 2000, false),
            ("none", client, [], 2000, false),
        ];
        foreach (var c in cases) Assert.True(cookies.Check(c.From, c.Cookie, c.Now) == c.Valid, c.What);
        Assert.False(new HandshakeCookies(5000).Check(client, cookie, 2000), "another server's key");
    }
}
