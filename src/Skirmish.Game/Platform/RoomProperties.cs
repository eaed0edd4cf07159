using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Platform;

/// <summary>
/// Properties of a room or a player as the game writes, matches and reads them: keys are strings or
/// bytes, values what the room service carries. In a write, a null value removes the key. A table the
/// service handed out is read as it stands, not copied.
/// </summary>
public sealed class RoomProperties : IReadOnlyDictionary<object, object?>
{
    public RoomProperties() : this(new PropertyTable()) { }

    private RoomProperties(PropertyTable table) => Table = table;

    /// <summary>The table as the room service takes it.</summary>
    internal PropertyTable Table { get; }

    [return: NotNullIfNotNull(nameof(table))]
    internal static RoomProperties? Of(PropertyTable? table) => table is null ? null : new RoomProperties(table);

    public object? this[object key]
    {
        get => Table[key];
        set => Table[key] = value;
    }

    public void Add(object key, object? value) => Table.Add(key, value);
    public bool Remove(object key) => Table.Remove(key);
    public int Count => Table.Count;
    public bool ContainsKey(object key) => Table.ContainsKey(key);
    public bool TryGetValue(object key, [MaybeNullWhen(false)] out object? value) => Table.TryGetValue(key, out value);
    public IEnumerable<object> Keys => Table.Keys;
    public IEnumerable<object?> Values => Table.Values;

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none of that type.</summary>
    public T Get<T>(object key, T defaultValue) => Table.Get(key, defaultValue);

    public RoomProperties Clone() => new(Table.Clone());

    public IEnumerator<KeyValuePair<object, object?>> GetEnumerator() => Table.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Table.ToString();
}
