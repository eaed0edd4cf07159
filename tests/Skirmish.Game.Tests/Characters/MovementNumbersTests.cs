/*
 * Checks movement and action rules with exact numbers. The motor tests build a MotorInput, pass it
 * to CharacterMovement.Step and read the displacement it returns, so no scene or physics has to
 * produce the input. The motor keeps state between steps, such as countdowns, fall speed and path,
 * which is why several tests step it repeatedly. The later classes check the speed formula and the
 * CharacterAction stream, where an owner writes its state and a reader takes it in, including
 * started attacks that are repeated over several messages.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;

namespace Skirmish.Game.Tests.Characters;

/// <summary>The motor step driven directly with chosen inputs.</summary>
public class MovementNumbersTests
{
    /// <summary>
    /// Step length in seconds. Step returns a displacement, so the tests divide by this to get a
    /// speed.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Resets the shared test game first, so a motor never meets leftovers of an earlier test;
    /// configure can change its settings.
    /// </summary>
    private static CharacterMovement Motor(Action<CharacterMovement>? configure = null)
    {
        TestGame.Reset();
        return TestGame.Make(configure);
    }

    /// <summary>
    /// Input for a character standing on the ground and facing +Z. The body spans heights 0 to 2,
    /// which the water test relies on, and tests vary single fields using a with expression.
    /// </summary>
    private static MotorInput Grounded(Vector3 direction, float speed = 3f, bool jump = false) => new()
    {
        deltaTime = Dt,
        frameTime = Dt,
        moveSpeed = speed,
        inputDirection = direction,
        isJumping = jump,
        isGrounded = true,
        forward = Vec3.forward,
        bodyBottom = 0f,
        bodyTop = 2f,
    };

    [Fact]
    public void JumpLaunchesAtTheSpeedThatReachesTheJumpHeight()
    {
        // The launch speed is the square root of 2 × height × gravity: 2 × 2 × 9.81 = 39.24, whose
        // root is 6.264.
        Assert.Equal(6.264f, CharacterMovement.JumpSpeed(2f, 9.81f), 3);
        var motor = Motor();
        var motion = motor.Step(Grounded(Vector3.Zero, jump: true));
        Assert.Equal(MathF.Sqrt(39.24f), motion.Y / Dt, 3);
    }

    [Fact]
    public void WindUpStopsHorizontalMovementAndLaunchesAfterItsDuration()
    {
        var motor = Motor(m =>
        {
            m.applyJumpForceMode = CharacterMovement.ApplyJumpForceMode.ApplyAfterFixedDuration;
            m.applyJumpForceFixedDuration = 0.3f;
        });
        var first = motor.Step(Grounded(Vec3.forward, jump: true));
        Assert.True(first.Z > 0f);   // the requesting step still moves
        // The requesting step counts as the first. The loop goes on until a step moves upwards,
        // and the cap of 100 ends it if the launch never comes.
        int steps = 1;
        Vector3 motion;
        do
        {
            // The jump is not requested again, so the launch can only come from the wind-up
            // already running.
            motion = motor.Step(Grounded(Vec3.forward));
            steps++;
            if (motion.Y <= 0f)
                Assert.Equal(0f, motion.Z);
        } while (motion.Y <= 0f && steps < 100);
        Assert.Equal(15, steps);   // 0.3 s of 0.02 s steps
        Assert.Equal(CharacterMovement.JumpSpeed(2f, 9.81f), motion.Y / Dt, 3);
    }

    [Theory]
    [InlineData(180f, 2.25f)]
    [InlineData(120f, 3f)]     // exactly 120 keeps full speed
    [InlineData(121f, 2.25f)]
    [InlineData(90f, 3f)]
    [InlineData(0f, 3f)]
    public void MovingAwayFromTheFacingIsSlower(float angle, float expected)
    {
        var motor = Motor();
        // Only the movement direction turns; the facing stays forward, so the angle is the one
        // between the two. Beyond 120 degrees the speed drops to three quarters: 3 × 0.75 = 2.25.
        var direction = Quat.Rotate(Quat.Euler(0f, angle, 0f), Vec3.forward);
        var motion = motor.Step(Grounded(direction));
        Assert.Equal(expected, new Vector2(motion.X, motion.Z).Length() / Dt, 3);
    }

    [Fact]
    public void KnockBackFallsOffWithDistanceAndDecaysByTheFrameTime()
    {
        // The push shrinks linearly with distance: 1 unit away within a radius of 4 leaves 10 × (1
        // - 1/4) = 7.5. At 5 units, outside the radius, it is zero.
        var push = CharacterMovement.KnockBack(new Vector3(1f, 0f, 0f), Vector3.Zero, 10f, 4f);
        Assert.Equal(7.5f, push.X, 4);
        Assert.Equal(Vector3.Zero, CharacterMovement.KnockBack(new Vector3(5f, 0f, 0f), Vector3.Zero, 10f, 4f));

        var motor = Motor();
        motor.transform.position = new Vector3(1f, 0f, 0f);
        motor.AddExplosionForce(Vector3.Zero, 10f, 4f);
        Assert.Equal(7.5f, motor.ExplosionForce.X, 4);
        motor.Step(Grounded(Vector3.Zero));
        // One step takes off 5 × 0.02 = 10 % of the stored force, leaving 6.75.
        Assert.Equal(7.5f * (1f - 5f * Dt), motor.ExplosionForce.X, 4);
    }

    [Fact]
    public void LandingPausesDirectionInputForTheLandingDuration()
    {
        var motor = Motor(m => m.landedPauseMovementDuration = 0.5f);
        // The character has to be airborne for some steps first, since the landing pause is loaded
        // in the air and then runs down on the ground.
        var air = Grounded(Vec3.forward) with { isGrounded = false };
        for (int i = 0; i < 5; i++)
            motor.Step(air);
        // Counts grounded steps whose forward input gave no motion: 0.5 / 0.02 = 25.
        int still = 0;
        while (motor.Step(Grounded(Vec3.forward)).Z == 0f && still < 100)
            still++;
        Assert.Equal(25, still);   // 0.5 s
    }

    [Fact]
    public void AirborneGraceKeepsGravityOffOnlyUntilTheDelay()
    {
        var motor = Motor(m => m.airborneDelay = 0.05f);
        var air = Grounded(Vec3.forward) with { isGrounded = false };
        // Gravity applies at once; the grace only delays counting as airborne (and the landing pause).
        var motion = motor.Step(air);
        // After one step the fall speed is gravity × time, 9.81 × 0.02 = 0.1962 units/s downwards.
        Assert.Equal(-9.81f * Dt, motion.Y / Dt, 3);
        Assert.Equal(0f, motor.pauseMovementCountDown);
        // Together with the first step this makes 0.08 s in the air, past the delay of 0.05 s. The
        // countdown still reads zero until a pause duration is set below.
        for (int i = 0; i < 3; i++)
            motor.Step(air);
        Assert.Equal(0f, motor.pauseMovementCountDown);
        motor.landedPauseMovementDuration = 1f;
        motor.Step(air);
        // A step spent airborne loads the full duration without counting any of it down.
        Assert.Equal(1f, motor.pauseMovementCountDown);
    }

    [Fact]
    public void FallSpeedStopsAtTheTerminalSpeed()
    {
        var motor = Motor();
        var air = Grounded(Vector3.Zero) with { isGrounded = false };
        Vector3 motion = default;
        // 400 steps are 8 s, in which free fall would reach about 78 units/s, so the result of 40
        // can only come from the cap.
        for (int i = 0; i < 400; i++)
            motion = motor.Step(air);
        Assert.Equal(-40f, motion.Y / Dt, 3);
    }

    [Theory]
    [InlineData(1.6f, true)]    // 80 % submerged swims
    [InlineData(1.4f, false)]   // 70 % falls
    public void ACharacterSwimsOnceTheThresholdShareIsUnderWater(float waterTop, bool swims)
    {
        var motor = Motor();
        var input = Grounded(Vector3.Zero) with { isGrounded = false, waterTop = waterTop };
        var motion = motor.Step(input);
        Assert.Equal(swims, motor.IsUnderWater);
        // While swimming, gravity is not applied, so without input there is no vertical motion at
        // all; below the threshold the character falls.
        Assert.Equal(swims, motion.Y == 0f);
    }

    [Fact]
    public void APlatformCarriesTheCharacterAtItsSpeed()
    {
        var motor = Motor();
        // The ground point moves from here to 0.04 on X within one step, which is 2 units/s, and
        // the character is moved along by that much.
        motor.oldGroundedPosition = Vector3.Zero;
        var motion = motor.Step(Grounded(Vector3.Zero) with { groundedPoint = new Vector3(2f * Dt, 0f, 0f) });
        Assert.Equal(2f, motion.X / Dt, 4);
        Assert.True(motion.Y < 0f);   // stuck to the ground
    }

    [Fact]
    public void ADeadMarkedCharacterNeitherWalksNorJumpsButFalls()
    {
        var motor = Motor();
        // Direction and jump are both requested, to show that the mark overrides them while
        // gravity goes on working.
        var motion = motor.Step(Grounded(Vec3.forward, jump: true) with { isDeadMarked = true });
        Assert.Equal((0f, 0f), (motion.X, motion.Z));
        Assert.True(motion.Y <= 0f);
        motion = motor.Step(Grounded(Vec3.forward) with { isDeadMarked = true, isGrounded = false });
        Assert.True(motion.Y < 0f);
    }

    [Fact]
    public void APathIsFollowedPointByPointAndEndsOnTheLastPoint()
    {
        var motor = Motor();
        motor.navPaths = new Queue<Vector3>([new Vector3(0f, 0f, 0.15f)]);
        // At speed 10 a step could cover 0.2, more than the 0.15 left to the point, so it has to
        // be shortened.
        var motion = motor.Step(Grounded(Vector3.Zero, speed: 10f));
        Assert.Equal(0.15f, motion.Z, 4);   // the step ends at the point instead of passing it
        // The motor does not move the transform here, so the test reports the arrival through
        // position; that empties the queue and ends the motion.
        motion = motor.Step(Grounded(Vector3.Zero, speed: 10f) with { position = new Vector3(0f, 0f, 0.15f) });
        Assert.False(motor.HasNavPaths);
        Assert.Equal(0f, motion.Z);
    }
}

public class CharacterMoveSpeedTests
{
    [Theory]
    [InlineData(false, false, 3f)]    // TotalMoveSpeed 30 walks at 3 units/s
    [InlineData(true, false, 2.25f)]  // blocking: 0.75
    [InlineData(false, true, 4.5f)]   // dashing: 1.5
    [InlineData(true, true, 2.25f)]   // blocking wins
    public void BlockingAndDashingScaleTheWalkingSpeed(bool blocking, bool dashing, float expected)
    {
        // 30 × the rate gives the base of 3; blocking makes it 3 × 0.75 = 2.25 and dashing 3 × 1.5
        // = 4.5. With both set, the factors are not multiplied together.
        Assert.Equal(expected, CharacterEntity.MoveSpeedFor(30 * Skirmish.Game.Rules.GameplayManager.REAL_MOVE_SPEED_RATE, blocking, dashing, 0.75f, 1.5f), 4);
    }
}

public class CharacterActionStreamTests
{
    [Theory]
    [InlineData(false, 2, 2)]
    [InlineData(true, 2, 7)]     // while blocking the wanted move is not sent; the reader keeps its own
    public void TheActionStateTravelsOnceAndResetsOnTheOwner(bool blocking, int actionId, int readerActionId)
    {
        TestGame.Reset();
        var owner = TestGame.Make<CharacterAction>();
        // The reader starts with an action of its own, 7, so the test can tell a value that was
        // kept from one that was received.
        var reader = TestGame.Make<CharacterAction>(r => r.AttackingActionId = 7);
        owner.IsBlocking = blocking;
        owner.AttackingActionId = actionId;
        owner.AimPosition = new System.Numerics.Vector3(1f, 2f, 3f);
        var w = new Skirmish.Game.Platform.NetworkStreamWriter();
        owner.WriteState(w);
        // Writing uses the state up: the owner is back to not blocking and to -1, meaning no
        // action, so the next message does not send the same move again.
        Assert.Equal((false, -1), (owner.IsBlocking, owner.AttackingActionId));
        var bytes = w.Written.ToArray();
        var r = new Skirmish.Game.Platform.NetworkStreamReader();
        r.Reset(bytes, 0, bytes.Length);
        reader.ReadState(r, default);
        // Nothing may be left over, or whatever follows in the stream would be read from the wrong
        // place.
        Assert.Equal(0, r.Remaining);
        Assert.Equal((blocking, readerActionId, new System.Numerics.Vector3(1f, 2f, 3f)), (reader.IsBlocking, reader.AttackingActionId, reader.AimPosition));
    }

    /// <summary>
    /// Serialises the owner's present state. As WriteState also resets the owner's blocking and
    /// action, two calls in a row need not give equal bytes.
    /// </summary>
    private static byte[] Message(CharacterAction owner)
    {
        var w = new Skirmish.Game.Platform.NetworkStreamWriter();
        owner.WriteState(w);
        return w.Written.ToArray();
    }

    /// <summary>
    /// Feeds one message to the reader and checks that it was consumed to the last byte.
    /// </summary>
    private static void Read(CharacterAction reader, byte[] bytes)
    {
        var r = new Skirmish.Game.Platform.NetworkStreamReader();
        r.Reset(bytes, 0, bytes.Length);
        reader.ReadState(r, default);
        Assert.Equal(0, r.Remaining);
    }

    /// <summary>
    /// Drains the reader's queue of started moves in order, so a second call returns only what
    /// arrived in between.
    /// </summary>
    private static List<int> Played(CharacterAction reader)
    {
        var played = new List<int>();
        while (reader.TryTakeStarted(out int id))
            played.Add(id);
        return played;
    }

    [Fact]
    public void AStartedAttackSurvivesLostMessagesAndPlaysOnceInOrder()
    {
        TestGame.Reset();
        var owner = TestGame.Make<CharacterAction>();
        var reader = TestGame.Make<CharacterAction>();
        owner.RecordStarted(3);
        var lost = Message(owner);        // lost on the way
        owner.RecordStarted(4);
        TestGame.Host.Step(0.05f);
        // Both moves are in this message: 3 is still young enough to be carried again, which makes
        // up for the message that was lost.
        var second = Message(owner);
        Read(reader, second);
        Read(reader, second);             // a repeat plays nothing again
        Read(reader, lost);               // and an old message arriving late neither
        Assert.Equal([3, 4], Played(reader));

        TestGame.Host.Step((float)CharacterAction.CarryFor + 0.05f);
        Read(reader, Message(owner));     // carried long enough: no longer sent
        Assert.Empty(Played(reader));
        // With no started move aboard the message has its smallest size, 22 bytes; the flag, the
        // action id and the aim position take the first 17.
        Assert.Equal(1 + 4 + 12 + 4 + 1, Message(owner).Length);
    }

    [Fact]
    public void SequenceNumbersWrapAndABurstKeepsItsNewestMoves()
    {
        TestGame.Reset();
        var owner = TestGame.Make<CharacterAction>();
        var reader = TestGame.Make<CharacterAction>();
        var played = new List<int>();
        // 70000 moves run past 65536, where 16-bit numbers start again at zero. The clock stands
        // still, so messages repeat moves the reader already has, and it must recognise them
        // across the wrap.
        for (int i = 0; i < 70000; i++)
        {
            owner.RecordStarted(i % 7);
            if (i % 5 == 4)
            {
                Read(reader, Message(owner));
                played.AddRange(Played(reader));
            }
        }
        Assert.Equal(Enumerable.Range(0, 70000).Select(i => i % 7), played);

        // Twelve moves without a message between them are more than one message holds; the oldest
        // are dropped and the last MaxCarried arrive, still in order.
        for (int i = 0; i < 12; i++)
            owner.RecordStarted(i);
        Read(reader, Message(owner));
        Assert.Equal(Enumerable.Range(12 - CharacterAction.MaxCarried, CharacterAction.MaxCarried), Played(reader));
    }

    [Fact]
    public void AMessageCarryingTooManyMovesIsRefused()
    {
        TestGame.Reset();
        var reader = TestGame.Make<CharacterAction>();
        var w = new Skirmish.Game.Platform.NetworkStreamWriter();
        // Writes the fields by hand in the order ReadState expects, ending in a move count one
        // above the limit.
        w.WriteBool(false);
        w.WriteInt(-1);
        w.WriteVector3(default);
        w.WriteByte(CharacterAction.MaxCarried + 1);
        var bytes = w.Written.ToArray();
        var r = new Skirmish.Game.Platform.NetworkStreamReader();
        r.Reset(bytes, 0, bytes.Length);
        Assert.Throws<FormatException>(() => reader.ReadState(r, default));
        // The count is refused before any move is queued, so a bad message leaves nothing behind
        // to play.
        Assert.Equal(0, reader.PendingStarted);
    }
}
