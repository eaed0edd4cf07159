using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Game.Characters.Models;

/// <summary>
/// Shared shapes and materials for the procedural models, and the one call that places a shaped
/// part. Meshes and materials are made once and shared by every copy, so many characters draw
/// in few batches.
/// </summary>
internal static class ModelKit
{
    private static readonly Lazy<Mesh> box = new(() => Mesh.CreateBox(1f));
    private static readonly Lazy<Mesh> sphere = new(() => Mesh.CreateSphere(0.5f, 20, 14));
    private static readonly Lazy<Mesh> lowSphere = new(() => Mesh.CreateSphere(0.5f, 10, 7));
    private static readonly Lazy<Mesh> capsule = new(() => Mesh.CreateCapsule(0.5f, 2f, 14, 5));
    private static readonly Lazy<Mesh> cylinder = new(() => Mesh.CreateCylinder(0.5f, 1f, 16));
    private static readonly Lazy<Mesh> cone = new(() => Mesh.CreateCone(0.5f, 1f, 16));
    private static readonly Dictionary<(string, Color), Material> materials = [];
    private static readonly Lock gate = new();

    /// <summary>Unit cube.</summary>
    public static Mesh Box => box.Value;
    /// <summary>Unit-diameter sphere.</summary>
    public static Mesh Sphere => sphere.Value;
    /// <summary>Unit-diameter sphere with few faces, for small bits.</summary>
    public static Mesh SmallSphere => lowSphere.Value;
    /// <summary>Unit-diameter capsule two units tall (scale Y by half the length).</summary>
    public static Mesh Capsule => capsule.Value;
    /// <summary>Unit-diameter cylinder one unit tall, along Y.</summary>
    public static Mesh Cylinder => cylinder.Value;
    /// <summary>Unit-diameter cone one unit tall, base at 0, apex up.</summary>
    public static Mesh Cone => cone.Value;

    /// <summary>A lit material of that colour, shared by name and colour.</summary>
    public static Material Mat(string name, Color color, Color? emission = null)
    {
        var key = (name, color);
        lock (gate)
        {
            if (!materials.TryGetValue(key, out var m))
            {
                m = new Material(name) { color = color };
                if (emission is { } e)
                    m.emissionColor = e;
                materials[key] = m;
            }
            return m;
        }
    }

    /// <summary>A glowing material: unlit-looking through strong emission.</summary>
    public static Material Glow(string name, Color color) => Mat(name, color, color * 0.85f);

    public static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);

    /// <summary>Mixes towards white by <paramref name="t"/>.</summary>
    public static Color Tint(Color c, float t) => Color.Lerp(c, Color.white, t);

    public static Color Hex(string hex) => Color.ParseHex(hex);

    /// <summary>A shaped part under <paramref name="parent"/>: local position, Euler degrees, size.</summary>
    public static GameObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 position, Vector3 euler, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = euler == Vector3.Zero ? Quaternion.Identity : Quat.Euler(euler);
        go.transform.localScale = size;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    public static GameObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 position, Vector3 size)
        => Part(name, parent, mesh, material, position, Vector3.Zero, size);

    /// <summary>A capsule of <paramref name="radius"/> hanging <paramref name="length"/> down from its parent's origin (a limb).</summary>
    public static GameObject Limb(string name, Transform parent, Material material, float radius, float length)
        => Part(name, parent, Capsule, material, new Vector3(0, -length / 2, 0), new Vector3(radius * 2, length / 2, radius * 2));

    /// <summary>A cylinder lying along Z, starting at <paramref name="start"/> (barrels, tubes, handles).</summary>
    public static GameObject Tube(string name, Transform parent, Material material, Vector3 start, float radius, float length)
        => Part(name, parent, Cylinder, material, start + new Vector3(0, 0, length / 2), new Vector3(90, 0, 0), new Vector3(radius * 2, length, radius * 2));

    /// <summary>An empty child object: an attachment or launch point.</summary>
    public static Transform Point(string name, Transform parent, Vector3 position, Vector3? euler = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        if (euler is { } e)
            go.transform.localRotation = Quat.Euler(e);
        return go.transform;
    }
}
