using System.Numerics;

namespace Skirmish.Engine.UI;

/// <summary>A region of a texture, with a border (left, bottom, right, top, in pixels) for sliced drawing.</summary>
public sealed class Sprite
{
    public string name = "";
    public Texture texture { get; }
    /// <summary>Region in texture pixels, origin bottom-left.</summary>
    public Rect rect { get; }
    public Vector4 border { get; }
    public float pixelsPerUnit { get; }

    public Sprite(Texture texture, Rect rect, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        this.texture = texture;
        this.rect = rect;
        this.border = border;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
        => new(texture, rect, border, pixelsPerUnit);

    public static Sprite FromTexture(Texture texture) => new(texture, new Rect(0, 0, texture.width, texture.height));
}
