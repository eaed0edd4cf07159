namespace Skirmish.Game.Data;

/// <summary>An integer curve over character level: minValue at level 1, maxValue at maxLevel and above.</summary>
public sealed record IntAttribute(int minValue, int maxValue, float growth)
{
    public int Calculate(int currentLevel, int maxLevel)
    {
        int ml = maxLevel > 1 ? maxLevel : 1;
        int cl = currentLevel > 1 ? currentLevel : 1;
        int c = Math.Min(cl, ml);
        // With a single level the fraction is 0/0; it counts as 0.
        float t = ml > 1 ? (float)(c - 1) / (float)(ml - 1) : 0f;
        float p = MathF.Pow(t, growth);
        return minValue + (int)MathF.Ceiling(p * (float)(maxValue - minValue));
    }
}
