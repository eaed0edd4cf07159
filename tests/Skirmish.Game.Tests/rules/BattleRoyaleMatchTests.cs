/*
 * Plays a whole offline battle royale through HeadlessMatchTests.Play and listens to
 * BRGameplayManager.RankGiven to learn who was ranked and when. The checks run on the two lists
 * gathered during play, after the match has returned.
 */
using Skirmish.Game.Rules;

namespace Skirmish.Game.Tests.Rules;

public class BattleRoyaleMatchTests
{
    [Fact]
    public void AnOfflineMatchOfOnePlayerAnd23BotsRunsFromTheDropToOneSurvivorWithEveryRankGivenOnce()
    {
        var ranks = new List<(string Name, int Rank)>();
        var extras = new List<BRCharacterEntityExtra>();
        // Adds to both lists in one call, so index i means the same character in each; the
        // printout below relies on that.
        void Record(BRCharacterEntityExtra extra, int rank)
        {
            ranks.Add((extra.CacheCharacterEntity!.PlayerName, rank));
            extras.Add(extra);
        }
        // The event is static: subscribe before the match so no rank is missed, and unsubscribe in
        // the finally block.
        BRGameplayManager.RankGiven += Record;
        // The world items, so that bots have loot to go for.
        Skirmish.Game.Assets.GameAssets.Register(Skirmish.Game.Data.Content.ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "content")));
        try
        {
            var result = HeadlessMatchTests.Play(new HeadlessMatchSettings { Map = "valley", Rule = "BattleRoyale", Bots = 23, Seconds = 900, Seed = 5 });
            Console.WriteLine(result.FormatTable());
            Console.WriteLine($"{result.SimulatedSeconds:0} s in {result.Wall.TotalSeconds:0.00} s: {result.SpeedFactor:0}x");
            for (int i = 0; i < ranks.Count; i++)
                Console.WriteLine($"{ranks[i].Rank,3} {ranks[i].Name} zone={extras[i].DiedToZone} {extras[i].DiedToZoneIn}");
            // The 23 bots and the player make 24. Sorted ranks equal to 1 to 24 rule out both gaps
            // and duplicates.
            Assert.Equal(Enumerable.Range(1, 24), ranks.Select(r => r.Rank).Order());
            Assert.Equal(24, extras.Distinct().Count());
            // Bots head for safety as the zone closes: the zone kills nobody before its last circle.
            Assert.DoesNotContain(extras, e => e.DiedToZone && e.DiedToZoneIn != BRState.LastCircle);
            // 900 is the time limit in the settings, so a smaller figure means a survivor was
            // found before it ran out.
            Assert.True(result.SimulatedSeconds < 900, "the match ended by itself");
        }
        finally
        {
            BRGameplayManager.RankGiven -= Record;
            GameplayManager.ResetForTests();
        }
    }
}
