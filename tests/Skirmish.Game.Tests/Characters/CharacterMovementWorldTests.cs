/*
 * Runs CharacterMovement against real colliders for falling, jumping, walking, riding a platform
 * and floating. Walker puts the motor and a Driver on one object, and the Driver passes its public
 * fields to the motor in each physics step. Tests change those fields or the scenery, advance
 * TestGame.Host in steps of Dt and check the position against ranges, since whole steps never hit
 * the exact formula. The world is shared, so each test calls TestGame.Reset before building
 * anything.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;

namespace Skirmish.Game.Tests.Characters;

/// <summary>The motor on the engine's controller in a small world.</summary>
public class CharacterMovementWorldTests
{
    private const float Dt = 0.02f;

    /// <summary>Drives its motor every physics step with a fixed input.</summary>
    private sealed class Driver : Behaviour
    {
        public CharacterMovement motor = null!;
        public Vector3 direction;
        public float speed = 3f;
        public bool jump;
        public override void FixedUpdate()
        {
            motor.UpdateMovement(Time.fixedDeltaTime, speed, direction, jump);
            // A jump request lasts for one step, otherwise the walker would jump again on landing.
            jump = false;
        }
    }

    private static (CharacterMovement motor, Driver driver) Walker(Vector3 position)
    {
        var go = new GameObject("walker");
        // Kept inactive until the position and the driver's motor are set, so that no update runs
        // with a null motor.
        go.SetActive(false);
        go.transform.position = position;
        var motor = go.AddComponent<CharacterMovement>();
        var driver = go.AddComponent<Driver>();
        driver.motor = motor;
        go.SetActive(true);
        return (motor, driver);
    }

    /// <summary>
    /// The position is the centre and the size is the full extent: a box 1 high at y = -0.5 has its
    /// top at 0.
    /// </summary>
    private static GameObject Box(Vector3 position, Vector3 size)
    {
        var go = new GameObject("box");
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    [Fact]
    public void ACharacterFallsLandsAndJumpsToAboutTheJumpHeight()
    {
        TestGame.Reset();
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var (motor, driver) = Walker(new Vector3(0f, 3f, 0f));
        // Falling 3 units takes about 0.78 s at 9.81, so 1.5 s leaves time to land and settle.
        TestGame.Host.Advance(1.5f, Dt);
        Assert.True(motor.IsGrounded);
        Assert.InRange(motor.transform.position.Y, -0.01f, 0.1f);

        driver.jump = true;
        float top = 0f;
        // Eighty steps last 1.6 s, longer than the flight, so the walker is down again for the
        // last assertion. A start at 6.264 rises 6.264² / (2 × 9.81) = 2 units.
        for (int i = 0; i < 80; i++)   // a flight of 2 × 6.264 / 9.81 ≈ 1.28 s
        {
            TestGame.Host.Step(Dt);
            top = MathF.Max(top, motor.transform.position.Y);
        }
        Assert.InRange(top, 1.9f, 2.2f);   // 2 plus what whole physics steps add
        Assert.True(motor.IsGrounded);
    }

    [Fact]
    public void ACharacterWalksAtItsSpeedUntilAWallStopsIt()
    {
        TestGame.Reset();
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        Box(new Vector3(4.5f, 2f, 0f), new Vector3(1f, 4f, 20f));   // its face at x = 4
        var (motor, driver) = Walker(new Vector3(0f, 0.05f, 0f));
        TestGame.Host.Advance(0.5f, Dt);
        driver.direction = Vector3.UnitX;
        // Half a second at 3 units a second gives 1.5. The 2 s that follow would lead to 7.5 if
        // the wall did not stop the walker at 4 - 0.5 = 3.5.
        TestGame.Host.Advance(0.5f, Dt);
        Assert.InRange(motor.transform.position.X, 1.3f, 1.7f);   // 3 units a second
        TestGame.Host.Advance(2f, Dt);
        // The body's edge (radius 0.5) rests at the wall's face, and it keeps its footing.
        Assert.InRange(motor.transform.position.X, 3.4f, 3.51f);
        Assert.True(motor.IsGrounded);
    }

    [Fact]
    public void AMovingPlatformCarriesTheCharacterAtItsSpeed()
    {
        TestGame.Reset();
        var platform = Box(new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
        var body = platform.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the platform moves only by the velocity set below and
        // does not sink under the walker.
        body.isKinematic = true;
        body.useGravity = false;
        var (motor, _) = Walker(new Vector3(0f, 0.05f, 0f));
        TestGame.Host.Advance(0.5f, Dt);
        Assert.True(motor.IsGrounded);
        body.velocity = new Vector3(2f, 0f, 0f);
        // The first moments after the platform starts are left out: x0 is read once the walker is
        // moving along, and the following second should add about 2.
        TestGame.Host.Advance(0.2f, Dt);
        float x0 = motor.transform.position.X;
        TestGame.Host.Advance(1f, Dt);
        Assert.InRange(motor.transform.position.X - x0, 1.8f, 2.2f);
    }

    [Theory]
    [InlineData(2.6f, true)]    // 80 % of the 2-unit body under water: it swims and stays where it is
    [InlineData(2.4f, false)]   // 70 %: it sinks until the threshold share is under
    public void AWaterVolumeHoldsUpACharacterOnceTheThresholdShareIsUnder(float waterTop, bool floatsAtOnce)
    {
        TestGame.Reset();
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        // Centred at half its height, the volume reaches from the floor at 0 up to waterTop.
        var water = Box(new Vector3(0f, waterTop / 2f, 0f), new Vector3(10f, waterTop, 10f));
        water.layer = CharacterMovement.WATER_LAYER;
        // As a trigger the water does not block the walker, which can sink into it.
        water.GetComponent<BoxCollider>()!.isTrigger = true;
        var (motor, _) = Walker(new Vector3(0f, 1f, 0f));
        TestGame.Host.Advance(1f, Dt);
        Assert.True(motor.IsUnderWater);
        // The threshold is 0.75 of the 2-unit body, so the feet come to rest 1.5 below the
        // surface: 2.4 - 1.5 = 0.9. At 2.6 the share is already 1.6 / 2 = 0.8, so the walker stays
        // at 1.
        float expected = floatsAtOnce ? 1f : waterTop - 2f * 0.75f;
        Assert.InRange(motor.transform.position.Y, expected - 0.08f, expected + 0.01f);
    }
}
