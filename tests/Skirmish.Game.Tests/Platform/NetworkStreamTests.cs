/*
 * Round-trips values through NetworkStreamWriter and NetworkStreamReader. Each test writes first,
 * then ReaderOf copies the bytes out and resets a new reader over them, and the reads must follow
 * the order of the writes. Plain values must come back equal, rotations only close, and reading
 * past the end or meeting a value that is not finite must throw FormatException.
 */
using System.Numerics;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Tests.Platform;

/// <summary>The observed-state values: round trips, packed rotations, and inputs a reader must refuse.</summary>
public sealed class NetworkStreamTests
{
    private static NetworkStreamReader ReaderOf(NetworkStreamWriter w)
    {
        var r = new NetworkStreamReader();
        var bytes = w.ToArray();
        r.Reset(bytes, 0, bytes.Length);
        return r;
    }

    [Fact]
    public void Values_come_back_in_the_order_written()
    {
        var w = new NetworkStreamWriter();
        w.WriteBool(true);
        w.WriteByte(200);
        w.WriteShort(-3);
        w.WriteInt(-70000);
        w.WriteFloat(1.5f);
        w.WriteVector3(new Vector3(1, -2, 3));
        w.WriteQuaternion(Quaternion.CreateFromYawPitchRoll(1, 0.5f, 0.25f));
        var r = ReaderOf(w);
        Assert.True(r.ReadBool());
        Assert.Equal(200, r.ReadByte());
        Assert.Equal(-3, r.ReadShort());
        Assert.Equal(-70000, r.ReadInt());
        Assert.Equal(1.5f, r.ReadFloat());
        Assert.Equal(new Vector3(1, -2, 3), r.ReadVector3());
        // There is no Abs here, so a quaternion that came back with its sign flipped would fail,
        // although it is the same rotation.
        Assert.True(Quaternion.Dot(Quaternion.CreateFromYawPitchRoll(1, 0.5f, 0.25f), r.ReadQuaternion()) > 0.99999f);
        Assert.Equal(0, r.Remaining);
        Assert.Throws<FormatException>(() => r.ReadByte());
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(-179f, 10f, 0f)]
    [InlineData(33f, -80f, 45f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(45f, 45f, 45f)]
    [InlineData(12.3f, 4.56f, -78.9f)]
    public void A_packed_rotation_stays_within_fifteen_hundredths_of_a_degree(float yaw, float pitch, float roll)
    {
        const float d = MathF.PI / 180f;
        var q = Quaternion.CreateFromYawPitchRoll(yaw * d, pitch * d, roll * d);
        var w = new NetworkStreamWriter();
        w.WriteRotation(q);
        Assert.Equal(4, w.Length);
        var back = ReaderOf(w).ReadRotation();
        // The angle between two rotations is twice the arc cosine of their dot product. Abs makes
        // q and -q count as equal, and Clamp keeps rounding above 1 from turning Acos into NaN. A
        // dot of 0.999999 already means about 0.16 degrees and would fail.
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(q, back)), 0f, 1f)) / d;
        Assert.True(angle < 0.15f, $"{angle:0.000}°");
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_value_that_is_not_finite_is_refused(float bad)
    {
        var w = new NetworkStreamWriter();
        // The write must accept the bad value: it stands outside Assert.Throws, so the refusal has
        // to come from the read.
        w.WriteVector3(new Vector3(0, bad, 0));
        Assert.Throws<FormatException>(() => ReaderOf(w).ReadVector3());
    }
}
