using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Tests.Characters;

public class CombatTests
{
    private static (CharacterFixture f, CharacterEntity a, CharacterEntity b) TwoReady(Action<Skirmish.Game.Rules.GameplayManager>? rules = null, params WeaponData[] weapons)
    {
        var f = new CharacterFixture(r => { r.invincibleDuration = 0f; rules?.Invoke(r); });
        var a = f.NewCharacter(new Vector3(0f, 0f, 0f), weapons.Length > 0 ? weapons : [CharacterFixture.Rifle]);
        var b = f.NewCharacter(new Vector3(0f, 0f, 6f), weapons.Length > 0 ? weapons : [CharacterFixture.Rifle]);
        f.RunUntil(() => a.IsReady && b.IsReady && !a.IsInvincible && !b.IsInvincible);
        a.transform.position = Vector3.Zero;
        b.transform.position = new Vector3(0f, 0f, 6f);
        return (f, a, b);
    }

    [Fact]
    public void AKillingHitCountsTheDeathAndTheKillOnceAndRewardsTheKiller()
    {
        var (f, a, b) = TwoReady(r => r.rewardCurrencies = [new("GOLD", new IntAttribute(5, 50, 1f))]);
        int gold = TestGame.Save.GetCurrency("GOLD");
        var notices = new List<string>();
        void Notice(string killer, string victim, string weapon) => notices.Add($"{killer}>{victim}:{weapon}");
        CharacterEntity.KillNotice += Notice;
        int deadCalls = 0;
        b.onDead.Add(() => deadCalls++);
        try
        {
            Assert.True(b.ReceiveDamage(a, 1000));
            Assert.False(b.ReceiveDamage(a, 1000));   // already dead: refused
        }
        finally
        {
            CharacterEntity.KillNotice -= Notice;
        }
        Assert.Equal((0, 1, 1), (b.Hp, b.DieCount, deadCalls));
        Assert.Equal(1, a.KillCount);
        Assert.Equal(10, a.Score);      // kill score at the victim's level 1
        Assert.Equal(8, a.Exp);         // reward experience at level 1
        Assert.Equal(gold + 5, TestGame.Save.GetCurrency("GOLD"));
        Assert.Equal([$"{a.PlayerName}>{b.PlayerName}:test_rifle"], notices);
    }

    [Fact]
    public void ArmourReductionAndLeechGoThroughTheSetters()
    {
        using var f = new CharacterFixture(r => { r.invincibleDuration = 0f; r.baseArmorReduceDamage = 0.3f; });
        var leech = new CharacterData { name = "leech", stats = new CharacterStats { addDamageRateLeechHp = 0.5f } };
        GameInstance.Characters[leech.GetHashId()] = leech;
        var a = f.NewCharacter(Vector3.Zero, CharacterFixture.Rifle);
        var b = f.NewCharacter(new Vector3(0f, 0f, 5f), CharacterFixture.Rifle);
        f.RunUntil(() => a.IsReady && b.IsReady && !b.IsInvincible);
        a.SelectCharacter = leech.GetHashId();
        b.Hp = 50;
        b.Armor = 40;
        a.Hp = 10;
        Assert.True(b.ReceiveDamage(a, 30));
        Assert.Equal((29, 10), (b.Hp, b.Armor));    // 30 - 9 = 21 dealt, armour 10 left
        Assert.Equal(21, a.Hp);                      // + ceiling(0.5 x 21)
        b.Heal(1000);
        Assert.Equal(b.TotalHp, b.Hp);
    }

    [Fact]
    public void AnInvincibleOrDeadCharacterIsNotHurtAndNotHealed()
    {
        using var f = new CharacterFixture();
        var a = f.NewCharacter(Vector3.Zero, CharacterFixture.Rifle);
        var b = f.NewCharacter(new Vector3(0f, 0f, 5f), CharacterFixture.Rifle);
        f.RunUntil(() => b.IsReady);
        Assert.True(b.IsInvincible);
        Assert.False(b.ReceiveDamage(a, 10));
        Assert.Equal(b.TotalHp, b.Hp);
        b.IsInvincible = false;
        b.Hp = 0;
        b.Heal(10);
        Assert.Equal(0, b.Hp);
    }

    [Fact]
    public void AShotLeavesAtTheLaunchMomentAndTheMagazineCountsDownOnce()
    {
        var (f, a, b) = TwoReady();
        a.AimPosition = b.transform.position + new Vector3(0f, 1.2f, 0f);
        a.inputAttack = true;
        int before = a.CurrentEquippedWeapon.currentAmmo;
        f.RunUntil(() => a.IsPlayingAttackAnim, 1f);
        float start = Time.unscaledTime;
        f.RunUntil(() => EngineObject.FindObjectsOfType<DamageEntity>().Length > 0, 1f);
        float launchedAt = Time.unscaledTime - start;
        a.inputAttack = false;
        f.RunUntil(() => !a.IsPlayingAttackAnim, 1f);
        float endedAt = Time.unscaledTime - start;
        Assert.InRange(launchedAt, 0.15f - 0.021f, 0.15f + 0.021f);   // L/S = 0.3 / 2
        Assert.InRange(endedAt, 0.4f - 0.021f, 0.4f + 0.021f);        // A/S = 0.8 / 2
        Assert.Equal(before - 1, a.CurrentEquippedWeapon.currentAmmo);
        f.RunUntil(() => b.Hp < b.TotalHp, 2f);
        Assert.InRange(b.TotalHp - b.Hp, 28, 33);   // 30 with the variation of up to 7 %
    }

    [Fact]
    public void OneAtATimeReloadChainsUntilFullUnlessAnAttackComesLateInAStep()
    {
        var (f, a, _) = TwoReady(weapons: CharacterFixture.Cannon);
        a.equippedWeapons[3].currentAmmo = 2;
        a.Reload();
        f.RunUntil(() => !a.IsReloading && a.equippedWeapons[3].currentAmmo == 5, 3f);
        Assert.Equal(1, a.equippedWeapons[3].currentReserveAmmo);

        a.equippedWeapons[3].currentAmmo = 2;
        a.equippedWeapons[3].currentReserveAmmo = 4;
        a.Reload();
        f.RunUntil(() => a.equippedWeapons[3].currentAmmo == 3, 2f);
        f.RunUntil(() => a.IsReloading && a.FinishReloadTimeRate > 0.85f, 2f);
        a.Attack();
        Assert.True(a.HasAttackInterruptReload);
        f.RunUntil(() => !a.IsReloading, 2f);
        f.Run(2f);
        // The second step finished, then the chain gave way to the attack.
        Assert.Equal(2, a.equippedWeapons[3].currentReserveAmmo);
        Assert.InRange(a.equippedWeapons[3].currentAmmo, 3, 4);
    }

    [Fact]
    public void SwitchingWeaponsDuringAMoveStopsItBeforeItLaunches()
    {
        var (f, a, _) = TwoReady(weapons: [CharacterFixture.Rifle, CharacterFixture.Pistol]);
        a.CmdChangeWeapon(2);
        a.inputAttack = true;
        f.RunUntil(() => a.IsPlayingAttackAnim, 1f);
        a.inputAttack = false;
        a.CmdChangeWeapon(1);
        Assert.False(a.IsPlayingAttackAnim);
        f.Run(0.5f);
        Assert.Empty(EngineObject.FindObjectsOfType<DamageEntity>());
        Assert.Equal(30, a.equippedWeapons[2].currentAmmo);
    }

    [Fact]
    public void AProjectileThatTimesOutExplodesOnceAndAConsumedOneDoesNot()
    {
        var blast = new DamageEntityData { name = "test_blast", speed = 0f, lifeTime = 0.2f, size = 0.1f, radius = 3f };
        var (f, a, b) = TwoReady();
        DamageEntity.RegisterTemplates([blast]);
        var entity = DamageEntity.InstantiateNewEntity(DamageEntity.TryGetTemplate("test_blast", out var t) ? t : null, false, b.transform.position, a.ViewId, 0f, 0f)!;
        entity.weaponDamage = 10;
        entity.transform.position = b.transform.position + new Vector3(0f, 3.5f, 1f);
        int hp = b.Hp;
        f.Run(0.5f);
        Assert.True(b.Hp < hp);
        int after = b.Hp;
        f.Run(0.5f);
        Assert.Equal(after, b.Hp);
    }

    [Fact]
    public void APickupTakenInAFrameIsNotGivenAgainBeforeItIsGone()
    {
        var (f, a, b) = TwoReady(weapons: CharacterFixture.Pistol);
        var go = new GameObject("pickup");
        go.AddComponent<TestWeaponPickup>().weapon = CharacterFixture.Rifle;
        go.GetComponent<TestWeaponPickup>()!.removeAtEndOfFrame = true;
        int viewId = RoomService.FixViewId(go, 900).ViewId;
        a.CmdPickup(viewId);
        b.CmdPickup(viewId);
        f.Run(0.1f);
        Assert.True(go.IsDestroyed);
        Assert.Equal(CharacterFixture.Rifle.GetHashId(), a.equippedWeapons[2].weaponId);
        Assert.True(b.equippedWeapons[2].IsEmpty());
    }

    [Fact]
    public void AProjectilePassesThroughACharacterItMayNotHurtAndStopsAtTheNext()
    {
        var (f, a, b) = TwoReady();
        var c = f.NewCharacter(new Vector3(0f, 0f, 12f), CharacterFixture.Rifle);
        f.RunUntil(() => c.IsReady && !c.IsInvincible);
        c.transform.position = new Vector3(0f, 0f, 12f);
        f.Rules.invincibleDuration = 100f;
        b.ServerInvincible();
        int bHp = b.Hp, cHp = c.Hp;
        var bullet = DamageEntity.InstantiateNewEntity(CharacterFixture.Rifle.GetHashId(), false, c.transform.position + new Vector3(0f, 1.2f, 0f), a.ViewId, 0f, 0f)!;
        bullet.weaponDamage = 10;
        f.RunUntil(() => bullet.IsDestroyed, 2f);
        Assert.Equal(bHp, b.Hp);
        Assert.True(c.Hp < cHp);
    }

    [Fact]
    public void AMeleeArcRidesOnTheAttackersLaunchPointAndTurnsWithIt()
    {
        var arc = new DamageEntityData { name = "test_arc", speed = 0f, lifeTime = 1f, size = 0.5f, relateToAttacker = true, spawnForwardOffset = 0.5f };
        var (f, a, _) = TwoReady();
        DamageEntity.RegisterTemplates([arc]);
        DamageEntity.TryGetTemplate("test_arc", out var template);
        var entity = DamageEntity.InstantiateNewEntity(template, false, Vector3.Zero, a.ViewId, 0f, 10f)!;
        Assert.Same(a.GetDamageLaunchTransform(false), entity.transform.parent);
        a.transform.rotation = Quat.Euler(0f, 90f, 0f);
        a.transform.position = new Vector3(3f, 0f, 0f);
        f.Run(0.1f);
        Assert.Equal(100f, entity.transform.eulerAngles.Y, 2);
        Assert.Equal(a.GetDamageLaunchTransform(false).position.X + 0.5f, entity.transform.position.X, 2);   // its offset turned too
        Assert.InRange(DamageEntity.GetAttackRange(template), 0.49f, 0.51f);   // no flight: the reach is its half-width
    }

    [Fact]
    public void ADashRunsFasterAlongItsDirectionAndEndsAfterItsDuration()
    {
        var (f, a, _) = TwoReady();
        a.transform.rotation = Quat.Euler(0f, 90f, 0f);
        f.Run(0.1f);
        Assert.True(a.StartDash(Vector3.Zero));   // no input: along the facing
        Assert.False(a.StartDash(Vector3.Zero));  // already dashing
        float x0 = a.transform.position.X;
        f.Run(1f);
        Assert.InRange((a.transform.position.X - x0) / 1f, 4.3f, 4.6f);   // 3 units/s x 1.5
        f.RunUntil(() => !a.IsDashing, 1f);
        Assert.InRange(Time.unscaledTime - a.dashingTime, 1.5f, 1.5f + CharacterFixture.Frame + 1e-3f);
    }

    [Fact]
    public void AnAttackMoveShowsTheActionPoseOnTheBodyUntilTheEndOfActionDelay()
    {
        using var f = new CharacterFixture(r => r.invincibleDuration = 0f);
        CharacterEntity.PlayMovesWithoutModel = false;
        Skirmish.Game.Characters.Models.ModelLibrary.RegisterAll();
        var body = new CharacterData { name = "posing", modelObject = "body_scout" };
        GameInstance.Characters[body.GetHashId()] = body;
        var a = f.NewCharacter(Vector3.Zero, CharacterFixture.Rifle);
        a.SelectCharacter = body.GetHashId();
        f.RunUntil(() => a.IsReady);
        var animator = a.CharacterModel!.CacheAnimator!;
        Assert.Equal(CharacterFixture.Rifle.weaponAnimId, animator.GetInteger(Skirmish.Game.Characters.Models.CharacterAnimations.WeaponAnimId));

        a.inputAttack = true;
        f.RunUntil(() => a.IsPlayingAttackAnim, 1f);
        a.inputAttack = false;
        Assert.True(animator.GetBool(Skirmish.Game.Characters.Models.CharacterAnimations.DoAction));
        Assert.Equal(0, animator.GetInteger(Skirmish.Game.Characters.Models.CharacterAnimations.ActionID));
        f.RunUntil(() => !a.IsPlayingAttackAnim, 1f);
        float ended = Time.unscaledTime;
        Assert.True(animator.GetBool(Skirmish.Game.Characters.Models.CharacterAnimations.DoAction));
        f.RunUntil(() => !animator.GetBool(Skirmish.Game.Characters.Models.CharacterAnimations.DoAction), 2f);
        Assert.InRange(Time.unscaledTime - ended, 0.75f - 0.021f, 0.75f + 0.041f);
    }

    [Fact]
    public void DeathStopsTheVictimsReloadAndAReviveRefillsItsWeapons()
    {
        var (f, a, b) = TwoReady();
        b.equippedWeapons[2].currentAmmo = 3;
        b.Reload();
        f.Run(0.1f);
        Assert.True(b.IsReloading);
        Assert.True(b.ReceiveDamage(a, 10_000));
        Assert.False(b.IsReloading);
        f.Run(1.5f);
        Assert.Equal(3, b.equippedWeapons[2].currentAmmo);   // the step never finished
        b.CmdRespawn(false);
        Assert.False(b.IsDead);
        Assert.Equal((30, 90), (b.equippedWeapons[2].currentAmmo, b.equippedWeapons[2].currentReserveAmmo));
    }

    [Fact]
    public void AnUnknownWeaponOrOneWithoutADamageTemplateLaunchesNothingAndSaysWhy()
    {
        var (_, a, _) = TwoReady();
        var bare = new WeaponData { name = "test_bare", equipPosition = 4, damagePrefab = "" };
        GameInstance.Weapons[bare.GetHashId()] = bare;
        var lines = new List<string>();
        void OnLog(LogLevel level, string line) { if (level >= LogLevel.Warning) lines.Add(line); }
        Log.Logged += OnLog;
        try
        {
            Assert.Null(DamageEntity.InstantiateNewEntity(12345, false, Vector3.Zero, a.ViewId, 0f, 0f));
            Assert.Null(DamageEntity.InstantiateNewEntity(bare.GetHashId(), false, Vector3.Zero, a.ViewId, 0f, 0f));
            Assert.Null(DamageEntity.InstantiateNewEntity(CharacterFixture.Rifle.GetHashId(), false, Vector3.Zero, 999_999, 0f, 0f));
        }
        finally
        {
            Log.Logged -= OnLog;
        }
        Assert.Equal(["Can't find weapon data: 12345", "Can't find weapon damage entity prefab: " + bare.GetHashId()], lines);
    }
}
