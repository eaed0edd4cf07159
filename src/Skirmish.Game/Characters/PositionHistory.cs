using System.Numerics;

namespace Skirmish.Game.Characters;

/// <summary>
/// A character's recent positions, oldest first, for judging hits where a shooter saw it: a small
/// ring filled each physics step. Times only grow; a time that does not is skipped.
/// </summary>
public sealed class PositionHistory
{
    /// <summary>Thirty-two physics steps: 0.64 s at 50 a second, more than any rewind needs.</summary>
    public const int Capacity = 32;

    private readonly (double Time, Vector3 Position)[] ring = new (double, Vector3)[Capacity];
    private int start;
    private int count;

    public int Count => count;

    /// <summary>The newest time recorded; NaN while empty.</summary>
    public double NewestTime => count > 0 ? At(count - 1).Time : double.NaN;

    public double OldestTime => count > 0 ? At(0).Time : double.NaN;

    private ref (double Time, Vector3 Position) At(int i) => ref ring[(start + i) % Capacity];

    public void Record(double time, Vector3 position)
    {
        if (count > 0 && time <= At(count - 1).Time)
            return;
        if (count == Capacity)
        {
            start = (start + 1) % Capacity;
            count--;
        }
        At(count++) = (time, position);
    }

    /// <summary>Forgets everything (a respawn: the old path must not be rewound into).</summary>
    public void Clear() => start = count = 0;

    /// <summary>The position at <paramref name="time"/>, between the two records around it; the ends hold outside.</summary>
    public bool TrySample(double time, out Vector3 position)
    {
        position = default;
        if (count == 0)
            return false;
        if (time <= At(0).Time)
        {
            position = At(0).Position;
            return true;
        }
        for (int i = count - 1; i > 0; i--)
        {
            ref var a = ref At(i - 1);
            ref var b = ref At(i);
            if (time < a.Time)
                continue;
            if (time >= b.Time)
            {
                position = b.Position;
                return true;
            }
            float k = (float)((time - a.Time) / (b.Time - a.Time));
            position = Vector3.Lerp(a.Position, b.Position, k);
            return true;
        }
        position = At(count - 1).Position;
        return true;
    }
}
