using Skirmish.Engine;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Game.Modes;

namespace Skirmish.Game.Tests.Rules;

public class BattleRoyaleMatchTests
{
    [Fact]
    public void AnOfflineMatchOfOnePlayerAnd23BotsRunsFromTheDropToOneSurvivorWithEveryRankGivenOnce()
    {
        var ranks = new List<(string Name, int Rank)>();
        var extras = new List<BRCharacterEntityExtra>();
        var fallenAt = new List<float>();
        float start = 0f;
        void Record(BRCharacterEntityExtra extra, int rank)
        {
            fallenAt.Add(Time.unscaledTime - start);
            ranks.Add((extra.CacheCharacterEntity!.PlayerName, rank));
            extras.Add(extra);
        }
        var content = Skirmish.Game.Data.Content.ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        void Prepare()
        {
            start = Time.unscaledTime;
            BRGameplayManager.RankGiven += Record;
            // Plain world items under the names the map gives, so that bots have loot to go for; registered
            // in the match's own world, so other matches play as before.
            foreach (var weapon in content.Weapons)
            {
                string name = Skirmish.Game.Assets.WorldItemTemplates.PickupName(weapon);
                Templates.Register(name, () => Loot(name, go =>
                {
                    var p = go.AddComponent<PickupEntity>();
                    p.weaponData = weapon;
                    p.ammoAmount = weapon.maxAmmo;
                }));
            }
            foreach (var (name, hp, armor) in new[] { ("PowerUpHealth", 40, 0), ("PowerUpArmor", 0, 50) })
            {
                Templates.Register(name, () => Loot(name, go =>
                {
                    var p = go.AddComponent<PowerUpEntity>();
                    p.hp = hp;
                    p.armor = armor;
                }));
            }
        }
        var result = HeadlessMatchTests.Play(new HeadlessMatchSettings { Map = "valley", Rule = "BattleRoyale", Bots = 23, Seconds = 900, Seed = 5 }, Prepare);
        Console.WriteLine(result.FormatTable());
        Console.WriteLine($"{result.SimulatedSeconds:0} s in {result.Wall.TotalSeconds:0.00} s: {result.SpeedFactor:0}x");
        for (int i = 0; i < ranks.Count; i++)
            Console.WriteLine($"{ranks[i].Rank,3} {ranks[i].Name} at {fallenAt[i]:0.0} s zone={extras[i].DiedToZone} {extras[i].DiedToZoneIn}");
        Assert.Equal(Enumerable.Range(1, 24), ranks.Select(r => r.Rank).Order());
        Assert.Equal(24, extras.Distinct().Count());
        // Bots head for safety as the zone closes: the zone kills nobody before its last circle.
        Assert.DoesNotContain(extras, e => e.DiedToZone && e.DiedToZoneIn != BRState.LastCircle);
        Assert.True(result.SimulatedSeconds < 900, "the match ended by itself");
        // Everyone has a name of their own, and the final table lists every fighter by survival place.
        Assert.Equal(24, ranks.Select(r => r.Name).Distinct().Count());
        var byPlace = ranks.OrderBy(r => r.Rank).Select(r => r.Name).ToList();
        Assert.Equal(byPlace, result.Scores.Select(s => s.playerName));
        // The drop (15 s of wait, then some 10 s of flight to the drop area) is followed by time to
        // loot: nobody falls before the first of them has had 20 s on the ground.
        Assert.True(fallenAt.Min() >= 45f, $"the first fighter fell {fallenAt.Min():0.0} s into the match");
    }

    private static GameObject Loot(string name, Action<GameObject> add)
    {
        var go = new GameObject(name);
        go.AddComponent<NetworkView>();
        var trigger = go.AddComponent<SphereCollider>();
        trigger.radius = 0.9f;
        trigger.isTrigger = true;
        add(go);
        return go;
    }
}
