using System.Numerics;

namespace Skirmish.Game.Platform;

/// <summary>
/// "Smallest three" packing of a unit quaternion into 32 bits: bits 30-31 name the largest
/// component (dropped, made positive, rebuilt from the others), then three 10-bit fields for the
/// remaining components in x, y, z, w order, each in [-1/√2, 1/√2]. Error stays under 0.15°.
/// </summary>
internal static class RotationPacking
{
    private const float Range = 0.70710678f;
    // An even top value keeps 0 exact (the middle step), so an upright or unturned axis stays so.
    private const int Max = 1022;
    private const uint Mask = 1023;

    public static uint Pack(Quaternion q)
    {
        float len = q.Length();
        q = len > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity;
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        int largest = 0;
        for (int i = 1; i < 4; i++)
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest]))
                largest = i;
        float sign = c[largest] < 0 ? -1f : 1f;
        uint packed = (uint)largest << 30;
        int shift = 20;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest)
                continue;
            float v = Math.Clamp(c[i] * sign, -Range, Range);
            uint field = (uint)MathF.Round((v + Range) / (2 * Range) * Max);
            packed |= field << shift;
            shift -= 10;
        }
        return packed;
    }

    public static Quaternion Unpack(uint packed)
    {
        int largest = (int)(packed >> 30);
        Span<float> c = stackalloc float[4];
        int shift = 20;
        float sum = 0;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest)
                continue;
            float v = Math.Min((packed >> shift) & Mask, (uint)Max) / (float)Max * (2 * Range) - Range;
            c[i] = v;
            sum += v * v;
            shift -= 10;
        }
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }
}
