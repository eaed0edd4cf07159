namespace Skirmish.Rooms.Protocol;

/// <summary>Who receives a remote call.</summary>
public enum RpcTarget : byte
{
    /// <summary>Everyone in the room; the sender runs it at once, locally.</summary>
    All = 0,
    Others = 1,
    MasterClient = 2,
    /// <summary>One player, named by actor number.</summary>
    Player = 3,
}
