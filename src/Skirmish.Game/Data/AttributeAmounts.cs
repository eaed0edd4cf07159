using System.Buffers.Binary;

namespace Skirmish.Game.Data;

/// <summary>
/// How many times a character has taken each attribute. Copies share one map. Wire layout
/// (custom type 1), big-endian, 2 + 6 × count bytes:
/// <code>
/// 0       int16 count
/// 2 + 6k  int32 attribute id of entry k
/// 6 + 6k  int16 amount of entry k
/// </code>
/// A short or over-long array, or a repeated id, is malformed and refused.
/// </summary>
public readonly struct AttributeAmounts
{
    public const int IntSize = 4;
    public const int ShortSize = 2;

    private readonly OrderedDictionary<int, short>? attributeAmounts;

    public AttributeAmounts(int capacity)
    {
        attributeAmounts = new OrderedDictionary<int, short>(capacity);
    }

    private AttributeAmounts(OrderedDictionary<int, short> map)
    {
        attributeAmounts = map;
    }

    public IReadOnlyDictionary<int, short> Dict => attributeAmounts ?? Empty;

    private static readonly OrderedDictionary<int, short> Empty = new();

    /// <summary>Raises the amount under <paramref name="id"/> by one (adding it at 1), in place.</summary>
    public AttributeAmounts Increase(int id)
    {
        var map = attributeAmounts ?? throw new InvalidOperationException("AttributeAmounts has no map; create it with a capacity.");
        if (map.TryGetValue(id, out short amount))
            map[id] = amount == short.MaxValue ? amount : (short)(amount + 1);
        else
            map.Add(id, 1);
        return this;
    }

    public static byte[] SerializeMethod(object customobject)
    {
        var map = ((AttributeAmounts)customobject).attributeAmounts;
        int count = map?.Count ?? 0;
        var bytes = new byte[ShortSize + (IntSize + ShortSize) * count];
        BinaryPrimitives.WriteInt16BigEndian(bytes, (short)count);
        int offset = ShortSize;
        if (map != null)
        {
            foreach (var (id, amount) in map)
            {
                BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(offset), id);
                BinaryPrimitives.WriteInt16BigEndian(bytes.AsSpan(offset + IntSize), amount);
                offset += IntSize + ShortSize;
            }
        }
        return bytes;
    }

    /// <summary>Reads a value; throws <see cref="FormatException"/> for a malformed array.</summary>
    public static object DeserializeMethod(byte[] readBytes)
    {
        if (readBytes == null || readBytes.Length < ShortSize)
            throw new FormatException("AttributeAmounts needs at least 2 bytes.");
        short count = BinaryPrimitives.ReadInt16BigEndian(readBytes);
        int entries = Math.Max(0, (int)count);
        int expected = ShortSize + (IntSize + ShortSize) * entries;
        if (readBytes.Length != expected)
            throw new FormatException($"AttributeAmounts with {entries} entries needs {expected} bytes, got {readBytes.Length}.");
        var map = new OrderedDictionary<int, short>(entries);
        int offset = ShortSize;
        for (int k = 0; k < entries; k++)
        {
            int id = BinaryPrimitives.ReadInt32BigEndian(readBytes.AsSpan(offset));
            short amount = BinaryPrimitives.ReadInt16BigEndian(readBytes.AsSpan(offset + IntSize));
            if (!map.TryAdd(id, amount))
                throw new FormatException($"AttributeAmounts repeats attribute id {id}.");
            offset += IntSize + ShortSize;
        }
        return new AttributeAmounts(map);
    }
}
