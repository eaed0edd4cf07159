/*
 * Checks how ProgramCommandLine.Parse turns arguments into GameOptions. Each test goes through the
 * Parse helper, which runs the parser on fresh options and hands back the exit code, the filled
 * options and the error text. A null exit code means the program may go on, while 2 means the
 * arguments were refused.
 */
using Skirmish.Engine;
using Skirmish.Game.Boot;

namespace Skirmish.Game.Tests.Rules;

public class HeadlessOptionsTests
{
    private static (int? Exit, GameOptions Options, string Error) Parse(params string[] args)
    {
        var options = new GameOptions();
        var error = new StringWriter();
        int? exit = ProgramCommandLine.Parse(args, "test", new StringWriter(), error, options);
        return (exit, options, error.ToString());
    }

    [Theory]
    [InlineData("127.0.0.1:5055", "127.0.0.1", 5055)]
    [InlineData("rooms.example.org:1", "rooms.example.org", 1)]
    [InlineData("[::1]:65535", "::1", 65535)]
    public void AServerAddressIsAHostAndAPort(string endpoint, string host, int port)
    {
        // The brackets of an IPv6 address are dropped from the host, so "[::1]:65535" gives "::1"
        // and the highest port accepted.
        var (exit, options, _) = Parse("--connect", endpoint, "--matchmake");
        Assert.Null(exit);
        Assert.Equal((host, port, true), (options.ConnectHost, options.ConnectPort, options.MatchMake));
    }

    [Theory]
    [InlineData("localhost")]
    [InlineData("localhost:")]
    [InlineData(":5055")]
    [InlineData("localhost:0")]
    [InlineData("localhost:65536")]
    [InlineData("localhost:+80")]
    public void ABadServerAddressIsRefusedByName(string endpoint)
    {
        // Ports 0 and 65536 lie just outside the range, and "+80" shows that a sign is refused
        // even where the number would fit.
        var (exit, _, error) = Parse("--connect", endpoint);
        Assert.Equal(2, exit);
        Assert.Contains("--connect", error);
    }

    [Fact]
    public void TheOfflineMatchDefaultsToTheArenaAndDeathmatchWithSeedOne()
    {
        var (exit, options, _) = Parse("--offline");
        Assert.Null(exit);
        Assert.True(options.Offline);
        Assert.Equal(("arena", "DeathMatch", 1, (int?)null), (options.Match.Map, options.Match.Rule, options.Match.Seed, options.Match.Bots));
        var given = Parse("--offline", "--map", "outpost", "--rule", "TeamDeathMatch", "--bots", "9", "--seed", "-4").Options.Match;
        Assert.Equal(("outpost", "TeamDeathMatch", -4, (int?)9), (given.Map, given.Rule, given.Seed, given.Bots));
    }
}
