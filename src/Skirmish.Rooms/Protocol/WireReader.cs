/*
 * Decodes one message by moving a single cursor forward over a span. Every read method goes
 * through Take, which checks the length before it slices and advances, so a short buffer throws
 * and leaves the cursor where that Take began. Values of variable length carry a prefix that is
 * tested against the caller's limit before the bytes are taken. The reader is a mutable struct, so
 * pass it by ref: a copy advances on its own and the caller would read the same bytes again.
 */
using System.Buffers.Binary;
using System.Text;

namespace Skirmish.Rooms.Protocol;

/// <summary>
/// Strict little-endian reader over untrusted bytes: every read is bounds-checked and a short or
/// inconsistent buffer raises <see cref="ProtocolException"/>, never an out-of-range access.
/// </summary>
public ref struct WireReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> data = data;
    private int position;

    public readonly int Remaining => data.Length - position;

    private ReadOnlySpan<byte> Take(int count)
    {
        // Comparing with Remaining, not adding count to position, keeps a huge count from
        // overflowing past the check.
        if (count < 0 || count > Remaining)
            throw new ProtocolException($"message too short: needed {count} bytes, {Remaining} left");
        ReadOnlySpan<byte> slice = data.Slice(position, count);
        position += count;
        return slice;
    }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw new ProtocolException($"bad bool byte {b}"),
    };

    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>A count that must also fit in what is left, at <paramref name="minElementSize"/> bytes each.</summary>
    public int ReadCount(int max, int minElementSize)
    {
        int count = ReadUShort();
        if (count > max) throw new ProtocolException($"count {count} over limit {max}");
        // Lets a caller size a collection from the count before reading it: 1000 elements of at
        // least 4 bytes are refused when 3999 bytes are left. The long product cannot wrap.
        if ((long)count * minElementSize > Remaining) throw new ProtocolException($"count {count} larger than the message");
        return count;
    }

    public string ReadString(int maxBytes = WireLimits.MaxStringBytes)
    {
        int length = ReadUShort();
        if (length > maxBytes) throw new ProtocolException($"string of {length} bytes over limit {maxBytes}");
        ReadOnlySpan<byte> bytes = Take(length);
        try
        {
            // The strict decoder throws on bad bytes where the default one would substitute
            // U+FFFD; the catch turns that into the one exception type this reader raises.
            return WireWriter.StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new ProtocolException("string is not valid UTF-8");
        }
    }

    public void Skip(int count) => Take(count);

    /// <summary>Checks a string (length, limit, UTF-8) without making it.</summary>
    public void SkipString(int maxBytes = WireLimits.MaxStringBytes)
    {
        int length = ReadUShort();
        if (length > maxBytes) throw new ProtocolException($"string of {length} bytes over limit {maxBytes}");
        if (!System.Text.Unicode.Utf8.IsValid(Take(length))) throw new ProtocolException("string is not valid UTF-8");
    }

    public byte[] ReadBytes(int maxBytes)
    {
        int length = ReadInt();
        // This prefix is a signed int, unlike the ushort of strings, so a negative length has to
        // be refused too.
        if (length < 0 || length > maxBytes) throw new ProtocolException($"byte block of {length} over limit {maxBytes}");
        return Take(length).ToArray();
    }

    public ReadOnlySpan<byte> ReadRest() => Take(Remaining);

    /// <summary>What is left, without reading it.</summary>
    public readonly ReadOnlySpan<byte> Rest => data[position..];

    public readonly void EnsureEnd()
    {
        if (Remaining != 0) throw new ProtocolException($"{Remaining} unexpected bytes at the end");
    }
}
