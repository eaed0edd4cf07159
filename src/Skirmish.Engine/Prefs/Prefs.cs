namespace Skirmish.Engine;

/// <summary>
/// The persistent preference store the game reads and writes. A value read back with another
/// kind than it was written with reads as the default, like a missing key.
/// </summary>
public static class Prefs
{
    /// <summary>The store of the current world (kept across a reset).</summary>
    public static IPrefsStore Store { get => World.Current.settings.prefs; set => World.Current.settings.prefs = value; }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.TryGetInt(key, out var v) ? v : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => Store.TryGetFloat(key, out var v) ? v : defaultValue;
    public static string GetString(string key, string defaultValue = "") => Store.TryGetString(key, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
