/*
 * Checks a trap's damage to characters standing in it and its patrol along waypoints. The Trap
 * helper builds a kinematic box by hand, and each test runs it inside the WorldItems world. Damage
 * tests ready a character away from the trap and then move it in, so the first hit falls inside
 * the measured time. Patrol tests need no character and read the trap's waypoint index, direction
 * and position as the world steps.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Rules;
using Skirmish.Game.Tests.Characters;

namespace Skirmish.Game.Tests.Rules;

public class TrapEntityTests
{
    private static TrapEntity Trap(Vector3 at, params Vector3[] waypoints)
    {
        var go = new GameObject("trap");
        // The object stays inactive until its collider, effect and waypoints are set, so the trap
        // does not come to life half configured.
        go.SetActive(false);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 2f);
        go.AddComponent<Rigidbody>().isKinematic = true;
        var trap = go.AddComponent<TrapEntity>();
        trap.hitEffectPrefab = Templates.Get(WorldItems.Sparkle);
        trap.moveWaypoints = [.. waypoints.Select(p =>
        {
            var point = new GameObject("waypoint");
            point.transform.position = p;
            return point.transform;
        })];
        go.SetActive(true);
        return trap;
    }

    /// <summary>
    /// The first hit comes on entry and the others at 2 s intervals, so hits fall near 0, 2 and 4
    /// s: one within 1 s, two within 3 s and three within 5 s, at 5 hp each.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 5)]
    [InlineData(3.0f, 10)]
    [InlineData(5.0f, 15)]
    public void A_character_standing_in_a_trap_loses_5_every_2_seconds(float seconds, int lost)
    {
        using var f = WorldItems.Fixture();
        var c = f.Ready(new Vector3(-8f, 0f, 0f));
        var spot = new Vector3(8f, 0f, 0f);
        Trap(spot);
        f.Run(0.1f);
        c.Armor = 50;   // armour does not soak trap damage
        int hp = c.Hp;

        c.transform.position = spot;
        f.Run(seconds);

        Assert.Equal(hp - lost, c.Hp);
        Assert.Equal(50, c.Armor);
        // Each hit on a visible character plays one effect, so the number of effects is the hp
        // lost divided by 5.
        Assert.Equal(lost / 5, WorldItems.EffectsPlayed);
    }

    [Fact]
    public void A_hidden_character_is_hurt_without_an_effect_and_a_dead_one_not_at_all()
    {
        using var f = WorldItems.Fixture();
        var hidden = f.Ready(new Vector3(-8f, 0f, 0f));
        var dead = f.Ready(new Vector3(-8f, 0f, 4f));
        var spot = new Vector3(8f, 0f, 0f);
        Trap(spot);
        hidden.IsHidding = true;
        dead.Hp = 0;
        int hp = hidden.Hp;

        hidden.transform.position = spot;
        // The 0.3 offset keeps the dead character well inside the box, which reaches 1 unit from
        // its centre, so it is spared for being dead and not for being out of reach.
        dead.transform.position = spot + new Vector3(0.3f, 0f, 0f);
        f.Run(0.5f);

        Assert.Equal((hp - 5, 0), (hidden.Hp, dead.Hp));
        // The single death comes from setting Hp to 0 above; the trap must not add another.
        Assert.Equal(1, dead.DieCount);
        Assert.Equal(0, WorldItems.EffectsPlayed);
    }

    [Fact]
    public void A_trap_patrols_to_each_end_holds_it_one_step_and_turns_back()
    {
        using var f = WorldItems.Fixture();
        var a = new Vector3(0f, 0.5f, 10f);
        var trap = Trap(a, a, a + new Vector3(2f, 0f, 0f), a + new Vector3(4f, 0f, 0f));
        trap.moveSpeed = 20f;   // 2 m/s
        var seen = new List<(int, bool)> { (trap.currentWaypoint, trap.isReversing) };
        float farthest = 0f;
        for (int i = 0; i < 400; i++)
        {
            f.Run(CharacterFixture.Frame);
            var now = (trap.currentWaypoint, trap.isReversing);
            // Records a state only when it differs from the last one, which turns 400 frames into
            // the sequence of turns.
            if (seen[^1] != now)
                seen.Add(now);
            farthest = MathF.Max(farthest, trap.transform.position.X);
        }

        // At each end the direction flips while the index stays put, hence (2, false) then (2,
        // true), and (0, true) then (0, false); the index moves on only with the next change.
        Assert.Equal([(0, false), (1, false), (2, false), (2, true), (1, true), (0, true), (0, false), (1, false)], seen.Take(8));
        Assert.InRange(farthest, 3.9f, 4.1f);
        Assert.Equal(a.Y, trap.transform.position.Y, 3);
        Assert.Equal(0f, trap.transform.eulerAngles.X, 1);
    }

    [Fact]
    public void A_trap_with_one_waypoint_stands_still()
    {
        using var f = WorldItems.Fixture();
        var at = new Vector3(0f, 0.5f, 10f);
        // The single waypoint lies 3 units away from the trap, so a trap that headed for it would
        // be caught by the position check.
        var trap = Trap(at, at + new Vector3(3f, 0f, 0f));
        f.Run(1f);
        Assert.Equal(at, trap.transform.position);
    }
}
