namespace Skirmish.Rooms.Protocol;

/// <summary>
/// A property table as it travels: keys are strings or bytes, values are wire values. In a write,
/// a null value removes the key.
/// </summary>
public sealed class PropertyTable : Dictionary<object, object?>
{
    public PropertyTable() { }

    public PropertyTable(IEnumerable<KeyValuePair<object, object?>> entries)
    {
        foreach (var (key, value) in entries) this[key] = value;
    }

    public T Get<T>(object key, T defaultValue) => TryGetValue(key, out object? value) && value is T typed ? typed : defaultValue;

    /// <summary>Applies a write: sets each entry, removes the keys whose value is null.</summary>
    public void Merge(PropertyTable changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is null) Remove(key);
            else this[key] = value;
        }
    }

    /// <summary>How many keys the table would hold after <see cref="Merge"/> with these changes.</summary>
    public int CountAfterMerge(PropertyTable changes)
    {
        int count = Count;
        foreach (var (key, value) in changes)
        {
            if (value is null) { if (ContainsKey(key)) count--; }
            else if (!ContainsKey(key)) count++;
        }
        return count;
    }

    public PropertyTable Clone() => new(this);

    public override string ToString() => "{" + string.Join(", ", this.Select(e => $"{e.Key}={e.Value ?? "null"}")) + "}";
}
