/*
 * Checks GameplayManager: its experience and score curves, its single instance, its template
 * tables, the seeding of items, the spawn positions and the permissions to damage, attack and
 * respawn. Each test runs in an offline room whose client is the master, and builds its manager
 * through a callback that sets the fields before the tables are filled. Seeded items are looked
 * for after the host has made a step. The static MatchState.Provider stands in for the running
 * match; the constructor and Dispose set it to no match, and single tests replace it.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Game.Tests.Platform;

namespace Skirmish.Game.Tests.Rules;

/// <summary>A character of a fixed team; it never wakes, the rules only read its team.</summary>
internal sealed class TeamCharacter : BaseNetworkGameCharacter
{
    public byte team;
    public override bool IsDead => false;
    public override bool IsBot => false;
    public override byte PlayerTeam { get => team; set => team = value; }

    public static TeamCharacter Of(byte team)
    {
        var go = new GameObject($"team {team}");
        // The object is switched off before the component is added, so that adding it does not
        // wake the character.
        go.SetActive(false);
        var character = go.AddComponent<TeamCharacter>();
        character.team = team;
        return character;
    }
}

/// <summary>A world item that records the template name it was given.</summary>
internal sealed class NamedItem : Behaviour, IWorldItem
{
    /// <summary>
    /// Spawned items are told apart by this name, which shows the table entry an item was made for.
    /// </summary>
    public string prefabName { get; set; } = "";
}

public sealed class GameplayManagerTests : IDisposable
{
    private sealed class Match(bool ended, bool teams) : IMatchState
    {
        public bool IsMatchEnded => ended;
        public bool IsTeamGameplay => teams;
    }

    /// <summary>An offline room: this client is the master.</summary>
    private readonly NetFixture net = NetFixture.Offline();

    public GameplayManagerTests()
    {
        // The provider is static, so a value left by another test would otherwise decide the
        // permissions here.
        MatchState.Provider = () => null;
    }

    public void Dispose()
    {
        MatchState.Provider = () => null;
        net.Dispose();
    }

    private static GameplayManager Manager(Action<GameplayManager>? configure = null) => TestGame.Make(configure);

    private static Template Item(string name)
    {
        var template = new Template(name, () =>
        {
            // Only templates with a networked identity on their root are built for the room.
            var go = new GameObject(name);
            go.AddComponent<NetworkView>();
            go.AddComponent<NamedItem>();
            return go;
        });
        // Adding the template to the registry lets the room build it by name. The tests also make
        // templates with a plain constructor call, and those are not registered here.
        return Templates.Add(template);
    }

    /// <summary>
    /// The tests expect a spawn to land exactly on the position given here, so areas are kept at
    /// their default extent.
    /// </summary>
    private static SpawnArea Area(float x, float z) => TestGame.Make<SpawnArea>(a => a.transform.position = new Vector3(x, 0, z));

    private static NamedItem[] Spawned() => EngineObject.FindObjectsOfType<NamedItem>();

    /// <summary>
    /// Level 0 counts like level 1, and level 5000 gives no more than level 1000, so the curve is
    /// flat beyond both ends.
    /// </summary>
    [Theory]
    [InlineData(0, 20)]
    [InlineData(1, 20)]
    [InlineData(10, 28)]
    [InlineData(100, 3183)]
    [InlineData(1000, 1023050)]
    [InlineData(5000, 1023050)]
    public void ExperienceCurve(int level, int expected) => Assert.Equal(expected, Manager().GetExp(level));

    [Fact]
    public void RewardAndScoreCurvesStopAtTheMaxLevel()
    {
        var manager = Manager();
        Assert.Equal((8, 409220), (manager.GetRewardExp(1), manager.GetRewardExp(1000)));
        Assert.Equal((10, 511525), (manager.GetKillScore(1), manager.GetKillScore(1000)));
        manager.maxLevel = 10;
        // With a maximum of 10, level 10 already gives the end value that level 1000 gave before.
        // The curve is stretched between the first and the maximum level and does not depend on
        // the level number alone.
        Assert.Equal(1023050, manager.GetExp(10));
        // Level 11 lies above the new maximum and gets the same reward as the top level.
        Assert.Equal(409220, manager.GetRewardExp(11));
    }

    [Fact]
    public void SecondManagerDestroysItsObjectAndTheFirstStays()
    {
        var first = Manager();
        var second = Manager();
        // The second manager's object is gone only once a frame has run.
        net.Host.Step(NetFixture.Frame);
        Assert.Same(first, GameplayManager.Singleton);
        Assert.True(second.gameObject.IsDestroyed);
        Assert.False(first.IsDestroyed);
        // The room must still find the first manager's view under the shared id, so the second one
        // may neither take over the entry nor remove it.
        Assert.Same(first.networkView, RoomService.FindView(GameplayManager.UNIQUE_VIEW_ID));
    }

    [Fact]
    public void TemplatesRegisterByNameFirstWinsAndAttributesLaterWins()
    {
        Template a1 = Item("Medkit"), a2 = new("Medkit", () => new GameObject("other")), b = Item("Ammo");
        var speed = new CharacterAttributes { name = "speed", randomWeight = 1 };
        var speedAgain = new CharacterAttributes { name = "speed", randomWeight = 2 };
        var manager = Manager(m =>
        {
            m.powerUps = [new() { powerUpPrefab = a1 }, new() { powerUpPrefab = null }, new() { powerUpPrefab = a2 }];
            m.pickups = [new() { pickupPrefab = b }, new() { pickupPrefab = a2 }];
            m.availableAttributes = [speed, new CharacterAttributes { name = "armor" }, speedAgain];
        });
        // The entry without a template is skipped, and the second Medkit does not replace the
        // first.
        Assert.Equal(["Medkit"], manager.PowerUpEntities.Keys);
        Assert.Same(a1, manager.PowerUpEntities["Medkit"]);
        Assert.Equal(["Ammo", "Medkit"], manager.PickupEntities.Keys);
        // Power-ups and pickups have separate tables. The template that lost among the power-ups
        // is the first Medkit among the pickups, so it is kept here.
        Assert.Same(a2, manager.PickupEntities["Medkit"]);
        Assert.Equal(2, manager.Attributes.Count);
        // Attributes are keyed by the hash of their name, so the later speed replaces the earlier
        // one and three entries leave two.
        Assert.Same(speedAgain, manager.Attributes[MonetizationUtils.MakeHashId("speed")]);
    }

    [Fact]
    public void MasterSeedsEveryEntryByItsAmountWithTheFirstTemplateOfAName()
    {
        Template first = Item("Medkit"), twin = new("Medkit", () => new GameObject("twin")), ammo = Item("Ammo");
        var area = Area(40, 40);
        var manager = Manager(m =>
        {
            m.powerUps = [new() { powerUpPrefab = first, amount = 2 }, new() { powerUpPrefab = twin, amount = 1 }, new() { powerUpPrefab = null, amount = 5 }];
            m.pickups = [new() { pickupPrefab = ammo, amount = 3 }, new() { pickupPrefab = ammo, amount = 0 }, new() { pickupPrefab = ammo, amount = -1 }];
            m.pickupSpawnAreas = [area];
        });
        net.Host.Step(NetFixture.Frame);
        var items = Spawned();
        // The amounts of both Medkit entries add up, 2 + 1 = 3, and all are built from the first
        // template. The twin makes objects without a NamedItem, which this search would not find.
        Assert.Equal(3, items.Count(i => i.prefabName == "Medkit"));
        // Amounts of 0 and -1 add nothing to the 3 from the first entry.
        Assert.Equal(3, items.Count(i => i.prefabName == "Ammo"));
        // No power-up areas were given, so these items fall back to the origin, while the pickups
        // use their area.
        Assert.All(items.Where(i => i.prefabName == "Medkit"), i => Assert.Equal(Vector3.Zero, i.transform.position));
        Assert.All(items.Where(i => i.prefabName == "Ammo"), i => Assert.Equal(area.transform.position, i.transform.position));
        Assert.All(items, i => Assert.True(i.GetComponent<NetworkView>()!.IsRoomObject));

        // A spawn later, by name, on a given spot; unknown and empty names make nothing.
        manager.SpawnPickup("Ammo", new Vector3(1, 2, 3));
        manager.SpawnPickup("Nothing");
        manager.SpawnPowerUp("");
        // Six seeded items and the one just spawned by name make seven.
        Assert.Equal(7, Spawned().Length);
        Assert.Contains(Spawned(), i => i.transform.position == new Vector3(1, 2, 3));
    }

    [Fact]
    public void ClientThatIsNotMasterSeedsAndSpawnsNothing()
    {
        // Leaving offline mode takes away the master role that the fixture's room gave this
        // client.
        RoomService.OfflineMode = false;
        Assert.False(RoomService.IsMasterClient);
        var manager = Manager(m => m.pickups = [new() { pickupPrefab = Item("Ammo"), amount = 2 }]);
        net.Host.Step(NetFixture.Frame);
        manager.SpawnPickup("Ammo");
        Assert.Empty(Spawned());
        // The manager takes its fixed view id without being master; the role matters for seeding
        // and spawning.
        Assert.Equal(GameplayManager.UNIQUE_VIEW_ID, manager.ViewId);
    }

    [Fact]
    public void CharactersSpawnInTheirTeamAreasThenTheGeneralOnesThenAtTheOrigin()
    {
        // A fixed seed makes the random draws further down the same on each run.
        Skirmish.Engine.Random.InitState(3);
        SpawnArea general = Area(100, 0), teamA = Area(0, 100);
        var manager = Manager(m => m.characterSpawnAreasForTeamA = [teamA]);

        // No general areas: a team-B or no-team character stands at the origin.
        Assert.Equal(Vector3.Zero, manager.GetCharacterSpawnPosition(TeamCharacter.Of(2)));
        Assert.Equal(Vector3.Zero, manager.GetCharacterSpawnPosition(TeamCharacter.Of(0)));

        // The areas are read on each call, so setting them on a manager that already exists is
        // enough.
        manager.characterSpawnAreas = [general];
        Assert.Equal(teamA.transform.position, manager.GetCharacterSpawnPosition(TeamCharacter.Of(1)));
        Assert.Equal(general.transform.position, manager.GetCharacterSpawnPosition(TeamCharacter.Of(2)));
        Assert.Equal(general.transform.position, manager.GetCharacterSpawnPosition(TeamCharacter.Of(0)));
        // A team number without areas of its own is treated like no team and uses the general
        // ones.
        Assert.Equal(general.transform.position, manager.GetCharacterSpawnPosition(TeamCharacter.Of(7)));

        // Several areas: each one is drawn.
        SpawnArea second = Area(-100, 0);
        manager.powerUpSpawnAreas = [general, second];
        var drawn = Enumerable.Range(0, 50).Select(_ => manager.GetPowerUpSpawnPosition()).Distinct().ToList();
        // Fifty draws must show both positions, and a third value would mean a spawn outside the
        // two areas.
        Assert.Equal(2, drawn.Count);
    }

    // receiver team, attacker team (0 = no attacker given), team rule, match ended → may be damaged
    [Theory]
    [InlineData(1, 2, true, true, true)]
    [InlineData(1, 1, true, true, false)]
    [InlineData(1, 1, true, false, false)]
    [InlineData(1, 0, true, true, false)]
    [InlineData(1, 0, true, false, true)]
    [InlineData(1, 1, false, false, true)]
    [InlineData(1, 2, false, true, false)]
    public void DamagePermission(byte receiverTeam, byte attackerTeam, bool teams, bool ended, bool expected)
    {
        var manager = Manager();
        MatchState.Provider = () => new Match(ended, teams);
        // Team 0 becomes a null attacker here, so these rows do not cover an attacker without a
        // team.
        var attacker = attackerTeam == 0 ? null : TeamCharacter.Of(attackerTeam);
        // Under a team rule, a known attacker is judged by team alone: an enemy may still do
        // damage after the end, a team mate never. Without an attacker or without teams, damage is
        // allowed exactly as long as the match runs.
        Assert.Equal(expected, manager.CanReceiveDamage(TeamCharacter.Of(receiverTeam), attacker));
    }

    [Fact]
    public void RespawnAndAttackStopWhenTheMatchEnds()
    {
        var manager = Manager();
        var character = TeamCharacter.Of(1);
        // No network game manager: everything is allowed.
        Assert.True(manager.CanRespawn(character) && manager.CanAttack(character));
        // With no match there is no team check either, so a character may even damage itself.
        Assert.True(manager.CanReceiveDamage(character, character));

        MatchState.Provider = () => new Match(ended: false, teams: false);
        Assert.True(manager.CanRespawn(character) && manager.CanAttack(character));
        // The manager asks the provider on each call, so the same manager and character now get
        // the opposite answer. Team play makes no exception here, unlike for damage.
        MatchState.Provider = () => new Match(ended: true, teams: true);
        Assert.False(manager.CanRespawn(character));
        Assert.False(manager.CanAttack(character));
    }
}
