namespace Skirmish.Game.Network;

/// <summary>The room property "St": players gather, or the match scene is loaded.</summary>
public enum RoomState : byte
{
    Waiting = 0,
    Playing = 1,
}

/// <summary>The player property "St" of the waiting room.</summary>
public enum PlayerState : byte
{
    NotReady = 0,
    Ready = 1,
}
