/*
 * Builds each piece of equipment from primitive shapes under a new root object and returns that
 * root without a parent, leaving its placement to the caller. Part positions are relative to the
 * root, whose origin is the attachment point, so moving a shape shifts it against the body. The
 * color argument tints the main parts, while fixed colors mark details such as metal and lights.
 */
using System.Numerics;
using Skirmish.Engine;
using static Skirmish.Game.Characters.Models.ModelKit;

namespace Skirmish.Game.Characters.Models;

/// <summary>
/// Worn equipment, modelled for its container: the back (origin on the upper back, +Z into the
/// body), the shooting shoulder (origin on top of the upper arm) and the waist.
/// </summary>
public static class EquipmentModels
{
    public static GameObject Pack(Color color)
    {
        var go = new GameObject("Pack");
        var t = go.transform;
        var m = Mat("Pack", color);
        // Centred 0.1 behind the origin with a depth of 0.2, so its front face lies flush against
        // the back.
        Part("Bag", t, Box, m, new Vector3(0, -0.08f, -0.1f), new Vector3(0.36f, 0.4f, 0.2f));
        Part("Flap", t, Box, Mat("Pack Flap", Shade(color, 0.75f)), new Vector3(0, 0.06f, -0.12f), new Vector3(-12, 0, 0), new Vector3(0.38f, 0.16f, 0.22f));
        Part("Pocket", t, Box, Mat("Pack Pocket", Tint(color, 0.25f)), new Vector3(0, -0.16f, -0.215f), new Vector3(0.22f, 0.16f, 0.05f));
        Part("Roll", t, Cylinder, Mat("Bedroll", new Color(0.85f, 0.3f, 0.25f)), new Vector3(0, 0.2f, -0.1f), new Vector3(0, 0, 90), new Vector3(0.13f, 0.42f, 0.13f));
        return go;
    }

    public static GameObject Cape(Color color)
    {
        var go = new GameObject("Cape");
        var t = go.transform;
        var m = Mat("Cape", color);
        // A pivot at the clasp's height. Sheet and hem hang from it and move with it, while the
        // clasp is attached to the root and stays put.
        var cloth = Point("Cloth", t, new Vector3(0, 0.06f, -0.02f));
        Part("Sheet", cloth, Box, m, new Vector3(0, -0.42f, -0.08f), new Vector3(12, 0, 0), new Vector3(0.5f, 0.85f, 0.03f));
        // Follows the sheet's lower edge: half of 0.85 tilted by 12 degrees ends near y = -0.84, z
        // = -0.17. Resizing or tilting the sheet means moving the hem too.
        Part("Hem", cloth, Box, Mat("Cape Hem", new Color(1f, 0.8f, 0.2f)), new Vector3(0, -0.84f, -0.17f), new Vector3(12, 0, 0), new Vector3(0.52f, 0.05f, 0.035f));
        Part("Clasp", t, SmallSphere, Mat("Cape Clasp", new Color(1f, 0.8f, 0.2f)), new Vector3(0, 0.06f, 0.02f), new Vector3(0.09f));
        go.AddComponent<Flutter>().cloth = cloth;
        return go;
    }

    /// <summary>
    /// The details sit toward +X, so the pad is not symmetric and would need mirroring for the
    /// opposite shoulder.
    /// </summary>
    public static GameObject Pad(Color color)
    {
        var go = new GameObject("ShoulderPad");
        var t = go.transform;
        Part("Shell", t, Sphere, Mat("Pad", color), new Vector3(0.02f, 0.02f, 0), new Vector3(0.3f, 0.2f, 0.3f));
        Part("Plate", t, Box, Mat("Pad Plate", Tint(color, 0.35f)), new Vector3(0.06f, 0.0f, 0), new Vector3(0, 0, -35), new Vector3(0.04f, 0.16f, 0.26f));
        Part("Rivet", t, SmallSphere, Mat("Steel", new Color(0.78f, 0.82f, 0.88f)), new Vector3(0.04f, 0.12f, 0), new Vector3(0.05f));
        return go;
    }

    public static GameObject Antenna(Color color)
    {
        var go = new GameObject("Antenna");
        var t = go.transform;
        Part("Radio", t, Box, Mat("Radio", new Color(0.25f, 0.27f, 0.3f)), new Vector3(0, 0.06f, -0.06f), new Vector3(0.12f, 0.14f, 0.08f));
        // Spans y = 0.1 to 0.7, starting inside the radio box and ending in the tip at 0.72.
        Part("Rod", t, Cylinder, Mat("Antenna", color), new Vector3(0, 0.4f, -0.08f), new Vector3(0.025f, 0.6f, 0.025f));
        Part("Tip", t, SmallSphere, Glow("Antenna Tip", new Color(1f, 0.25f, 0.25f)), new Vector3(0, 0.72f, -0.08f), new Vector3(0.07f));
        Part("Light", t, SmallSphere, Glow("Radio Light", new Color(0.3f, 1f, 0.4f)), new Vector3(0.03f, 0.1f, -0.02f), new Vector3(0.03f));
        return go;
    }

    public static GameObject Belt(Color color)
    {
        var go = new GameObject("Belt");
        var t = go.transform;
        var m = Mat("Belt", color);
        Part("Strap", t, Cylinder, m, Vector3.Zero, new Vector3(0.48f, 0.07f, 0.36f));
        for (int i = 0; i < 4; i++)
        {
            // Spreads four pouches 0.9 radians apart, centred on π, which is the back (-Z) and
            // leaves the buckle's side free. For i = 1 the angle is 2.69, giving x = 0.10 and z =
            // -0.16. The radii 0.24 and 0.18 are half the strap's width and depth, and the yaw
            // turns each pouch outward.
            float a = (i - 1.5f) * 0.9f + MathF.PI;
            Part("Pouch", t, Box, Mat("Belt Pouch", Tint(color, 0.2f)), new Vector3(MathF.Sin(a) * 0.24f, -0.02f, MathF.Cos(a) * 0.18f), new Vector3(0, a * 180f / MathF.PI, 0), new Vector3(0.1f, 0.1f, 0.06f));
        }
        Part("Buckle", t, Box, Mat("Brass", new Color(0.95f, 0.75f, 0.25f)), new Vector3(0, 0, 0.18f), new Vector3(0.07f, 0.06f, 0.02f));
        return go;
    }

    public static GameObject Holster(Color color)
    {
        var go = new GameObject("Holster");
        var t = go.transform;
        var gold = Mat("Holster Gold", color, color * 0.2f);
        Part("Strap", t, Cylinder, Mat("Holster Strap", new Color(0.35f, 0.2f, 0.1f)), Vector3.Zero, new Vector3(0.47f, 0.06f, 0.35f));
        // Hangs on the +X hip, just beyond the strap's half width of 0.235; the butt and the star
        // are placed to fit it, so move the three together.
        Part("Case", t, Box, gold, new Vector3(0.25f, -0.12f, 0.02f), new Vector3(0, 0, 6), new Vector3(0.08f, 0.22f, 0.12f));
        Part("Butt", t, Box, Mat("Grip", new Color(0.12f, 0.12f, 0.14f)), new Vector3(0.25f, 0.02f, -0.01f), new Vector3(-20, 0, 0), new Vector3(0.05f, 0.09f, 0.06f));
        Part("Star", t, SmallSphere, Glow("Holster Star", new Color(1f, 0.95f, 0.6f)), new Vector3(0.295f, -0.1f, 0.02f), new Vector3(0.04f));
        return go;
    }
}
