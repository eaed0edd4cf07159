/*
 * Drives character controllers, moving platforms and rigid bodies through a headless host in fixed
 * steps of 0.02 s and checks where they end up. A test builds its scene with SceneBuilder,
 * attaches a small behaviour that calls Move from FixedUpdate, advances the host, then reads
 * position, flags and recorded hits. Hits come back during those moves through
 * OnControllerColliderHit. xunit creates a new instance of the class for each test, so the host is
 * fresh, while the physics settings are static and have to be reset in Dispose.
 */
using P = Skirmish.Engine.Physics;
using EngineTime = Skirmish.Engine.Time;

namespace Skirmish.Engine.Tests.Physics;

public class ControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Layer rules set through the static physics class would otherwise outlive the test that set
    /// them.
    /// </summary>
    public void Dispose() => P.ResetSettings();

    private sealed class HitLog : Behaviour
    {
        public readonly List<ControllerColliderHit> hits = new();
        public override void OnControllerColliderHit(ControllerColliderHit hit) => hits.Add(hit);
    }

    /// <summary>One fixed step of a game motor: gravity, or a push down while grounded, plus a walk.</summary>
    private sealed class Walker : Behaviour
    {
        public Vector3 walk;
        public float vy;
        /// <summary>
        /// Must be assigned before the first fixed step, because FixedUpdate reads it without a
        /// null check.
        /// </summary>
        public CharacterController cc = null!;
        public override void FixedUpdate()
        {
            float dt = EngineTime.deltaTime;
            // Fall speed builds up by 9.81 * dt per airborne step and is capped at 40 units/s
            // downwards; standing resets it.
            vy = cc.isGrounded ? 0f : MathF.Max(vy - 9.81f * dt, -40f);
            // A distance, not a speed: at dt 0.02 it is -0.192 per step. Without it a grounded
            // move would have no downward part and could not touch the floor again.
            var stick = cc.isGrounded ? -9.6f * dt : 0f;
            // Walk and fall speeds are scaled by dt here; stick already contains dt, so it is
            // added outside the product.
            var flags = cc.Move((walk + new Vector3(0, vy, 0)) * dt + new Vector3(0, stick, 0));
            // Landing or bumping the head ends the vertical motion, so the next airborne step
            // starts from zero speed.
            if ((flags & (CollisionFlags.Above | CollisionFlags.Below)) != 0) vy = 0f;
        }
    }

    /// <summary>
    /// Adds the motor and hands it its controller before the host steps again. The walker is
    /// returned so a test can change the walk speed later.
    /// </summary>
    private Walker Walk(CharacterController cc, Vector3 velocity)
    {
        var w = cc.gameObject.AddComponent<Walker>();
        w.cc = cc;
        w.walk = velocity;
        return w;
    }

    /// <summary>
    /// Counts instead of storing hits, since a growing list would itself allocate inside the
    /// measured loop.
    /// </summary>
    private sealed class HitCounter : Behaviour
    {
        public int count;
        public override void OnControllerColliderHit(ControllerColliderHit hit) => count++;
    }

    // Every character moves every frame: reporting what it stands on must not make garbage each time.
    [Fact]
    public void A_grounded_move_reports_its_hit_without_allocating()
    {
        SceneBuilder.Floor();
        var cc = SceneBuilder.Character("player", new Vector3(0, 0.5f, 0));
        var counter = cc.gameObject.AddComponent<HitCounter>();
        host.Advance(0.1f, 0.02f);
        // The measured moves once beforehand: whatever is made on first use (lists sized, lambdas
        // cached) is made here, whichever test happened to touch it first.
        for (int i = 0; i < 100; i++)
            cc.Move(new Vector3(i % 2 == 0 ? 0.01f : -0.01f, -0.2f, 0));
        // Read after the warm-up, because its first moves still fall from 0.5 at 0.2 per move and
        // touch nothing until about the third.
        int before = counter.count;

        // The counter covers the current thread, so tests running on other threads do not disturb
        // the result.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            cc.Move(new Vector3(i % 2 == 0 ? 0.01f : -0.01f, -0.2f, 0));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        // One hit per move is required as well as zero bytes; otherwise moves that reported
        // nothing would pass the allocation check.
        Assert.Equal(before + 100, counter.count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Falling_controller_lands_grounded_and_reports_the_floor_hit()
    {
        var floor = SceneBuilder.Floor();
        var cc = SceneBuilder.Character("player", new Vector3(0, 2, 0));
        var log = cc.gameObject.AddComponent<HitLog>();
        Walk(cc, Vector3.Zero);
        // A fall from height 2 takes about 0.64 s, so 1.5 s leaves ample time to land and settle.
        host.Advance(1.5f, 0.02f);

        Assert.True(cc.isGrounded);
        Assert.True((cc.collisionFlags & CollisionFlags.Below) != 0);
        Assert.InRange(cc.transform.position.Y, 0f, 0.05f);
        // Take(1) reduces the downward hits to the first one, so Single fails if there was none
        // and otherwise returns it.
        var hit = Assert.Single(log.hits.Where(h => h.moveDirection.Y < -0.9f).Take(1));
        Assert.Same(floor, hit.collider);
        Assert.Same(cc, hit.controller);
        Assert.True(hit.normal.Y > 0.99f);
        Assert.InRange(hit.point.Y, -0.01f, 0.1f);
        Assert.True(hit.moveLength > 0f);
        Assert.InRange(cc.bounds.min.Y, 0f, 0.05f);
        Assert.Equal(2f, cc.bounds.size.Y, 3);
    }

    [Fact]
    public void Walks_and_steps_on_mesh_geometry_like_on_boxes()
    {
        // floor quad at y = 0 and a 0.25 high mesh step from z = 2 (top face only, the way level meshes come)
        var go = new GameObject("level");
        // The indices form three quads: the floor (0-3), the raised top (4-7), and the upright
        // face at z = 2 that joins vertices 8 and 9 to the top's front edge.
        go.AddComponent<MeshCollider>().SetMesh(
            [new(-10, 0, -10), new(-10, 0, 10), new(10, 0, 10), new(10, 0, -10),
             new(-10, 0.25f, 2), new(-10, 0.25f, 10), new(10, 0.25f, 10), new(10, 0.25f, 2),
             new(-10, 0, 2), new(10, 0, 2)],
            [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7, 8, 4, 7, 8, 7, 9]);
        var cc = SceneBuilder.Character("player", new Vector3(0, 1, 0));
        Walk(cc, new Vector3(0, 0, 3));
        // 3 units/s for 2 s would cover 6 units, so ending past z = 4 means the step at z = 2 did
        // not stop the walk.
        host.Advance(2f, 0.02f);
        Assert.True(cc.isGrounded);
        Assert.InRange(cc.transform.position.Y, 0.25f, 0.3f);
        Assert.True(cc.transform.position.Z > 4f);
    }

    [Fact]
    public void Velocity_is_the_distance_moved_over_the_step()
    {
        SceneBuilder.Floor();
        var cc = SceneBuilder.Character("player", new Vector3(0, 0.02f, 0));
        var w = Walk(cc, new Vector3(2, 0, 0));
        host.Advance(0.5f, 0.02f);
        // Each step moves 0.04 along x in 0.02 s, which gives 2 units/s.
        Assert.Equal(2f, cc.velocity.X, 1);
        w.walk = Vector3.Zero;
        // The walker keeps calling Move with no sideways part, so the reported velocity follows
        // the latest move and drops to zero.
        host.Advance(0.1f, 0.02f);
        Assert.Equal(0f, cc.velocity.X, 3);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Controllers_block_each_other_unless_their_layers_ignore_each_other(bool ignore, bool blocked)
    {
        if (ignore) P.IgnoreLayerCollision(8, 9);
        SceneBuilder.Floor();
        var standing = SceneBuilder.Character("standing", new Vector3(0, 0.02f, 3), layer: 8);
        var runner = SceneBuilder.Character("runner", new Vector3(0, 0.02f, 0), layer: 9);
        Walk(standing, Vector3.Zero);
        Walk(runner, new Vector3(0, 0, 3));
        // An unhindered runner gets to about z = 4.5, beyond the other at z = 3. A blocked one
        // stops about one unit short of its centre.
        host.Advance(1.5f, 0.02f);
        if (blocked) Assert.InRange(runner.transform.position.Z, 1.9f, 2.05f);
        else Assert.True(runner.transform.position.Z > 4f);
    }

    [Fact]
    public void Disabled_controller_leaves_the_world_and_does_not_move()
    {
        SceneBuilder.Floor();
        var cc = SceneBuilder.Character("player", new Vector3(0, 0.02f, 0));
        host.Step(0.02f);
        // The ray runs at height 1, above the floor's top at 0, so the controller is the one thing
        // it can hit.
        Assert.True(P.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, 10f));
        cc.enabled = false;
        // No step runs between disabling and this ray, so the removal has to take effect at once.
        Assert.False(P.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, 10f));
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1, 0, 0)));
        Assert.Equal(0f, cc.transform.position.X);
    }

    [Fact]
    public void A_moving_platform_found_by_a_ground_sphere_cast_carries_the_controller()
    {
        // the platform: a kinematic box moving at 2 units/s along x
        var platform = SceneBuilder.Box("platform", new Vector3(0, -0.25f, 0), new Vector3(6, 0.5f, 6));
        var body = platform.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var cc = SceneBuilder.Character("player", new Vector3(0, 0.3f, 0));
        var rider = cc.gameObject.AddComponent<Rider>();
        rider.cc = cc;
        host.Advance(0.3f, 0.02f); // settle
        // Set after settling, so x0 is taken at rest and the later difference is the ride alone: 2
        // units/s for 1 s.
        body.velocity = new Vector3(2, 0, 0);
        float x0 = cc.transform.position.X;
        host.Advance(1f, 0.02f);

        Assert.Same(platform.transform, rider.ground);
        Assert.InRange(cc.transform.position.X - x0, 1.9f, 2.1f);
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void A_rising_platform_lifts_a_standing_controller_instead_of_swallowing_it()
    {
        var lift = SceneBuilder.Box("lift", new Vector3(0, -0.25f, 0), new Vector3(4, 0.5f, 4));
        var body = lift.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var cc = SceneBuilder.Character("player", new Vector3(0, 0.05f, 0));
        Walk(cc, Vector3.Zero);
        host.Advance(0.2f, 0.02f);
        body.velocity = new Vector3(0, 1.5f, 0);
        host.Advance(1f, 0.02f);
        // Half the lift's height of 0.5 above its centre.
        float top = lift.transform.position.Y + 0.25f;
        // bodies move after FixedUpdate, so the lift may be one step (0.03) into the feet until the next Move
        Assert.InRange(cc.transform.position.Y - top, -0.035f, 0.1f);
        // Confirms that the lift really rose by 1.5, so the feet were compared with a moving
        // surface.
        Assert.InRange(top, 1.45f, 1.55f);
    }

    /// <summary>Rides what it stands on: remember the ground point in the ground's local space, follow it each step.</summary>
    private sealed class Rider : Behaviour
    {
        public CharacterController cc = null!;
        public Transform? ground;
        /// <summary>
        /// The same contact point twice: localPoint in the ground's space, oldPoint where it was in
        /// the world at the last step.
        /// </summary>
        private Vector3 localPoint, oldPoint;

        public override void FixedUpdate()
        {
            float dt = EngineTime.deltaTime;
            var platformMotion = Vector3.Zero;
            if (cc.isGrounded && ground != null)
            {
                // The fixed local point is turned into world space again; its shift since the last
                // step is the ground's motion, including any rotation. A platform moving at 2
                // units/s shifts it by 0.04.
                var point = ground.TransformPoint(localPoint);
                platformMotion = (point - oldPoint) / dt;
                oldPoint = point;
            }
            var stick = cc.isGrounded ? -9.6f * dt : -0.1f;
            cc.Move(platformMotion * dt + new Vector3(0, stick, 0));
        }

        public override void OnControllerColliderHit(ControllerColliderHit hit)
        {
            if (!cc.isGrounded) return;
            // A sphere of radius 0.8 centred 0.8 above the feet has its lowest point at foot
            // level, so the 0.1 cast searches just beneath them.
            var origin = transform.position + Vector3.UnitY * 0.8f;
            if (P.SphereCast(origin, 0.8f, -Vector3.UnitY, out var g, 0.1f, P.AllLayers, QueryTriggerInteraction.Ignore))
            {
                // Ground, world point and local point must be replaced together. If they described
                // different contacts, the next step would take the gap between them for platform
                // motion.
                ground = g.transform;
                oldPoint = g.point;
                localPoint = g.transform.InverseTransformPoint(g.point);
            }
        }
    }

    [Fact]
    public void A_body_moves_its_object_every_fixed_step_and_only_a_dynamic_one_falls()
    {
        var kinematic = new GameObject("k").AddComponent<Rigidbody>();
        kinematic.isKinematic = true;
        kinematic.velocity = new Vector3(1, 0, 0);
        kinematic.angularVelocity = new Vector3(0, MathF.PI / 2, 0);
        var falling = new GameObject("f").AddComponent<Rigidbody>();
        // Neither object has a collider, so nothing hinders them. Angular velocity is in radians,
        // so pi/2 for one second becomes 90 degrees.
        host.Advance(1f, 0.02f);

        Assert.Equal(1f, kinematic.transform.position.X, 3);
        Assert.Equal(0f, kinematic.transform.position.Y);
        Assert.Equal(90f, kinematic.transform.eulerAngles.Y, 1);
        Assert.Equal(-9.81f, falling.velocity.Y, 2);
        // The exact fall is 4.905; in 50 steps it comes to about 5.00 or 4.81, depending on
        // whether speed or position is updated first, and the range admits both.
        Assert.InRange(falling.transform.position.Y, -5.1f, -4.8f);
    }
}
