/*
 * Checks when trigger volumes report enter, stay and exit, and to whom. Most tests put a Recorder
 * on one or both objects, move a body or controller through the volume step by step, and compare
 * the logged lines in order. Two others watch for leftover trigger entries and for allocations
 * during stays. Layer rules are static, so Dispose resets them after each test.
 */
using P = Skirmish.Engine.Physics;

namespace Skirmish.Engine.Tests.Physics;

public class TriggerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => P.ResetSettings();

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Lines carry the name of the other object, so the zone logs "ball" and the ball logs
        /// "zone".
        /// </summary>
        public readonly List<string> log = new();
        public override void OnTriggerEnter(Collider other) => log.Add("enter " + other.name);
        public override void OnTriggerStay(Collider other) => log.Add("stay " + other.name);
        public override void OnTriggerExit(Collider other) => log.Add("exit " + other.name);
    }

    /// <summary>
    /// The zone spans z 4 to 6 and the ball of radius 0.25 starts outside it at z = 2. The body is
    /// kinematic, so it moves by the velocity or position a test gives it and does not fall.
    /// </summary>
    private (Recorder zone, Recorder mover, Rigidbody body) Setup(int moverLayer = 0)
    {
        var zone = SceneBuilder.Box("zone", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true).gameObject.AddComponent<Recorder>();
        var ball = new GameObject("ball") { layer = moverLayer };
        ball.transform.position = new Vector3(0, 0, 2);
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        var body = ball.AddComponent<Rigidbody>();
        body.isKinematic = true;
        return (zone, ball.AddComponent<Recorder>(), body);
    }

    /// <summary>Objects built as triggers before they wake (templates, projectiles) leave nothing behind once destroyed.</summary>
    [Fact]
    public void Triggers_created_and_destroyed_over_and_over_leave_no_entries_behind()
    {
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("shot " + i);
            // The object is inactive while the collider is added and marked, so it is already a
            // trigger when it wakes.
            go.SetActive(false);
            go.AddComponent<SphereCollider>().isTrigger = true;
            go.SetActive(true);
            host.Step(0.02f);
            EngineObject.Destroy(go);
            // Destroy takes effect at the end of a frame, so another step is needed before the
            // entry can be gone.
            host.Step(0.02f);
        }
        Assert.Equal(0, PhysicsSystem.Current.physics.triggers.TriggerCount);
    }

    /// <summary>
    /// Recorder builds a string for each call, which would spoil the allocation measurement; an
    /// integer does not.
    /// </summary>
    private sealed class StayCounter : Behaviour
    {
        public int stays;
        public override void OnTriggerStay(Collider other) => stays++;
    }

    [Fact]
    public void Stays_are_called_without_allocating()
    {
        var zone = SceneBuilder.Box("zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true).gameObject.AddComponent<StayCounter>();
        var ball = new GameObject("ball");
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        ball.AddComponent<Rigidbody>().isKinematic = true;
        // Both objects sit at the origin and overlap from the start. These steps get the enter and
        // any first-use allocations out of the way.
        for (int i = 0; i < 5; i++) host.Step(0.02f);
        int before = zone.stays;

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // Calls the physics step directly, so other work done by the host's step is not measured.
        for (int i = 0; i < 50; i++) PhysicsSystem.Current.OnFixedStep();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        // Exactly one stay per step also shows that the callbacks did run in the measured loop.
        Assert.Equal(before + 50, zone.stays);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_body_flying_through_a_trigger_gets_enter_then_stays_then_exit_on_both_sides()
    {
        var (zone, mover, body) = Setup();
        body.velocity = new Vector3(0, 0, 5); // 0.1 per step: in at z 3.75, out past z 6.25
        // 60 steps of 0.1 carry the ball from z = 2 to z = 8, well clear of the far side.
        for (int i = 0; i < 60; i++) host.Step(0.02f);

        Assert.Equal("enter ball", zone.log[0]);
        int exit = zone.log.IndexOf("exit ball");
        // An index above 1 leaves room for at least one stay between enter and exit.
        Assert.True(exit > 1);
        Assert.All(zone.log.Skip(1).Take(exit - 1), e => Assert.Equal("stay ball", e));
        // The exit has to be the last entry, so nothing is reported after the ball has left.
        Assert.Equal(exit + 1, zone.log.Count);
        // The ball must have seen the same events in the same order; only the name differs.
        Assert.Equal(zone.log.Select(e => e.Replace("ball", "zone")), mover.log);
        Assert.InRange(exit - 1, 20, 27); // about 2.5 units of overlap at 0.1 per step
    }

    [Theory]
    [InlineData("disable trigger")]
    [InlineData("disable other")]
    [InlineData("destroy other")]
    [InlineData("deactivate trigger object")]
    public void Taking_either_side_away_inside_the_volume_ends_with_an_exit(string how)
    {
        var (zone, mover, body) = Setup();
        // Places the ball at the zone's centre without a velocity, so it stays inside until one
        // side is taken away.
        body.transform.position = new Vector3(0, 0, 5);
        host.Step(0.02f);
        host.Step(0.02f);
        // The first step yields the enter and the second the first stay, which fixes the state
        // before the change.
        Assert.Equal(new[] { "enter ball", "stay ball" }, zone.log);

        switch (how)
        {
            case "disable trigger": zone.GetComponent<BoxCollider>()!.enabled = false; break;
            case "disable other": mover.GetComponent<SphereCollider>()!.enabled = false; break;
            case "destroy other": EngineObject.Destroy(mover.gameObject); break;
            case "deactivate trigger object": zone.gameObject.SetActive(false); break;
        }
        host.Step(0.02f);
        host.Step(0.02f);

        // a destroy takes effect at the end of the frame, so one more stay may come first
        var seen = (how == "deactivate trigger object" ? mover.log.Select(e => e.Replace("zone", "ball")) : zone.log).Distinct();
        // Distinct folds repeated stays into one and keeps the order of first appearance. For the
        // deactivated zone the ball's log is read instead, with the name swapped to match.
        Assert.Equal(new[] { "enter ball", "stay ball", "exit ball" }, seen);
        // Checked separately because Distinct would hide a stay that came after the exit.
        Assert.Equal("exit ball", (how == "deactivate trigger object" ? mover.log : zone.log)[^1].Replace("zone", "ball"));
    }

    [Fact]
    public void A_fast_projectile_still_touches_a_thin_wall_it_passes_in_one_step()
    {
        SceneBuilder.Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.3f));
        var shot = new GameObject("shot") { layer = 2 };
        // Steps end at z 1.7, 2.9, 4.1, 5.3 and so on. Touching the wall takes a centre between
        // 4.75 and 5.25, which is skipped, so the contact must be found along the path.
        shot.transform.position = new Vector3(0, 0, 0.5f);
        var col = shot.AddComponent<SphereCollider>();
        col.radius = 0.1f;
        col.isTrigger = true;
        var body = shot.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.velocity = new Vector3(0, 0, 60); // 1.2 per step: never overlaps the wall at a step's end
        var log = shot.AddComponent<Recorder>();
        for (int i = 0; i < 10; i++) host.Step(0.02f);
        // An enter and an exit with no stay between them, since no step ends inside the wall.
        Assert.Equal(new[] { "enter wall", "exit wall" }, log.log);
    }

    [Fact]
    public void Layers_that_ignore_each_other_never_trigger()
    {
        P.IgnoreLayerCollision(0, 9);
        var (zone, _, body) = Setup(moverLayer: 9);
        body.transform.position = new Vector3(0, 0, 5);
        for (int i = 0; i < 5; i++) host.Step(0.02f);
        Assert.Empty(zone.log);

        // The ball has not moved, so lifting the rule is enough for the next step to report an
        // enter.
        P.IgnoreLayerCollision(0, 9, false);
        host.Step(0.02f);
        Assert.Equal(new[] { "enter ball" }, zone.log);
    }

    [Fact]
    public void A_static_trigger_reports_a_controller_walking_in()
    {
        var zone = SceneBuilder.Box("water", new Vector3(0, 1, 3), new Vector3(4, 2, 2), layer: 4, trigger: true).gameObject.AddComponent<Recorder>();
        SceneBuilder.Floor();
        var cc = SceneBuilder.Character("player", new Vector3(0, 0.05f, 0));
        // 70 moves of 0.1 take the player from z = 0 to about 7, through the volume between z 2
        // and 4. The downward part keeps it on the floor.
        for (int i = 0; i < 70; i++)
        {
            host.Step(0.02f);
            cc.Move(new Vector3(0, -0.1f, 0.1f));
        }
        // the volume also touches the floor it stands on: static pairs count too
        Assert.Contains("enter Floor", zone.log);
        // The floor's own events are in the same log, so the player's are picked out before their
        // order is checked.
        var player = zone.log.Where(e => e.EndsWith("player")).ToList();
        Assert.Equal("enter player", player[0]);
        Assert.Equal("exit player", player[^1]);
        Assert.All(player.Skip(1).SkipLast(1), e => Assert.Equal("stay player", e));
    }
}
