/*
 * Checks the starter catalogue as a whole, as loaded from the content folder beside the test
 * binaries: it must load without warnings, hold the expected amounts and offer something unlocked
 * wherever a default selection is needed. Each test loads its own copy, so neither depends on the
 * other.
 */
using Skirmish.Game.Data.Content;

namespace Skirmish.Game.Tests.Data.Content;

public class StarterContentTests
{
    private static GameContent Load() => ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"));

    [Fact]
    public void StarterContentLoadsWithoutWarnings()
    {
        var content = Load();
        Assert.Empty(content.Warnings);
        // This compares sequences, so the order of the currencies counts as well as their ids.
        Assert.Equal(["GOLD", "GEM"], content.Currencies.Select(c => c.id));
        Assert.Equal(["C.", "G."], content.Currencies.Select(c => c.symbol));
        // Lower bounds leave room for more entries, while the exact counts further down must
        // change together with the content.
        Assert.True(content.Characters.Count >= 4);
        Assert.True(content.Heads.Count >= 6);
        Assert.True(content.Weapons.Count >= 10);
        Assert.True(content.CustomEquipments.Count >= 6);
        Assert.Equal(32, content.Bots.Count);
        Assert.Equal(6, content.Attributes.Count);
        Assert.Equal(3, content.Packages.Count);
    }

    [Fact]
    public void StarterCatalogCoversEveryKindAndPosition()
    {
        var content = Load();
        // Distinct and Order make this fail both for a gap in 0 to 4 and for any position outside
        // it.
        Assert.Equal([0, 1, 2, 3, 4], content.Weapons.Select(w => w.equipPosition).Distinct().Order());
        Assert.Equal([0, 1, 2], content.CustomEquipments.Select(e => e.containerIndex).Distinct().Order());
        Assert.Contains(content.Characters, c => !c.isLock);
        Assert.Contains(content.Heads, h => !h.isLock);
        Assert.Contains(content.CustomEquipments, e => !e.isLock);
        // A free weapon in every equip position makes a full default loadout.
        foreach (int position in Enumerable.Range(0, 5))
            Assert.Contains(content.Weapons, w => w.equipPosition == position && !w.isLock);
        Assert.Contains(content.Weapons, w => w.isLock);
        Assert.Contains(content.Weapons, w => w.spread > 1);
        // The radius belongs to the damage entity, so it is reached through the weapon's
        // damagePrefab key.
        Assert.Contains(content.Weapons, w => content.DamageEntitiesById[w.damagePrefab].radius > 0);
        Assert.True(content.Attributes.All(a => a.randomWeight > 0));
    }
}
