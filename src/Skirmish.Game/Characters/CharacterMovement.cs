/*
 * Turns walking input, click-to-move paths, gravity, jumps, swimming, knock-back and platform
 * motion into one capsule displacement per step. UpdateMovement snapshots the controller, body and
 * surroundings into a MotorInput, lets Step compute the displacement, moves the controller by it
 * and hands the collision flags to AfterMove. The contact callback records the ground point that a
 * later Step compares with to follow a platform. Triggers, AddExplosionForce and
 * PointClickMovement only change stored state, which takes effect at the next Step. Vertical
 * speed, jump wind-up, airborne time and landing pause carry over between steps, so the order
 * inside Step matters.
 */
using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Game.Characters;

/// <summary>
/// The motor of a character: gravity with a terminal speed, jumps with an optional wind-up, a
/// short airborne grace, a landing pause, a backward penalty, moving platforms, swimming and
/// knock-back, over the engine's capsule controller. The step itself (<see cref="Step"/>) is a
/// function of this motor's state and its input, so tests drive it without a world.
/// </summary>
public class CharacterMovement : Behaviour
{
    public const int WATER_LAYER = 4;

    /// <summary>
    /// ApplyImmediately gives a zero countdown, so the launch falls in the same step as the input.
    /// ApplyAfterFixedDuration counts down first, and the steps after the input have no move speed
    /// until the launch.
    /// </summary>
    public enum ApplyJumpForceMode
    {
        ApplyImmediately = 0,
        ApplyAfterFixedDuration = 1,
    }

    /// <summary>
    /// Measured on the ground plane only, so a waypoint above or below the body still counts as
    /// reached.
    /// </summary>
    public float stoppingDistance = 0.1f;
    public float jumpHeight = 2f;
    public ApplyJumpForceMode applyJumpForceMode = ApplyJumpForceMode.ApplyImmediately;
    public float applyJumpForceFixedDuration;
    public float backwardMoveSpeedRate = 0.75f;
    public float gravity = 9.81f;
    public float maxFallVelocity = 40f;
    public float stickGroundForce = 9.6f;
    /// <summary>
    /// Seconds off the ground before a step counts as airborne; gravity acts from the first
    /// ungrounded step regardless.
    /// </summary>
    public float airborneDelay = 0.01f;
    public bool doNotChangeVelocityWhileAirborne;
    public float landedPauseMovementDuration;
    /// <summary>
    /// Share of the body's height that must lie below the water's top: a body from 0 to 2 is under
    /// water at 0.75 once the surface reaches 1.5.
    /// </summary>
    public float underWaterThreshold = 0.75f;
    public bool autoSwimToSurface;
    /// <summary>
    /// Share lost per second of frame time: at 5, a frame of 0.02 s takes a tenth of the remaining
    /// knock-back.
    /// </summary>
    public float explosionForceReduction = 5f;

    public CharacterEntity? CacheEntity { get; private set; }
    public Transform CacheTransform => transform;
    public CharacterController? CacheCharacterController { get; private set; }
    public Vector3 CurrentVelocity { get; private set; }
    /// <summary>
    /// Waypoints still to reach, nearest first; null or empty means no path. While it holds any,
    /// the input direction is ignored.
    /// </summary>
    public Queue<Vector3>? navPaths;

    internal float airborneElapsed;
    internal bool isUnderWater;
    internal bool applyingJumpForce;
    internal float applyJumpForceCountDown;
    internal Collider? waterCollider;
    /// <summary>
    /// A velocity in units per second, not a displacement; Step multiplies it by the step time with
    /// the rest.
    /// </summary>
    internal Vector3 platformMotion;
    internal Transform? groundedTransform;
    /// <summary>
    /// The contact point in the ground's own space. Transforming it back to world space later shows
    /// where the platform, turning included, has taken it.
    /// </summary>
    internal Vector3 groundedLocalPosition;
    internal Vector3 oldGroundedPosition;
    internal Vector3 velocityBeforeAirborne;
    internal float tempVerticalVelocity;
    internal CollisionFlags collisionFlags;
    internal float pauseMovementCountDown;
    internal Vector3 explosionForce;

    public float StoppingDistance => stoppingDistance;
    public bool HasNavPaths => navPaths != null && navPaths.Count > 0;
    public bool IsGrounded => CacheCharacterController != null && CacheCharacterController.isGrounded;
    public bool IsUnderWater => isUnderWater;
    public Vector3 ExplosionForce => explosionForce;

    /// <summary>Upward speed that reaches <paramref name="height"/> under <paramref name="g"/>.</summary>
    public static float JumpSpeed(float height, float g) => MathF.Sqrt(2f * height * g);

    /// <summary>Knock-back from an explosion at <paramref name="origin"/>: none beyond the radius; the
    /// offset is not normalised, so it grows with distance until the fall-off wins.</summary>
    public static Vector3 KnockBack(Vector3 position, Vector3 origin, float force, float forceRadius)
    {
        float d = Vector3.Distance(position, origin);
        if (d > forceRadius)
            return Vector3.Zero;
        // With force 10 and radius 4, a distance of 1 gives 7.5, 2 gives 10 and 3 gives 7.5: the
        // push peaks at half the radius and is zero at the centre and the edge.
        return (position - origin) * (1f - d / forceRadius) * force;
    }

    public override void Awake()
    {
        CacheEntity = GetComponent<CharacterEntity>();
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            // The controller alone moves the character; a dynamic body would also be driven by
            // physics and gravity.
            body.isKinematic = true;
            body.useGravity = false;
        }
        CacheCharacterController = GetComponent<CharacterController>() ?? gameObject.AddComponent<CharacterController>();
        CurrentVelocity = Vector3.Zero;
        navPaths = null;
    }

    public override void Start()
    {
        tempVerticalVelocity = 0f;
    }

    public override void OnEnable()
    {
        if (CacheCharacterController != null)
            CacheCharacterController.enabled = true;
        tempVerticalVelocity = 0f;
    }

    public override void OnDisable()
    {
        // The controller may already be destroyed when the object is torn down, hence the check.
        // Path and knock-back are kept, and UpdateMovement leaves them untouched while disabled.
        if (CacheCharacterController != null && !CacheCharacterController.IsDestroyed)
            CacheCharacterController.enabled = false;
        CurrentVelocity = Vector3.Zero;
    }

    public override void OnTriggerEnter(Collider other)
    {
        // Only remembers the water; Step decides from its top edge whether the body is deep enough
        // to swim.
        if (other.gameObject.layer == WATER_LAYER)
            waterCollider = other;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.layer == WATER_LAYER)
            waterCollider = null;
    }

    private int groundProbeFrame = -1;

    /// <summary>
    /// Runs on the controller's contacts and keeps the ground point for the next step. A normal
    /// with Y below 0.5, a surface steeper than 60 degrees, does not count as ground.
    /// </summary>
    public override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        if (CacheCharacterController == null || !CacheCharacterController.isGrounded)
            return;
        // What the capsule stands on, so a moving platform carries it: the move's own contact below
        // it, taken once a frame (a move touching several colliders reports each).
        if (groundProbeFrame == Time.frameCount || hit.normal.Y < 0.5f || hit.collider == null)
            return;
        groundProbeFrame = Time.frameCount;
        var ground = hit.collider.transform;
        groundedTransform = ground;
        oldGroundedPosition = hit.point;
        groundedLocalPosition = ground.InverseTransformPoint(hit.point);
    }

    public void AddExplosionForce(Vector3 origin, float force, float forceRadius)
    {
        // Pushes add up, so several explosions in quick succession combine. DamageEntity calls
        // this on every client, not just the master.
        explosionForce += KnockBack(CacheTransform.position, origin, force, forceRadius);
    }

    /// <summary>Knock-back fades by the share <see cref="explosionForceReduction"/> × frame time of what is left.</summary>
    public void DecayKnockBack(float frameTime) =>
        explosionForce = Vec3.Lerp(explosionForce, Vector3.Zero, explosionForceReduction * frameTime);

    /// <summary>Plans a path over the navigation mesh to <paramref name="position"/> and follows it;
    /// without a navigation mesh it walks straight there.</summary>
    public void PointClickMovement(Vector3 position)
    {
        if (NavMesh.data == null)
        {
            navPaths = new Queue<Vector3>([position]);
            return;
        }
        // Snaps the click to the mesh within 5 units. When that or the path search fails, the
        // character keeps the path it had.
        if (!NavMesh.SamplePosition(position, out var hit, 5f, NavMesh.AllAreas))
            return;
        var path = new NavMeshPath();
        if (!NavMesh.CalculatePath(CacheTransform.position, hit.position, NavMesh.AllAreas, path) || path.cornerCount == 0)
            return;
        var corners = path.corners;
        // The first corner is the starting point, so it is left out. A path of one corner leaves
        // an empty queue, which counts as no path.
        navPaths = new Queue<Vector3>(corners.Skip(1));
    }

    /// <summary>
    /// Drops the path only; falling, knock-back and direct input go on.
    /// </summary>
    public void StopMove() => navPaths = null;

    /// <summary>One motor step on the controller; nothing while disabled.</summary>
    public void UpdateMovement(float deltaTime, float moveSpeed, Vector3 tempInputDirection, bool isJumping)
    {
        if (!isActiveAndEnabled || CacheCharacterController == null)
            return;
        var controller = CacheCharacterController;
        var bounds = controller.bounds;
        var input = new MotorInput
        {
            deltaTime = deltaTime,
            frameTime = Time.unscaledDeltaTime,
            moveSpeed = moveSpeed,
            inputDirection = tempInputDirection,
            isJumping = isJumping,
            isGrounded = controller.isGrounded,
            isDeadMarked = CacheEntity != null && CacheEntity.IsDeadMarked,
            position = CacheTransform.position,
            forward = CacheTransform.forward,
            bodyBottom = bounds.min.Y,
            bodyTop = bounds.max.Y,
        };
        // Without a living water collider waterTop stays unset, which Step reads as not under
        // water.
        if (waterCollider != null && !waterCollider.IsDestroyed)
            input.waterTop = waterCollider.bounds.max.Y;
        if (groundedTransform != null && !groundedTransform.IsDestroyed)
            input.groundedPoint = groundedTransform.TransformPoint(groundedLocalPosition);
        var motion = Step(input);
        AfterMove(controller.Move(motion));
    }

    /// <summary>
    /// The motor step: updates the motor's state from <paramref name="input"/> and returns the
    /// displacement to move the controller by. Reads no clock, device or world.
    /// </summary>
    public Vector3 Step(in MotorInput input)
    {
        float dt = input.deltaTime;
        // Fades by the unscaled frame time rather than the step time, and before the displacement
        // is computed, so a new push is already reduced in its first step.
        DecayKnockBack(input.frameTime);

        var position = input.position;
        var moveVelocity = Vector3.Zero;
        var moveDirection = Vector3.Zero;
        var targetPosition = Vector3.Zero;
        float targetDistance = -1f;
        // The height check keeps a body without extent from dividing by zero.
        isUnderWater = input.waterTop is { } top && input.bodyTop > input.bodyBottom &&
            underWaterThreshold <= (top - input.bodyBottom) / (input.bodyTop - input.bodyBottom);

        bool isGrounded = input.isGrounded;
        bool isAirborne;
        if (isGrounded)
        {
            airborneElapsed = 0f;
            isAirborne = false;
        }
        else
        {
            // Tested before the time is added: with a delay of 0.01 and steps of 0.02, the first
            // ungrounded step is not airborne and the second is.
            isAirborne = !isUnderWater && airborneElapsed >= airborneDelay;
            airborneElapsed += dt;
        }

        bool followingPath = false;
        if (HasNavPaths)
        {
            followingPath = true;
            targetPosition = navPaths!.Peek();
            moveDirection = Vec3.Normalized(targetPosition - position);
            targetDistance = GroundDistance(position, targetPosition);
            if (targetDistance < stoppingDistance)
            {
                // The heading for this step still points at the reached waypoint; the next one is
                // taken up in the following step. Only the last waypoint ends the movement.
                navPaths.Dequeue();
                if (navPaths.Count == 0)
                {
                    navPaths = null;
                    moveDirection = Vector3.Zero;
                }
            }
        }
        else if (input.inputDirection != Vector3.Zero)
        {
            moveDirection = Vec3.Normalized(input.inputDirection);
            targetPosition = position + moveDirection;
        }

        bool isJumping = input.isJumping;
        // Stops walking and cancels a wind-up, while gravity, knock-back and platform motion still
        // apply.
        if (input.isDeadMarked)
        {
            moveDirection = Vector3.Zero;
            applyingJumpForce = false;
            isJumping = false;
        }

        // Read before this step's jump input is handled, so the step that starts a wind-up still
        // moves at full speed.
        float entityMoveSpeed = applyingJumpForce ? 0f : input.moveSpeed;
        float currentMoveSpeed = entityMoveSpeed;

        if (isGrounded)
        {
            tempVerticalVelocity = 0f;
            if (isJumping)
            {
                applyingJumpForce = true;
                // Uses up the grace at once, so the first ungrounded step after the launch counts
                // as airborne.
                airborneElapsed = airborneDelay;
                applyJumpForceCountDown = applyJumpForceMode == ApplyJumpForceMode.ApplyAfterFixedDuration ? applyJumpForceFixedDuration : 0f;
            }
        }
        else if (isUnderWater)
        {
            tempVerticalVelocity = 0f;
        }
        else
        {
            // Changes by at most gravity times the step and stops at the terminal speed: from
            // rest, 9.81 reaches 40 after about 4.1 seconds.
            tempVerticalVelocity = Mathf.MoveTowards(tempVerticalVelocity, -maxFallVelocity, gravity * dt);
        }
        if (applyingJumpForce)
        {
            applyJumpForceCountDown -= dt;
            // A wind-up of whole steps must not run one step long on rounding.
            if (applyJumpForceCountDown <= 1e-5f)
            {
                applyingJumpForce = false;
                // A height of 2 under gravity 9.81 gives about 6.26 units per second.
                tempVerticalVelocity = JumpSpeed(jumpHeight, gravity);
                // Keeps the downward stick and the platform motion further down out of the launch
                // step.
                isGrounded = false;
            }
        }

        // Cleared on the ground and in water, so a character that leaves the ground standing still
        // does not carry on with the speed of an earlier walk.
        if (!isAirborne)
            velocityBeforeAirborne = Vector3.Zero;

        if (pauseMovementCountDown <= 0f && moveDirection != Vector3.Zero && !(isAirborne && doNotChangeVelocityWhileAirborne))
        {
            var horizontal = Vec3.Normalized(new Vector3(moveDirection.X, 0f, moveDirection.Z));
            if (Vec3.Angle(horizontal, input.forward) > 120f)
                currentMoveSpeed *= backwardMoveSpeedRate;
            if (followingPath && dt > 0f)
            {
                var predict = position + horizontal * (currentMoveSpeed * dt);
                // Shortens the step that would overshoot the waypoint: at speed 10 and a step of
                // 0.02 the body would go 0.2, so with 0.15 left the speed becomes 7.5.
                if (GroundSqrDistance(position, predict) >= GroundSqrDistance(position, targetPosition))
                    currentMoveSpeed = targetDistance / dt;
            }
            moveVelocity = velocityBeforeAirborne = horizontal * currentMoveSpeed;
        }

        if (isAirborne)
        {
            // Refilled on every airborne step, so the pause starts to run down only in the first
            // step that is no longer airborne.
            pauseMovementCountDown = landedPauseMovementDuration;
            if (doNotChangeVelocityWhileAirborne)
                moveVelocity = new Vector3(velocityBeforeAirborne.X, moveVelocity.Y, velocityBeforeAirborne.Z);
        }
        else if (pauseMovementCountDown > 0f)
        {
            pauseMovementCountDown -= dt;
        }

        if (isUnderWater)
            moveVelocity.Y = SwimVelocity(input, moveDirection.Y, entityMoveSpeed, dt);
        else
            moveVelocity.Y = tempVerticalVelocity;

        platformMotion = Vector3.Zero;
        var stick = Vector3.Zero;
        if (isGrounded && !isUnderWater)
        {
            if (dt > 0f && input.groundedPoint is { } point)
            {
                // A platform that moved the point 0.1 in a step of 0.02 gives 5 units per second,
                // which the return turns back into 0.1.
                platformMotion = (point - oldGroundedPosition) / dt;
                oldGroundedPosition = point;
            }
            // Already a displacement, so it is added outside the multiplication by the step time.
            // Vertical speed is zero on the ground, and without this push walking downhill would
            // lift the capsule off the slope.
            stick = Vec3.down * (stickGroundForce * dt);
        }

        // Holds the character's own motion only, without knock-back or platform.
        CurrentVelocity = moveVelocity;
        return (explosionForce + moveVelocity + platformMotion) * dt + stick;
    }

    /// <summary>Touching a ceiling or the floor ends the vertical speed.</summary>
    public void AfterMove(CollisionFlags flags)
    {
        collisionFlags = flags;
        // Without the ceiling case, a jump under a low roof would press against it until gravity
        // had used up the upward speed.
        if ((flags & (CollisionFlags.Above | CollisionFlags.Below)) != 0)
            tempVerticalVelocity = 0f;
    }

    private float SwimVelocity(in MotorInput input, float verticalDirection, float speed, float dt)
    {
        if (autoSwimToSurface)
            verticalDirection = 1f;
        if (verticalDirection == 0f || input.waterTop is not { } top)
            return 0f;
        // The height of the body's bottom at which exactly the threshold share is submerged:
        // surface 5, height 2 and 0.75 give 3.5. It is compared with the position, which is thus
        // taken as the body's bottom.
        float targetHeight = top - (input.bodyTop - input.bodyBottom) * underWaterThreshold;
        float targetDistance = MathF.Abs(targetHeight - input.position.Y);
        float v = verticalDirection * speed;
        // Rise no further than the height at which the body stops counting as under water.
        if (dt > 0f && MathF.Abs(v * dt) >= targetDistance && MathF.Sign(v) == MathF.Sign(targetHeight - input.position.Y))
            v = MathF.Sign(v) * targetDistance / dt;
        return v;
    }

    private static float GroundDistance(Vector3 a, Vector3 b) => MathF.Sqrt(GroundSqrDistance(a, b));

    private static float GroundSqrDistance(Vector3 a, Vector3 b)
    {
        float x = b.X - a.X, z = b.Z - a.Z;
        return x * x + z * z;
    }
}
