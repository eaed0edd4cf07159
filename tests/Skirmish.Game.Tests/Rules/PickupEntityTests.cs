/*
 * Tests how weapon and ammunition pickups are offered, taken, refused and replaced. A character is
 * made ready away from the pickup and then moved onto it, so that a run of the fixture registers
 * the touch; other tests call Pickup directly to leave touching out of it. A touch either takes
 * the pickup at once or puts it in the character's PickableEntities, from where CmdPickup takes it
 * by view id. Taking destroys the pickup, and the game rules decide whether a new one appears.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Rules;
using Skirmish.Game.Tests.Characters;

namespace Skirmish.Game.Tests.Rules;

public class PickupEntityTests
{
    private static readonly Vector3 Spot = new(8f, 0f, 0f);

    [Theory]
    [InlineData(false, false, false, false, true)]   // a player is offered a weapon and must ask
    [InlineData(true, false, false, true, false)]    // automatic pickup takes it on touch
    [InlineData(false, true, false, true, false)]    // a bot takes it on touch
    [InlineData(false, false, true, true, false)]    // an ammunition box is always taken on touch
    public void A_touch_takes_or_offers_the_pickup(bool autoPickup, bool bot, bool ammo, bool taken, bool offered)
    {
        using var f = WorldItems.Fixture(r => r.autoPickup = autoPickup);
        // Ammunition fits only a weapon the character holds; a new weapon replaces what is in its slot.
        var c = ammo
            ? f.Ready(new Vector3(-8f, 0f, 0f), bot, CharacterFixture.Pistol, CharacterFixture.Rifle)
            : f.Ready(new Vector3(-8f, 0f, 0f), bot, CharacterFixture.Pistol);
        int slot = CharacterFixture.Rifle.equipPosition;
        // A known, partly used reserve makes the gain visible: the ammunition box brings it from
        // 10 to 50. In the weapon cases the rifle taken brings its own 20 rounds into the slot.
        c.equippedWeapons[slot].currentReserveAmmo = 10;
        var pickup = WorldItems.Spawn<PickupEntity>(ammo ? WorldItems.RifleAmmo : WorldItems.RiflePickup, Spot);
        f.Run(0.1f);
        // Nothing has touched it yet, so a pickup destroyed later was taken because of the move.
        Assert.False(pickup.IsDestroyed);

        c.transform.position = Spot;
        f.Run(0.2f);

        Assert.Equal(taken, pickup.IsDestroyed);
        Assert.Equal(offered, c.PickableEntities.Contains(pickup));
        if (ammo)
            Assert.Equal(50, c.equippedWeapons[slot].currentReserveAmmo);
        else if (taken)
            Assert.Equal(20, c.equippedWeapons[slot].currentAmmo);
    }

    [Fact]
    public void An_offered_weapon_is_taken_on_request_and_stops_being_offered_when_left_or_gone()
    {
        using var f = WorldItems.Fixture();
        var c = f.Ready(new Vector3(-8f, 0f, 0f));
        var pickup = WorldItems.Spawn<PickupEntity>(WorldItems.RiflePickup, Spot);
        c.transform.position = Spot;
        f.Run(0.2f);
        Assert.Contains(pickup, c.PickableEntities);
        // Stepping off must withdraw the offer, so the list follows the present touch and not past
        // ones. Coming back offers the same pickup again.
        c.transform.position = new Vector3(-8f, 0f, 0f);
        f.Run(0.2f);
        Assert.DoesNotContain(pickup, c.PickableEntities);

        c.transform.position = Spot;
        f.Run(0.2f);
        // The request names the pickup by its view id, and it is sent while the character still
        // stands on it.
        c.CmdPickup(pickup.ViewId);
        f.Run(0.1f);
        Assert.True(pickup.IsDestroyed);
        // A destroyed pickup must leave the list too, although the character never moved away.
        Assert.Empty(c.PickableEntities);
        Assert.Equal(1, WorldItems.Holding(c, CharacterFixture.Rifle));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_taken_pickup_comes_back_as_a_new_one_only_when_the_map_says_so(bool respawn, int afterwards)
    {
        using var f = WorldItems.Fixture(r => r.respawnPickedupItems = respawn);
        var c = f.Ready(new Vector3(-8f, 0f, 0f));
        var pickup = WorldItems.Spawn<PickupEntity>(WorldItems.RiflePickup, Spot);
        pickup.prefabName = WorldItems.RiflePickup;
        int first = pickup.ViewId;

        // Called directly while the character is 16 units away, so it cannot touch the replacement
        // and take that as well before the count.
        Assert.True(pickup.Pickup(c));
        f.Run(0.1f);

        var live = WorldItems.Live<PickupEntity>();
        Assert.Equal(afterwards, live.Length);
        // A fresh view id shows that this is a new object and not the old one revived. Without a
        // respawn the list is empty and both checks pass, which leaves the count above to decide.
        Assert.All(live, p => Assert.NotEqual(first, p.ViewId));
        Assert.All(live, p => Assert.Equal(WorldItems.RiflePickup, p.prefabName));
    }

    [Fact]
    public void A_copy_that_never_heard_its_name_comes_back_as_the_template_it_was_built_from()
    {
        using var f = WorldItems.Fixture(r => r.respawnPickedupItems = true);
        var c = f.Ready(new Vector3(-8f, 0f, 0f));
        var pickup = WorldItems.Spawn<PickupEntity>(WorldItems.RiflePickup, Spot);
        // Unlike the test before, no name is set on this pickup, so the replacement can only get
        // the right one from the template.
        Assert.Equal("", pickup._prefabName);

        Assert.True(pickup.Pickup(c));
        f.Run(0.1f);

        Assert.Equal(WorldItems.RiflePickup, Assert.Single(WorldItems.Live<PickupEntity>()).prefabName);
    }

    [Fact]
    public void A_weapon_the_character_cannot_take_stays_and_can_be_taken_later()
    {
        using var f = WorldItems.Fixture();
        var c = f.Ready(new Vector3(-8f, 0f, 0f), false, CharacterFixture.Pistol, CharacterFixture.Rifle);
        var pickup = WorldItems.Spawn<PickupEntity>(WorldItems.RiflePickup, Spot);
        // The same weapon with a full reserve: nothing to take.
        Assert.False(pickup.Pickup(c));
        f.Run(0.1f);
        Assert.False(pickup.IsDestroyed);

        c.equippedWeapons[CharacterFixture.Rifle.equipPosition].currentReserveAmmo = 0;
        Assert.True(pickup.Pickup(c));
    }

    [Fact]
    public void Two_bots_touching_a_weapon_in_the_same_step_leave_it_to_one()
    {
        // Respawning is off because a replacement on the same spot could go to the second bot and
        // raise the total to 2.
        using var f = WorldItems.Fixture(r => r.respawnPickedupItems = false);
        // Made ready first, so that neither bot becomes the local player.
        f.Ready(new Vector3(-20f, 0f, 0f));   // the local player, far away
        var a = f.Ready(new Vector3(-8f, 0f, 2f), bot: true);
        var b = f.Ready(new Vector3(-8f, 0f, -2f), bot: true);
        var pickup = WorldItems.Spawn<PickupEntity>(WorldItems.RiflePickup, Spot);
        f.Run(0.1f);

        // Both are moved before the next run, so they reach the weapon in the same step. Which of
        // them gets it is left open; only the sum of rifles held must be 1.
        a.transform.position = Spot + new Vector3(0.2f, 0f, 0f);
        b.transform.position = Spot - new Vector3(0.2f, 0f, 0f);
        f.Run(0.2f);

        Assert.True(pickup.IsDestroyed);
        Assert.Equal(1, WorldItems.Holding(a, CharacterFixture.Rifle) + WorldItems.Holding(b, CharacterFixture.Rifle));
    }
}
