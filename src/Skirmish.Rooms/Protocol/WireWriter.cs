/*
 * Builds messages in one array that is kept between uses: Reset only sets Length back to zero, and
 * later writes overwrite the old bytes. Every write goes through Grab, which makes room, advances
 * Length and returns the slice to fill. Limits are checked before a length prefix goes out, so a
 * refused value leaves the buffer as it was.
 */
using System.Buffers.Binary;
using System.Text;

namespace Skirmish.Rooms.Protocol;

/// <summary>Little-endian writer into a reusable growable buffer (the mirror of <see cref="WireReader"/>).</summary>
public sealed class WireWriter
{
    /// <summary>
    /// No byte order mark, and throw on invalid data: a lone surrogate fails here instead of being
    /// sent as a replacement character.
    /// </summary>
    internal static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private byte[] buffer;

    public WireWriter(int capacity = 256) => buffer = new byte[capacity];

    public int Length { get; private set; }

    /// <summary>
    /// A view of the live buffer: use or copy it before the next write or Reset.
    /// </summary>
    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, Length);

    public byte[] ToArray() => Span.ToArray();

    public WireWriter Reset()
    {
        Length = 0;
        return this;
    }

    private Span<byte> Grab(int count)
    {
        // Doubles, or grows to the exact need if that is larger: from 256 bytes with 250 used, 10
        // more give 512 and 1000 more give 1250.
        if (Length + count > buffer.Length)
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + count));
        Span<byte> slice = buffer.AsSpan(Length, count);
        Length += count;
        return slice;
    }

    public void WriteByte(byte value) => Grab(1)[0] = value;
    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);
    public void WriteShort(short value) => BinaryPrimitives.WriteInt16LittleEndian(Grab(2), value);
    public void WriteUShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Grab(2), value);
    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Grab(4), value);
    public void WriteLong(long value) => BinaryPrimitives.WriteInt64LittleEndian(Grab(8), value);
    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Grab(4), value);
    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Grab(8), value);

    public void WriteCount(int count, int max)
    {
        if (count > max) throw new ArgumentException($"{count} elements is over the limit of {max}");
        WriteUShort((ushort)count);
    }

    public void WriteString(string? value, int maxBytes = WireLimits.MaxStringBytes)
    {
        // Null is sent as an empty string, so the reader cannot tell the two apart.
        value ??= "";
        int length = StrictUtf8.GetByteCount(value);
        if (length > maxBytes) throw new ArgumentException($"text of {length} bytes is over the limit of {maxBytes}");
        WriteUShort((ushort)length);
        StrictUtf8.GetBytes(value, Grab(length));
    }

    public void WriteBytes(ReadOnlySpan<byte> value, int maxBytes)
    {
        if (value.Length > maxBytes) throw new ArgumentException($"{value.Length} bytes is over the limit of {maxBytes}");
        WriteInt(value.Length);
        value.CopyTo(Grab(value.Length));
    }

    public void WriteRaw(ReadOnlySpan<byte> value) => value.CopyTo(Grab(value.Length));
}
