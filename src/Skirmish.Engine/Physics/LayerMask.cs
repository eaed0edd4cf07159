namespace Skirmish.Engine;

/// <summary>
/// A set of layers as an int bit mask (bit n = layer n), and the layer names. Built-in names:
/// 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI"; the other layers can be
/// named with <see cref="SetLayerName"/>.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    private static readonly string?[] builtIn = BuiltInNames();

    private static string?[] BuiltInNames()
    {
        var n = new string?[32];
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }

    /// <summary>One world's layer names.</summary>
    internal sealed class State
    {
        public readonly string[] names = new string[32];

        public State() => Reset();

        public void Reset()
        {
            for (int i = 0; i < 32; i++) names[i] = builtIn[i] ?? "";
        }
    }

    private static string[] names => World.Current.layerNames.names;

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        var n = names;
        for (int i = 0; i < 32; i++)
            if (n[i] == layerName) return i;
        return -1;
    }

    /// <summary>The layer's name, or "" when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? names[layer] : "";

    /// <summary>Names a layer (built-in names can't be changed; null or "" clears a name).</summary>
    public static void SetLayerName(int layer, string? layerName)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        if (builtIn[layer] != null) throw new InvalidOperationException($"Layer {layer} is the built-in layer \"{builtIn[layer]}\".");
        names[layer] = layerName ?? "";
    }

    /// <summary>Back to the built-in names only.</summary>
    public static void ResetNames() => World.Current.layerNames.Reset();

    public readonly bool Contains(int layer) => (uint)layer < 32 && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override readonly string ToString() => $"LayerMask({value})";
}
