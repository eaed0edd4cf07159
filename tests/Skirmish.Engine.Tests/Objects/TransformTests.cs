namespace Skirmish.Engine.Tests.Objects;

public class TransformTests
{
    public TransformTests() => new HeadlessHost();

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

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
        Near(expectedForward, Quat.Rotate(Quat.Euler(euler), Vec3.forward));
        var t = new GameObject("t").transform;
        t.eulerAngles = euler;
        Near(expectedForward, t.forward);
    }

    [Fact]
    public void LookRotationOfDiagonalHasYaw45()
    {
        var e = Quat.ToEuler(Quat.LookRotation(new Vector3(1, 0, 1)));
        Assert.Equal(45f, e.Y, 3);
        Assert.Equal(0f, e.X, 3);
    }
}
