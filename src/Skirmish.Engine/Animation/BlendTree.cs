namespace Skirmish.Engine;

/// <summary>
/// A one-dimensional blend of motions by a float parameter (idle into walk into run by speed):
/// the two motions whose thresholds surround the value are mixed by where it lies between them.
/// </summary>
public sealed class BlendTree
{
    private readonly List<(float threshold, PoseFunction motion)> children = [];

    public BlendTree(string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        this.parameter = parameter;
    }

    public string parameter { get; }
    public int childCount => children.Count;

    /// <summary>Children must be added in rising threshold order.</summary>
    public BlendTree Add(float threshold, PoseFunction motion)
    {
        ArgumentNullException.ThrowIfNull(motion);
        if (children.Count > 0 && threshold < children[^1].threshold)
            throw new ArgumentException("blend thresholds must rise", nameof(threshold));
        children.Add((threshold, motion));
        return this;
    }

    /// <summary>The two children to mix for <paramref name="value"/> and the weight of the second.</summary>
    public (PoseFunction a, PoseFunction b, float t) Select(float value)
    {
        if (children.Count == 0)
            throw new InvalidOperationException("blend tree has no motions");
        if (value <= children[0].threshold || children.Count == 1)
            return (children[0].motion, children[0].motion, 0f);
        for (int i = 1; i < children.Count; i++)
        {
            var (hi, motion) = children[i];
            if (value <= hi)
            {
                var (lo, prev) = children[i - 1];
                return (prev, motion, hi > lo ? (value - lo) / (hi - lo) : 1f);
            }
        }
        return (children[^1].motion, children[^1].motion, 0f);
    }
}
