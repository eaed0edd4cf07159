/*
 * Walks a window of a received stream update, one view's part at a time. NetworkSystem calls Reset
 * before a view's observed components read, and their reads share one position. Values carry no
 * tags, so a component that reads more or less than was written shifts everything after it.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Skirmish.Game.Platform;

/// <summary>Reads one view's observed state in the order it was written; reading past the end throws <see cref="FormatException"/>.</summary>
public sealed class NetworkStreamReader
{
    private byte[] data = [];
    private int position, end;

    internal void Reset(byte[] source, int start, int length)
    {
        data = source;
        position = start;
        end = start + length;
    }

    public int Remaining => end - position;

    private ReadOnlySpan<byte> Take(int n)
    {
        // The limit is the window's end, not the array's, so a view's components cannot read into
        // the next view's part. With 6 bytes, ReadInt leaves 2 and ReadFloat then throws.
        if (end - position < n)
            throw new FormatException($"observed state ended early ({n} bytes wanted, {end - position} left)");
        var span = data.AsSpan(position, n);
        position += n;
        return span;
    }

    public bool ReadBool() => Take(1)[0] != 0;
    public byte ReadByte() => Take(1)[0];
    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    /// <summary>Non-finite values are refused: they would poison positions and timers.</summary>
    public float ReadFloat()
    {
        float f = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        return float.IsFinite(f) ? f : throw new FormatException("observed state holds a value that is not finite");
    }

    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadRotation() => RotationPacking.Unpack(BinaryPrimitives.ReadUInt32LittleEndian(Take(4)));

    public Quaternion ReadQuaternion()
    {
        var q = new Quaternion(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());
        float len = q.Length();
        // A length near zero gives no direction to normalize, so it becomes the identity.
        return len > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }
}
