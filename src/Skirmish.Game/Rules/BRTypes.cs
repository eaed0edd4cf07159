using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Game.Rules;

/// <summary>The stages of a battle royale match; travels as a byte.</summary>
public enum BRState : byte
{
    WaitingForPlayers = 0,
    WaitingForFirstCircle = 1,
    ShrinkDelaying = 2,
    Shrinking = 3,
    LastCircle = 4,
}

/// <summary>How characters enter the map once the wait is over.</summary>
public enum BRSpawnType : byte
{
    /// <summary>Ride the moving spawner and drop from it.</summary>
    BattleRoyale = 0,
    /// <summary>Placed at a random character spawn position.</summary>
    Random = 1,
}

/// <summary>The shared base of the simple shapes maps author for the mode.</summary>
public abstract class BaseSimplePrimitiveData : Behaviour
{
    public Color gizmosColor = Color.green;
}

/// <summary>A sphere: its position is the centre.</summary>
public class SimpleSphereData : BaseSimplePrimitiveData
{
    public float radius;
}

/// <summary>A line between two points given relative to the object.</summary>
public class SimpleLineData : BaseSimplePrimitiveData
{
    public Vector3 fromPoint;
    public Vector3 toPoint;

    public Vector3 GetFromPosition() => transform.position + fromPoint;

    public Vector3 GetToPosition() => transform.position + toPoint;
}

/// <summary>A box centred on the object; the mode uses its X and Z halves as the drop area.</summary>
public class SimpleCubeData : BaseSimplePrimitiveData
{
    public Vector3 size;
}

/// <summary>One stage of a zone pattern: the circle, how long the zone waits at it, how long the shrink to the next takes, and the damage rate.</summary>
public sealed class BRCircle
{
    public SimpleSphereData? circleData;
    public float shrinkDelay;
    public float shrinkDuration;
    /// <summary>Share of a character's total hit points lost per second outside the zone.</summary>
    public float hpRateDps;

    public ZoneCircle ToZoneCircle() =>
        new(circleData != null ? circleData.transform.position : Vector3.Zero, circleData?.radius ?? 0f, shrinkDelay, shrinkDuration, hpRateDps);
}

/// <summary>One authored way a match can go: the zone circles, largest first, and the spawner's route.</summary>
public sealed class BRPattern
{
    public BRCircle[] circles = [];
    public SimpleLineData? spawnerMovement;
    public float spawnerMoveDuration;
}

/// <summary>A circle as plain values.</summary>
public readonly record struct ZoneCircle(Vector3 center, float radius, float shrinkDelay, float shrinkDuration, float hpRateDps);
