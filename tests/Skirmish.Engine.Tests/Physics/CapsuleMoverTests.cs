/*
 * Drives CapsuleMover directly against a bare PhysicsWorld, with no scene objects or host. Each
 * test places boxes through PhysicsFixture, then moves a nested Walker, which turns its foot
 * position into the capsule centre the mover works on and back again. The grounded state from one
 * move is handed to the next, so tests on the floor first take a few steps standing still before
 * they walk. Checks cover floors, walls, ceilings, steps and slopes.
 */
using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Engine.Tests.Physics;

public class CapsuleMoverTests
{
    private const float Radius = 0.5f, Height = 2f, Skin = 0.02f;

    private sealed class Walker
    {
        private readonly PhysicsFixture f;
        private readonly CapsuleMover mover = new();
        public Vector3 feet;
        public bool grounded;
        public CollisionFlags flags;
        public float slopeLimit = 45f, stepOffset = 0.3f;

        public Walker(PhysicsFixture f, Vector3 feet) { this.f = f; this.feet = feet; }

        /// <summary>
        /// Moves the capsule once. The mover changes center in place, and feet is derived from it
        /// again, half the height lower. The Below flag becomes grounded, which the next call
        /// passes on as wasGrounded, so the order of calls matters.
        /// </summary>
        public CollisionFlags Move(Vector3 motion)
        {
            var center = feet + new Vector3(0, Height / 2, 0);
            // halfLength is the half height less the round cap: 2 / 2 - 0.5 = 0.5. A mask of -1
            // has every bit set, so no layer is left out.
            var s = new CapsuleMoverSettings
            {
                radius = Radius, halfLength = Height / 2 - Radius, skin = Skin, stepOffset = stepOffset,
                slopeLimitDegrees = slopeLimit, collideMask = -1, wasGrounded = grounded,
            };
            flags = mover.Move(f.world, ref center, motion, s, null);
            feet = center - new Vector3(0, Height / 2, 0);
            grounded = (flags & CollisionFlags.Below) != 0;
            return flags;
        }

        /// <summary>Walks like a game motor: horizontal speed plus a downward push while grounded, gravity otherwise.</summary>
        public void Walk(Vector3 velocity, int steps)
        {
            // Fall speed is local to the call, so every Walk starts with none. It builds up by
            // 9.81 × 0.02 per step in the air, is capped at 40 downwards and returns to 0 on the
            // ground, where a push of 0.192 per step keeps contact.
            float vy = 0;
            for (int i = 0; i < steps; i++)
            {
                vy = grounded ? 0 : MathF.Max(vy - 9.81f * 0.02f, -40f);
                Move(velocity * 0.02f + new Vector3(0, grounded ? -9.6f * 0.02f : vy * 0.02f, 0));
            }
        }
    }

    [Fact]
    public void Falling_capsule_lands_on_the_floor_and_reports_below()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var w = new Walker(f, new Vector3(0, 3, 0));
        // 80 steps are 1.6 s, and a free fall of 3 units takes about 0.78 s, so there is time to
        // land and stay down.
        w.Walk(Vector3.Zero, 80);
        Assert.True(w.grounded);
        Assert.Equal(CollisionFlags.Below, w.flags & CollisionFlags.Below);
        Assert.InRange(w.feet.Y, 0f, 0.1f);
    }

    [Fact]
    public void Capsule_pushed_diagonally_into_a_wall_slides_along_it()
    {
        var f = new PhysicsFixture();
        f.Floor();
        f.Box(new Vector3(0, 1.5f, 2), new Vector3(20, 3, 1)); // wall face at z = 1.5
        var w = new Walker(f, new Vector3(0, 0.05f, 0.9f));
        // Lets the capsule come down from 0.05 first, so that the walk starts grounded.
        w.Walk(Vector3.Zero, 5);
        w.Walk(new Vector3(3, 0, 3), 50); // 3 m/s along x for 1 s, pressed into the wall
        // The wall face at 1.5 less the radius of 0.5 stops the feet at about z = 1, with the skin
        // holding them slightly short.
        Assert.InRange(w.feet.Z, 0.9f, 1.0f);
        Assert.InRange(w.feet.X, 2.7f, 3.05f); // the full tangential distance, not stuck
        Assert.True((w.flags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void Jumping_into_a_ceiling_reports_above_and_stops()
    {
        var f = new PhysicsFixture();
        f.Floor();
        f.Box(new Vector3(0, 3.5f, 0), new Vector3(10, 1, 10)); // ceiling underside at y = 3
        var w = new Walker(f, new Vector3(0, 0.05f, 0));
        // The head starts at 2.05 and would end at 4.05 in a single move, so the ceiling at 3 has
        // to cut it short.
        var flags = w.Move(new Vector3(0, 2f, 0));
        Assert.True((flags & CollisionFlags.Above) != 0);
        Assert.InRange(w.feet.Y + Height, 2.9f, 3f);
    }

    /// <summary>
    /// The default step offset is 0.3, so the first case sits exactly on the limit and must still
    /// climb.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, false)]
    public void Steps_up_only_to_the_step_offset(float stepHeight, bool climbs)
    {
        var f = new PhysicsFixture();
        f.Floor();
        f.Box(new Vector3(0, stepHeight / 2, 3), new Vector3(10, stepHeight, 2)); // step from z = 2 to 4
        var w = new Walker(f, new Vector3(0, 0.05f, 0));
        w.Walk(Vector3.Zero, 5);
        // 60 steps of 0.06 ask for 3.6 units, enough to pass the step's face at z = 2. When
        // blocked, the capsule stops one radius before it, just under z = 1.5.
        w.Walk(new Vector3(0, 0, 3), 60);
        if (climbs)
        {
            Assert.InRange(w.feet.Y, stepHeight, stepHeight + 0.1f);
            Assert.True(w.feet.Z > 2.5f);
        }
        else
        {
            Assert.InRange(w.feet.Y, 0f, 0.1f);
            Assert.InRange(w.feet.Z, 1.3f, 1.5f);
        }
    }

    [Theory]
    [InlineData(27f, true)]
    [InlineData(60f, false)]
    public void Climbs_walkable_slopes_but_not_steeper_than_the_limit(float slopeDegrees, bool climbs)
    {
        var f = new PhysicsFixture();
        f.Floor();
        // a long slab tilted about X so that its top rises toward +z, starting near z = 2
        float a = slopeDegrees * MathF.PI / 180f;
        // The negative angle about X lifts the +Z end of the slab. With a positive one it would
        // slope down instead.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
        var half = new Vector3(5, 0.5f, 10);
        var topFront = new Vector3(0, 0.5f, -10);
        // Solves for the centre: the middle of the slab's top front edge, turned by rot, must land
        // at (0, 0, 2), so the ramp starts at floor level for either angle.
        var center = new Vector3(0, 0, 2) - Vector3.Transform(topFront, rot);
        f.Box(center, half * 2, rotation: rot);
        var w = new Walker(f, new Vector3(0, 0.05f, 0));
        w.Walk(Vector3.Zero, 5);
        // 75 steps ask for 4.5 units, about 2.5 of them past the foot of the ramp. At 27 degrees
        // that gives a rise of more than 1, while at 60, above the limit of 45, the feet must stay
        // near the floor.
        w.Walk(new Vector3(0, 0, 3), 75);
        if (climbs) Assert.True(w.feet.Y > 1f, $"feet at {w.feet}");
        else Assert.True(w.feet.Y < 0.35f, $"feet at {w.feet}");
    }
}
