using System.Numerics;

namespace Skirmish.Game.Characters;

/// <summary>What one motor step reads from the world; the step reads nothing else.</summary>
public struct MotorInput
{
    /// <summary>Physics step length.</summary>
    public float deltaTime;
    /// <summary>Unscaled frame time; knock-back decays by it.</summary>
    public float frameTime;
    public float moveSpeed;
    public Vector3 inputDirection;
    public bool isJumping;
    public bool isGrounded;
    public bool isDeadMarked;
    public Vector3 position;
    /// <summary>The character's facing.</summary>
    public Vector3 forward;
    /// <summary>The water volume's top, when the character is in one.</summary>
    public float? waterTop;
    public float bodyBottom;
    public float bodyTop;
    /// <summary>Where the point stood on is now, when one is known.</summary>
    public Vector3? groundedPoint;
}
