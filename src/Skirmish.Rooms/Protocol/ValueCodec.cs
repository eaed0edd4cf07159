/*
 * Turns values into tagged bytes and back, and forms the base of the property tables, call
 * arguments and stream values in the message classes. Write picks a tag from the runtime type,
 * Read rebuilds the value from that tag, Skip walks the same bytes for checking only, and SizeOf
 * predicts the length Write produces. These four must agree on every layout, so a new tag or a
 * changed body has to be made in all of them. Bad values on the writing side raise
 * ArgumentException, while bad bytes on the reading side raise ProtocolException.
 */
using System.Numerics;

namespace Skirmish.Rooms.Protocol;

/// <summary>
/// Tagged wire values. Each value is one tag byte followed by its body (little-endian):
/// <code>
///  0 null            (no body)          9 string    u16 byte count, UTF-8
///  1 false / 2 true  (no body)         10 Vector3   3 × f32
///  3 byte            u8                11 Quaternion 4 × f32 (x, y, z, w)
///  4 short           i16               12 int[]     u16 count, count × i32
///  5 int             i32               13 byte[]    i32 length, bytes
///  6 long            i64               14 string[]  u16 count, count × string body
///  7 float           f32               15 object[]  u16 count, count × tagged value
///  8 double          f64               16 table     u16 count, count × (key, value); keys are tagged string or byte
/// 17 custom          u8 code, i32 length, bytes (the registered type's own layout)
/// </code>
/// Decoding checks every length against the limits and what is left, and nests at most
/// <see cref="WireLimits.MaxDepth"/> containers deep.
/// </summary>
public static class ValueCodec
{
    /// <summary>
    /// These numbers are the wire format itself: changing one breaks exchange with any peer still
    /// using the old value. A bool has no body because its tag already holds the value.
    /// </summary>
    private const byte Null = 0, False = 1, True = 2, Byte = 3, Short = 4, Int = 5, Long = 6, Float = 7, Double = 8,
        String = 9, Vec3 = 10, Quat = 11, IntArray = 12, ByteArray = 13, StringArray = 14, ObjectArray = 15,
        Table = 16, Custom = 17;

    public static void Write(WireWriter w, object? value, TypeRegistry? types = null, int depth = 0)
    {
        // The depth belongs to the value being written, and containers pass depth + 1 to their
        // contents. An object[] at exactly MaxDepth passes this check, but its first element fails
        // at MaxDepth + 1, so only an empty one fits there.
        if (depth > WireLimits.MaxDepth) throw new ArgumentException("values nest too deep");
        switch (value)
        {
            case null: w.WriteByte(Null); break;
            case bool b: w.WriteByte(b ? True : False); break;
            case byte v: w.WriteByte(Byte); w.WriteByte(v); break;
            case short v: w.WriteByte(Short); w.WriteShort(v); break;
            case int v: w.WriteByte(Int); w.WriteInt(v); break;
            case long v: w.WriteByte(Long); w.WriteLong(v); break;
            case float v: w.WriteByte(Float); w.WriteFloat(v); break;
            case double v: w.WriteByte(Double); w.WriteDouble(v); break;
            case string v: w.WriteByte(String); w.WriteString(v); break;
            case Vector3 v: w.WriteByte(Vec3); w.WriteFloat(v.X); w.WriteFloat(v.Y); w.WriteFloat(v.Z); break;
            case Quaternion q:
                w.WriteByte(Quat); w.WriteFloat(q.X); w.WriteFloat(q.Y); w.WriteFloat(q.Z); w.WriteFloat(q.W);
                break;
            case int[] a:
                w.WriteByte(IntArray); w.WriteCount(a.Length, WireLimits.MaxElements);
                foreach (int i in a) w.WriteInt(i);
                break;
            case byte[] a: w.WriteByte(ByteArray); w.WriteBytes(a, WireLimits.MaxBlobBytes); break;
            // Must stay ahead of the object[] case: array covariance makes a string[] match that
            // one too, and it would then go out with tag 15 and a tag on each element.
            case string[] a:
                w.WriteByte(StringArray); w.WriteCount(a.Length, WireLimits.MaxElements);
                foreach (string s in a) w.WriteString(s);
                break;
            case object?[] a:
                w.WriteByte(ObjectArray); w.WriteCount(a.Length, WireLimits.MaxElements);
                foreach (object? o in a) Write(w, o, types, depth + 1);
                break;
            // The level is added here because WriteTableBody writes its values at the depth it is
            // given, without adding one itself.
            case PropertyTable t: w.WriteByte(Table); WriteTableBody(w, t, types, depth + 1); break;
            case CustomValue c: w.WriteByte(Custom); w.WriteByte(c.Code); w.WriteBytes(c.Data, WireLimits.MaxBlobBytes); break;
            default:
                // A registered type goes out in the same layout as a CustomValue, so a receiver
                // without the registration can still read past it and keep its bytes.
                if (types is null || !types.TryEncode(value, out byte code, out byte[] data))
                    throw new ArgumentException($"values of type {value.GetType().Name} cannot be sent; register the type first");
                w.WriteByte(Custom); w.WriteByte(code); w.WriteBytes(data, WireLimits.MaxBlobBytes);
                break;
        }
    }

    public static object? Read(ref WireReader r, TypeRegistry? types = null, int depth = 0)
    {
        if (depth > WireLimits.MaxDepth) throw new ProtocolException("values nest too deep");
        byte tag = r.ReadByte();
        switch (tag)
        {
            case Null: return null;
            case False: return false;
            case True: return true;
            case Byte: return r.ReadByte();
            case Short: return r.ReadShort();
            case Int: return r.ReadInt();
            case Long: return r.ReadLong();
            case Float: return r.ReadFloat();
            case Double: return r.ReadDouble();
            case String: return r.ReadString();
            case Vec3: return new Vector3(r.ReadFloat(), r.ReadFloat(), r.ReadFloat());
            case Quat: return new Quaternion(r.ReadFloat(), r.ReadFloat(), r.ReadFloat(), r.ReadFloat());
            case IntArray:
            {
                // The second argument is the fewest bytes one element can take: 4 for an int, 2
                // for a string's length prefix, 1 for a bare tag. A count too large for the bytes
                // left is thus refused before the array is allocated.
                var a = new int[r.ReadCount(WireLimits.MaxElements, 4)];
                for (int i = 0; i < a.Length; i++) a[i] = r.ReadInt();
                return a;
            }
            case ByteArray: return r.ReadBytes(WireLimits.MaxBlobBytes);
            case StringArray:
            {
                var a = new string[r.ReadCount(WireLimits.MaxElements, 2)];
                for (int i = 0; i < a.Length; i++) a[i] = r.ReadString();
                return a;
            }
            case ObjectArray:
            {
                var a = new object?[r.ReadCount(WireLimits.MaxElements, 1)];
                for (int i = 0; i < a.Length; i++) a[i] = Read(ref r, types, depth + 1);
                return a;
            }
            case Table: return ReadTableBody(ref r, types, depth + 1);
            case Custom:
            {
                byte code = r.ReadByte();
                byte[] data = r.ReadBytes(WireLimits.MaxBlobBytes);
                // Without a registry the value stays as code and bytes, the form SizeOf can
                // measure and Write can send again.
                return types is null ? new CustomValue(code, data) : types.Decode(code, data);
            }
            default: throw new ProtocolException($"unknown value tag {tag}");
        }
    }

    /// <summary>
    /// Checks one value with the same rules as <see cref="Read"/> without building it (the server's
    /// check of relayed calls and streams, which it forwards as bytes).
    /// </summary>
    public static void Skip(ref WireReader r, int depth = 0)
    {
        if (depth > WireLimits.MaxDepth) throw new ProtocolException("values nest too deep");
        byte tag = r.ReadByte();
        switch (tag)
        {
            case Null or False or True: return;
            case Byte: r.Skip(1); return;
            case Short: r.Skip(2); return;
            case Int or Float: r.Skip(4); return;
            case Long or Double: r.Skip(8); return;
            case String: r.SkipString(); return;
            case Vec3: r.Skip(12); return;
            case Quat: r.Skip(16); return;
            // ReadCount runs first and consumes the u16, then the elements are skipped in one
            // step: a count of 3 moves 2 + 12 bytes.
            case IntArray: r.Skip(r.ReadCount(WireLimits.MaxElements, 4) * 4); return;
            case ByteArray or Custom:
            {
                // A custom value is a byte[] body with a code byte in front, so after stepping
                // over the code both share the length check.
                if (tag == Custom) r.Skip(1);
                int length = r.ReadInt();
                // The length is signed on the wire, so negative values must be refused here,
                // before Skip is asked to move by them.
                if (length < 0 || length > WireLimits.MaxBlobBytes) throw new ProtocolException($"byte block of {length} over limit {WireLimits.MaxBlobBytes}");
                r.Skip(length);
                return;
            }
            case StringArray:
                for (int i = r.ReadCount(WireLimits.MaxElements, 2); i > 0; i--) r.SkipString();
                return;
            case ObjectArray:
                for (int i = r.ReadCount(WireLimits.MaxElements, 1); i > 0; i--) Skip(ref r, depth + 1);
                return;
            case Table:
                // keys must be distinct, which needs them built; tables are rare in relayed calls
                ReadTableBody(ref r, null, depth + 1);
                return;
            default: throw new ProtocolException($"unknown value tag {tag}");
        }
    }

    /// <summary>Bytes <see cref="Write"/> takes for a value as the server holds it (custom types as <see cref="CustomValue"/>).</summary>
    public static int SizeOf(object? value)
    {
        // Each constant counts the tag plus any fixed prefix: 3 is tag and u16 count, 5 is tag and
        // i32 length, 6 adds the custom code. So "abc" takes 3 + 3 = 6 bytes and an int[] of three
        // takes 3 + 12 = 15.
        switch (value)
        {
            case null or bool: return 1;
            case byte: return 2;
            case short: return 3;
            case int or float: return 5;
            case long or double: return 9;
            case string s: return 3 + WireWriter.StrictUtf8.GetByteCount(s);
            case Vector3: return 13;
            case Quaternion: return 17;
            case int[] a: return 3 + 4 * a.Length;
            case byte[] a: return 5 + a.Length;
            case string[] a:
            {
                int size = 3;
                foreach (string s in a) size += 2 + WireWriter.StrictUtf8.GetByteCount(s);
                return size;
            }
            case object?[] a:
            {
                int size = 3;
                foreach (object? o in a) size += SizeOf(o);
                return size;
            }
            case PropertyTable t: return 1 + TableBodySize(t);
            case CustomValue c: return 6 + c.Data.Length;
            default: throw new ArgumentException($"values of type {value.GetType().Name} have no wire size without their registry");
        }
    }

    public static int TableBodySize(PropertyTable t)
    {
        // Starts with the u16 count and leaves out the table's own tag, which SizeOf adds. One
        // entry "hp" = int 100 gives 2 + 5 + 5 = 12 bytes, or 13 as a tagged value.
        int size = 2;
        foreach (var (key, value) in t) size += SizeOf(key) + SizeOf(value);
        return size;
    }

    /// <summary>A table without its tag (used where a message always carries one). Null writes an empty table.</summary>
    public static void WriteTableBody(WireWriter w, PropertyTable? table, TypeRegistry? types = null, int depth = 0)
    {
        if (table is null)
        {
            w.WriteUShort(0);
            return;
        }
        w.WriteCount(table.Count, WireLimits.MaxElements);
        foreach (var (key, value) in table)
        {
            // Keys are limited to the two types ReadTableBody accepts, so a wrong key fails at the
            // sender instead of at the receiver.
            if (key is not (string or byte)) throw new ArgumentException($"property keys must be strings or bytes, not {key.GetType().Name}");
            Write(w, key);
            Write(w, value, types, depth);
        }
    }

    public static PropertyTable ReadTableBody(ref WireReader r, TypeRegistry? types = null, int depth = 0)
    {
        int count = r.ReadCount(WireLimits.MaxElements, 2);
        var table = new PropertyTable();
        for (int i = 0; i < count; i++)
        {
            // Reading the key at MaxDepth makes any container with elements fail at its first one,
            // so a key cannot start deep nesting. Empty containers and other types get through to
            // the check below, and so do custom values, which the null registry leaves as
            // CustomValue.
            object? key = Read(ref r, null, WireLimits.MaxDepth);
            if (key is not (string or byte)) throw new ProtocolException("property key is not a string or a byte");
            // The value is read before TryAdd runs, and a repeated key is refused rather than
            // overwritten. Keys compare by type as well as content, so byte 1 and string "1" can
            // stand in one table.
            if (!table.TryAdd(key, Read(ref r, types, depth))) throw new ProtocolException($"property key '{key}' appears twice");
        }
        return table;
    }

    public static void WriteArgs(WireWriter w, object?[]? args, TypeRegistry? types)
    {
        // Null arguments are written as a count of 0, so the receiver gets an empty array and
        // cannot tell the two apart.
        args ??= [];
        w.WriteCount(args.Length, WireLimits.MaxElements);
        // Elements start at depth 1, as if inside an object[] whose tag is left out. ReadArgs and
        // the argument checks in ObjectMessages start at 1 too, so all sides accept the same
        // nesting.
        foreach (object? a in args) Write(w, a, types, 1);
    }

    public static object?[] ReadArgs(ref WireReader r, TypeRegistry? types)
    {
        var args = new object?[r.ReadCount(WireLimits.MaxElements, 1)];
        for (int i = 0; i < args.Length; i++) args[i] = Read(ref r, types, 1);
        return args;
    }
}
