using Skirmish.Engine;

namespace Skirmish.Game.Data;

/// <summary>The values the keys of one store change held before it, so a change that can't be saved can be put back.</summary>
internal sealed class StoreChange
{
    private readonly Dictionary<string, object?> before = new(StringComparer.Ordinal);

    /// <summary>Notes what <paramref name="key"/> holds now, the first time the change touches it.</summary>
    public void Remember(string key)
    {
        if (before.ContainsKey(key))
            return;
        var store = Prefs.Store;
        if (store.TryGetInt(key, out int i))
            before[key] = i;
        else if (store.TryGetFloat(key, out float f))
            before[key] = f;
        else if (store.TryGetString(key, out string s))
            before[key] = s;
        else
            before[key] = null;
    }

    public void Undo()
    {
        var store = Prefs.Store;
        foreach (var (key, value) in before)
        {
            switch (value)
            {
                case int i: store.SetInt(key, i); break;
                case float f: store.SetFloat(key, f); break;
                case string s: store.SetString(key, s); break;
                default: store.DeleteKey(key); break;
            }
        }
    }
}
