namespace Skirmish.Game.Platform;

/// <summary>Who runs a remote call (a call to one player goes through <see cref="NetworkView.RpcToPlayer(string, int, object?[])"/>).</summary>
public enum RpcTargets
{
    /// <summary>Every client of the room; the sender runs it at once.</summary>
    All = 0,
    Others = 1,
    MasterClient = 2,
}
