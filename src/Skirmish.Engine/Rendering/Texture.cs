namespace Skirmish.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>Something a material or a raw image can show. <see cref="version"/> changes when the pixels do.</summary>
public abstract class Texture
{
    private static int nextId;

    public string name { get; set; } = "";
    public int id { get; } = Interlocked.Increment(ref nextId);
    public abstract int width { get; }
    public abstract int height { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;
    public int version { get; protected set; }
}
