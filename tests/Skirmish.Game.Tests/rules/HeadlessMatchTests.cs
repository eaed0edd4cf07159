using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Data.Content;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Rooms;

namespace Skirmish.Game.Tests.Rules;

public class HeadlessMatchTests
{
    private static readonly GameContent Starter = ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"));

    internal static HeadlessMatchResult Play(HeadlessMatchSettings settings)
    {
        TestGame.Reset();
        MonetizationManager.ResetForTests();
        BaseNetworkGameCharacter.ResetLocalForTests();
        RoomService.UseClient(new RoomClient());
        GameBootstrap.Create(Starter, storeKey: "0123456789abcdef");
        TestGame.Host.Step(HeadlessMatch.FrameTime);
        try
        {
            return HeadlessMatch.Run(TestGame.Host, Starter, settings);
        }
        finally
        {
            RoomService.UseClient(new RoomClient());
            World.Reset();
        }
    }

    [Fact]
    public void AShortDeathmatchEndsWithEveryFighterInTheTable()
    {
        var result = Play(new HeadlessMatchSettings { Bots = 7, Seconds = 40, Seed = 3, Track = true });
        Assert.Equal(8, result.Scores.Length);
        Assert.Contains(result.Scores, s => s.playerName == "Player");
        Console.WriteLine(result.FormatTable());
        foreach (var f in result.Fighters)
            Console.WriteLine($"{f.Name} bot={f.IsBot} k={f.Kills} d={f.Deaths} still={f.LongestStill:0.0} at {f.StillAt}");
        Console.WriteLine($"{result.SimulatedSeconds} s in {result.Wall.TotalSeconds:0.00} s: {result.SpeedFactor:0}x");
    }
}
