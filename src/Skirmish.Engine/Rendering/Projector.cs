using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// A blob shadow: a soft dark disc on the ground under its object, fading as the object rises.
/// The ground is found by <see cref="groundProbe"/> (the game can point it at a physics ray
/// cast) or is the plane y = <see cref="groundHeight"/>.
/// </summary>
public sealed class Projector : Behaviour, IDynamicDrawable
{
    private static readonly Lazy<Material> defaultMaterial = new(() => new Material("BlobShadow")
    {
        color = new Color(0, 0, 0, 1),
        mainTexture = Texture2D.CreateSoftDisc(64, 0.35f),
        renderMode = RenderMode.Transparent,
        lit = false,
    });

    /// <summary>Diameter of the disc in world units.</summary>
    public float size { get; set; } = 1.2f;
    public float opacity { get; set; } = 0.7f;
    /// <summary>Heights above the ground at which the shadow has faded out.</summary>
    public float farClipPlane { get; set; } = 6f;
    public float groundHeight { get; set; }
    public Material material { get; set; } = DefaultMaterial;
    /// <summary>World-space shift of the disc from the object (towards where the sun throws its shadow).</summary>
    public Vector3 offset { get; set; }

    /// <summary>Returns the ground height below a point, or null for none (no shadow).</summary>
    public static Func<Vector3, float?>? groundProbe { get => World.Current.render.groundProbe; set => World.Current.render.groundProbe = value; }

    public static Material DefaultMaterial => defaultMaterial.Value;

    int IDynamicDrawable.layer => gameObject.layer;

    void IDynamicDrawable.Build(CameraRenderData data)
    {
        Vector3 p = transform.position + offset;
        float ground = groundProbe?.Invoke(p) ?? groundHeight;
        float height = p.Y - ground;
        if (height < -0.5f || height > farClipPlane)
            return;
        float fade = 1f - Math.Clamp(height / MathF.Max(0.01f, farClipPlane), 0f, 1f);
        float alpha = opacity * fade;
        if (alpha <= 0.01f)
            return;
        float half = size * (0.5f + 0.25f * (1f - fade));
        var g = data.GetDynamic(material);
        Color32 c = new Color(1, 1, 1, alpha);
        float y = ground + 0.02f;
        int a = g.AddVertex(new Vector3(p.X - half, y, p.Z - half), new Vector2(0, 0), c);
        int b = g.AddVertex(new Vector3(p.X - half, y, p.Z + half), new Vector2(0, 1), c);
        int d = g.AddVertex(new Vector3(p.X + half, y, p.Z + half), new Vector2(1, 1), c);
        int e = g.AddVertex(new Vector3(p.X + half, y, p.Z - half), new Vector2(1, 0), c);
        g.AddQuad(a, b, d, e);
    }

    public override void OnEnable() => RenderSystem.Add(RenderSystem.Current.effects, this);
    public override void OnDisable() => RenderSystem.Current.effects.Remove(this);
}
