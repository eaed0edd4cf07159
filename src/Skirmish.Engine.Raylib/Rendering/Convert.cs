using System.Numerics;
using RL = Raylib_cs;

namespace Skirmish.Engine.Raylib;

/// <summary>
/// Engine (left-handed, +Z forward, row-vector matrices) to raylib (right-handed, transposed
/// matrix layout). Mirroring Z also turns the engine's clockwise front faces counter-clockwise.
/// </summary>
internal static class Convert
{
    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>S·M·S with S = diag(1, 1, -1), then transposed for raylib.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m)
    {
        var r = m;
        r.M13 = -r.M13; r.M23 = -r.M23; r.M43 = -r.M43;
        r.M31 = -r.M31; r.M32 = -r.M32; r.M34 = -r.M34;
        return Matrix4x4.Transpose(r);
    }

    public static RL.Color ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static RL.Color ToRaylib(Color32 c) => new(c.r, c.g, c.b, c.a);

    public static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
