/*
 * Feeds TransportLog a burst of identical send errors under a simulated clock and checks that they
 * collapse into one short line plus repeat counts.
 */
using LiteNetLib;

namespace Skirmish.Rooms.Tests;

public class TransportLogTests
{
    private const string SendFailure = "[S]System.Net.Sockets.SocketException (101): Network is unreachable\n   at System.Net.Sockets.Socket.SendTo(...)\n   at LiteNetLib.NetManager.SendRaw(...)";

    [Fact]
    public void FailedSendsWhileTheLinkIsDownAreOneLineThenACount()
    {
        double now = 0;
        var lines = new List<string>();
        // The lambda captures the variable, so advancing now in the loop moves the log's clock.
        var log = new TransportLog(lines.Add, () => now);
        // a failed send every 1/64 s for about 16 s
        for (int i = 0; i < 1000; i++, now += 1.0 / 64)
            log.WriteNet(NetLogLevel.Error, SendFailure);
        // A different message makes the log write its pending count first.
        log.WriteNet(NetLogLevel.Warning, "[NM] something else");

        // 1/64 is exact in binary, so now hits 10 at i = 640: 1 + 640 + 359 = 1000 sends.
        Assert.Equal([
            "transport error: Network is unreachable",
            "transport error: Network is unreachable (repeated 640 times in 10 s)",
            "transport error: Network is unreachable (repeated 359 more times)",
            "transport warning: [NM] something else",
        ], lines);
        Assert.DoesNotContain(lines, l => l.Contains(" at "));
    }
}
