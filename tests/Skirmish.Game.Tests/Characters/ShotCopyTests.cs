using Skirmish.Game.Characters;

namespace Skirmish.Game.Tests.Characters;

/// <summary>Every client flies a numbered move's projectiles the same way.</summary>
public sealed class StaggerTests
{
    [Fact]
    public void A_numbered_moves_deviations_are_the_same_everywhere_spread_over_the_range_and_leave_the_games_random_numbers_alone()
    {
        Skirmish.Engine.Random.InitState(5);
        float next = Skirmish.Engine.Random.value;
        Skirmish.Engine.Random.InitState(5);

        var values = new List<float>();
        for (int seq = 0; seq < 200; seq++)
            for (int projectile = 0; projectile < 8; projectile++)
            {
                float x = WeaponDataExtensions.Stagger(3f, 2001, seq, projectile, 0);
                Assert.Equal(x, WeaponDataExtensions.Stagger(3f, 2001, seq, projectile, 0));
                Assert.InRange(x, -3f, 3f);
                values.Add(x);
            }
        Assert.Equal(next, Skirmish.Engine.Random.value);
        // Spread over the range, not bunched: each sixth of it gets its share.
        for (int bin = 0; bin < 6; bin++)
            Assert.InRange(values.Count(v => v >= -3f + bin && v < -2f + bin), values.Count / 6 * 0.8, values.Count / 6 * 1.2);
        // Axes, projectiles, moves and attackers each deviate apart.
        float one = WeaponDataExtensions.Stagger(3f, 2001, 7, 1, 0);
        Assert.All(new[] { WeaponDataExtensions.Stagger(3f, 2001, 7, 1, 1), WeaponDataExtensions.Stagger(3f, 2001, 7, 2, 0),
            WeaponDataExtensions.Stagger(3f, 2001, 8, 1, 0), WeaponDataExtensions.Stagger(3f, 3001, 7, 1, 0) }, v => Assert.NotEqual(one, v));
        Assert.Equal(0f, WeaponDataExtensions.Stagger(0f, 2001, 7, 1, 0));
    }
}

/// <summary>A shot moved ahead to catch up with its shooter touches what it skipped over.</summary>
public sealed class CatchUpSweepTests : IDisposable
{
    private readonly CharacterFixture f = new(r => r.invincibleDuration = 0f);

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(1.5f, true)]    // a victim a step in front: the 3 m the shot skips pass through it
    [InlineData(5f, false)]     // one beyond the skipped stretch is left to the flight
    public void A_shot_moved_ahead_hits_a_character_on_the_stretch_it_skips(float victimDistance, bool hitAtOnce)
    {
        var shooter = f.NewCharacter(System.Numerics.Vector3.Zero, CharacterFixture.Pistol);
        var victim = f.NewCharacter(new System.Numerics.Vector3(0f, 0f, 0.6f + victimDistance), CharacterFixture.Pistol);
        f.RunUntil(() => shooter.IsReady && victim.IsReady && !victim.IsInvincible);
        shooter.CacheTransform.position = System.Numerics.Vector3.Zero;
        shooter.CacheTransform.rotation = System.Numerics.Quaternion.Identity;
        victim.CacheTransform.position = new System.Numerics.Vector3(0f, 0f, 0.6f + victimDistance);
        int before = victim.Hp;

        var launch = shooter.GetDamageLaunchTransform(false).position;
        var shot = DamageEntity.InstantiateNewEntity(CharacterFixture.Pistol.GetHashId(), false, launch + new System.Numerics.Vector3(0f, 0f, 20f), shooter.ViewId, 0f, 0f)!;
        shot.weaponDamage = 10;
        // 0.15 s at the test bullet's 20 m/s: 3 m skipped, judged as it stands here (no rewind).
        shot.CatchUp(new ShotLag(0.15f, 0f));

        Assert.Equal(hitAtOnce, shot.isDead);
        Assert.Equal(hitAtOnce, victim.Hp < before);
    }
}

/// <summary>The owner's magazine between its shots and the master's counts of them.</summary>
public sealed class ShotsInFlightTests
{
    [Theory]
    // shots fired (seq:slot), the master's count includes up to, then: pending on slot 0
    [InlineData("10:0 11:0 12:0", 10, 2)]        // the count includes the first: two still to come
    [InlineData("10:0 11:1 12:0", 12, 0)]        // all counted
    [InlineData("10:0 11:1 12:0", 9, 2)]         // an older count: slot 1's shot is not slot 0's
    [InlineData("65534:0 65535:0 0:0 1:0", 65535, 2)]   // numbers wrap
    public void The_owner_takes_off_what_it_fired_since_the_shot_the_masters_count_includes(string fired, int counted, int pending)
    {
        var shots = new ShotsInFlight();
        foreach (var s in fired.Split(' '))
        {
            var p = s.Split(':');
            shots.Fired(ushort.Parse(p[0]), int.Parse(p[1]), 10.0);
        }
        shots.Counted((ushort)counted);
        Assert.Equal(pending, shots.Pending(0, 10.5));
    }

    [Fact]
    public void A_shot_the_master_never_counts_is_forgotten()
    {
        var shots = new ShotsInFlight();
        shots.Fired(3, 0, 10.0);
        shots.Fired(4, 0, 11.5);
        Assert.Equal(2, shots.Pending(0, 11.9));
        Assert.Equal(1, shots.Pending(0, 10.0 + ShotsInFlight.ForgetAfter + 0.1));
        Assert.Equal(1, shots.Count);
    }
}
