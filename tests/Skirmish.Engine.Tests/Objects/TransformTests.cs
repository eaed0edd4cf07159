/*
 * Checks the transform maths and the parent-child hierarchy: rotation conventions, world and local
 * conversions, reparenting, version counting, sibling order and movement. xUnit builds a new
 * instance of the class for each test case, so the constructor gives each case its own headless
 * host before any GameObject is made. Tests build small hierarchies through Make, change a pose or
 * a parent, and compare the result through Near, which allows for rounding. Expected values are
 * written out by hand or read through a second path, such as a matrix against a property.
 */
namespace Skirmish.Engine.Tests.Objects;

public class TransformTests
{
    public TransformTests() => new HeadlessHost();

    /// <summary>
    /// Passes while the distance between the two points is strictly below tol, so the error of the
    /// three axes counts together rather than axis by axis.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Positive pitch lowers forward and positive yaw turns +Z towards +X. The last row pins the
    /// order: pitch 45 first gives (0, -0.707, 0.707), then yaw 90 carries the Z part to X, giving
    /// (0.707, -0.707, 0). With yaw first, forward would be (1, 0, 0), which a pitch about X leaves
    /// unchanged.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> RotationCases => new()
    {
        { "pitch 45 tilts forward down", new Vector3(45, 0, 0), new Vector3(0, -0.70710677f, 0.70710677f) },
        { "yaw 90 turns +Z into +X", new Vector3(0, 90, 0), new Vector3(1, 0, 0) },
        { "roll leaves forward alone", new Vector3(0, 0, 90), new Vector3(0, 0, 1) },
        { "yaw after pitch", new Vector3(45, 90, 0), new Vector3(0.70710677f, -0.70710677f, 0) },
    };

    [Theory]
    [MemberData(nameof(RotationCases))]
    public void EulerRotatesForwardByTheConventions(string _, Vector3 euler, Vector3 expectedForward)
    {
        // The same angles go through the bare quaternion helper and then through the eulerAngles
        // setter, so the two paths can't drift apart in convention.
        Near(expectedForward, Quat.Rotate(Quat.Euler(euler), Vec3.forward));
        var t = new GameObject("t").transform;
        t.eulerAngles = euler;
        Near(expectedForward, t.forward);
    }

    [Fact]
    public void LookRotationOfDiagonalHasYaw45()
    {
        // X and Z are equal, so the yaw is atan2(1, 1) = 45 degrees, and with no Y part the pitch
        // is 0. The input isn't unit length.
        var e = Quat.ToEuler(Quat.LookRotation(new Vector3(1, 0, 1)));
        Assert.Equal(45f, e.Y, 3);
        Assert.Equal(0f, e.X, 3);
    }

    /// <summary>
    /// Parents first with worldPositionStays false and then sets the local pose, so pos, euler and
    /// scale are read in the parent's space. A null parent leaves the object at the root.
    /// </summary>
    private static Transform Make(string name, Vector3 pos, Vector3 euler, Vector3 scale, Transform? parent = null)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = pos;
        t.localEulerAngles = euler;
        t.localScale = scale;
        return t;
    }

    [Fact]
    public void PointsAndDirectionsRoundTripThroughAHierarchy()
    {
        // The parent is rotated on three axes but scaled evenly, while the child is scaled
        // unevenly, so a slip in the order of scale, rotation and translation would show up in the
        // round trips.
        var a = Make("a", new Vector3(1, 2, 3), new Vector3(10, 20, 30), new Vector3(2, 2, 2));
        var b = Make("b", new Vector3(0, 1, 0), new Vector3(0, 90, 0), new Vector3(1, 3, 1), a);
        var p = new Vector3(0.5f, -4, 7);
        Near(p, b.InverseTransformPoint(b.TransformPoint(p)));
        Near(p, b.InverseTransformDirection(b.TransformDirection(p)));
        Near(p, b.InverseTransformVector(b.TransformVector(p)));
        Near(b.position, a.TransformPoint(b.localPosition));
        // Transforming the zero vector leaves only the matrix translation, which has to be the
        // world position. The inverse matrix must bring that position back to zero.
        Near(b.position, Vector3.Transform(Vector3.Zero, b.localToWorldMatrix));
        Near(Vector3.Zero, Vector3.Transform(b.position, b.worldToLocalMatrix));
        // Scales multiply down the chain: 2 × (1, 3, 1) = (2, 6, 2).
        Near(new Vector3(2, 6, 2), b.lossyScale);
        // Directions ignore scale.
        Assert.Equal(1f, b.TransformDirection(Vec3.forward).Length(), 4);
    }

    [Fact]
    public void ParentYawMovesAndTurnsChildren()
    {
        var a = Make("a", new Vector3(0, 0, 0), new Vector3(0, 90, 0), Vector3.One);
        var b = Make("b", new Vector3(0, 0, 1), Vector3.Zero, Vector3.One, a);
        // The parent's yaw of 90 swings the child's offset (0, 0, 1) round to (1, 0, 0), and the
        // child's own forward turns with it.
        Near(new Vector3(1, 0, 0), b.position);
        Near(new Vector3(1, 0, 0), b.forward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldOrLocalPose(bool worldPositionStays)
    {
        var parent = Make("parent", new Vector3(10, 0, 0), new Vector3(0, 90, 0), new Vector3(2, 2, 2));
        var child = Make("child", new Vector3(1, 2, 3), new Vector3(0, 45, 0), Vector3.One);
        var worldBefore = child.position;
        var rotBefore = child.rotation;
        // With true, the local pose is recomputed so the world pose holds: under a parent scaled
        // by 2, a world scale of 1 becomes a local scale of 0.5. With false, the local numbers
        // stay and the child jumps: (1, 2, 3) is scaled to (2, 4, 6), turned to (6, 4, -2) and
        // moved to (16, 4, -2).
        child.SetParent(parent, worldPositionStays);
        if (worldPositionStays)
        {
            Near(worldBefore, child.position);
            Assert.True(Quat.Angle(rotBefore, child.rotation) < 0.01f);
            Near(new Vector3(0.5f, 0.5f, 0.5f), child.localScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), child.localPosition);
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), child.position);
        }
        // Without a parent, local and world space are the same, so both positions must agree
        // whichever way the child was attached.
        child.SetParent(null, true);
        Near(child.position, child.localPosition);
    }

    [Fact]
    public void VersionCountsPoseChangesOfTheTransformAndItsParents()
    {
        var a = Make("a", Vector3.Zero, Vector3.Zero, Vector3.One);
        var b = Make("b", Vector3.Zero, Vector3.Zero, Vector3.One, a);
        var c = Make("c", Vector3.Zero, Vector3.Zero, Vector3.One, b);
        // The pose is read once before the version is sampled, so the later difference comes from
        // the change to a and not from a first read.
        _ = c.position;
        int v = c.version;
        a.position = new Vector3(0, 5, 0);
        Assert.NotEqual(v, c.version);
        Near(new Vector3(0, 5, 0), c.position);
        v = c.version;
        int va = a.version;
        c.localPosition = Vector3.One;
        Assert.NotEqual(v, c.version);
        // A change travels down to descendants only, so moving c leaves the version of a as it
        // was.
        Assert.Equal(va, a.version);
        // Reading without a change leaves it alone.
        v = c.version;
        _ = c.position;
        _ = c.rotation;
        Assert.Equal(v, c.version);
        // Several changes between reads still show as a change.
        a.position = new Vector3(0, 6, 0);
        a.position = new Vector3(0, 7, 0);
        Assert.NotEqual(v, c.version);
        // The later write to a wins: a at (0, 7, 0) plus the local offset (1, 1, 1) gives (1, 8,
        // 1), through b, which adds nothing.
        Near(new Vector3(1, 8, 1), c.position);
    }

    [Fact]
    public void HierarchyEditing()
    {
        var root = Make("root", Vector3.Zero, Vector3.Zero, Vector3.One);
        var x = Make("x", Vector3.Zero, Vector3.Zero, Vector3.One, root);
        var y = Make("y", Vector3.Zero, Vector3.Zero, Vector3.One, root);
        var z = Make("z", Vector3.Zero, Vector3.Zero, Vector3.One, root);
        z.SetAsFirstSibling();
        Assert.Equal(new[] { "z", "x", "y" }, root.Select(t => t.name));
        // An index past the end is clamped: with three children, 5 puts x last, at index 2.
        // GetChild doesn't clamp and throws for 3.
        x.SetSiblingIndex(5);
        Assert.Equal(new[] { "z", "y", "x" }, root.Select(t => t.name));
        Assert.Equal(1, y.GetSiblingIndex());
        Assert.Same(y, root.GetChild(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(3));
        // y is a child of root, so this would close a loop in the hierarchy. It is refused, and
        // the checks below rely on the tree being unchanged.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(y));
        Assert.Same(root, y.root);
        Assert.True(y.IsChildOf(root));
        Assert.Equal(3, root.childCount);
    }

    [Fact]
    public void MovesAndTurns()
    {
        // Starting with a yaw of 90 makes local forward +X, so a translation in local space and
        // one in world space give different results. Each later step builds on the pose left by
        // the one before.
        var t = Make("t", Vector3.Zero, new Vector3(0, 90, 0), Vector3.One);
        t.Translate(Vec3.forward);
        Near(new Vector3(1, 0, 0), t.position);
        t.Translate(Vec3.forward, Space.World);
        Near(new Vector3(1, 0, 1), t.position);
        t.Rotate(0, 90, 0);
        Near(new Vector3(0, 0, -1), t.forward);
        // From (1, 0, 1) the target (1, 0, 5) lies straight along +Z.
        t.LookAt(new Vector3(1, 0, 5));
        Near(Vec3.forward, t.forward);
        t.forward = new Vector3(-1, 0, 0);
        Near(new Vector3(-1, 0, 0), t.forward);
        Near(Vec3.up, t.up);
    }
}
