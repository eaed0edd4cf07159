/*
 * Checks that colliders made as components give the physics world the right shape: world bounds
 * under scale, exact rotated boxes, copied settings and debug outlines. Tests add a collider to a
 * GameObject, then read its bounds or ask the static physics queries what is there. The alias P is
 * needed because, inside this namespace, the plain name Physics resolves to the namespace and not
 * to the class.
 */
using P = Skirmish.Engine.Physics;

namespace Skirmish.Engine.Tests.Physics;

public class ColliderShapeTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The text is both the object's name and the key of the switch in the test, so a new row needs
    /// its own case there. A row without one is built as a CharacterController.
    /// </summary>
    public static TheoryData<string, Vector3> Shapes => new()
    {
        { "box scaled 2", new Vector3(1, 2, 3) },           // size (1, 2, 3) × scale 2 → extents (1, 2, 3)
        { "sphere scaled 2", new Vector3(1, 1, 1) },        // radius 0.5 × largest scale 2
        { "capsule along x", new Vector3(1, 0.5f, 0.5f) },  // height 2 along X, radius 0.5
        { "capsule along z", new Vector3(0.5f, 0.5f, 1) },
        { "controller", new Vector3(0.5f, 1, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void World_bounds_follow_shape_settings_and_scale(string shape, Vector3 extents)
    {
        var go = new GameObject(shape);
        go.transform.position = new Vector3(10, 0, 0);
        Collider c;
        switch (shape)
        {
            case "box scaled 2":
                go.transform.localScale = new Vector3(2, 2, 2);
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(1, 2, 3);
                c = box;
                break;
            case "sphere scaled 2":
                // Uneven on purpose: a sphere can't stretch, so the largest axis, 2, scales the
                // radius of 0.5 to 1 in every direction.
                go.transform.localScale = new Vector3(1, 2, 1);
                c = go.AddComponent<SphereCollider>();
                break;
            case "capsule along x":
                c = go.AddComponent<CapsuleCollider>();
                ((CapsuleCollider)c).direction = 0;
                break;
            case "capsule along z":
                c = go.AddComponent<CapsuleCollider>();
                ((CapsuleCollider)c).direction = 2;
                break;
            default:
                c = go.AddComponent<CharacterController>();
                break;
        }
        // A controller's bounds sit one unit above its transform, half of its height of 2, so the
        // transform marks the feet. The other shapes are centred on theirs.
        var expectedCenter = shape == "controller" ? new Vector3(10, 1, 0) : new Vector3(10, 0, 0);
        Assert.Equal(expectedCenter.X, c.bounds.center.X, 3);
        Assert.Equal(expectedCenter.Y, c.bounds.center.Y, 3);
        Assert.Equal(extents.X, c.bounds.extents.X, 2);
        Assert.Equal(extents.Y, c.bounds.extents.Y, 2);
        Assert.Equal(extents.Z, c.bounds.extents.Z, 2);
    }

    [Fact]
    public void Rotated_box_collider_and_rotated_overlap_box_are_exact_not_axis_aligned()
    {
        var go = new GameObject("diamond");
        // A box 2 wide turned by 45 degrees has corners at √2 ≈ 1.414 on the X and Z axes, and its
        // footprint is the set of points where |x| + |z| is at most 1.414.
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        // (1.2, 0, 1.2) is inside the axis-aligned bounds but outside the turned box
        Assert.False(P.CheckSphere(new Vector3(1.2f, 0, 1.2f), 0.1f));
        // 1.3 lies inside the corner at 1.414, where an unturned box would end at 1.
        Assert.True(P.CheckSphere(new Vector3(1.3f, 0, 0), 0.1f));
        // The query centre has x + z = 3, far outside the diamond, though the box does reach the
        // diamond's axis-aligned bounds.
        Assert.Empty(P.OverlapBox(new Vector3(1.5f, 0, 1.5f), new Vector3(0.4f, 0.4f, 0.4f), Quaternion.Identity));
        Assert.Single(P.OverlapBox(new Vector3(1.5f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f), Quaternion.Identity));
    }

    [Fact]
    public void A_copied_collider_is_its_own_collider_with_the_same_settings()
    {
        var original = new GameObject("pickup").AddComponent<SphereCollider>();
        original.radius = 0.3f;
        original.isTrigger = true;
        // Settings are changed before copying, so the copy has to carry values that differ from
        // the defaults. Instantiating a component gives back the matching component on the new
        // object.
        var copy = EngineObject.Instantiate(original, new Vector3(5, 0, 0), Quaternion.Identity);
        host.Step(0.02f);

        Assert.NotSame(original, copy);
        Assert.True(copy.isTrigger);
        // The two stand 5 apart with a radius of 0.3, so each probe can reach only one. Finding
        // the right instance at each place shows that the copy has its own entry in the world.
        Assert.Same(copy, Assert.Single(P.OverlapSphere(new Vector3(5, 0, 0), 0.1f)));
        Assert.Same(original, Assert.Single(P.OverlapSphere(Vector3.Zero, 0.1f)));
        // Both are triggers, so the same probe finds nothing once triggers are ignored.
        Assert.Empty(P.OverlapSphere(new Vector3(5, 0, 0), 0.1f, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(0.3f, copy.bounds.extents.X, 3);
    }

    [Fact]
    public void Debug_lines_outline_each_enabled_collider_by_kind()
    {
        var solid = new GameObject("solid").AddComponent<BoxCollider>();
        var trigger = new GameObject("trigger").AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        var lines = new List<DebugLine>();
        PhysicsDebug.CollectLines(lines);
        // A box has 12 edges and gives one line for each.
        Assert.Equal(12, lines.Count(l => l.kind == DebugLineKind.Solid));
        Assert.Equal(12, lines.Count(l => l.kind == DebugLineKind.Trigger));
        solid.enabled = false;
        // Emptied so that the next count covers the second pass alone. With the solid box
        // disabled, only the trigger's 12 lines remain.
        lines.Clear();
        PhysicsDebug.CollectLines(lines);
        Assert.Equal(12, lines.Count);
    }
}
