/*
 * Builds the world that character tests run in: room, catalog, floor, rules and a character
 * template made in code. The constructor's order matters: the room comes first, then templates and
 * catalog, then one step, and the GameplayManager only after any left over from earlier have been
 * destroyed. Tests get fighters from NewCharacter, which instantiates through RoomService and
 * equips them with CmdInit, and move time on with Run or RunUntil. When a NetFixture is passed in,
 * its host is used and no offline room is created.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Rooms;
using Skirmish.Game.Economy;

namespace Skirmish.Game.Tests.Characters;

/// <summary>
/// One world with a floor, the rules, a small catalog and characters made on it. Offline, the
/// local client is the master and owns every character it makes.
/// </summary>
internal sealed class CharacterFixture : IDisposable
{
    public const string CharacterTemplate = "TestCharacterEntity";

    /// <summary>
    /// Seconds per step. Tests that allow an event to come one frame late build their tolerance on
    /// this value.
    /// </summary>
    public const float Frame = 0.02f;

    /// <summary>
    /// At speed 2 the attack launches after 0.3 / 2 = 0.15 s and ends after 0.8 / 2 = 0.4 s.
    /// </summary>
    public static readonly WeaponData Rifle = new()
    {
        name = "test_rifle", equipPosition = 2, damagePrefab = "test_bullet", damage = 30, maxAmmo = 30, maxReserveAmmo = 90, reloadDuration = 1f,
        attackAnimations = [new() { actionId = 0, animationDuration = 0.8f, launchDuration = 0.3f, speed = 2f }],
    };
    public static readonly WeaponData Pistol = new()
    {
        name = "test_pistol", equipPosition = 1, damagePrefab = "test_bullet", damage = 10, maxAmmo = 12, maxReserveAmmo = 24, reloadDuration = 0.5f,
        attackAnimations = [new() { actionId = 0, animationDuration = 0.2f, launchDuration = 0.05f }],
    };
    /// <summary>
    /// The reserve of 4 is smaller than the magazine of 5, unlike the other two weapons, and rounds
    /// are loaded singly.
    /// </summary>
    public static readonly WeaponData Cannon = new()
    {
        name = "test_cannon", equipPosition = 3, damagePrefab = "test_bullet", damage = 40, maxAmmo = 5, maxReserveAmmo = 4, reloadDuration = 0.5f, reloadOneAmmoAtATime = true,
        attackAnimations = [new() { actionId = 0, animationDuration = 0.4f, launchDuration = 0.1f }],
    };
    public static readonly CharacterData Body = new() { name = "test_body", stats = new CharacterStats { addMaxHp = 20 } };
    public static readonly HeadData Head = new() { name = "test_head", stats = new CharacterStats { addMaxArmor = 10 } };
    public static readonly CustomEquipmentData Pack = new() { name = "test_pack", containerIndex = 0, stats = new CharacterStats { addMoveSpeed = 5 } };
    /// <summary>
    /// Shares container 0 with Pack but adds 50 instead of 5, so the total speed tells which of the
    /// two is worn.
    /// </summary>
    public static readonly CustomEquipmentData OtherPack = new() { name = "test_pack2", containerIndex = 0, stats = new CharacterStats { addMoveSpeed = 50 } };
    public static readonly CharacterAttributes Tough = new() { name = "tough", stats = new CharacterStats { addMaxHp = 15 } };

    public static readonly DamageEntityData Bullet = new() { name = "test_bullet", speed = 200f, lifeTime = 1f, size = 0.1f };

    public GameplayManager Rules { get; }

    private readonly HeadlessHost host;

    /// <summary>Offline, or on the world and room client of <paramref name="net"/>.</summary>
    public CharacterFixture(Action<GameplayManager>? rules = null, Platform.NetFixture? net = null)
    {
        if (net == null)
        {
            // Reset has to come before the room and the catalog, because everything made below
            // lives in the world it leaves behind.
            TestGame.Reset();
            host = TestGame.Host;
            RoomService.UseClient(new RoomClient());
            RoomService.OfflineMode = true;
            Assert.True(RoomService.Client.CreateRoom("offline"));
        }
        else
        {
            host = net.Host;
            TestGame.Make<MonetizationManager>(m => m.currencies = [TestGame.Gold, TestGame.Gem]);
        }
        // A fixed seed makes random draws repeat from run to run.
        Engine.Random.InitState(7);
        // Body names no modelObject, so attack moves have to play without a model to animate.
        CharacterEntity.PlayMovesWithoutModel = true;
        RegisterCharacterTemplate();
        // Templates are held statically, so those of an earlier test are dropped before this
        // fixture registers its own.
        DamageEntity.ClearTemplates();
        DamageEntity.RegisterTemplates([Bullet]);
        TestGame.Make<GameInstance>(i =>
        {
            i.weapons = [Rifle, Pistol, Cannon];
            i.characters = [Body];
            i.heads = [Head];
            i.customEquipments = [Pack, OtherPack];
        });
        // Stepping before the floor exists lets a pending scene load run now, so that the manager
        // it brings in is found and destroyed below.
        host.Step(Frame);
        var floor = new GameObject("floor");
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(200f, 1f, 200f);
        // The box is 1 high and centred at -0.5, which puts its top at y = 0, where characters
        // made at Vector3.Zero stand.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        // A scene load an earlier test left pending may have brought its map's manager in; this fixture's rules win.
        foreach (var stale in EngineObject.FindObjectsOfType<GameplayManager>())
            EngineObject.Destroy(stale.gameObject);
        Rules = TestGame.Make<GameplayManager>(r =>
        {
            r.availableAttributes = [Tough];
            // Runs after the default is set, so a test's callback can replace the attributes as
            // well as change other rules.
            rules?.Invoke(r);
        });
    }

    /// <summary>A character on its networked object, with a launch point at chest height.</summary>
    public static void RegisterCharacterTemplate()
    {
        Templates.Register(CharacterTemplate, () =>
        {
            var go = new GameObject(CharacterTemplate);
            go.AddComponent<NetworkView>();
            go.AddComponent<NetworkTransform>();
            var launch = new GameObject("launch");
            // Passing false keeps the local pose relative to the character, so the launch point
            // moves and turns with it.
            launch.transform.SetParent(go.transform, false);
            launch.transform.localPosition = new Vector3(0f, 1.2f, 0.6f);
            var c = go.AddComponent<CharacterEntity>();
            c.damageLaunchTransform = launch.transform;
            return go;
        });
    }

    public static int[] Ids(params WeaponData[] weapons) => [.. weapons.Select(w => w.GetHashId())];

    public CharacterEntity NewCharacter(Vector3 position, params WeaponData[] weapons)
    {
        // On return the character is equipped but no frame has run since it was made. Tests that
        // need it in play call ServerSpawn or run until IsReady.
        var go = RoomService.Instantiate(CharacterTemplate, position, Quaternion.Identity)!;
        var c = go.GetComponent<CharacterEntity>()!;
        c.CmdInit(Head.GetHashId(), Body.GetHashId(), Ids(weapons), [], "");
        return c;
    }

    public void Dispose()
    {
        // A host that came from a NetFixture is not this fixture's to reset, so its room and world
        // are left alone.
        if (host != TestGame.Host)
            return;
        // A new client takes the place of the one in the offline room, so the next test does not
        // start inside that room.
        RoomService.UseClient(new RoomClient());
        World.Reset();
    }

    public void Run(float seconds) => host.Advance(seconds, Frame);

    public void RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        // The condition is tested before the first step, so one that already holds costs no time.
        // It is evaluated once more by the assertion and therefore must not have side effects. The
        // default limit of 10 s is about 500 steps.
        float t = 0f;
        while (!condition() && t < maxSeconds)
        {
            host.Step(Frame);
            t += Frame;
        }
        Assert.True(condition(), $"not reached within {maxSeconds} s");
    }
}
