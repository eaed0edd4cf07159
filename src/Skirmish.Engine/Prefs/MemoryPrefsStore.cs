/*
 * Holds preferences in one dictionary of boxed values, where a value's runtime type is its kind: a
 * setter replaces whatever the key held, and a typed read succeeds only on a matching type.
 */
namespace Skirmish.Engine;

/// <summary>A store that lives only as long as the process; the default in tests.</summary>
public class MemoryPrefsStore : IPrefsStore
{
    /// <summary>
    /// FilePrefsStore loads into, removes from and serializes this directly; its Serialize skips
    /// values other than int, float and string.
    /// </summary>
    protected readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public MemoryPrefsStore() { }

    /// <summary>Starts with <paramref name="initial"/> (a copy of it).</summary>
    public MemoryPrefsStore(IEnumerable<KeyValuePair<string, object>> initial)
    {
        // A key repeated in the sequence keeps its last value.
        foreach (var (key, value) in initial)
            values[key] = value;
    }

    public IReadOnlyDictionary<string, object> Values => values;

    public bool HasKey(string key) => values.ContainsKey(key);

    public bool TryGetInt(string key, out int value) => TryGet(key, out value);
    public bool TryGetFloat(string key, out float value) => TryGet(key, out value);
    public bool TryGetString(string key, out string value)
    {
        if (values.TryGetValue(key, out var v) && v is string s)
        {
            value = s;
            return true;
        }
        value = "";
        return false;
    }

    public virtual void SetInt(string key, int value) => values[key] = value;
    public virtual void SetFloat(string key, float value) => values[key] = value;
    /// <summary>
    /// Null is stored as "", so the key still reads back as a string.
    /// </summary>
    public virtual void SetString(string key, string value) => values[key] = value ?? "";
    public virtual void DeleteKey(string key) => values.Remove(key);
    public virtual void DeleteAll() => values.Clear();
    public virtual void Save() { }

    private bool TryGet<T>(string key, out T value) where T : struct
    {
        // Unboxing never converts: after SetInt("a", 3), TryGetFloat("a") returns false with 0.
        if (values.TryGetValue(key, out var v) && v is T t)
        {
            value = t;
            return true;
        }
        value = default;
        return false;
    }
}
