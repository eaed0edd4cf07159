using System.Globalization;
using Skirmish.Engine;

namespace Skirmish.Game.Inputs;

/// <summary>
/// The desktop key bindings: for each virtual button name, the keys that press it, from the
/// authored pairs and what the player stored. Lives for the whole process.
/// </summary>
public class InputSettingManager : Behaviour
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    /// <summary>One authored binding.</summary>
    public struct InputSetting
    {
        public string keyName;
        public KeyCode keyCode;

        public InputSetting(string keyName, KeyCode keyCode)
        {
            this.keyName = keyName;
            this.keyCode = keyCode;
        }
    }

    public static InputSettingManager? Singleton => Singletons.Current<InputSettingManager>();

    public InputSetting[] settings = [];
    public string settingsSaveKeyPrefix = "SETTING_KEY_BIND";

    /// <summary>Key name to its keys, in authored order.</summary>
    public Dictionary<string, List<KeyCode>> Settings { get; } = new(StringComparer.Ordinal);

    /// <summary>Names whose keys the player changed: their new keys replace the old, the engine's own keys for them included.</summary>
    public HashSet<string> Rebound { get; } = new(StringComparer.Ordinal);

    /// <summary>The game's authored bindings: the action buttons a player may want to move.</summary>
    public static InputSetting[] DefaultSettings() =>
    [
        new("Jump", KeyCode.Space),
        new("Reload", KeyCode.R),
        new("Dash", KeyCode.LeftShift),
        new("Block", KeyCode.Mouse1),
        new("Fire1", KeyCode.Mouse0),
        new("ChangeView", KeyCode.V),
    ];

    /// <summary>Makes the long-lived manager with the game's authored bindings (or returns the one that exists).</summary>
    public static InputSettingManager Create()
    {
        if (Singleton != null)
            return Singleton;
        var go = new GameObject(nameof(InputSettingManager));
        go.SetActive(false);
        var m = go.AddComponent<InputSettingManager>();
        m.settings = DefaultSettings();
        go.SetActive(true);
        return m;
    }

    public override void Awake()
    {
        if (Singletons.Claim<InputSettingManager>(this))
            Setup();
    }

    public override void OnDestroy() => Singletons.Release<InputSettingManager>(this);

    /// <summary>What a label names for <paramref name="keyName"/>: its first key, or <paramref name="fallback"/> when it has none.</summary>
    public static string KeyLabel(string keyName, string fallback)
        => Singleton is { } m && m.Settings.TryGetValue(keyName, out var keys) && keys.Count > 0 ? KeyName(keys[0]) : fallback;

    /// <summary>A key as players call it.</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.Mouse0 => "Left mouse",
        KeyCode.Mouse1 => "Right mouse",
        KeyCode.Mouse2 => "Middle mouse",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        _ when key >= KeyCode.Alpha0 && key <= KeyCode.Alpha9 => ((int)key - (int)KeyCode.Alpha0).ToString(CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    public string GetSaveKey(string keyName, int index)
        => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", settingsSaveKeyPrefix, keyName, index);

    /// <summary>Rebuilds the bindings from the authored pairs and the stored keys.</summary>
    public void Setup() => Walk(store: false);

    /// <summary>Stores every authored key again (so the player's changes are gone) and rebuilds the bindings.</summary>
    public void ResetSettings() => Walk(store: true);

    private void Walk(bool store)
    {
        if (settings == null || settings.Length == 0)
            return;
        Settings.Clear();
        Rebound.Clear();
        foreach (var s in settings)
        {
            if (s.keyName == null)
                continue;
            if (!Settings.TryGetValue(s.keyName, out var keys))
                Settings[s.keyName] = keys = new List<KeyCode>();
            if (keys.Contains(s.keyCode))
                continue;
            // The first binding of a name sits under index -1, the second under 0, and so on.
            string key = GetSaveKey(s.keyName, keys.Count - 1);
            if (store)
            {
                Prefs.SetInt(key, (int)s.keyCode);
                Prefs.Save();
                keys.Add(s.keyCode);
            }
            else
            {
                var bound = (KeyCode)Prefs.GetInt(key, (int)s.keyCode);
                keys.Add(bound);
                if (bound != s.keyCode)
                    Rebound.Add(s.keyName);
            }
        }
    }
}
