/*
 * Turns the owner's stored input into movement, facing, attacks and dashes. UpdateMovements moves
 * first, then settles the facing, then attacks or stops attacking. StartDash locks a direction
 * that replaces the input for moving and turning while IsDashing holds, and RpcDash sets the same
 * flag on the other clients.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Characters;

/// <summary>The owner's movement, facing and dash, once per physics step.</summary>
public partial class CharacterEntity
{
    public virtual void UpdateMovements()
    {
        if (!IsOwnerClient)
            return;
        Move(IsDashing ? dashInputMove : inputMove);
        if ((inputDirection == Vector3.Zero && inputMove != Vector3.Zero) || viewMode == ViewMode.ThirdPerson)
            inputDirection = inputMove;
        // Must follow the assignment above, which it overrides: during an action, and for a short
        // delay after one, the body faces where the camera looks.
        if (viewMode == ViewMode.ThirdPerson && CharacterModel?.CacheAnimator != null &&
            (IsActionAnimationOn || Time.unscaledTime - lastActionTime <= returnToMoveDirectionDelay))
            inputDirection = cameraForward;
        if (!IsDead)
            Rotate(IsDashing ? dashInputMove : inputDirection);
        if (!IsDead && !IsBlocking)
        {
            var rules = CurrentRules;
            if (inputAttack && (rules == null || rules.CanAttack(this)))
                Attack();
            else
                StopAttack();
        }
        // Cleared only after Move has read it, so one press is passed on for a single step.
        inputJump = false;
    }

    /// <summary>The speed a move runs at: blocking slows it, dashing speeds it up.</summary>
    public static float MoveSpeedFor(float moveSpeed, bool isBlocking, bool isDashing, float blockMultiplier, float dashMultiplier) =>
        moveSpeed * (isBlocking ? blockMultiplier : isDashing ? dashMultiplier : 1f);

    public virtual void Move(Vector3 direction)
    {
        // Long input is scaled to length 1, so (3, 0, 4) becomes (0.6, 0, 0.8); shorter input
        // keeps its length.
        if (direction.LengthSquared() > 1f)
            direction = Vector3.Normalize(direction);
        direction.Y = 0f;
        float speed = MoveSpeedFor(GetMoveSpeed(), IsBlocking, IsDashing, blockMoveSpeedMultiplier, dashMoveSpeedMultiplier);
        CacheCharacterMovement.UpdateMovement(Time.fixedDeltaTime, speed, direction, inputJump);
    }

    public void Rotate(Vector3 direction)
    {
        if (direction == Vector3.Zero)
            return;
        CacheTransform.rotation = Quat.LookRotation(direction, Vec3.up);
    }

    /// <summary>Owner: starts a dash along <paramref name="direction"/> when grounded and free to.</summary>
    public bool StartDash(Vector3 direction)
    {
        if (!IsOwnerClient || !IsGrounded || IsDashing || IsBlocking)
            return false;
        direction.Y = 0f;
        // Tested after flattening, so a purely vertical direction also falls back to the current
        // facing.
        if (direction == Vector3.Zero)
            direction = new Vector3(CacheTransform.forward.X, 0f, CacheTransform.forward.Z);
        IsDashing = true;
        dashInputMove = Vec3.Normalized(direction);
        inputAttack = false;
        dashingTime = Time.unscaledTime;
        CmdDash();
        return true;
    }

    public void CmdDash() => SendRpc(nameof(RpcDash), RpcTargets.Others);

    [RemoteCall(Channel = CallChannel.Combat)]
    protected void RpcDash(RemoteCallInfo info = default)
    {
        if (!FromOwner(info))
            return;
        IsDashing = true;
        // Stamped from this client's own clock when the call arrives.
        dashingTime = Time.unscaledTime;
    }
}
