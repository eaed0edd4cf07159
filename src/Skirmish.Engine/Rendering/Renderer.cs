namespace Skirmish.Engine;

/// <summary>
/// Something visible with a list of materials. Disabling it (or its object) hides it; setting
/// <see cref="materials"/> swaps the whole list (skins, hit flashes).
/// </summary>
public abstract class Renderer : Behaviour
{
    private static long nextKey;
    private Material[] mats = [new Material("Default")];

    /// <summary>Stable per renderer; the batcher uses it to notice what stays still.</summary>
    internal long renderKey { get; } = Interlocked.Increment(ref nextKey) << 4;

    /// <summary>The first material. Shared: changing it changes every renderer that uses it.</summary>
    public Material? sharedMaterial
    {
        get => mats.Length > 0 ? mats[0] : null;
        set
        {
            if (value == null)
                mats = [];
            else if (mats.Length == 0)
                mats = [value];
            else
            {
                var copy = (Material[])mats.Clone();
                copy[0] = value;
                mats = copy;
            }
        }
    }

    /// <summary>Alias of <see cref="sharedMaterial"/> (materials are never silently cloned here).</summary>
    public Material? material
    {
        get => sharedMaterial;
        set => sharedMaterial = value;
    }

    /// <summary>A copy of the list; assign a new array to change it.</summary>
    public Material[] materials
    {
        get => (Material[])mats.Clone();
        set => mats = value == null ? [] : (Material[])value.Clone();
    }

    public Material[] sharedMaterials
    {
        get => materials;
        set => materials = value;
    }

    internal Material[] MaterialsNoCopy => mats;

    public bool isVisible => isActiveAndEnabled;

    public abstract Bounds bounds { get; }

    /// <summary>Adds what this renderer draws this frame.</summary>
    internal abstract void Collect(List<DrawItem> items);

    public override void OnEnable() => RenderSystem.Add(RenderSystem.Current.renderers, this);
    public override void OnDisable() => RenderSystem.Current.renderers.Remove(this);
}
