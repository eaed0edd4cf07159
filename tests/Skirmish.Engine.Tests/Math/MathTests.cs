/*
 * Pins the numeric results of the maths helpers: scalars and angles, vectors, quaternions, bounds,
 * rectangles, planes and colours. MathTests works with chosen values, many of them at edges such
 * as zero vectors, halves and opposite directions, while RotationProperties lets FsCheck generate
 * the input and checks round trips. Angles are in degrees. Rotations are often compared by the
 * angle between them or by a rotated vector, because different Euler triples can describe the same
 * rotation.
 */
namespace Skirmish.Engine.Tests.Math;

public class MathTests
{
    /// <summary>
    /// The result is the difference to - from, wrapped to at most half a turn: 350 - 10 = 340
    /// becomes -20, and -190 becomes 170. The half turn from 0 to 180 comes back as +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -190f, 170f)]
    public void DeltaAngleTakesTheShortWay(float from, float to, float expected)
        => Assert.Equal(expected, Mathf.DeltaAngle(from, to), 3);

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void RoundToIntRoundsHalvesToEven(float f, int expected) => Assert.Equal(expected, Mathf.RoundToInt(f));

    [Fact]
    public void ScalarHelpers()
    {
        // Repeat wraps a negative value up into the range, so -1 with length 2 gives 1. PingPong
        // turns back at the length, so 1.5 with length 1 gives 0.5.
        Assert.Equal(1f, Mathf.Repeat(-1f, 2f), 5);
        Assert.Equal(0.5f, Mathf.PingPong(1.5f, 1f), 5);
        // Equal ends would mean 0 divided by 0; the result has to be 0, not NaN.
        Assert.Equal(0f, Mathf.InverseLerp(3f, 3f, 3f));
        // From 5 to 350 the short way is 15 degrees down, so a step of 10 reaches -5, the same
        // angle as 355. Comparing through DeltaAngle accepts either form.
        Assert.Equal(0f, Mathf.DeltaAngle(355f, Mathf.MoveTowardsAngle(5f, 350f, 10f)), 3);
        Assert.Equal(-1f, Mathf.Sign(-0.1f));
        // Zero counts as positive here, unlike in MathF.Sign, which returns 0 for it.
        Assert.Equal(1f, Mathf.Sign(0f));
        // Halfway from 350 to 30 across zero is 10; a plain average would give 190.
        Assert.Equal(0f, Mathf.DeltaAngle(10f, Mathf.LerpAngle(350f, 30f, 0.5f)), 3);
        float v = 0;
        float x = 0;
        // The speed is carried from call to call in v. 200 steps of 0.02 s make 4 s, over thirteen
        // times the smoothing time of 0.3 s, so the value has settled on its target.
        for (int i = 0; i < 200; i++)
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 0.02f);
        Assert.Equal(10f, x, 2);
    }

    [Fact]
    public void VectorHelpersAreSafeForZero()
    {
        // A zero vector has no direction, so these three calls must return a neutral value (zero
        // vector, zero angle, identity) and not NaN.
        Assert.Equal(Vector3.Zero, Vec3.Normalized(Vector3.Zero));
        Assert.Equal(0f, Vec3.Angle(Vector3.Zero, Vec3.up));
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero));
        Assert.Equal(90f, Vec3.SignedAngle(Vec3.forward, Vec3.right, Vec3.up), 3);
        Assert.Equal(-90f, Vec3.SignedAngle(Vec3.forward, Vec3.left, Vec3.up), 3);
        Assert.Equal(new Vector3(3, 0, 4), Vec3.ProjectOnPlane(new Vector3(3, 9, 4), Vec3.up));
        Assert.Equal(5f, Vec3.ClampMagnitude(new Vector3(30, 0, 40), 5f).Length(), 4);
        Assert.Equal(new Vector3(0, 0, 1), Vec3.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 1f));
    }

    public static TheoryData<Vector3> EulerCases => new()
    {
        new Vector3(10, 20, 30), new Vector3(80, 200, 5), new Vector3(300, 45, 350), new Vector3(0, 0, 0),
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerRoundTrips(Vector3 euler)
    {
        var q = Quat.Euler(euler);
        // ToEuler may return a different triple from the one put in, so the rebuilt rotation is
        // compared and not the three numbers.
        Assert.True(Quat.Angle(q, Quat.Euler(Quat.ToEuler(q))) < 0.05f);
    }

    [Fact]
    public void LookUpAndDownStillWorks()
    {
        // Forward parallel to up must not give NaN.
        var q = Quat.LookRotation(Vec3.up);
        var f = Quat.Rotate(q, Vec3.forward);
        Assert.True(Vector3.Distance(Vec3.up, f) < 1e-4f);
        // At a pitch of 90 degrees yaw and roll turn about the same axis and cannot be told apart,
        // so only the pitch is checked.
        var e = Quat.ToEuler(Quat.Euler(90, 30, 0));
        Assert.Equal(90f, e.X, 2);
    }

    [Fact]
    public void RotationHelpers()
    {
        var from = Vec3.forward;
        var to = new Vector3(1, 1, 0);
        Assert.True(Vector3.Distance(Vec3.Normalized(to), Quat.Rotate(Quat.FromToRotation(from, to), from)) < 1e-4f);
        // Opposite directions have a zero cross product and thus no single turning axis, which
        // makes the half turn a case of its own.
        Assert.True(Vector3.Distance(Vec3.back, Quat.Rotate(Quat.FromToRotation(from, Vec3.back), from)) < 1e-4f);
        Assert.Equal(90f, Quat.Angle(Quaternion.Identity, Quat.Euler(0, 90, 0)), 2);
        var half = Quat.RotateTowards(Quaternion.Identity, Quat.Euler(0, 90, 0), 30f);
        Assert.Equal(30f, Quat.ToEuler(half).Y, 2);
        // A step of 100 is more than the 90 degrees to go, so the target itself must come back,
        // without overshoot.
        Assert.Equal(Quat.Euler(0, 90, 0), Quat.RotateTowards(Quaternion.Identity, Quat.Euler(0, 90, 0), 100f));
    }

    [Fact]
    public void BoundsRectAndPlane()
    {
        // The second argument is the full size: this box runs from -1 to 1 on each axis, and its
        // corner (1, 1, 1) counts as inside.
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.True(b.Contains(new Vector3(1, 1, 1)));
        Assert.False(b.Contains(new Vector3(1.01f, 0, 0)));
        // The two boxes share just the face at x = 1, and touching counts as intersecting.
        Assert.True(b.Intersects(new Bounds(new Vector3(2, 0, 0), new Vector3(2, 2, 2))));
        b.Encapsulate(new Vector3(5, 0, 0));
        Assert.Equal(new Vector3(5, 1, 1), b.max);
        Assert.Equal(new Vector3(-1, -1, -1), b.min);
        // Encapsulate moved the far side only, so the ray from x = -10 still enters at x = -1,
        // after 9 units.
        Assert.True(b.IntersectRay(new Ray(new Vector3(-10, 0, 0), Vec3.right), out float d) && MathF.Abs(d - 9f) < 1e-4f);

        var r = new Rect(0, 0, 10, 5);
        Assert.True(r.Contains(new Vector2(0, 0)));
        // The far corner is outside although the corner at the origin is inside, whereas Bounds
        // above contains its own far corner.
        Assert.False(r.Contains(new Vector2(10, 5)));

        // The plane lies at y = 2 and faces up: a point at y = 5 is 3 away, and a ray down from y
        // = 10 meets it after 8.
        var p = new Plane(Vec3.up, new Vector3(0, 2, 0));
        Assert.Equal(3f, p.GetDistanceToPoint(new Vector3(7, 5, 1)), 4);
        Assert.True(p.Raycast(new Ray(new Vector3(0, 10, 0), Vec3.down), out float enter) && MathF.Abs(enter - 8f) < 1e-4f);
    }

    /// <summary>
    /// The leading # is optional, a seventh and eighth digit give alpha (80 is 128 of 255), and
    /// without them alpha is 1. In the short form each digit stands for a whole channel.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("00FF0080", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("#fff", 1f, 1f, 1f, 1f)]
    public void HexColoursParse(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHtmlString(text, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGGGGG")]
    [InlineData(null)]
    public void BadHexColoursAreRefused(string? text)
    {
        Assert.False(Color.TryParseHtmlString(text, out _));
        if (text is not null)
            Assert.Throws<FormatException>(() => Color.ParseHex(text));
    }

    [Fact]
    public void ColourConversionsRoundTrip()
    {
        // Half of 255 is 127.5, which has to round up to 128; that is the 80 in the hex text
        // below.
        Color32 c32 = new Color(1f, 0.5f, 0f, 1f);
        Assert.Equal(new Color32(255, 128, 0, 255), c32);
        Assert.Equal("FF8000FF", ((Color)c32).ToHex());
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.black, Color.white, 0.5f));
    }
}

public class RotationProperties
{
    [FsCheck.Xunit.Property(MaxTest = 500)]
    public bool EulerAnglesRoundTripForAnyAngles(short x, short y, short z)
    {
        // The remainder keeps its sign in C#, so the angles run from -359 to 359.
        var q = Quat.Euler(x % 360, y % 360, z % 360);
        return Quat.Angle(q, Quat.Euler(Quat.ToEuler(q))) < 0.1f;
    }

    [FsCheck.Xunit.Property(MaxTest = 300)]
    public bool WorldPointsRoundTripThroughNestedTransforms(sbyte px, sbyte py, short yaw, short pitch, byte scale)
    {
        new HeadlessHost();
        var a = new GameObject("a").transform;
        a.SetPositionAndRotation(new Vector3(px, py, 3), Quat.Euler(pitch % 90, yaw, 0));
        // The x scale lies between 1 and 4 and is never 0, so the transform can be inverted; the
        // fixed 1 and 2 keep the scale uneven.
        a.localScale = new Vector3(1 + scale % 4, 1, 2);
        var b = new GameObject("b").transform;
        b.SetParent(a, false);
        b.localPosition = new Vector3(py, 1, px);
        b.localRotation = Quat.Euler(0, pitch, yaw % 45);
        var p = new Vector3(px * 0.5f, 2, -py);
        var back = b.InverseTransformPoint(b.TransformPoint(p));
        var keep = b.position;
        // Passing true keeps the world position while the parent is dropped; the false used above
        // keeps the local values instead.
        b.SetParent(null, true);
        return Vector3.Distance(p, back) < 1e-2f && Vector3.Distance(keep, b.position) < 1e-3f;
    }
}
