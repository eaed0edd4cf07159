using Skirmish.Engine;

namespace Skirmish.Game.Network;

/// <summary>A spawn marker in a match scene: its position and rotation are the pose a new character starts in.</summary>
public sealed class SimpleRoomStartPoint : Behaviour;
