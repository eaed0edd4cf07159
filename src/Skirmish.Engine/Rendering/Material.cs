using System.Numerics;

namespace Skirmish.Engine;

/// <summary>How a material blends with what is behind it.</summary>
public enum RenderMode { Opaque, Transparent, Additive }

/// <summary>
/// Surface look shared by renderers: colour, optional texture with tiling, transparency and
/// emission. Renderers that share a material are drawn together, so share materials rather
/// than cloning them per object.
/// </summary>
public sealed class Material
{
    private static int nextId;

    public Material(string name = "Material") => this.name = name;

    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        renderMode = source.renderMode;
        emissionColor = source.emissionColor;
        lit = source.lit;
        doubleSided = source.doubleSided;
    }

    public string name { get; set; }
    public int id { get; } = Interlocked.Increment(ref nextId);
    public Color color { get; set; } = Color.white;
    public Texture? mainTexture { get; set; }
    /// <summary>Texture repeats across the surface's 0..1 uvs.</summary>
    public Vector2 mainTextureScale { get; set; } = Vector2.One;
    public RenderMode renderMode { get; set; } = RenderMode.Opaque;
    /// <summary>Added after lighting (glowing projectiles, muzzle flashes); black is none.</summary>
    public Color emissionColor { get; set; } = Color.black;
    /// <summary>False for effects that ignore the light (particles, shadows, trails).</summary>
    public bool lit { get; set; } = true;
    public bool doubleSided { get; set; }

    public bool isTransparent => renderMode != RenderMode.Opaque || color.a < 1f;

    /// <summary>Engine-style shortcut used by game code.</summary>
    public Color GetColor() => color;
    public void SetColor(Color value) => color = value;

    public override string ToString() => $"Material({name}#{id})";
}
