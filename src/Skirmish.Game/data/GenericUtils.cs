using System.Numerics;

namespace Skirmish.Game.Data;

public static class GenericUtils
{
    /// <summary>The layer ray casts ignore; damage entities live on it.</summary>
    public const int IgnoreRaycastLayer = 2;
    public const int WaterLayer = 4;

    /// <summary>-1 or +1 with equal chance.</summary>
    public static int RandomSign() => GameRandom.Range(0, 2) == 0 ? -1 : 1;

    /// <summary>The vector on the ground plane (Y dropped).</summary>
    public static Vector3 FlattenXZ(Vector3 v) => new(v.X, 0f, v.Z);
}
