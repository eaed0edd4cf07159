namespace Skirmish.Engine;

/// <summary>Which of the 32 layers collide with which; symmetric, everything collides by default.</summary>
public sealed class LayerCollisionMatrix
{
    /// <summary>The current world's rules, which <see cref="Physics.IgnoreLayerCollision"/> edits.</summary>
    public static LayerCollisionMatrix Global => World.Current.physics.layers;

    private readonly int[] masks = new int[32];

    /// <summary>Bumped on every change, so pair caches know to re-test.</summary>
    public int version { get; private set; }

    public LayerCollisionMatrix() => Reset();

    public void Reset()
    {
        Array.Fill(masks, -1);
        version++;
    }

    public void Ignore(int a, int b, bool ignore)
    {
        Check(a);
        Check(b);
        if (ignore)
        {
            masks[a] &= ~(1 << b);
            masks[b] &= ~(1 << a);
        }
        else
        {
            masks[a] |= 1 << b;
            masks[b] |= 1 << a;
        }
        version++;
    }

    public bool IsIgnored(int a, int b)
    {
        Check(a);
        Check(b);
        return (masks[a] & (1 << b)) == 0;
    }

    public bool Collides(int a, int b) => (masks[a & 31] & (1 << (b & 31))) != 0;

    /// <summary>The mask of layers that collide with <paramref name="layer"/>.</summary>
    public int MaskFor(int layer) => masks[layer & 31];

    private static void Check(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }
}
