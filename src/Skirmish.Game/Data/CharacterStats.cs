/*
 * Holds a set of twelve bonuses that can be added, subtracted, scaled by a count, compared, and
 * turned into a fixed 48-byte form and back. The operators build a new value and leave their
 * operands alone, so totals are made by combining sets. SerializeMethod and DeserializeMethod
 * mirror each other offset by offset and take or return the value as an object. A bonus added to
 * the struct has to be carried through the three arithmetic operators, both conversions, the size
 * constant and Equals, because each of them names the fields one by one.
 */
using System.Buffers.Binary;

namespace Skirmish.Game.Data;

/// <summary>
/// Twelve additive bonuses carried by items, attributes and bots. Wire layout (custom type 0),
/// 48 bytes, big-endian, in field order:
/// <code>
///  0 addMaxHp int32            4 addMaxArmor int32          8 addMoveSpeed int32
/// 12 addWeaponDamageRate f32  16 addReduceDamageRate f32   20 addBlockReduceDamageRate f32
/// 24 addArmorReduceDamage f32 28 addExpRate f32            32 addScoreRate f32
/// 36 addHpRecoveryRate f32    40 addArmorRecoveryRate f32  44 addDamageRateLeechHp f32
/// </code>
/// </summary>
public struct CharacterStats : IEquatable<CharacterStats>
{
    public const int IntSize = 4;
    public const int FloatSize = 4;
    /// <summary>
    /// Three ints and nine floats of 4 bytes each: 3 * 4 + 9 * 4 = 48. DeserializeMethod rejects
    /// any other length, so this must grow with the fields.
    /// </summary>
    public const int writeBytesSize = 48;

    /// <summary>Shared by every serialisation: the caller sends the bytes before the next one.</summary>
    // One per thread: worlds may run side by side (tests).
    [ThreadStatic] private static byte[]? writeScratch;
    /// <summary>
    /// Creates the buffer on a thread's first use. An initialiser on a ThreadStatic field would run
    /// for one thread only and leave null on the others.
    /// </summary>
    private static byte[] writeBytes => writeScratch ??= new byte[writeBytesSize];

    /// <summary>
    /// The default value has zero in each field, so it adds nothing and can start a running total.
    /// </summary>
    public int addMaxHp;
    public int addMaxArmor;
    public int addMoveSpeed;
    public float addWeaponDamageRate;
    public float addReduceDamageRate;
    public float addBlockReduceDamageRate;
    public float addArmorReduceDamage;
    public float addExpRate;
    public float addScoreRate;
    public float addHpRecoveryRate;
    public float addArmorRecoveryRate;
    public float addDamageRateLeechHp;

    /// <summary>
    /// Sums field by field. A field left out of this initialiser would silently come out as zero in
    /// each total.
    /// </summary>
    public static CharacterStats operator +(CharacterStats a, CharacterStats b) => new()
    {
        addMaxHp = a.addMaxHp + b.addMaxHp,
        addMaxArmor = a.addMaxArmor + b.addMaxArmor,
        addMoveSpeed = a.addMoveSpeed + b.addMoveSpeed,
        addWeaponDamageRate = a.addWeaponDamageRate + b.addWeaponDamageRate,
        addReduceDamageRate = a.addReduceDamageRate + b.addReduceDamageRate,
        addBlockReduceDamageRate = a.addBlockReduceDamageRate + b.addBlockReduceDamageRate,
        addArmorReduceDamage = a.addArmorReduceDamage + b.addArmorReduceDamage,
        addExpRate = a.addExpRate + b.addExpRate,
        addScoreRate = a.addScoreRate + b.addScoreRate,
        addHpRecoveryRate = a.addHpRecoveryRate + b.addHpRecoveryRate,
        addArmorRecoveryRate = a.addArmorRecoveryRate + b.addArmorRecoveryRate,
        addDamageRateLeechHp = a.addDamageRateLeechHp + b.addDamageRateLeechHp,
    };

    /// <summary>
    /// Takes one set back out of a total, without clamping: addMaxHp 5 minus 8 gives -3. Float
    /// fields may differ by a rounding step after adding and then subtracting the same set.
    /// </summary>
    public static CharacterStats operator -(CharacterStats a, CharacterStats b) => new()
    {
        addMaxHp = a.addMaxHp - b.addMaxHp,
        addMaxArmor = a.addMaxArmor - b.addMaxArmor,
        addMoveSpeed = a.addMoveSpeed - b.addMoveSpeed,
        addWeaponDamageRate = a.addWeaponDamageRate - b.addWeaponDamageRate,
        addReduceDamageRate = a.addReduceDamageRate - b.addReduceDamageRate,
        addBlockReduceDamageRate = a.addBlockReduceDamageRate - b.addBlockReduceDamageRate,
        addArmorReduceDamage = a.addArmorReduceDamage - b.addArmorReduceDamage,
        addExpRate = a.addExpRate - b.addExpRate,
        addScoreRate = a.addScoreRate - b.addScoreRate,
        addHpRecoveryRate = a.addHpRecoveryRate - b.addHpRecoveryRate,
        addArmorRecoveryRate = a.addArmorRecoveryRate - b.addArmorRecoveryRate,
        addDamageRateLeechHp = a.addDamageRateLeechHp - b.addDamageRateLeechHp,
    };

    /// <summary>
    /// Gives the bonus of n equal sets: with n = 3, addMaxHp 10 becomes 30 and addExpRate 0.5
    /// becomes 1.5. Zero clears the set and a negative n flips the signs.
    /// </summary>
    public static CharacterStats operator *(CharacterStats a, short n)
    {
        // A float holds each short value exactly, so this conversion loses nothing.
        float f = n;
        return new()
        {
            addMaxHp = a.addMaxHp * n,
            addMaxArmor = a.addMaxArmor * n,
            addMoveSpeed = a.addMoveSpeed * n,
            addWeaponDamageRate = a.addWeaponDamageRate * f,
            addReduceDamageRate = a.addReduceDamageRate * f,
            addBlockReduceDamageRate = a.addBlockReduceDamageRate * f,
            addArmorReduceDamage = a.addArmorReduceDamage * f,
            addExpRate = a.addExpRate * f,
            addScoreRate = a.addScoreRate * f,
            addHpRecoveryRate = a.addHpRecoveryRate * f,
            addArmorRecoveryRate = a.addArmorRecoveryRate * f,
            addDamageRateLeechHp = a.addDamageRateLeechHp * f,
        };
    }

    /// <summary>Writes the value into the thread's shared 48-byte buffer and returns that buffer.</summary>
    public static byte[] SerializeMethod(object customobject)
    {
        // Unboxing needs exactly this struct: another type throws InvalidCastException and null
        // throws NullReferenceException.
        var s = (CharacterStats)customobject;
        var bytes = writeBytes;
        var span = bytes.AsSpan();
        // Each offset is the previous one plus 4, and together the writes cover all 48 bytes, so
        // nothing of an earlier value stays in the reused buffer. Big-endian puts the high byte
        // first: 258 becomes 00 00 01 02.
        BinaryPrimitives.WriteInt32BigEndian(span[0..], s.addMaxHp);
        BinaryPrimitives.WriteInt32BigEndian(span[4..], s.addMaxArmor);
        BinaryPrimitives.WriteInt32BigEndian(span[8..], s.addMoveSpeed);
        // The floats start at 12, after the three ints, and are written as their raw IEEE bits:
        // 1.0 becomes 3F 80 00 00.
        BinaryPrimitives.WriteSingleBigEndian(span[12..], s.addWeaponDamageRate);
        BinaryPrimitives.WriteSingleBigEndian(span[16..], s.addReduceDamageRate);
        BinaryPrimitives.WriteSingleBigEndian(span[20..], s.addBlockReduceDamageRate);
        BinaryPrimitives.WriteSingleBigEndian(span[24..], s.addArmorReduceDamage);
        BinaryPrimitives.WriteSingleBigEndian(span[28..], s.addExpRate);
        BinaryPrimitives.WriteSingleBigEndian(span[32..], s.addScoreRate);
        BinaryPrimitives.WriteSingleBigEndian(span[36..], s.addHpRecoveryRate);
        BinaryPrimitives.WriteSingleBigEndian(span[40..], s.addArmorRecoveryRate);
        BinaryPrimitives.WriteSingleBigEndian(span[44..], s.addDamageRateLeechHp);
        // This is the buffer itself and not a copy, so the next call on the same thread changes
        // what an earlier caller still holds.
        return bytes;
    }

    /// <summary>Reads a value; throws <see cref="FormatException"/> unless the array is exactly 48 bytes.</summary>
    public static object DeserializeMethod(byte[] readBytes)
    {
        // A null array fails the same way as a wrong length and is reported as 0 bytes. Past this
        // check, each read below lies inside the array.
        if (readBytes == null || readBytes.Length != writeBytesSize)
            throw new FormatException($"CharacterStats needs {writeBytesSize} bytes, got {readBytes?.Length ?? 0}.");
        ReadOnlySpan<byte> span = readBytes;
        // Offsets and types must match SerializeMethod line for line; swapping two of them would
        // still read without an error but put values in the wrong fields. The struct is boxed on
        // return.
        return new CharacterStats
        {
            addMaxHp = BinaryPrimitives.ReadInt32BigEndian(span[0..]),
            addMaxArmor = BinaryPrimitives.ReadInt32BigEndian(span[4..]),
            addMoveSpeed = BinaryPrimitives.ReadInt32BigEndian(span[8..]),
            addWeaponDamageRate = BinaryPrimitives.ReadSingleBigEndian(span[12..]),
            addReduceDamageRate = BinaryPrimitives.ReadSingleBigEndian(span[16..]),
            addBlockReduceDamageRate = BinaryPrimitives.ReadSingleBigEndian(span[20..]),
            addArmorReduceDamage = BinaryPrimitives.ReadSingleBigEndian(span[24..]),
            addExpRate = BinaryPrimitives.ReadSingleBigEndian(span[28..]),
            addScoreRate = BinaryPrimitives.ReadSingleBigEndian(span[32..]),
            addHpRecoveryRate = BinaryPrimitives.ReadSingleBigEndian(span[36..]),
            addArmorRecoveryRate = BinaryPrimitives.ReadSingleBigEndian(span[40..]),
            addDamageRateLeechHp = BinaryPrimitives.ReadSingleBigEndian(span[44..]),
        };
    }

    /// <summary>
    /// Floats are compared with Equals and not ==, so a NaN equals itself and a value stays equal
    /// to its own copy. There is no tolerance: totals that differ by a rounding step are unequal.
    /// </summary>
    public readonly bool Equals(CharacterStats other) =>
        addMaxHp == other.addMaxHp && addMaxArmor == other.addMaxArmor && addMoveSpeed == other.addMoveSpeed &&
        addWeaponDamageRate.Equals(other.addWeaponDamageRate) && addReduceDamageRate.Equals(other.addReduceDamageRate) &&
        addBlockReduceDamageRate.Equals(other.addBlockReduceDamageRate) && addArmorReduceDamage.Equals(other.addArmorReduceDamage) &&
        addExpRate.Equals(other.addExpRate) && addScoreRate.Equals(other.addScoreRate) &&
        addHpRecoveryRate.Equals(other.addHpRecoveryRate) && addArmorRecoveryRate.Equals(other.addArmorRecoveryRate) &&
        addDamageRateLeechHp.Equals(other.addDamageRateLeechHp);

    public override readonly bool Equals(object? obj) => obj is CharacterStats other && Equals(other);

    /// <summary>
    /// Hashes seven of the twelve fields. Equal values still get equal hashes; two sets that differ
    /// only in, say, addHpRecoveryRate share a hash and are told apart by Equals.
    /// </summary>
    public override readonly int GetHashCode() =>
        HashCode.Combine(addMaxHp, addMaxArmor, addMoveSpeed, addWeaponDamageRate, addExpRate, addScoreRate, addDamageRateLeechHp);

    /// <summary>
    /// Goes through Equals, so both operators follow its NaN rule.
    /// </summary>
    public static bool operator ==(CharacterStats a, CharacterStats b) => a.Equals(b);
    public static bool operator !=(CharacterStats a, CharacterStats b) => !a.Equals(b);
}
