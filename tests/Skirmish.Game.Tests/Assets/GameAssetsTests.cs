/*
 * Exercises the registered assets in a running world: effects, looks of damage entities, world
 * items, map traps, sounds, pictures and the character template. Tests that need a world create a
 * World_, which resets the engine, opens an offline room, registers the assets and gathers logged
 * problems; they then spawn objects, advance time with Run and inspect what exists. The sound and
 * picture tests read their libraries directly and need no world. Timing matters, because effects
 * remove themselves and must be looked for while they still live.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Assets;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Characters;
using Skirmish.Game.Data.Content;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Game.Rules.Maps;
using Skirmish.Rooms;

namespace Skirmish.Game.Tests.Assets;

public class GameAssetsTests
{
    /// <summary>
    /// Loaded once and shared by the tests, so a test must not alter it.
    /// </summary>
    private static readonly GameContent Starter = ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>A fresh world in an offline room with every asset registered; warnings and errors logged meanwhile are collected.</summary>
    private sealed class World_ : IDisposable
    {
        public readonly List<string> Problems = [];
        /// <summary>
        /// Kept in a field so that Dispose removes the very delegate the constructor added.
        /// </summary>
        private readonly Action<LogLevel, string> onLog;

        public World_()
        {
            // The reset comes before the room and the registration, which would otherwise be set
            // up in the previous test's world.
            TestGame.Reset();
            RoomService.UseClient(new RoomClient());
            RoomService.OfflineMode = true;
            Assert.True(RoomService.Client.CreateRoom("offline"));
            GameAssets.Register(Starter);
            onLog = (level, line) =>
            {
                if (level >= LogLevel.Warning)
                    Problems.Add(line);
            };
            // Subscribed last, so only what is logged after registration counts as a problem.
            Log.Logged += onLog;
        }

        public void Run(float seconds) => TestGame.Host.Advance(seconds, 0.02f);

        /// <summary>
        /// Log.Logged outlives this object, so without the removal later tests would still write to
        /// this list. The fresh client drops the room that was created here.
        /// </summary>
        public void Dispose()
        {
            Log.Logged -= onLog;
            RoomService.UseClient(new RoomClient());
            World.Reset();
        }
    }

    [Fact]
    public void Every_effect_plays_and_removes_itself_within_its_life()
    {
        using var w = new World_();
        var at = new GameObject("at").transform;
        foreach (string name in EffectTemplates.Names)
            Assert.NotNull(EffectEntity.PlayEffect(name, at));
        w.Run(0.04f);
        // Shortly after the start there must be one entity for each name, so no effect may have
        // ended by 0.04 seconds.
        Assert.Equal(EffectTemplates.Names.Count, EngineObject.FindObjectsOfType<EffectEntity>().Length);
        // An emitter may not have released its first particle yet, so being alive is enough.
        Assert.All(EngineObject.FindObjectsOfType<ParticleSystem>(), p => Assert.True(p.particleCount > 0 || p.IsAlive(), p.gameObject.name));
        // With the 0.04 seconds above this makes 2.54 in all, the longest an effect may last here.
        w.Run(2.5f);
        Assert.Empty(EngineObject.FindObjectsOfType<EffectEntity>());
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void Every_damage_entity_has_a_look_without_colliders_of_its_own()
    {
        using var w = new World_();
        foreach (var data in Starter.DamageEntities)
        {
            var look = DamageVisuals.Build(data);
            Assert.NotNull(look);
            Assert.NotEmpty(look!.GetComponentsInChildren<Renderer>());
            // Its only collider is the entity's own trigger: a look that collided would stop shots.
            Assert.Empty(look.GetComponentsInChildren<Collider>());
        }
        // Letting time pass gives the built looks a chance to log warnings, which the last line
        // then rules out.
        w.Run(0.2f);
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void A_projectile_used_up_on_a_wall_shows_its_impact_and_a_timed_out_one_its_explosion()
    {
        using var w = new World_();
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0f, 1f, 3f);
        // The box is 0.5 deep and centred at z = 3, so its near face lies at z = 2.75. It spans y
        // from -1 to 3, and a rocket fired from the origin at y = 0 meets it.
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 0.5f);
        var rocket = Starter.DamageEntitiesById["rocket"];

        Shoot(rocket, Vector3.Zero, Quaternion.Identity);
        // Long enough for the rocket to reach the wall, yet short enough that its impact effect is
        // still there to be found.
        w.Run(0.4f);
        Assert.Single(Effects(EffectTemplates.ImpactBlast));
        Assert.Empty(Effects("fx_explosion_big"));

        // At x = 20 the rocket passes well clear of the wall, which ends at x = 2, so only its
        // life time can end it. The extra 0.2 seconds leave room for the explosion to appear
        // without outliving its effect.
        Shoot(rocket, new Vector3(20f, 1f, 0f), Quaternion.Identity);
        w.Run(rocket.lifeTime + 0.2f);
        Assert.Single(Effects("fx_explosion_big"));
    }

    private static void Shoot(Skirmish.Game.Data.DamageEntityData data, Vector3 at, Quaternion facing)
    {
        var go = EngineObject.Instantiate(Templates.Get(data.name), at, facing);
        // Headless runs fly bare volumes; the look is added as a window run would have it.
        var look = DamageVisuals.Build(data)!;
        // False keeps the look's local placement, so it sits on the entity at its position and
        // facing instead of staying where it was built.
        look.transform.SetParent(go.transform, false);
    }

    /// <summary>
    /// Matching by prefix also accepts an instance whose name has something appended. An effect
    /// whose name begins with another's would be counted for both, so pick names with care.
    /// </summary>
    private static EffectEntity[] Effects(string name) =>
        [.. EngineObject.FindObjectsOfType<EffectEntity>().Where(e => e.gameObject.name.StartsWith(name, StringComparison.Ordinal))];

    [Fact]
    public void World_items_are_triggers_on_the_items_layer_with_what_they_give()
    {
        using var w = new World_();
        var rifle = Starter.Weapons.Single(x => x.GetId() == "assault_rifle");
        var pickup = RoomService.InstantiateRoomObject("PickupAssaultRifle", Vector3.Zero, Quaternion.Identity)!;
        var ammo = RoomService.InstantiateRoomObject("AmmoAssaultRifle", new Vector3(3f, 0f, 0f), Quaternion.Identity)!;
        var health = RoomService.InstantiateRoomObject(WorldItemTemplates.PowerUpHealth, new Vector3(6f, 0f, 0f), Quaternion.Identity)!;
        w.Run(0.1f);

        foreach (var go in new[] { pickup, ammo, health })
        {
            Assert.Equal(WorldItemLayers.IgnoreRaycastLayer, go.layer);
            Assert.All(go.GetComponents<Collider>(), c => Assert.True(c.isTrigger));
            Assert.NotEmpty(go.GetComponentsInChildren<Renderer>());
        }
        var p = pickup.GetComponent<PickupEntity>()!;
        // A weapon pickup hands out the weapon's full maxAmmo, not a fixed amount.
        Assert.Equal((PickupEntity.PickupType.Weapon, rifle, rifle.maxAmmo), (p.type, p.weaponData, p.ammoAmount));
        Assert.Equal("icon_rifle", p.IconTexture);
        Assert.Equal(PickupEntity.PickupType.Ammo, ammo.GetComponent<PickupEntity>()!.type);
        var h = health.GetComponent<PowerUpEntity>()!;
        Assert.True(h.hp > 0);
        Assert.Equal(EffectTemplates.PowerUpHealth, h.powerUpEffect?.name);
        // Weapons without ammunition have no box.
        Assert.False(Templates.Contains("AmmoCombatKnife"));
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void A_built_map_gets_its_traps_with_their_values_and_its_hiding_areas()
    {
        using var w = new World_();
        var layout = Starter.Maps.Single(m => m.name == "arena").layout!;
        var built = MapSceneBuilder.Build(layout);
        w.Run(0.1f);

        var source = layout.traps[0];
        // Single also asserts that this layout has exactly one trap, which is why traps[0] can be
        // taken as its source.
        var trap = Assert.Single(built.traps).Marker.GetComponentInChildren<TrapEntity>()!;
        Assert.Equal((source.damage, source.interval, source.waypoints.Count), (trap.triggeredDamage, trap.triggerableDuration, trap.MoveWaypoints.Count));
        // The trap holds its speed divided by REAL_MOVE_SPEED_RATE. Multiplying it back must give
        // the layout's figure to four decimals, since the division may round.
        Assert.Equal(source.speed, trap.moveSpeed * GameplayManager.REAL_MOVE_SPEED_RATE, 4);
        Assert.Equal(WorldItemTemplates.FirstTrapViewId, trap.ViewId);
        Assert.NotNull(trap.hitEffectPrefab);
        // The two counts agree only if every hiding area carries a HideArea with exactly one
        // renderer entry.
        Assert.Equal(built.hideAreas.Count, built.hideAreas.Count(a => a.GetComponent<HideArea>() is { rendererAndMaterials.Length: 1 }));

        // The master patrols it along the lane.
        var start = trap.transform.position;
        w.Run(1f);
        // This is the straight distance from the start, not the path travelled, so the lane must
        // be long enough that a second of patrol does not bring the trap back near it.
        Assert.True(Vector3.Distance(start, trap.transform.position) > 1f);
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void Every_sound_is_audible_and_within_range()
    {
        foreach (string name in SoundLibrary.Names)
        {
            var clip = SoundLibrary.Get(name)!;
            // The sample count is per channel, so the buffer needs samples times channels: 100
            // samples in stereo take 200 floats.
            var samples = new float[clip.samples * clip.channels];
            Assert.True(clip.GetData(samples, 0));
            // The absolute value lets a negative swing count as loudness too. The upper bound of 1
            // below is full scale.
            float peak = samples.Max(MathF.Abs);
            Assert.InRange(clip.length, 0.02f, 2f);
            Assert.InRange(peak, 0.1f, 1f);
            // A second request must return the same clip, so the library builds each sound once.
            Assert.Same(clip, SoundLibrary.Get(name));
        }
        Assert.Null(SoundLibrary.Get("sfx_nothing"));
    }

    [Fact]
    public void Every_picture_is_a_tile_with_a_shape_on_it()
    {
        foreach (string name in IconLibrary.Names)
        {
            var icon = IconLibrary.Get(name)!;
            Assert.Equal((IconLibrary.Size, IconLibrary.Size), (icon.width, icon.height));
            // The corner must be fully transparent, so the tile does not fill its whole square.
            Assert.Equal(0f, icon.GetPixel(0, 0).a);
            int white = 0;
            // Looks at every second pixel both ways, a quarter of the picture, so more than 40
            // hits stand for roughly 160 white pixels.
            for (int y = 0; y < icon.height; y += 2)
                for (int x = 0; x < icon.width; x += 2)
                    if (icon.GetPixel(x, y) == Color.white)
                        white++;
            Assert.True(white > 40, $"{name} shows no shape");
        }
        // The right way up (texture rows run from the bottom): a hat's brim is high, the chin below it narrow.
        var cap = IconLibrary.Get("icon_head_cap")!;
        Assert.Equal(Color.white, cap.GetPixel(30, 63));
        Assert.NotEqual(Color.white, cap.GetPixel(30, 30));
    }

    [Fact]
    public void A_character_shows_its_spawn_and_its_death_to_everyone()
    {
        using var w = new World_();
        var sounds = new List<string>();
        void Heard(string clip, Vector3 _) => sounds.Add(clip);
        // The event is static, so the handler is removed in the finally block even when an
        // assertion fails in between.
        CombatSounds.Played += Heard;
        try
        {
            // The content goes into the game instance before the character exists, because CmdInit
            // passes only hash ids that have to be looked up there.
            TestGame.Make<Skirmish.Game.Data.GameInstance>(i => Starter.ApplyTo(i));
            w.Run(0.02f);
            var go = RoomService.Instantiate(CharacterTemplate.DefaultName, Vector3.Zero, Quaternion.Identity)!;
            var c = go.GetComponent<CharacterEntity>()!;
            Assert.NotNull(go.GetComponent<CharacterController>());
            var body = Starter.Characters[0];
            c.CmdInit(Starter.Heads[0].GetHashId(), body.GetHashId(), [Starter.Weapons[0].GetHashId()], [], "");
            w.Run(0.2f);
            Assert.True(c.Hp > 0);
            Assert.Single(Effects(EffectTemplates.Spawn));
            Assert.NotNull(c.CharacterModel);

            // Setting the health directly is enough to bring on death, with no damage dealt by
            // anyone.
            c.Hp = 0;
            w.Run(0.1f);
            Assert.Single(Effects(EffectTemplates.Death));
            Assert.Contains("sfx_death", sounds);
        }
        finally
        {
            CombatSounds.Played -= Heard;
        }
    }
}
