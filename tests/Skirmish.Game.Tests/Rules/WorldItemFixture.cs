/*
 * Supplies the shared world for the item and trap tests. Fixture builds a CharacterFixture whose
 * rules callback registers the test templates and then lists them as the world's pickups and
 * power-ups. Ready and Spawn put characters and items into that world, while Live, Holding and
 * EffectsPlayed read back the outcome. Templates are looked up by name, so Fixture has to run
 * before Ready is asked for a bot or Spawn for one of these items.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Game.Tests.Characters;

namespace Skirmish.Game.Tests.Rules;

/// <summary>A character the world rules treat as a bot.</summary>
internal sealed class TestBotEntity : CharacterEntity
{
    public override bool IsBot => true;
}

/// <summary>
/// The character world with a rifle pickup, an ammunition box and a power-up registered with the
/// rules, and ready-made characters standing where a test puts them.
/// </summary>
internal static class WorldItems
{
    public const string RiflePickup = "TestPickupRifle";
    public const string RifleAmmo = "TestAmmoRifle";
    public const string Medkit = "TestPowerUp";
    public const string Bot = "TestBotEntity";
    public const string Sparkle = "TestSparkle";

    /// <summary>Effects played so far in this test's world (each copy of the test effect counts itself).</summary>
    public static int EffectsPlayed { get => Played.count; private set => Played.count = value; }

    private sealed class PlayedEffects
    {
        public int count;
    }

    /// <summary>
    /// The counter lives in the current world's services and is created on first use, so a new
    /// world starts with its own count instead of sharing a static one.
    /// </summary>
    private static PlayedEffects Played => World.Current.Services.GetOrAdd(static () => new PlayedEffects());

    public static CharacterFixture Fixture(Action<GameplayManager>? rules = null)
    {
        var f = new CharacterFixture(r =>
        {
            // Registration has to come first, because the lists below fetch the templates by name.
            Register();
            r.invincibleDuration = 0f;
            r.pickups = [new PickupSpawnData { pickupPrefab = Templates.Get(RiflePickup) }, new PickupSpawnData { pickupPrefab = Templates.Get(RifleAmmo) }];
            r.powerUps = [new PowerUpSpawnData { powerUpPrefab = Templates.Get(Medkit) }];
            // The test's own changes run last, so they can override any default set above.
            rules?.Invoke(r);
        });
        // Zeroed once the fixture is complete, so an effect copy made during set-up is not counted
        // as played.
        EffectsPlayed = 0;
        return f;
    }

    /// <summary>
    /// Each factory builds its object when called, not at registration. The medkit's factory
    /// fetches the sparkle template, which is registered after it; this works because the lookup
    /// waits until a medkit is built.
    /// </summary>
    private static void Register()
    {
        Templates.Register(RiflePickup, () => Pickup(PickupEntity.PickupType.Weapon, 20));
        Templates.Register(RifleAmmo, () => Pickup(PickupEntity.PickupType.Ammo, 40));
        Templates.Register(Medkit, () =>
        {
            var go = new GameObject(Medkit);
            go.AddComponent<NetworkView>();
            go.AddComponent<SphereCollider>().radius = 0.6f;
            go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateSphere(0.3f, 8, 6);
            go.AddComponent<MeshRenderer>();
            var p = go.AddComponent<PowerUpEntity>();
            p.hp = 15;
            p.armor = 10;
            p.exp = 7;
            p.currencies = [new InGameCurrency("GOLD", 25)];
            p.powerUpEffect = Templates.Get(Sparkle);
            return go;
        });
        Templates.Register(Sparkle, () =>
        {
            // Counting happens in the factory, so the total rises once for each object it builds.
            EffectsPlayed++;
            var go = new GameObject(Sparkle);
            go.AddComponent<EffectEntity>().lifeTime = 0.1f;
            return go;
        });
        Templates.Register(Bot, () =>
        {
            var go = new GameObject(Bot);
            go.AddComponent<NetworkView>();
            go.AddComponent<NetworkTransform>();
            go.AddComponent<TestBotEntity>();
            return go;
        });
    }

    /// <summary>
    /// Weapon and ammunition pickups share this shape and refer to the same rifle; only the type
    /// and the number of rounds differ.
    /// </summary>
    private static GameObject Pickup(PickupEntity.PickupType type, int ammo)
    {
        var go = new GameObject("pickup");
        go.AddComponent<NetworkView>();
        go.AddComponent<SphereCollider>().radius = 0.6f;
        var p = go.AddComponent<PickupEntity>();
        p.type = type;
        p.weaponData = CharacterFixture.Rifle;
        p.ammoAmount = ammo;
        return go;
    }

    /// <summary>A spawned character (a bot when asked) moved to <paramref name="at"/>.</summary>
    public static CharacterEntity Ready(this CharacterFixture f, Vector3 at, bool bot = false, params WeaponData[] weapons)
    {
        // A bot is created as a room object from its own template and has to be initialised and
        // readied by hand, whereas NewCharacter supplies the other kind. With no weapons given,
        // both carry the pistol.
        CharacterEntity c;
        if (bot)
        {
            c = RoomService.InstantiateRoomObject(Bot, at, Quaternion.Identity)!.GetComponent<CharacterEntity>()!;
            c.CmdInit(CharacterFixture.Head.GetHashId(), CharacterFixture.Body.GetHashId(), CharacterFixture.Ids(weapons.Length > 0 ? weapons : [CharacterFixture.Pistol]), [], "");
            c.CmdReady();
        }
        else
        {
            c = f.NewCharacter(at, weapons.Length > 0 ? weapons : [CharacterFixture.Pistol]);
        }
        // Waiting out invincibility matters for tests that go on to hurt the character at once.
        f.RunUntil(() => c.IsReady && !c.IsInvincible);
        // The position is set again because the character may have been placed or moved elsewhere
        // while it was getting ready; the short run then lets the world catch up with the move.
        c.transform.position = at;
        f.Run(0.1f);
        return c;
    }

    public static T Spawn<T>(string template, Vector3 at) where T : Component =>
        RoomService.InstantiateRoomObject(template, at, Quaternion.Identity)!.GetComponent<T>()!;

    /// <summary>
    /// Filters out objects already marked destroyed, so a taken item does not count even if the
    /// search still returns it.
    /// </summary>
    public static T[] Live<T>() where T : Component => [.. EngineObject.FindObjectsOfType<T>().Where(x => !x.IsDestroyed)];

    /// <summary>
    /// Looks only in the slot the weapon itself names, and returns 1 or 0 so that a test can add up
    /// the holders among several characters.
    /// </summary>
    public static int Holding(CharacterEntity c, WeaponData weapon) => c.equippedWeapons[weapon.equipPosition].weaponId == weapon.GetHashId() ? 1 : 0;
}
