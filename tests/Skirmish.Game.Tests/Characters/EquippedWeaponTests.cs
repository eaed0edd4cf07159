/*
 * Checks the ammunition arithmetic of EquippedWeapon, a weapon slot that holds a default id, a
 * current id, magazine rounds and reserve rounds. The slot is built from hash ids, and the limits
 * come from the WeaponData registered under them in GameInstance.Weapons, so the constructor
 * registers the four weapons before each test. The tests then build a slot, reload, shoot or pick
 * up, and compare both counts to see whether rounds were moved, capped or refused.
 */
using Skirmish.Game.Characters;
using Skirmish.Game.Data;

namespace Skirmish.Game.Tests.Characters;

public class EquippedWeaponTests
{
    private static readonly WeaponData Rifle = new() { name = "rifle", equipPosition = 2, maxAmmo = 30, maxReserveAmmo = 90 };
    /// <summary>
    /// Shares equip position 2 with Rifle but has smaller limits, so a swap between the two shows
    /// whose limits apply.
    /// </summary>
    private static readonly WeaponData Carbine = new() { name = "carbine", equipPosition = 2, maxAmmo = 10, maxReserveAmmo = 40 };
    private static readonly WeaponData Cannon = new() { name = "cannon", equipPosition = 1, maxAmmo = 5, maxReserveAmmo = 30, reloadOneAmmoAtATime = true };
    private static readonly WeaponData Knife = new() { name = "knife", equipPosition = 0, unlimitAmmo = true };

    public EquippedWeaponTests()
    {
        TestGame.Reset();
        foreach (var w in new[] { Rifle, Carbine, Cannon, Knife })
            GameInstance.Weapons[w.GetHashId()] = w;
    }

    private static EquippedWeapon Slot(WeaponData w, int ammo, int reserve) => new(w.GetHashId(), w.GetHashId(), ammo, reserve);

    /// <summary>
    /// A reload keeps the sum of both counts: 20 + 85 = 105 ends as 30 + 75, although 105 rounds in
    /// the reserve alone would pass its cap of 90.
    /// </summary>
    [Theory]
    [InlineData(10, 90, 30, 70)]   // 60 left after taking 30, plus the 10 returned
    [InlineData(5, 10, 15, 0)]     // everything fits in the magazine
    [InlineData(10, 25, 30, 5)]    // reserve smaller than a magazine
    [InlineData(0, 90, 30, 60)]
    [InlineData(29, 1, 30, 0)]
    [InlineData(20, 85, 30, 75)]
    public void FullReloadMovesRoundsBetweenMagazineAndReserve(int ammo, int reserve, int ammoAfter, int reserveAfter)
    {
        var slot = Slot(Rifle, ammo, reserve);
        slot.Reload();
        Assert.Equal((ammoAfter, reserveAfter), (slot.currentAmmo, slot.currentReserveAmmo));
    }

    [Fact]
    public void OneAtATimeReloadTakesOneRoundPerStep()
    {
        var slot = Slot(Cannon, 2, 4);
        int steps = 0;
        // The full magazine ends this loop, not the reserve: 2/4, 3/3, 4/2, then 5/1 with one
        // round left over.
        while (slot.CanReload())
        {
            slot.Reload();
            steps++;
        }
        Assert.Equal((3, 5, 1), (steps, slot.currentAmmo, slot.currentReserveAmmo));
    }

    [Theory]
    [InlineData("rifle", 30, 90, false)]   // full magazine
    [InlineData("rifle", 10, 0, false)]    // nothing in reserve
    [InlineData("rifle", 10, 5, true)]
    [InlineData("knife", 0, 5, false)]     // unlimited weapons never reload
    [InlineData("none", 0, 5, false)]
    public void CanReloadNeedsRoomInTheMagazineAndRoundsInReserve(string weapon, int ammo, int reserve, bool expected)
    {
        // The id is made from the name alone, so "none" gives an id with no registered weapon, and
        // CanReload must answer false.
        int id = MonetizationUtils.MakeHashId(weapon);
        Assert.Equal(expected, new EquippedWeapon(id, id, ammo, reserve).CanReload());
    }

    [Fact]
    public void ShootingCountsDownOnlyLimitedWeaponsWithEnoughRounds()
    {
        var rifle = Slot(Rifle, 1, 0);
        Assert.True(rifle.CanShoot());
        rifle.DecreaseAmmo(1);
        Assert.False(rifle.CanShoot());
        // The magazine is already empty here; the count must stay at 0 and not reach -1.
        rifle.DecreaseAmmo(1);
        Assert.Equal(0, rifle.currentAmmo);

        var knife = Slot(Knife, 0, 0);
        knife.DecreaseAmmo(1);
        Assert.True(knife.CanShoot());
        Assert.Equal(0, knife.currentAmmo);
        Assert.False(EquippedWeapon.Empty.CanShoot());
    }

    [Theory]
    [InlineData(80, 20, true, 90)]    // topped up to the cap
    [InlineData(90, 20, false, 90)]   // already full: refused, the pickup stays
    [InlineData(50, 20, true, 70)]
    public void PickingUpTheSameWeaponTopsUpTheReserve(int reserve, int offered, bool accepted, int reserveAfter)
    {
        var slot = Slot(Rifle, 12, reserve);
        // Only the reserve grows: 80 + 20 is cut to 90, and the 12 rounds in the magazine stay as
        // they are despite the room there.
        Assert.Equal(accepted, slot.ChangeWeaponId(Rifle.GetHashId(), offered));
        Assert.Equal((12, reserveAfter), (slot.currentAmmo, slot.currentReserveAmmo));
    }

    [Fact]
    public void PickingUpAnotherWeaponReplacesTheSlotAndMovesExcessToTheReserve()
    {
        var slot = Slot(Rifle, 3, 60);
        Assert.True(slot.ChangeWeaponId(Carbine.GetHashId(), 12));
        // Of the 12 offered rounds 10 fill the carbine's magazine and 2 go to the reserve. The
        // rifle's 3 and 60 are dropped, while defaultId still names the rifle.
        Assert.Equal((Rifle.GetHashId(), Carbine.GetHashId(), 10, 2), (slot.defaultId, slot.weaponId, slot.currentAmmo, slot.currentReserveAmmo));
        Assert.Same(Carbine, slot.WeaponData);

        var before = slot;
        Assert.False(slot.ChangeWeaponId(12345, 10));
        Assert.Equal(before, slot);
    }

    [Fact]
    public void AddReserveAmmoCapsAndRefusesWhenFullOrEmpty()
    {
        var slot = Slot(Rifle, 0, 85);
        // Taking part of an offer counts as success: 5 of the 20 rounds fit below the cap.
        Assert.True(slot.AddReserveAmmo(20));
        Assert.Equal(90, slot.currentReserveAmmo);
        Assert.False(slot.AddReserveAmmo(1));
        Assert.False(EquippedWeapon.Empty.AddReserveAmmo(1));
        Assert.True(EquippedWeapon.Empty.IsEmpty());
        Assert.False(slot.IsEmpty());
    }
}
