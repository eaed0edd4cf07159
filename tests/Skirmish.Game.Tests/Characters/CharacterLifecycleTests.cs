/*
 * Follows a character on the master through its life: made dead, equipped, spawned, levelled,
 * killed, revived, or rebuilt from kept values. Each test makes its own CharacterFixture, whose
 * optional callback sets the rules, and drives CharacterEntity through its setters and its Cmd and
 * Server methods. Results are read back at once, and only the readiness and body model tests run
 * frames. The expected totals add the stats in the fixture's catalog to the base values, so a
 * change there changes the numbers here.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;

namespace Skirmish.Game.Tests.Characters;

public class CharacterLifecycleTests
{
    [Fact]
    public void AFreshCharacterIsDeadAtLevelOneWithNoDeathCounted()
    {
        using var f = new CharacterFixture();
        // Instantiated directly, because NewCharacter would also run CmdInit, which picks a weapon
        // and fills the hit points.
        var c = Skirmish.Game.Platform.RoomService.Instantiate(CharacterFixture.CharacterTemplate, Vector3.Zero, Quaternion.Identity)!.GetComponent<CharacterEntity>()!;
        // The index -1 stands for no weapon selected. The character carries the dead mark from the
        // start, yet its death count stays 0.
        Assert.Equal((0, true, true, 0, 1, -1), (c.Hp, c.IsDead, c.IsDeadMarked, c.DieCount, c.Level, c.SelectWeaponIndex));
    }

    // A master that came back to a match makes each character afresh (dead, at level one) and writes
    // the values the room kept: it is then the fighter it was, alive or dead, and its next death counts.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACharacterRestoredFromKeptValuesIsTheFighterItWasAndItsNextDeathCounts(bool wasDead)
    {
        using var f = new CharacterFixture();
        var fighter = f.NewCharacter(Vector3.Zero, CharacterFixture.Rifle, CharacterFixture.Pistol);
        fighter.ServerSpawn(false);
        fighter.Level = 3;
        fighter.syncKillCount.Value = 4;
        fighter.syncDieCount.Value = 2;
        if (wasDead)
            fighter.Hp = 0;
        // Taken after the kill, so in the dead case the array holds no hit points and a death
        // count already raised from 2 to 3.
        object?[] kept = fighter.SyncVarValues();

        // No CmdInit here: level, counts and weapon can only come from the kept values.
        var back = Skirmish.Game.Platform.RoomService.Instantiate(CharacterFixture.CharacterTemplate, Vector3.One, Quaternion.Identity)!.GetComponent<CharacterEntity>()!;
        Assert.True(back.RestoreSyncVarValues(kept));
        int deaths = wasDead ? 3 : 2;
        Assert.Equal((fighter.Hp, 3, 4, deaths, wasDead, wasDead), (back.Hp, back.Level, back.KillCount, back.DieCount, back.IsDead, back.IsDeadMarked));
        Assert.Same(CharacterFixture.Pistol, back.WeaponData);
        // An array one value short is refused with false.
        Assert.False(back.RestoreSyncVarValues(kept[1..]));

        // A respawn must fill the hit points without touching the count, which stays 3. A living
        // fighter that drops to 0 must count one more death, from 2 to 3.
        if (wasDead)
            back.ServerRespawn(false);
        else
            back.Hp = 0;
        Assert.Equal(wasDead ? (back.TotalHp, deaths) : (0, deaths + 1), (back.Hp, back.DieCount));
    }

    [Fact]
    public void TheLoadoutEquipsTheLowestPositionAndFillsHitPointsFromTheTotals()
    {
        using var f = new CharacterFixture();
        // The cannon (position 3) is passed before the pistol (position 1), so the result shows
        // that the position decides and not the order of the arguments.
        var c = f.NewCharacter(Vector3.Zero, CharacterFixture.Cannon, CharacterFixture.Pistol);
        Assert.Equal(1, c.defaultWeaponIndex);
        Assert.Equal(1, c.SelectWeaponIndex);
        Assert.Same(CharacterFixture.Pistol, c.WeaponData);
        // Slots are indexed by equipPosition. Slot 2 exists although nothing was given for it, and
        // reports itself empty.
        Assert.Equal((5, 4), (c.equippedWeapons[3].currentAmmo, c.equippedWeapons[3].currentReserveAmmo));
        Assert.True(c.equippedWeapons[2].IsEmpty());
        Assert.Equal(120, c.TotalHp);   // base 100 + the body's 20
        // Base 100 plus the head's 10.
        Assert.Equal(110, c.TotalArmor);
        Assert.Equal(120, c.Hp);
    }

    [Fact]
    public void OnlyTheFirstEquipmentPerContainerIsWorn()
    {
        using var f = new CharacterFixture();
        var c = f.NewCharacter(Vector3.Zero, CharacterFixture.Pistol);
        // The first two ids compete for container 0, and 999 is in no catalog and adds nothing.
        // The base of 30 plus 5 gives 35; had the second pack won it would be 80, and with both
        // 85.
        c.SelectCustomEquipments = [CharacterFixture.Pack.GetHashId(), CharacterFixture.OtherPack.GetHashId(), 999];
        Assert.Equal(35, c.TotalMoveSpeed);
        // The speed in units per second is a tenth of the total.
        Assert.Equal(3.5f, c.GetMoveSpeed(), 4);
    }

    [Fact]
    public void ExperienceLevelsUpThroughTheSetter()
    {
        // Level 1 costs 20, so 50 leaves 30. That would pay for another level, but level 2 is the
        // highest allowed here.
        using var f = new CharacterFixture(r => { r.exp = new IntAttribute(20, 21, 1f); r.maxLevel = 2; });
        var c = f.NewCharacter(Vector3.Zero);
        c.Exp = 50;
        Assert.Equal((2, 1, 30), (c.Level, c.StatPoint, c.Exp));   // stops at the top and keeps the rest
    }

    [Fact]
    public void LevellingWithTheTableCurveGainsTwoLevels()
    {
        using var f = new CharacterFixture(r => { r.exp = new IntAttribute(20, 29, 1f); r.maxLevel = 10; });
        var c = f.NewCharacter(Vector3.Zero);
        Assert.Equal((20, 21), (f.Rules.GetExp(1), f.Rules.GetExp(2)));
        // The setter goes on levelling while the experience suffices: 50 - 20 = 30, then 30 - 21 =
        // 9, which is level 3 with one stat point for each level gained.
        c.Exp = 50;
        Assert.Equal((3, 2, 9), (c.Level, c.StatPoint, c.Exp));
    }

    [Fact]
    public void AStatPointBuysAKnownAttributeAndTheTotalsFollow()
    {
        using var f = new CharacterFixture();
        var c = f.NewCharacter(Vector3.Zero);
        c.StatPoint = 2;
        c.CmdAddAttribute(12345);              // unknown: nothing
        Assert.Equal(2, c.StatPoint);
        c.CmdAddAttribute(CharacterFixture.Tough.GetHashId());
        Assert.Equal(1, c.StatPoint);
        Assert.Equal(1, c.AttributeAmounts.Dict[CharacterFixture.Tough.GetHashId()]);
        // Base 100, the body's 20 and the attribute's 15.
        Assert.Equal(135, c.TotalHp);
        // With no points left the purchase is refused; a second one would have raised the total to
        // 150.
        c.StatPoint = 0;
        c.CmdAddAttribute(CharacterFixture.Tough.GetHashId());
        Assert.Equal(135, c.TotalHp);
    }

    [Theory]
    [InlineData(1f, 1.5f, 2f, 2f)]
    [InlineData(1f, 0.5f, 2f, 1.5f)]
    [InlineData(1f, -3f, 2f, -2f)]   // no lower bound
    public void DamageRateIsCappedAboveOnly(float baseRate, float bonus, float cap, float expected)
    {
        // Base and bonus are added and then capped: 1 + 1.5 = 2.5 becomes 2, while 1 - 3 = -2
        // stays as it is.
        using var f = new CharacterFixture(r => { r.baseWeaponDamageRate = baseRate; r.maxWeaponDamageRate = cap; });
        var body = new CharacterData { name = "rated", stats = new CharacterStats { addWeaponDamageRate = bonus } };
        // The character is told only the hash id, so the body has to be in the catalog before it
        // is selected.
        GameInstance.Characters[body.GetHashId()] = body;
        var c = f.NewCharacter(Vector3.Zero);
        c.SelectCharacter = body.GetHashId();
        Assert.Equal(expected, c.TotalWeaponDamageRate, 5);
    }

    [Fact]
    public void ReadinessSpawnsOnceWithInvincibilityThatEndsOnTime()
    {
        using var f = new CharacterFixture(r => r.invincibleDuration = 1.5f);
        var c = f.NewCharacter(new Vector3(0f, 1f, 0f), CharacterFixture.Pistol);
        // Nothing calls ServerSpawn here: the character becomes ready and spawns by itself as
        // frames pass.
        f.RunUntil(() => c.IsReady);
        Assert.True(c.IsInvincible);
        Assert.False(c.IsDeadMarked);
        Assert.Equal(c.TotalHp, c.Hp);
        float started = c.InvincibleTime;
        f.RunUntil(() => !c.IsInvincible);
        // Invincibility is looked at once a frame, so its end may be seen up to one frame late:
        // between 1.5 and 1.52 s, plus a little for float rounding. InvincibleTime is on the
        // unscaled clock, so the difference must use the same clock.
        Assert.InRange(Engine.Time.unscaledTime - started, 1.5f, 1.5f + CharacterFixture.Frame + 1e-4f);
    }

    [Fact]
    public void AReviveRestoresTheLoadoutWeaponAndKeepsAPickupInAnEmptySlot()
    {
        using var f = new CharacterFixture();
        var c = f.NewCharacter(Vector3.Zero, CharacterFixture.Pistol);
        var otherPistol = new WeaponData { name = "test_pistol2", equipPosition = 1, maxAmmo = 8, maxReserveAmmo = 16 };
        GameInstance.Weapons[otherPistol.GetHashId()] = otherPistol;
        // The new pistol has the position of the one in hand and takes its place. The rifle goes
        // into the empty slot 2 with 12 rounds and does not change which weapon is held.
        Assert.True(c.ServerChangeSelectWeapon(otherPistol, 8));
        Assert.True(c.ServerChangeSelectWeapon(CharacterFixture.Rifle, 12));
        Assert.Same(otherPistol, c.WeaponData);
        // Slot 1 belongs to the loadout and goes back to Pistol with full ammunition. Slot 2 has
        // no loadout weapon, so the rifle stays, filled up from 12 to 30 and 90.
        c.ServerRevive();
        Assert.Same(CharacterFixture.Pistol, c.WeaponData);
        Assert.Equal((12, 24), (c.equippedWeapons[1].currentAmmo, c.equippedWeapons[1].currentReserveAmmo));
        Assert.Equal((30, 90), (c.equippedWeapons[2].currentAmmo, c.equippedWeapons[2].currentReserveAmmo));
    }

    [Fact]
    public void TheBodyModelWearsTheHeadAndTheEquippedWeaponAndStaysHiddenAcrossASwitch()
    {
        using var f = new CharacterFixture();
        // The names in modelObject and rightHandObject below refer to these templates, so they
        // must be registered before CmdInit builds the model.
        Skirmish.Game.Characters.Models.ModelLibrary.RegisterAll();
        var body = new CharacterData { name = "modelled", modelObject = "body_scout" };
        var head = new HeadData { name = "capped", modelObject = "head_cap" };
        var pistol = new WeaponData { name = "drawn_pistol", equipPosition = 1, rightHandObject = "model_pistol", maxAmmo = 5 };
        var rifle = new WeaponData { name = "drawn_rifle", equipPosition = 2, rightHandObject = "model_rifle", maxAmmo = 5 };
        GameInstance.Characters[body.GetHashId()] = body;
        GameInstance.Heads[head.GetHashId()] = head;
        GameInstance.Weapons[pistol.GetHashId()] = pistol;
        GameInstance.Weapons[rifle.GetHashId()] = rifle;
        var c = Skirmish.Game.Platform.RoomService.Instantiate(CharacterFixture.CharacterTemplate, Vector3.Zero, Quaternion.Identity)!.GetComponent<CharacterEntity>()!;
        c.CmdInit(head.GetHashId(), body.GetHashId(), CharacterFixture.Ids(rifle, pistol), [], "");

        var model = c.CharacterModel;
        Assert.NotNull(model);
        Assert.NotNull(model!.headModel);
        // Only the pistol is drawn: it has the lowest position and a model for the right hand
        // alone.
        Assert.Single(model.weaponModels);
        Assert.True(model.TryGetDamageLaunchTransform(false, out var launch));
        Assert.Same(launch, c.GetDamageLaunchTransform(false));
        Assert.Same(c.damageLaunchTransform, c.GetDamageLaunchTransform(true));   // no left-hand model

        c.IsHidding = true;
        var first = model.weaponModels[0];
        // Slot 2 holds the rifle, whose copy is made while the character is already hidden.
        c.ServerChangeWeapon(2);
        f.Run(0.1f);
        // This also shows that weaponModels[0] below is a new copy, whose renderers had to be
        // switched off after it was made. The argument true includes inactive objects in the
        // search.
        Assert.True(first.IsDestroyed);
        Assert.All(model.weaponModels[0].GetComponentsInChildren<Renderer>(true), r => Assert.False(r.enabled));
    }
}
