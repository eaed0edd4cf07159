namespace Skirmish.Game.Network;

/// <summary>One room property written through the manager's store: published at once, or once it has stayed unchanged long enough.</summary>
public sealed class RoomData
{
    /// <summary>Not yet published to the room.</summary>
    public bool HasUpdate;

    /// <summary>Unscaled time of the last write.</summary>
    public float SetDataTime;

    public object? Data;
}
