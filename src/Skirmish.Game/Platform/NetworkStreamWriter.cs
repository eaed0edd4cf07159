/*
 * Collects values in a growing byte array that Reset empties but keeps for reuse. NetworkSystem
 * fills one writer with a single view's state, patches in its length, then copies the result into
 * a second writer holding the whole update. Appending goes through Take, which reserves the bytes
 * and advances Length.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Skirmish.Game.Platform;

/// <summary>Writes one view's observed state as plain little-endian values (no type tags: both ends know the order).</summary>
public sealed class NetworkStreamWriter
{
    private byte[] buffer = new byte[256];

    public int Length { get; private set; }

    /// <summary>
    /// A window on the live buffer, not a copy: later writes after a Reset change it, so
    /// WritePerReceiver copies it to keep it.
    /// </summary>
    internal ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);

    internal void Reset() => Length = 0;

    internal void Truncate(int length) => Length = length;

    private Span<byte> Take(int n)
    {
        // Adding 12 bytes at length 250 grows 256 to 512. Growth replaces the array, so fill a
        // returned span before taking another.
        if (Length + n > buffer.Length)
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + n));
        var span = buffer.AsSpan(Length, n);
        Length += n;
        return span;
    }

    public void WriteBool(bool value) => Take(1)[0] = value ? (byte)1 : (byte)0;
    public void WriteByte(byte value) => Take(1)[0] = value;
    public void WriteShort(short value) => BinaryPrimitives.WriteInt16LittleEndian(Take(2), value);
    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    public void WriteVector3(Vector3 value)
    {
        var s = Take(12);
        BinaryPrimitives.WriteSingleLittleEndian(s, value.X);
        BinaryPrimitives.WriteSingleLittleEndian(s[4..], value.Y);
        BinaryPrimitives.WriteSingleLittleEndian(s[8..], value.Z);
    }

    /// <summary>A unit rotation in 4 bytes: the index of the largest component and the other three in 10 bits each.</summary>
    public void WriteRotation(Quaternion q) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), RotationPacking.Pack(q));

    public void WriteQuaternion(Quaternion q)
    {
        var s = Take(16);
        BinaryPrimitives.WriteSingleLittleEndian(s, q.X);
        BinaryPrimitives.WriteSingleLittleEndian(s[4..], q.Y);
        BinaryPrimitives.WriteSingleLittleEndian(s[8..], q.Z);
        BinaryPrimitives.WriteSingleLittleEndian(s[12..], q.W);
    }

    internal void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    /// <summary>
    /// Overwrites bytes already written and leaves Length alone. WriteSegment fills in the size at
    /// offset 4, after the 4-byte view id, once it is known.
    /// </summary>
    internal void PatchUShort(int at, ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(at, 2), value);

    internal byte[] ToArray() => buffer.AsSpan(0, Length).ToArray();
}
