/*
 * Spawns real bots in a simulated game and checks how they choose enemies, answer damage, change
 * weapons and spend stat points. The constructor builds the CharacterFixture, registers a bot
 * template and points BotTeamStore at an in-memory store; Bot then spawns a passive bot from that
 * template, and Wake turns it aggressive. Game time moves through f.Run and f.RunUntil, so a test
 * sets state, runs frames and then asserts. The team store and the match provider are static, so
 * Dispose clears them before it disposes the fixture.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Game.Tests.Characters;
using static Skirmish.Game.Tests.Characters.CharacterFixture;

namespace Skirmish.Game.Tests.Rules;

public sealed class BotEntityTests : IDisposable
{
    private const string BotTemplate = "TestBotEntity";

    private static readonly CharacterAttributes Never = new() { name = "never", randomWeight = 0, stats = new CharacterStats { addMaxHp = 1 } };
    private static readonly CharacterAttributes Swift = new() { name = "swift", randomWeight = 1, stats = new CharacterStats { addMoveSpeed = 1 } };

    private readonly CharacterFixture f;
    private readonly Teams teams = new();

    public BotEntityTests()
    {
        // These two attributes are the whole pool a bot can buy from. Swift holds all the weight,
        // so the weighted draw has a known result.
        f = new CharacterFixture(r => r.availableAttributes = [Never, Swift]);
        Templates.Register(BotTemplate, () =>
        {
            var go = new GameObject(BotTemplate);
            go.AddComponent<NetworkView>();
            go.AddComponent<NetworkTransform>();
            go.AddComponent<BotEntity>();
            return go;
        });
        BotTeamStore.Current = teams;
    }

    public void Dispose()
    {
        BotTeamStore.Current = null;
        MatchState.Provider = static () => null;
        f.Dispose();
    }

    private sealed class Teams : IBotTeamStore
    {
        private readonly Dictionary<int, byte> byView = [];
        /// <summary>
        /// A view that was never given a team reads as 0, the same value Bot uses by default.
        /// </summary>
        public byte GetBotTeam(int viewId) => byView.GetValueOrDefault(viewId);
        public void SetBotTeam(int viewId, byte team) => byView[viewId] = team;
    }

    private sealed class TeamMatch : IMatchState
    {
        public bool IsMatchEnded => false;
        public bool IsTeamGameplay => true;
    }

    /// <summary>
    /// A spawned bot with the given weapons, standing at <paramref name="at"/>, still (no
    /// wandering, no dashing) and peaceful until <see cref="Wake"/>.
    /// </summary>
    private BotEntity Bot(Vector3 at, byte team = 0, params WeaponData[] weapons)
    {
        var go = RoomService.InstantiateRoomObject(BotTemplate, at, Quaternion.Identity)!;
        var bot = go.GetComponent<BotEntity>()!;
        bot.characteristic = BotEntity.Characteristic.NoneAttack;
        // Equal bounds reduce each random range to one value, so a bot's place does not depend on
        // the draw.
        bot.randomMoveDistanceMin = bot.randomMoveDistanceMax = 0f;
        bot.randomDashDurationMin = bot.randomDashDurationMax = 1000f;
        bot.SelectWeapons = Ids(weapons.Length > 0 ? weapons : [Rifle]);
        bot.PlayerTeam = team;
        f.Run(Frame);
        // The position is written again after the first frame, because the tests count on exact
        // distances whatever that frame did to the bot.
        bot.CacheTransform.position = at;
        return bot;
    }

    /// <summary>Lets the bot seek, chase and attack, once it is past its spawn protection.</summary>
    private void Wake(BotEntity bot)
    {
        // The wait comes first, so no frame has yet run with the bot aggressive when this returns.
        f.RunUntil(() => !bot.IsInvincible);
        bot.characteristic = BotEntity.Characteristic.Aggressive;
    }

    /// <summary>
    /// Seen from the bot at the origin, the dead character and the mate are 1 away, the foe 1.5 and
    /// the last bot 3. Death, team and distance each rule one out, which leaves the foe.
    /// </summary>
    [Fact]
    public void ABotPicksTheFirstLivingCharacterItMayHurtWithinTwoMetres()
    {
        MatchState.Provider = () => new TeamMatch();
        var dead = f.NewCharacter(new Vector3(0f, 0f, 1f), Rifle);
        f.RunUntil(() => dead.IsReady);
        dead.CacheTransform.position = new Vector3(0f, 0f, 1f);
        dead.Hp = 0;
        var bot = Bot(Vector3.Zero, team: 1);
        var mate = Bot(new Vector3(1f, 0f, 0f), team: 1);
        var foe = Bot(new Vector3(-1.5f, 0f, 0f), team: 2);
        Bot(new Vector3(0f, 0f, -3f), team: 2);
        f.Run(Frame);

        Assert.True(bot.FindEnemy(out var found));
        Assert.Same(foe, found);
        // At 2.5 the foe is out of reach too, so the search must now fail.
        foe.CacheTransform.position = new Vector3(-2.5f, 0f, 0f);
        f.Run(Frame);
        Assert.False(bot.FindEnemy(out _));
    }

    [Fact]
    public void ABotShotFromAfarTurnsOnItsAttackerAndForgetsItThreeSecondsLater()
    {
        var bot = Bot(Vector3.Zero);
        var shooter = Bot(new Vector3(60f, 0f, 0f));
        Wake(bot);
        Assert.Null(bot.Enemy);

        // The hit itself sets the enemy, before another frame runs; at 60 away the shooter is far
        // outside the two-metre search.
        Assert.True(bot.ReceiveDamage(shooter, 1));
        Assert.Same(shooter, bot.Enemy);
        // The two runs bracket the three seconds: the enemy is still held at 2.8 s and gone at 3.2
        // s.
        f.Run(2.8f);
        Assert.Same(shooter, bot.Enemy);
        f.Run(0.4f);
        Assert.Null(bot.Enemy);
    }

    [Fact]
    public void ABotThatNeverAttacksDoesNotFightBack()
    {
        var bot = Bot(Vector3.Zero);
        var shooter = Bot(new Vector3(20f, 0f, 0f));
        // Waiting out the protection without Wake keeps the bot passive, yet lets the hit count.
        // The missing enemy is then due to its characteristic and not to refused damage.
        f.RunUntil(() => !bot.IsInvincible);
        Assert.True(bot.ReceiveDamage(shooter, 1));
        Assert.Null(bot.Enemy);
    }

    // Out of reserve ammunition, a bot moves to the next equip slot only when that slot holds a weapon.
    [Theory]
    [InlineData(new[] { "rifle", "cannon" }, 3)]
    [InlineData(new[] { "rifle", "pistol" }, 2)]
    public void ABotOutOfReserveSwitchesToTheNextSlotOnlyWhenItHoldsAWeapon(string[] weapons, int expectedIndex)
    {
        var byName = new Dictionary<string, WeaponData> { ["rifle"] = Rifle, ["cannon"] = Cannon, ["pistol"] = Pistol };
        // The target stands within two metres, so the bot finds an enemy soon after it wakes.
        var target = Bot(new Vector3(1.5f, 0f, 0f));
        var bot = Bot(Vector3.Zero, 0, [.. weapons.Select(w => byName[w])]);
        bot.ServerChangeWeapon(Rifle.equipPosition);
        f.Run(Frame);
        var slot = bot.equippedWeapons[Rifle.equipPosition];
        slot.currentReserveAmmo = 0;
        // The edited slot is stored back, so the empty reserve counts even if the indexer handed
        // out a copy.
        bot.equippedWeapons[Rifle.equipPosition] = slot;
        Wake(bot);

        f.RunUntil(() => bot.Enemy != null, 2f);
        // The extra time lets the bot act on its empty reserve once it has an enemy.
        f.Run(0.2f);
        Assert.Equal(expectedIndex, bot.SelectWeaponIndex);
    }

    [Fact]
    public void ABotSpendsOneStatPointPerStepOnWeightedRandomAttributes()
    {
        var bot = Bot(Vector3.Zero);
        f.Run(0.1f);
        bot.StatPoint = 3;
        f.Run(Frame);
        Assert.Equal(2, bot.StatPoint);
        // One frame took the points from 3 to 2; two more frames take the remaining two, one each.
        f.Run(Frame * 2);
        Assert.Equal(0, bot.StatPoint);
        // The weight-0 attribute is never chosen while another has weight.
        Assert.Equal(3, bot.AttributeAmounts.Dict.GetValueOrDefault(Swift.GetHashId()));
        Assert.False(bot.AttributeAmounts.Dict.ContainsKey(Never.GetHashId()));
    }
}
