/*
 * Builds six head models out of primitive meshes, each as a new root object with its parts
 * parented directly under it. Five builders start with Face, which makes the root and a
 * skin-coloured face, then add headgear around the shared Centre; Skull makes its own bone head
 * instead. ModelKit supplies the meshes and cached materials, so repeated builds in one colour
 * create new objects but reuse both. ModelLibrary stores these methods as delegates from a Color
 * to a GameObject, so their signatures must keep that shape.
 */
using System.Numerics;
using Skirmish.Engine;
using static Skirmish.Game.Characters.Models.ModelKit;

namespace Skirmish.Game.Characters.Models;

/// <summary>
/// The heads: a big round face with eyes, each with its own headgear in the item's colour, so
/// the top of a character (what a top-down camera sees most) tells them apart.
/// </summary>
public static class HeadModels
{
    /// <summary>
    /// Headgear sizes are literals that do not follow this value: the cap's crown is 0.58 wide
    /// against a face of 0.54.
    /// </summary>
    private const float Radius = 0.27f;
    /// <summary>
    /// Puts the root's origin just inside the bottom of the face, whose lowest point is 0.25 - 0.27
    /// = -0.02.
    /// </summary>
    private static readonly Vector3 Centre = new(0, 0.25f, 0);

    private static Transform Face(string name, Color skin, out GameObject root)
    {
        root = new GameObject(name);
        var t = root.transform;
        Part("Face", t, Sphere, Mat("Head Skin", skin), Centre, new Vector3(Radius * 2));
        var eye = Mat("Eye", new Color(0.08f, 0.09f, 0.12f));
        // The features sit on the +Z side, which makes that the front of the head. Eye centres lie
        // just under the skin, so only their fronts show.
        foreach (float side in new[] { -1f, 1f })
            Part("Eye", t, SmallSphere, eye, Centre + new Vector3(side * 0.095f, 0.02f, Radius * 0.88f), new Vector3(0.07f, 0.09f, 0.05f));
        Part("Mouth", t, Box, Mat("Mouth", new Color(0.55f, 0.22f, 0.2f)), Centre + new Vector3(0, -0.1f, Radius * 0.9f), new Vector3(-20, 0, 0), new Vector3(0.09f, 0.025f, 0.03f));
        Part("Nose", t, SmallSphere, Mat("Nose", Shade(skin, 0.9f)), Centre + new Vector3(0, -0.03f, Radius * 0.97f), new Vector3(0.06f, 0.05f, 0.05f));
        return t;
    }

    private static readonly Color Skin = new(0.96f, 0.78f, 0.62f);

    public static GameObject Cap(Color color)
    {
        var t = Face("Cap", Skin, out var root);
        var m = Mat("Cap", color);
        Part("Crown", t, Sphere, m, Centre + new Vector3(0, 0.1f, -0.01f), new Vector3(0.58f, 0.4f, 0.58f));
        // The brim starts inside the crown near z 0.13 and ends near 0.39, well past the face's
        // front at 0.27.
        Part("Brim", t, Box, Mat("Cap Brim", Shade(color, 0.7f)), Centre + new Vector3(0, 0.1f, 0.26f), new Vector3(-8, 0, 0), new Vector3(0.36f, 0.035f, 0.26f));
        Part("Button", t, SmallSphere, Mat("Cap Button", Tint(color, 0.5f)), Centre + new Vector3(0, 0.3f, 0), new Vector3(0.06f));
        return root;
    }

    public static GameObject Bandana(Color color)
    {
        var t = Face("Bandana", Skin, out var root);
        var m = Mat("Bandana", color);
        Part("Wrap", t, Sphere, m, Centre + new Vector3(0, 0.07f, -0.015f), new Vector3(0.565f, 0.46f, 0.565f));
        Part("Band", t, Cylinder, m, Centre + new Vector3(0, 0.08f, 0), new Vector3(0.575f, 0.08f, 0.575f));
        Part("Knot", t, SmallSphere, m, Centre + new Vector3(0, 0.08f, -0.29f), new Vector3(0.1f));
        Part("TailA", t, Box, m, Centre + new Vector3(0.05f, -0.02f, -0.33f), new Vector3(20, 0, 25), new Vector3(0.06f, 0.2f, 0.03f));
        Part("TailB", t, Box, m, Centre + new Vector3(-0.05f, -0.03f, -0.32f), new Vector3(25, 0, -20), new Vector3(0.06f, 0.22f, 0.03f));
        var dots = Mat("Bandana Dots", Tint(color, 0.75f));
        for (int i = 0; i < 5; i++)
        {
            // Five angles from -1.1 to 1.1 radians fan the dots across the brow; i = 2 gives 0,
            // straight ahead. At z 0.24 that dot is mostly sunk into the wrap and shows about
            // 0.01.
            float a = (i - 2) * 0.55f;
            Part("Dot", t, SmallSphere, dots, Centre + new Vector3(MathF.Sin(a) * 0.27f, 0.15f, MathF.Cos(a) * 0.24f), new Vector3(0.04f));
        }
        return root;
    }

    public static GameObject Visor(Color color)
    {
        var t = Face("Visor", Skin, out var root);
        var m = Mat("Visor Frame", color);
        Part("Band", t, Cylinder, m, Centre + new Vector3(0, 0.04f, 0), new Vector3(0.57f, 0.12f, 0.57f));
        // The lens front reaches z 0.29, just ahead of the band's 0.285 radius; set further back,
        // it would vanish inside the band.
        Part("Lens", t, Box, Glow("Visor Lens", Tint(color, 0.45f)), Centre + new Vector3(0, 0.03f, 0.25f), new Vector3(0.42f, 0.1f, 0.08f));
        Part("Ear", t, Cylinder, m, Centre + new Vector3(0.28f, 0.02f, 0), new Vector3(0, 0, 90), new Vector3(0.12f, 0.04f, 0.12f));
        // The helmet's strap asks for "Trim" in this same colour and so shares the material;
        // changing the colour in one place splits them.
        Part("Antenna", t, Cylinder, Mat("Trim", new Color(0.16f, 0.17f, 0.21f)), Centre + new Vector3(0.29f, 0.18f, 0), new Vector3(0.02f, 0.28f, 0.02f));
        Part("AntennaTip", t, SmallSphere, Glow("Visor Tip", new Color(1f, 0.3f, 0.3f)), Centre + new Vector3(0.29f, 0.33f, 0), new Vector3(0.05f));
        Part("Hair", t, Sphere, Mat("Hair", new Color(0.3f, 0.2f, 0.12f)), Centre + new Vector3(0, 0.12f, -0.02f), new Vector3(0.55f, 0.36f, 0.55f));
        return root;
    }

    public static GameObject Helmet(Color color)
    {
        var t = Face("Helmet", Skin, out var root);
        var m = Mat("Helmet", color);
        Part("Dome", t, Sphere, m, Centre + new Vector3(0, 0.08f, -0.01f), new Vector3(0.66f, 0.52f, 0.68f));
        Part("Rim", t, Cylinder, Mat("Helmet Rim", Shade(color, 0.7f)), Centre + new Vector3(0, 0.05f, -0.01f), new Vector3(0.72f, 0.05f, 0.74f));
        // The dome's top is at 0.08 + 0.26 = 0.34, so the ridge, topping out at 0.35, stands just
        // clear of it.
        Part("Ridge", t, Box, Mat("Helmet Ridge", Tint(color, 0.3f)), Centre + new Vector3(0, 0.32f, -0.02f), new Vector3(0.06f, 0.06f, 0.5f));
        Part("Strap", t, Box, Mat("Trim", new Color(0.16f, 0.17f, 0.21f)), Centre + new Vector3(0, -0.16f, 0.12f), new Vector3(30, 0, 0), new Vector3(0.5f, 0.03f, 0.03f));
        return root;
    }

    public static GameObject Crown(Color color)
    {
        var t = Face("Crown", Skin, out var root);
        // The material cache ignores emission in its key. Deriving the glow from the colour keeps
        // one key tied to one emission.
        var gold = Mat("Crown Gold", color, color * 0.25f);
        Part("Hair", t, Sphere, Mat("Hair Blond", new Color(0.98f, 0.85f, 0.45f)), Centre + new Vector3(0, 0.1f, -0.02f), new Vector3(0.56f, 0.38f, 0.56f));
        Part("Ring", t, Cylinder, gold, Centre + new Vector3(0, 0.24f, 0), new Vector3(0.44f, 0.1f, 0.44f));
        var gem = Glow("Crown Gem", new Color(0.95f, 0.15f, 0.3f));
        for (int i = 0; i < 5; i++)
        {
            // Steps of 72 degrees from the front: i = 1 puts a point at x 0.19, z 0.06.
            float a = i * MathF.Tau / 5f;
            var at = new Vector3(MathF.Sin(a) * 0.2f, 0.28f, MathF.Cos(a) * 0.2f);
            Part("Point", t, Cone, gold, Centre + at, new Vector3(0.1f, 0.17f, 0.1f));
            // A radius of 0.225 against the ring's 0.22 leaves roughly half of each gem showing.
            Part("Gem", t, SmallSphere, gem, Centre + new Vector3(MathF.Sin(a) * 0.225f, 0.24f, MathF.Cos(a) * 0.225f), new Vector3(0.055f));
        }
        return root;
    }

    public static GameObject Skull(Color color)
    {
        var root = new GameObject("Skull");
        var t = root.transform;
        var bone = Mat("Skull", color);
        var socket = Mat("Skull Socket", new Color(0.06f, 0.06f, 0.08f));
        Part("Cranium", t, Sphere, bone, Centre + new Vector3(0, 0.03f, 0), new Vector3(0.56f, 0.54f, 0.56f));
        Part("Jaw", t, Box, bone, Centre + new Vector3(0, -0.17f, 0.07f), new Vector3(0.3f, 0.13f, 0.3f));
        foreach (float side in new[] { -1f, 1f })
        {
            Part("Socket", t, SmallSphere, socket, Centre + new Vector3(side * 0.1f, 0.02f, 0.22f), new Vector3(0.14f, 0.13f, 0.1f));
            // Repeating the call for the second eye returns the cached material. The glint is
            // centred near the socket's front, so it pokes out.
            Part("Glint", t, SmallSphere, Glow("Skull Glint", new Color(1f, 0.25f, 0.2f)), Centre + new Vector3(side * 0.1f, 0.02f, 0.265f), new Vector3(0.035f));
        }
        // Turned -90 degrees, the cone's apex points into the head and its round base shows as the
        // nose hole.
        Part("Nose", t, Cone, socket, Centre + new Vector3(0, -0.08f, 0.255f), new Vector3(-90, 0, 0), new Vector3(0.07f, 0.05f, 0.07f));
        // These dark strips lie on the jaw's front face at z 0.22, from x -0.1 to 0.1.
        for (int i = -2; i <= 2; i++)
            Part("Tooth", t, Box, socket, Centre + new Vector3(i * 0.05f, -0.18f, 0.225f), new Vector3(0.012f, 0.07f, 0.01f));
        return root;
    }
}
