/*
 * Builds the weapon models from primitive parts, with +Z as the forward direction. Each builder
 * calls Root, which makes an unscaled root and a "Shape" child enlarged by Scale, then hangs its
 * parts under Shape in unscaled coordinates. All but Shield finish with Muzzle, which adds the
 * launch point and the component that refers to it to the root. Colours are fixed here except in
 * Shield: ModelLibrary drops the requested colour for the other weapons. Lengths and start
 * positions are literals that depend on one another, so moving a barrel means moving its muzzle
 * too.
 */
using System.Numerics;
using Skirmish.Engine;
using static Skirmish.Game.Characters.Models.ModelKit;

namespace Skirmish.Game.Characters.Models;

/// <summary>
/// The held weapons, modelled around the grip with the barrel or blade along +Z and a
/// <see cref="WeaponDamageLaunchTransform"/> at the muzzle or tip. Each has an outline of its own
/// and one loud accent colour so it reads at a glance from above.
/// </summary>
public static class WeaponModels
{
    /// <summary>
    /// Each read goes through the material cache, so the weapons share one material per name and
    /// colour.
    /// </summary>
    private static Material Steel => Mat("Steel", new Color(0.78f, 0.82f, 0.88f));
    private static Material Gun => Mat("Gun Dark", new Color(0.2f, 0.21f, 0.25f));
    private static Material Grip => Mat("Grip", new Color(0.12f, 0.12f, 0.14f));
    private static Material Wood => Mat("Wood", new Color(0.6f, 0.36f, 0.18f));

    /// <summary>Drawn larger than life, as the genre does, so the outline reads from above.</summary>
    private const float Scale = 1.35f;

    /// <summary>
    /// Hands out the scaled child for parts and returns the unscaled root, so the enlargement stays
    /// off the object that callers attach and place.
    /// </summary>
    private static GameObject Root(string name, out Transform t)
    {
        var go = new GameObject(name);
        t = Point("Shape", go.transform, Vector3.Zero);
        t.localScale = new Vector3(Scale);
        return go;
    }

    private static void Muzzle(GameObject root, Vector3 at)
    {
        // The point hangs under the unscaled root, so Scale is applied by hand: the knife's 0.45
        // becomes 0.6075. Pass the position in the same coordinates as the parts.
        var point = Point("Muzzle", root.transform, at * Scale);
        root.AddComponent<WeaponDamageLaunchTransform>().damageLaunchTransform = point;
    }

    public static GameObject Knife()
    {
        var go = Root("Knife", out var t);
        Part("Handle", t, Box, Grip, new Vector3(0, 0, 0), new Vector3(0.05f, 0.06f, 0.14f));
        Part("Guard", t, Box, Mat("Knife Guard", new Color(0.95f, 0.6f, 0.15f)), new Vector3(0, 0, 0.08f), new Vector3(0.13f, 0.03f, 0.03f));
        Part("Blade", t, Box, Steel, new Vector3(0, 0.005f, 0.24f), new Vector3(0.02f, 0.07f, 0.3f));
        // Size applies before rotation, so after the 90 degree turn Y is the length along +Z and Z
        // is the height, here matching the blade's 0.07. A cone grows from its base, so it starts
        // at 0.39, where the blade ends.
        Part("Tip", t, Cone, Steel, new Vector3(0, 0.005f, 0.39f), new Vector3(90, 0, 0), new Vector3(0.02f, 0.1f, 0.07f));
        Muzzle(go, new Vector3(0, 0, 0.45f));
        return go;
    }

    public static GameObject Blade()
    {
        var go = Root("EnergyBlade", out var t);
        var energy = Glow("Energy", new Color(0.35f, 0.95f, 1f));
        Part("Hilt", t, Cylinder, Gun, new Vector3(0, 0, -0.02f), new Vector3(90, 0, 0), new Vector3(0.06f, 0.2f, 0.06f));
        Part("Emitter", t, Cylinder, Mat("Blade Emitter", new Color(0.85f, 0.3f, 0.95f)), new Vector3(0, 0, 0.1f), new Vector3(90, 0, 0), new Vector3(0.1f, 0.06f, 0.1f));
        // The capsule mesh is two units tall, so a Y size of 0.45 gives a 0.9 beam from z 0.1 to
        // 1.0, where the launch point sits.
        Part("Beam", t, Capsule, energy, new Vector3(0, 0, 0.55f), new Vector3(90, 0, 0), new Vector3(0.07f, 0.45f, 0.07f));
        Part("Core", t, Box, Glow("Energy Core", new Color(0.9f, 1f, 1f)), new Vector3(0, 0, 0.55f), new Vector3(0.025f, 0.025f, 0.8f));
        Muzzle(go, new Vector3(0, 0, 1f));
        return go;
    }

    public static GameObject Pistol()
    {
        var go = Root("Pistol", out var t);
        Part("Grip", t, Box, Grip, new Vector3(0, -0.04f, -0.02f), new Vector3(-15, 0, 0), new Vector3(0.05f, 0.13f, 0.07f));
        Part("Frame", t, Box, Gun, new Vector3(0, 0.03f, 0.06f), new Vector3(0.055f, 0.06f, 0.22f));
        Part("Slide", t, Box, Mat("Pistol Slide", new Color(0.25f, 0.6f, 1f)), new Vector3(0, 0.07f, 0.07f), new Vector3(0.05f, 0.03f, 0.22f));
        // The slide ends at 0.07 + 0.11 = 0.18, leaving the launch point 0.01 ahead of it.
        Muzzle(go, new Vector3(0, 0.04f, 0.19f));
        return go;
    }

    public static GameObject HandCannon()
    {
        var go = Root("HandCannon", out var t);
        var brass = Mat("Brass", new Color(0.95f, 0.75f, 0.25f));
        Part("Grip", t, Box, Wood, new Vector3(0, -0.05f, -0.03f), new Vector3(-20, 0, 0), new Vector3(0.055f, 0.14f, 0.08f));
        Part("Frame", t, Box, Gun, new Vector3(0, 0.03f, 0.02f), new Vector3(0.06f, 0.08f, 0.12f));
        Part("Drum", t, Cylinder, brass, new Vector3(0, 0.04f, 0.06f), new Vector3(90, 0, 0), new Vector3(0.1f, 0.09f, 0.1f));
        // Tube takes the near end, not the middle: 0.1 + 0.26 puts the barrel's end at 0.36, just
        // behind the launch point.
        Tube("Barrel", t, Gun, new Vector3(0, 0.055f, 0.1f), 0.03f, 0.26f);
        Part("Sight", t, Box, brass, new Vector3(0, 0.095f, 0.33f), new Vector3(0.015f, 0.03f, 0.03f));
        Muzzle(go, new Vector3(0, 0.055f, 0.37f));
        return go;
    }

    public static GameObject Rifle()
    {
        var go = Root("Rifle", out var t);
        var accent = Mat("Rifle Accent", new Color(1f, 0.55f, 0.12f));
        Part("Grip", t, Box, Grip, new Vector3(0, -0.05f, 0), new Vector3(-15, 0, 0), new Vector3(0.05f, 0.12f, 0.06f));
        Part("Body", t, Box, Gun, new Vector3(0, 0.04f, 0.1f), new Vector3(0.07f, 0.1f, 0.46f));
        Part("Stock", t, Box, accent, new Vector3(0, 0.02f, -0.22f), new Vector3(0.06f, 0.11f, 0.22f));
        Part("Mag", t, Box, accent, new Vector3(0, -0.07f, 0.14f), new Vector3(12, 0, 0), new Vector3(0.05f, 0.16f, 0.08f));
        Part("Handguard", t, Box, accent, new Vector3(0, 0.035f, 0.38f), new Vector3(0.075f, 0.07f, 0.16f));
        // Starts where the handguard ends, at 0.46, and runs to 0.68; lengthening it also means
        // moving the launch point at 0.69.
        Tube("Barrel", t, Gun, new Vector3(0, 0.05f, 0.46f), 0.018f, 0.22f);
        Part("Sight", t, Box, Gun, new Vector3(0, 0.11f, 0.05f), new Vector3(0.03f, 0.04f, 0.1f));
        Muzzle(go, new Vector3(0, 0.05f, 0.69f));
        return go;
    }

    public static GameObject Plasma()
    {
        var go = Root("PlasmaCarbine", out var t);
        var shell = Mat("Plasma Shell", new Color(0.9f, 0.92f, 0.96f));
        var coil = Glow("Plasma Coil", new Color(0.4f, 1f, 0.55f));
        Part("Grip", t, Box, Grip, new Vector3(0, -0.05f, 0), new Vector3(-10, 0, 0), new Vector3(0.05f, 0.12f, 0.06f));
        Part("Body", t, Capsule, shell, new Vector3(0, 0.05f, 0.12f), new Vector3(90, 0, 0), new Vector3(0.13f, 0.26f, 0.13f));
        // Coils sit at z 0.2, 0.28 and 0.36. Their 0.15 diameter stands 0.01 proud of the 0.13
        // body all round; at the body's width or less they would be buried.
        for (int i = 0; i < 3; i++)
            Part("Coil", t, Cylinder, coil, new Vector3(0, 0.05f, 0.2f + i * 0.08f), new Vector3(90, 0, 0), new Vector3(0.15f, 0.025f, 0.15f));
        Part("Cell", t, Box, coil, new Vector3(0, 0.0f, -0.12f), new Vector3(0.06f, 0.08f, 0.1f));
        Part("Prongs", t, Box, Gun, new Vector3(0, 0.05f, 0.45f), new Vector3(0.09f, 0.03f, 0.12f));
        Muzzle(go, new Vector3(0, 0.05f, 0.52f));
        return go;
    }

    public static GameObject Sniper()
    {
        var go = Root("Sniper", out var t);
        var accent = Mat("Sniper Accent", new Color(0.2f, 0.75f, 0.45f));
        Part("Grip", t, Box, Grip, new Vector3(0, -0.05f, 0), new Vector3(-15, 0, 0), new Vector3(0.045f, 0.12f, 0.06f));
        Part("Body", t, Box, accent, new Vector3(0, 0.03f, 0.05f), new Vector3(0.065f, 0.08f, 0.5f));
        Part("Stock", t, Box, accent, new Vector3(0, 0.0f, -0.3f), new Vector3(-6, 0, 0), new Vector3(0.055f, 0.12f, 0.26f));
        Tube("Barrel", t, Gun, new Vector3(0, 0.045f, 0.3f), 0.016f, 0.62f);
        // Overlaps the barrel, which ends at 0.92, by 0.02 so that no gap shows, and ends at 0.97.
        Tube("Brake", t, Gun, new Vector3(0, 0.045f, 0.9f), 0.028f, 0.07f);
        Tube("Scope", t, Gun, new Vector3(0, 0.12f, -0.04f), 0.035f, 0.3f);
        // The scope ends at z 0.26 and this 0.01 thick disc is centred at 0.265, so it rests
        // exactly on the scope's front.
        Part("Lens", t, Cylinder, Glow("Scope Lens", new Color(1f, 0.25f, 0.25f)), new Vector3(0, 0.12f, 0.265f), new Vector3(90, 0, 0), new Vector3(0.06f, 0.01f, 0.06f));
        Part("Bipod", t, Box, Gun, new Vector3(0, -0.04f, 0.55f), new Vector3(-20, 0, 0), new Vector3(0.08f, 0.1f, 0.015f));
        Muzzle(go, new Vector3(0, 0.045f, 0.98f));
        return go;
    }

    public static GameObject Shotgun()
    {
        var go = Root("Shotgun", out var t);
        Part("Grip", t, Box, Wood, new Vector3(0, -0.05f, 0), new Vector3(-15, 0, 0), new Vector3(0.05f, 0.12f, 0.06f));
        Part("Stock", t, Box, Wood, new Vector3(0, 0.0f, -0.22f), new Vector3(-8, 0, 0), new Vector3(0.07f, 0.12f, 0.26f));
        Part("Receiver", t, Box, Gun, new Vector3(0, 0.04f, 0.06f), new Vector3(0.08f, 0.1f, 0.18f));
        // The barrels are 0.044 apart but 0.05 wide, so they overlap slightly along the middle and
        // leave no gap between them.
        Tube("BarrelA", t, Gun, new Vector3(0.022f, 0.06f, 0.14f), 0.025f, 0.46f);
        Tube("BarrelB", t, Gun, new Vector3(-0.022f, 0.06f, 0.14f), 0.025f, 0.46f);
        Part("Pump", t, Box, Mat("Shotgun Pump", new Color(0.92f, 0.2f, 0.2f)), new Vector3(0, 0.015f, 0.36f), new Vector3(0.085f, 0.06f, 0.16f));
        // One launch point serves both barrels, centred between them and 0.01 past their ends at
        // 0.6.
        Muzzle(go, new Vector3(0, 0.06f, 0.61f));
        return go;
    }

    public static GameObject GrenadeLauncher()
    {
        var go = Root("GrenadeLauncher", out var t);
        var olive = Mat("Launcher Olive", new Color(0.45f, 0.55f, 0.25f));
        Part("Grip", t, Box, Grip, new Vector3(0, -0.05f, 0), new Vector3(-15, 0, 0), new Vector3(0.05f, 0.12f, 0.06f));
        Part("Drum", t, Cylinder, olive, new Vector3(0, 0.06f, 0.08f), new Vector3(90, 0, 0), new Vector3(0.22f, 0.16f, 0.22f));
        // The drum spans z 0 to 0.16, so the tube begins at its front face and ends at 0.46.
        Tube("Tube", t, Gun, new Vector3(0, 0.06f, 0.16f), 0.055f, 0.3f);
        Part("Stock", t, Box, olive, new Vector3(0, 0.03f, -0.16f), new Vector3(0.06f, 0.1f, 0.2f));
        // Wider than the tube, 0.13 against 0.11, so it shows as a raised ring.
        Part("Band", t, Cylinder, Mat("Launcher Band", new Color(1f, 0.8f, 0.1f)), new Vector3(0, 0.06f, 0.4f), new Vector3(90, 0, 0), new Vector3(0.13f, 0.04f, 0.13f));
        Muzzle(go, new Vector3(0, 0.06f, 0.47f));
        return go;
    }

    public static GameObject RocketLauncher()
    {
        var go = Root("RocketLauncher", out var t);
        var tube = Mat("Rocket Tube", new Color(0.38f, 0.48f, 0.3f));
        var warhead = Mat("Rocket Warhead", new Color(0.95f, 0.25f, 0.15f));
        Part("Grip", t, Box, Grip, new Vector3(0, -0.05f, 0), new Vector3(-10, 0, 0), new Vector3(0.05f, 0.12f, 0.06f));
        Tube("Tube", t, tube, new Vector3(0, 0.1f, -0.45f), 0.085f, 1.0f);
        Tube("Rear", t, Gun, new Vector3(0, 0.1f, -0.52f), 0.105f, 0.1f);
        Tube("Front", t, Gun, new Vector3(0, 0.1f, 0.5f), 0.1f, 0.08f);
        // The cone's base meets the front collar's end at 0.58 and its apex reaches 0.74, which
        // puts the launch point at 0.66 halfway along the warhead.
        Part("Warhead", t, Cone, warhead, new Vector3(0, 0.1f, 0.58f), new Vector3(90, 0, 0), new Vector3(0.12f, 0.16f, 0.12f));
        Part("Sight", t, Box, Mat("Rocket Sight", new Color(1f, 0.8f, 0.1f)), new Vector3(-0.1f, 0.16f, 0.1f), new Vector3(0.04f, 0.08f, 0.06f));
        Muzzle(go, new Vector3(0, 0.1f, 0.66f));
        return go;
    }

    /// <summary>A round shield facing +Z, worn on the forearm.</summary>
    public static GameObject Shield(Color color)
    {
        // Muzzle is not called here, so the shield carries no WeaponDamageLaunchTransform; code
        // looking for one on a held model must allow for that.
        var go = Root("Shield", out var t);
        Part("Disc", t, Cylinder, Mat("Shield", color), new Vector3(0, 0, 0.04f), new Vector3(90, 0, 0), new Vector3(0.5f, 0.05f, 0.5f));
        // Wider than the disc but set back: its front is at 0.0475 against the disc's 0.065, so it
        // shows only around the edge.
        Part("Rim", t, Cylinder, Steel, new Vector3(0, 0, 0.03f), new Vector3(90, 0, 0), new Vector3(0.54f, 0.035f, 0.54f));
        // Sunk 0.002 into the disc's front and standing 0.008 proud, which keeps the two faces
        // from lying in one plane and flickering.
        Part("Band", t, Box, Mat("Shield Band", Tint(color, 0.6f)), new Vector3(0, 0, 0.068f), new Vector3(0.08f, 0.48f, 0.01f));
        Part("Boss", t, SmallSphere, Steel, new Vector3(0, 0, 0.07f), new Vector3(0.13f, 0.13f, 0.08f));
        return go;
    }
}
