using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Characters;

/// <summary>
/// The owner's action state, streamed to the other clients: whether it blocks, the attack move
/// it wants and where it aims. Stream layout, in order: IsBlocking (bool, 1 byte); AttackingActionId
/// (int32) only when not blocking; AimPosition (3 × float32). After each message the owner resets
/// blocking and the attack move, so its input must assert them again every frame.
/// </summary>
public class CharacterAction : Behaviour, IObservedComponent
{
    public bool IsBlocking;
    public int AttackingActionId = -1;
    public Vector3 AimPosition;

    public void WriteState(NetworkStreamWriter stream)
    {
        stream.WriteBool(IsBlocking);
        if (!IsBlocking)
            stream.WriteInt(AttackingActionId);
        stream.WriteVector3(AimPosition);
        IsBlocking = false;
        AttackingActionId = -1;
    }

    /// <summary>While blocking the wanted move stays as it was.</summary>
    public void ReadState(NetworkStreamReader stream, in StreamInfo info)
    {
        bool blocking = stream.ReadBool();
        int actionId = blocking ? AttackingActionId : stream.ReadInt();
        var aim = stream.ReadVector3();
        IsBlocking = blocking;
        AttackingActionId = actionId;
        AimPosition = aim;
    }
}
