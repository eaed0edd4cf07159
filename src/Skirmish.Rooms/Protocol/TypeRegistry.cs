/*
 * Lets ValueCodec carry application types as a one-byte code and a block of bytes. Register fills
 * two maps, by type for TryEncode when writing and by code for Decode when reading, and keeps them
 * one to one. Only the code travels, so both ends need the same type under the same code.
 */
namespace Skirmish.Rooms.Protocol;

/// <summary>Custom value types registered by code, with their byte conversions.</summary>
public sealed class TypeRegistry
{
    private readonly record struct Entry(Type Type, byte Code, Func<object, byte[]> Serialize, Func<byte[], object> Deserialize);

    /// <summary>
    /// ValueCodec gives each of these its own tag and matches it before asking the registry, so
    /// conversions registered for them would not be reached.
    /// </summary>
    private static readonly HashSet<Type> Native =
    [
        typeof(bool), typeof(byte), typeof(short), typeof(int), typeof(long), typeof(float), typeof(double), typeof(string),
        typeof(System.Numerics.Vector3), typeof(System.Numerics.Quaternion), typeof(int[]), typeof(byte[]), typeof(string[]),
        typeof(object[]), typeof(PropertyTable),
    ];

    private readonly Dictionary<Type, Entry> byType = [];
    private readonly Dictionary<byte, Entry> byCode = [];

    /// <summary>Registers a type under a code. Registering the same pair again replaces the conversions.</summary>
    public void Register(Type type, byte code, Func<object, byte[]> serialize, Func<byte[], object> deserialize)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(serialize);
        ArgumentNullException.ThrowIfNull(deserialize);
        if (Native.Contains(type) || type == typeof(CustomValue))
            throw new ArgumentException($"{type.Name} is a built-in wire type and cannot be registered");
        // Both conflict checks run before either map changes, so a refused call leaves the
        // registry as it was. With A under code 5, both B under 5 and A under 6 are refused.
        if (byCode.TryGetValue(code, out Entry old) && old.Type != type)
            throw new ArgumentException($"custom type code {code} is already taken by {old.Type.Name}");
        if (byType.TryGetValue(type, out old) && old.Code != code)
            throw new ArgumentException($"{type.Name} is already registered with code {old.Code}");
        var entry = new Entry(type, code, serialize, deserialize);
        byType[type] = entry;
        byCode[code] = entry;
    }

    internal bool TryEncode(object value, out byte code, out byte[] data)
    {
        // Looks up the exact runtime type, so an instance of a derived class is not found through
        // its registered base.
        if (byType.TryGetValue(value.GetType(), out Entry entry))
        {
            code = entry.Code;
            data = entry.Serialize(value);
            return true;
        }
        code = 0;
        data = [];
        return false;
    }

    internal object Decode(byte code, byte[] data)
    {
        // An unknown code is no error: the raw bytes stay in a CustomValue, which ValueCodec can
        // write out again unchanged.
        if (!byCode.TryGetValue(code, out Entry entry)) return new CustomValue(code, data);
        try
        {
            return entry.Deserialize(data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ProtocolException($"custom type {code} could not be read: {e.Message}");
        }
    }
}
