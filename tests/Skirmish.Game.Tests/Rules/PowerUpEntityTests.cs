/*
 * Checks what happens when a character is moved onto a power-up: the amounts it gains, the effect
 * and currency, and the cycle of hiding, destruction and replacement. Each test builds its world
 * through WorldItems.Fixture, gets a character ready away from the spot, spawns the medkit
 * template and then sets the character's position to the spot. The next steps of the world let the
 * touch register, so asserts come after a Run.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Rules;
using Skirmish.Game.Tests.Characters;

namespace Skirmish.Game.Tests.Rules;

public class PowerUpEntityTests
{
    private static readonly Vector3 Spot = new(8f, 0f, 0f);

    [Fact]
    public void A_touch_restores_hp_armour_and_experience_scaled_by_the_takers_rates_and_rounded_up()
    {
        using var f = WorldItems.Fixture();
        var medic = new CharacterData { name = "medic", stats = new CharacterStats { addHpRecoveryRate = 0.5f, addArmorRecoveryRate = 0.25f, addExpRate = 0.1f } };
        // The character data must be in GameInstance.Characters before SelectCharacter is set,
        // because the character refers to it by hash id only.
        GameInstance.Characters[medic.GetHashId()] = medic;
        var c = f.Ready(new Vector3(-8f, 0f, 0f));
        c.SelectCharacter = medic.GetHashId();
        c.Hp = 40;
        c.Armor = 0;
        int gold = TestGame.Save.GetCurrency("GOLD");
        WorldItems.Spawn<PowerUpEntity>(WorldItems.Medkit, Spot);
        f.Run(0.1f);

        c.transform.position = Spot;
        f.Run(0.2f);

        // 1.5 × 15 = 22.5 → 23; 1.25 × 10 = 12.5 → 13; 1.1 × 7 = 7.7 → 8.
        Assert.Equal((63, 13, 8), (c.Hp, c.Armor, c.Exp));
        Assert.Equal(gold + 25, TestGame.Save.GetCurrency("GOLD"));
        Assert.Equal(1, WorldItems.EffectsPlayed);
    }

    [Fact]
    public void A_taken_power_up_vanishes_at_once_and_returns_as_a_new_one_a_second_later()
    {
        using var f = WorldItems.Fixture(r => r.respawnPickedupItems = false);
        var c = f.Ready(new Vector3(-8f, 0f, 0f));
        var powerUp = WorldItems.Spawn<PowerUpEntity>(WorldItems.Medkit, Spot);
        powerUp.prefabName = WorldItems.Medkit;
        int first = powerUp.ViewId;
        c.transform.position = Spot;
        f.Run(0.1f);

        Assert.True(powerUp.isDead);
        Assert.All(powerUp.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.enabled));
        Assert.False(powerUp.IsDestroyed);
        // About 0.6 s after the touch the hidden object still exists; the next run takes the total
        // to about 1.2 s, past the one-second delay.
        f.Run(0.5f);
        Assert.False(powerUp.IsDestroyed);
        f.Run(0.6f);

        Assert.True(powerUp.IsDestroyed);
        var next = Assert.Single(WorldItems.Live<PowerUpEntity>());
        // A different view id shows that the replacement is a newly created network object and not
        // the old one made visible again.
        Assert.NotEqual(first, next.ViewId);
        Assert.Equal(WorldItems.Medkit, next.prefabName);
    }

    [Fact]
    public void A_hidden_taker_plays_no_effect_and_a_bot_earns_no_currency()
    {
        using var f = WorldItems.Fixture();
        f.Ready(new Vector3(-20f, 0f, 0f));
        var bot = f.Ready(new Vector3(-8f, 0f, 0f), bot: true);
        bot.IsHidding = true;
        int gold = TestGame.Save.GetCurrency("GOLD");
        WorldItems.Spawn<PowerUpEntity>(WorldItems.Medkit, Spot);
        f.Run(0.1f);
        bot.Hp = 10;

        bot.transform.position = Spot;
        f.Run(0.2f);

        // The medkit's 15 arrives unscaled on top of 10, as this bot was given no character data
        // with recovery rates.
        Assert.Equal(25, bot.Hp);
        Assert.Equal(0, WorldItems.EffectsPlayed);
        Assert.Equal(gold, TestGame.Save.GetCurrency("GOLD"));
    }
}
