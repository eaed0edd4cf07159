using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Game.Characters;

/// <summary>
/// The owner's action state, streamed to the other clients: whether it blocks, the attack move
/// it wants and where it aims. Stream layout, in order: IsBlocking (bool); AttackingActionId
/// (int) only when not blocking; AimPosition (3 floats). After each message the owner resets
/// blocking and the attack move, so its input must assert them again every frame.
/// </summary>
public class CharacterAction : Behaviour
{
    public bool IsBlocking;
    public int AttackingActionId = -1;
    public Vector3 AimPosition;

    /// <summary>Owner side: what goes out, then the one-shot reset.</summary>
    public void Write(List<object?> stream)
    {
        stream.Add(IsBlocking);
        if (!IsBlocking)
            stream.Add(AttackingActionId);
        stream.Add(AimPosition.X);
        stream.Add(AimPosition.Y);
        stream.Add(AimPosition.Z);
        IsBlocking = false;
        AttackingActionId = -1;
    }

    /// <summary>Reader side; a malformed message leaves the state as it was.</summary>
    public bool Read(IReadOnlyList<object?> values)
    {
        if (values.Count < 4 || values[0] is not bool blocking)
            return false;
        int i = 1;
        int actionId = AttackingActionId;
        if (!blocking)
        {
            if (values.Count < 5 || values[i++] is not int id)
                return false;
            actionId = id;
        }
        if (values[i] is not float x || values[i + 1] is not float y || values[i + 2] is not float z)
            return false;
        IsBlocking = blocking;
        AttackingActionId = actionId;
        AimPosition = new Vector3(x, y, z);
        return true;
    }
}
