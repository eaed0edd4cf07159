namespace Skirmish.Engine;

/// <summary>A key-value store behind <see cref="Prefs"/>. Values keep their kind (int, float, string).</summary>
public interface IPrefsStore
{
    bool HasKey(string key);
    bool TryGetInt(string key, out int value);
    bool TryGetFloat(string key, out float value);
    bool TryGetString(string key, out string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Makes every change so far durable. A no-op for memory stores.</summary>
    void Save();
}
