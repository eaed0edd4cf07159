/*
 * Builds the pickups, ammunition boxes, power-ups and traps that maps place, and registers each
 * under a template name. Register comes first: it hands Templates a factory per item and, once per
 * world, hooks Populate to BuiltMap.Populating. The pickup and power-up factories share Pad, which
 * makes the root object and a turning child for the item's model. When the hook fires, Populate
 * puts a configured trap under each trap marker and gives hiding areas their see-through material.
 * Effects are looked up while an item is being built, so one not registered by then is left null.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using static Skirmish.Game.Assets.EffectParts;

namespace Skirmish.Game.Assets;

/// <summary>
/// The world items a map can place: a weapon pickup and an ammunition box for each weapon
/// ("PickupAssaultRifle", "AmmoAssaultRifle"), the three power-ups, and the spike trap. Each sits
/// on a glowing pad of its own colour under a beam of light, turning, so it reads from across the map.
/// </summary>
public static class WorldItemTemplates
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        /// <summary>
        /// Set once Populate is hooked up in this world, so that a repeated Register doesn't hook
        /// it twice.
        /// </summary>
        public bool populating;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    /// <summary>
    /// These names serve both as template keys and as the names of the built root objects.
    /// </summary>
    public const string PowerUpHealth = "PowerUpHealth";
    public const string PowerUpArmor = "PowerUpArmor";
    public const string PowerUpExp = "PowerUpExp";
    public const string TrapSpikes = "TrapSpikes";

    /// <summary>Weapons whose pickup goes by a shorter name than their id.</summary>
    private static readonly Dictionary<string, string> shortNames = new(StringComparer.Ordinal)
    {
        ["pump_shotgun"] = "Shotgun",
        ["service_pistol"] = "Pistol",
    };

    /// <summary>First of the fixed view ids given to the map's traps, one each, so the master's patrol reaches everyone.</summary>
    public const int FirstTrapViewId = 900;

    /// <summary>
    /// Trap builders by template name, each taking the trap's full size. Register and Populate both
    /// read this table, so a trap added here can be had as a template and sized by a map.
    /// </summary>
    private static readonly Dictionary<string, Func<Vector3, GameObject>> traps = new(StringComparer.Ordinal)
    {
        [TrapSpikes] = Spikes,
    };

    public static string PickupName(WeaponData weapon) => "Pickup" + PascalName(weapon);

    public static string AmmoName(WeaponData weapon) => "Ammo" + PascalName(weapon);

    /// <summary>
    /// Turns a weapon id into the name part shared by its pickup and ammo box: "assault_rifle"
    /// gives "AssaultRifle", while "pump_shotgun" is found in shortNames and gives "Shotgun". Two
    /// ids that reduce to the same name would share template names.
    /// </summary>
    private static string PascalName(WeaponData weapon)
    {
        string id = weapon.GetId();
        if (shortNames.TryGetValue(id, out var shortName))
            return shortName;
        // Empty pieces are dropped before s[0] is read, so doubled or trailing separators do no
        // harm. Only the first letter of a piece changes; the rest keeps its case.
        return string.Concat(id.Split('_', '-', '.').Where(s => s.Length > 0).Select(s => char.ToUpperInvariant(s[0]) + s[1..]));
    }


    /// <summary>Registers every world item template and has maps give their traps and hiding areas their behaviour.</summary>
    public static void Register(IEnumerable<WeaponData> weapons)
    {
        foreach (var weapon in weapons)
        {
            var w = weapon;
            Templates.Register(PickupName(w), () => Pickup(w, PickupEntity.PickupType.Weapon, w.unlimitAmmo ? 0 : w.maxAmmo));
            // A box holds a third of the reserve but at least maxAmmo: with maxAmmo 30, a reserve
            // of 120 gives 40 and a reserve of 60 gives 30. Weapons with unlimited ammo get no
            // box.
            if (!w.unlimitAmmo)
                Templates.Register(AmmoName(w), () => Pickup(w, PickupEntity.PickupType.Ammo, Math.Max(w.maxAmmo, w.maxReserveAmmo / 3)));
        }
        Templates.Register(PowerUpHealth, () => PowerUp(PowerUpHealth, 40, 0, 0, EffectTemplates.PowerUpHealth, new Color(0.3f, 0.95f, 0.3f), HealthLook));
        Templates.Register(PowerUpArmor, () => PowerUp(PowerUpArmor, 0, 50, 0, EffectTemplates.PowerUpArmor, new Color(0.35f, 0.65f, 1f), ArmorLook));
        Templates.Register(PowerUpExp, () => PowerUp(PowerUpExp, 0, 0, 60, EffectTemplates.PowerUpExp, new Color(1f, 0.82f, 0.25f), ExpLook));
        // A template has no map entry to take its size from, so traps are registered at a default
        // of 2 by 0.6 by 2.
        foreach (var (name, build) in traps)
            Templates.Register(name, () => build(new Vector3(2f, 0.6f, 2f)));
        // A second subscription would run Populate twice per map, doubling the traps and handing
        // out the same view ids again.
        if (!State.populating)
        {
            State.populating = true;
            BuiltMap.Populating += Populate;
        }
    }

    /// <summary>The map's traps (with their size, damage, interval and patrol) and its hiding areas.</summary>
    public static void Populate(BuiltMap map)
    {
        int index = 0;
        foreach (var (marker, trap) in map.traps)
        {
            // The trap's own builder is preferred because it can honour the size the map asks for.
            // Any other registered template is copied at its own size, and an unknown name gives
            // null.
            GameObject? go = traps.TryGetValue(trap.template, out var build) ? build(trap.size)
                : Templates.TryGet(trap.template, out var template) ? EngineObject.Instantiate(template) : null;
            if (go == null)
            {
                Log.Warning($"[WorldItemTemplates] no trap template named {trap.template}; the trap at {trap.position} is left out");
                continue;
            }
            // Kept inactive until its settings, waypoints, network components and view id are in
            // place, so it is switched on complete.
            go.SetActive(false);
            go.transform.SetParent(marker.transform, false);
            go.transform.localPosition = Vector3.Zero;
            // Spikes already adds a TrapEntity with its hit effect, so that one is reused; a
            // copied template may lack one.
            var entity = go.GetComponent<TrapEntity>() ?? go.AddComponent<TrapEntity>();
            entity.triggeredDamage = trap.damage;
            entity.triggerableDuration = trap.interval;
            // Stores the map's speed in units of the rate: multiplying moveSpeed by
            // REAL_MOVE_SPEED_RATE gives the map's figure back.
            entity.moveSpeed = trap.speed / GameplayManager.REAL_MOVE_SPEED_RATE;
            // Waypoints hang from the map root, not from the trap, because children of the trap
            // would move along with it. Their positions are therefore relative to the map root.
            entity.moveWaypoints = [.. trap.waypoints.Select((p, i) =>
            {
                var point = new GameObject($"Waypoint {i}");
                point.transform.SetParent(map.root.transform, false);
                point.transform.localPosition = p;
                return (Transform?)point.transform;
            })];
            entity.InitWaypoints();
            if (go.GetComponent<NetworkTransform>() == null)
                go.AddComponent<NetworkTransform>();
            // The index advances only for traps that were built, so ids run 900, 901 and on
            // without gaps. Players agree on them only if they build the same traps in the same
            // order.
            RoomService.FixViewId(go, FirstTrapViewId + index++);
            go.SetActive(true);
        }
        // One translucent green material serves all the hiding areas of this map.
        var see = Sheer(new Color(0.3f, 0.75f, 0.35f, 0.35f));
        foreach (var marker in map.hideAreas)
        {
            var renderer = marker.GetComponent<MeshRenderer>();
            var area = marker.AddComponent<HideArea>();
            if (renderer != null)
            {
                // The materials the marker has now become its outside look. A marker without a
                // renderer still becomes a hiding area, but gets no materials to swap.
                var solid = renderer.sharedMaterials;
                area.rendererAndMaterials = [new RendererAndMaterials { renderer = renderer, outsideMaterials = solid, insideMaterials = [see] }];
            }
        }
    }

    /// <summary>
    /// Makes the common base of pickups and power-ups: a networked root with a collider, glowing
    /// pad, beam, sparkles and light. The caller gets the root back and fills look, a child raised
    /// 0.95 that carries the Spinner, so the model turns while the pad stays still.
    /// </summary>
    private static GameObject Pad(string name, Color color, out Transform look, float radius = 0.9f)
    {
        var go = new GameObject(name);
        go.AddComponent<NetworkView>();
        var trigger = go.AddComponent<SphereCollider>();
        trigger.radius = radius;
        // Raised so that most of the sphere is above ground: with radius 0.9 it spans heights -0.3
        // to 1.5 and is about 0.67 in radius at ground level.
        trigger.center = new Vector3(0f, 0.6f, 0f);
        var t = go.transform;
        ModelKit.Part("Pad", t, ModelKit.Cylinder, Glow(color), new Vector3(0, 0.03f, 0), new Vector3(1.3f, 0.05f, 1.3f));
        // Wider and lower than the pad, so it shows as a dark border round the glow.
        ModelKit.Part("Pad Rim", t, ModelKit.Cylinder, ModelKit.Mat("Pad Rim", new Color(0.16f, 0.17f, 0.2f)), new Vector3(0, 0.015f, 0), new Vector3(1.5f, 0.03f, 1.5f));
        ModelKit.Part("Beam", t, ModelKit.Cylinder, Sheer(color.WithAlpha(0.2f)), new Vector3(0, 1.4f, 0), new Vector3(0.75f, 2.8f, 0.75f));
        var sparkle = Stream(t, "Sparkle", 8f, color, color.WithAlpha(0f), 0.6f, 1.2f, 0.1f, ParticleShape.Cone, -0.3f, 0.4f);
        // Tips the emitter's +Z axis upwards, so the cone of sparkles rises from the pad.
        sparkle.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        sparkle.shapeRadius = 0.5f;
        sparkle.shapeAngle = 5f;
        Lamp(t, color, 1.4f, 3.5f, at: new Vector3(0, 0.9f, 0));
        var lookGo = EffectParts.Child("Look", t, new Vector3(0, 0.95f, 0));
        lookGo.AddComponent<Spinner>();
        look = lookGo.transform;
        return go;
    }

    /// <summary>
    /// Builds either kind of weapon item. The pad takes the default colour of the weapon's model;
    /// with no known model it is white, and a weapon pickup then shows an empty pad.
    /// </summary>
    private static GameObject Pickup(WeaponData weapon, PickupEntity.PickupType type, int ammo)
    {
        var builder = weapon.rightHandObject is { } model ? ModelLibrary.Builders.GetValueOrDefault(model) : null;
        var color = builder?.defaultColor ?? Color.white;
        // The root is named by the same functions Register uses, which keeps object and template
        // names equal.
        var go = Pad(type == PickupEntity.PickupType.Weapon ? PickupName(weapon) : AmmoName(weapon), color, out var look);
        if (type == PickupEntity.PickupType.Weapon)
        {
            if (builder != null)
            {
                var held = builder.build(builder.defaultColor);
                held.transform.SetParent(look, false);
                // Held weapons point along +Z from the grip: centre it and tip it up a little.
                held.transform.localPosition = new Vector3(0, 0, -0.4f);
                held.transform.localRotation = Quat.Euler(-15f, 0f, 0f);
                held.transform.localScale = new Vector3(2.1f);
            }
        }
        else
        {
            AmmoBoxLook(look, color);
        }
        var pickup = go.AddComponent<PickupEntity>();
        pickup.type = type;
        pickup.weaponData = weapon;
        pickup.ammoAmount = ammo;
        return go;
    }

    private static void AmmoBoxLook(Transform look, Color color)
    {
        var crate = ModelKit.Mat("Ammo Crate", new Color(0.36f, 0.42f, 0.26f));
        ModelKit.Part("Crate", look, ModelKit.Box, crate, Vector3.Zero, new Vector3(0.6f, 0.38f, 0.4f));
        ModelKit.Part("Lid", look, ModelKit.Box, ModelKit.Mat("Ammo Lid", new Color(0.28f, 0.33f, 0.2f)), new Vector3(0, 0.21f, 0), new Vector3(0.64f, 0.06f, 0.44f));
        // The band is 0.02 wider and deeper than the crate, so it stands out 0.01 on each side
        // instead of being hidden inside it.
        ModelKit.Part("Band", look, ModelKit.Box, Glow(color), new Vector3(0, 0, 0), new Vector3(0.62f, 0.1f, 0.42f));
        for (int i = -1; i <= 1; i++)
            ModelKit.Part("Round", look, ModelKit.Capsule, ModelKit.Mat("Brass", new Color(0.95f, 0.75f, 0.3f)), new Vector3(i * 0.14f, 0.36f, 0), new Vector3(0.07f, 0.09f, 0.07f));
    }

    /// <summary>
    /// Builds a power-up that grants the given amounts, where 0 leaves that stat out. The shape
    /// callback adds the model under look.
    /// </summary>
    private static GameObject PowerUp(string name, int hp, int armor, int exp, string effect, Color color, Action<Transform, Color> shape)
    {
        var go = Pad(name, color, out var look, 0.8f);
        // Power-ups are small things; drawn large so they read across the map.
        look.localScale = new Vector3(1.4f);
        // Parts added under look take on its scale, while the pad and the collider keep their
        // size.
        shape(look, color);
        var p = go.AddComponent<PowerUpEntity>();
        p.hp = hp;
        p.armor = armor;
        p.exp = exp;
        p.powerUpEffect = Templates.TryGet(effect, out var template) ? template : null;
        return go;
    }

    /// <summary>A white medkit with a red cross on every side.</summary>
    private static void HealthLook(Transform look, Color color)
    {
        ModelKit.Part("Kit", look, ModelKit.Box, ModelKit.Mat("Medkit", new Color(0.97f, 0.97f, 0.97f)), Vector3.Zero, new Vector3(0.55f, 0.45f, 0.55f));
        var red = Glow(new Color(0.95f, 0.15f, 0.15f));
        // The bars are 0.57 long against the kit's 0.55, so each pokes out 0.01 at both ends. This
        // pair draws the cross on the front and back, the next pair on the left and right.
        ModelKit.Part("Cross X", look, ModelKit.Box, red, Vector3.Zero, new Vector3(0.4f, 0.13f, 0.57f));
        ModelKit.Part("Cross Y", look, ModelKit.Box, red, Vector3.Zero, new Vector3(0.13f, 0.35f, 0.57f));
        ModelKit.Part("Cross Z", look, ModelKit.Box, red, Vector3.Zero, new Vector3(0.57f, 0.13f, 0.4f));
        ModelKit.Part("Cross W", look, ModelKit.Box, red, Vector3.Zero, new Vector3(0.57f, 0.35f, 0.13f));
    }

    /// <summary>A round blue shield with a bright boss and rim.</summary>
    private static void ArmorLook(Transform look, Color color)
    {
        // Turned 90 degrees about X, so the flat face of the disc looks along Z instead of up.
        ModelKit.Part("Shield", look, ModelKit.Cylinder, ModelKit.Mat("Armor Shield", new Color(0.2f, 0.45f, 0.9f)), Vector3.Zero, new Vector3(90, 0, 0), new Vector3(0.7f, 0.1f, 0.7f));
        ModelKit.Part("Rim", look, ModelKit.Cylinder, ModelKit.Mat("Armor Rim", new Color(0.85f, 0.88f, 0.95f)), new Vector3(0, 0, -0.01f), new Vector3(90, 0, 0), new Vector3(0.78f, 0.08f, 0.78f));
        ModelKit.Part("Boss", look, ModelKit.Sphere, Glow(Color.Lerp(color, Color.white, 0.5f)), new Vector3(0, 0, 0.05f), new Vector3(0.25f, 0.25f, 0.15f));
        ModelKit.Part("Stripe", look, ModelKit.Box, Glow(color), new Vector3(0, 0, 0.052f), new Vector3(0.08f, 0.6f, 0.02f));
    }

    /// <summary>A golden double pyramid: the experience gem.</summary>
    private static void ExpLook(Transform look, Color color)
    {
        var gold = ModelKit.Mat("Exp Gem", color, color * 0.45f);
        ModelKit.Part("Top", look, ModelKit.Cone, gold, Vector3.Zero, new Vector3(0.55f, 0.42f, 0.55f));
        // The cones have their origin at the base, so turning this one over joins the two base to
        // base with points up and down.
        ModelKit.Part("Bottom", look, ModelKit.Cone, gold, Vector3.Zero, new Vector3(180, 0, 0), new Vector3(0.55f, 0.42f, 0.55f));
        ModelKit.Part("Core", look, ModelKit.Sphere, Sheer(Color.white.WithAlpha(0.6f)), Vector3.Zero, new Vector3(0.22f));
    }

    /// <summary>A dark plate bristling with steel spikes, red-tipped, with hazard stripes round its edge.</summary>
    private static GameObject Spikes(Vector3 size)
    {
        // The box is centred on the root and the parts are laid out from its underside. The worked
        // numbers below use the default size of 2 by 0.6 by 2.
        var go = new GameObject(TrapSpikes);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(0, 0f, 0);
        var body = go.AddComponent<Rigidbody>();
        // Kinematic, so physics doesn't push the trap about and its motion comes from code.
        body.isKinematic = true;
        body.useGravity = false;
        var t = go.transform;
        // Underside of the box: -0.3 for a height of 0.6. The plate on it is 0.12 thick, so its
        // top is at -0.18.
        float floor = -size.Y / 2f;
        ModelKit.Part("Plate", t, ModelKit.Box, ModelKit.Mat("Trap Plate", new Color(0.22f, 0.22f, 0.26f)), new Vector3(0, floor + 0.06f, 0), new Vector3(size.X, 0.12f, size.Z));
        var stripeA = ModelKit.Mat("Hazard Yellow", new Color(1f, 0.8f, 0.1f));
        var stripeB = ModelKit.Mat("Hazard Dark", new Color(0.1f, 0.1f, 0.1f));
        // About one stripe per 0.25 of width and at least two, so both colours show: a width of 2
        // gives 8 stripes.
        int stripes = Math.Max(2, (int)(size.X / 0.25f));
        for (int i = 0; i < stripes; i++)
        {
            // Centre of stripe i when the width is split evenly: for 8 stripes over 2, the first
            // is at -0.875 and the last at 0.875.
            float x = -size.X / 2f + (i + 0.5f) * size.X / stripes;
            var m = i % 2 == 0 ? stripeA : stripeB;
            ModelKit.Part("Stripe", t, ModelKit.Box, m, new Vector3(x, floor + 0.125f, size.Z / 2f - 0.06f), new Vector3(size.X / stripes, 0.03f, 0.12f));
            ModelKit.Part("Stripe", t, ModelKit.Box, m, new Vector3(x, floor + 0.125f, -size.Z / 2f + 0.06f), new Vector3(size.X / stripes, 0.03f, 0.12f));
        }
        var steel = ModelKit.Mat("Spike Steel", new Color(0.8f, 0.83f, 0.88f));
        var tip = Glow(new Color(1f, 0.2f, 0.15f));
        // Spikes stand about 0.4 apart, with at least two each way: 2 by 2 gives a 5 by 5 grid.
        int nx = Math.Max(2, (int)(size.X / 0.4f)), nz = Math.Max(2, (int)(size.Z / 0.4f));
        // Nine tenths of the box height, kept within 0.3 to 0.7: a height of 0.6 gives 0.54.
        float height = Math.Clamp(size.Y * 0.9f, 0.3f, 0.7f);
        for (int i = 0; i < nx; i++)
        {
            for (int j = 0; j < nz; j++)
            {
                float x = -size.X / 2f + (i + 0.5f) * size.X / nx, z = -size.Z / 2f + (j + 0.5f) * size.Z / nz;
                ModelKit.Part("Spike", t, ModelKit.Cone, steel, new Vector3(x, floor + 0.12f, z), new Vector3(0.2f, height, 0.2f));
                // Covers the top 30 percent of the spike and ends at the same point. There the
                // steel has narrowed to 0.06, so a width of 0.065 just hides it.
                ModelKit.Part("Tip", t, ModelKit.Cone, tip, new Vector3(x, floor + 0.12f + height * 0.7f, z), new Vector3(0.065f, height * 0.3f, 0.065f));
            }
        }
        go.AddComponent<TrapEntity>().hitEffectPrefab = Templates.TryGet(EffectTemplates.TrapHit, out var hit) ? hit : null;
        return go;
    }
}
