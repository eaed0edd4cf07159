using System.Globalization;
using System.Text;
using Skirmish.Engine;

namespace Skirmish.Game.Data;

/// <summary>
/// The player profile in the preference store: name and loadout as positions in the available
/// lists. Maps are stored as "key:value" entries joined by "|", in enumeration order.
/// </summary>
public static class PlayerSave
{
    public const string KeyPlayerName = "SavePlayerName";
    public const string KeyCharacter = "SaveSelectCharacter";
    public const string KeyHead = "SaveSelectHead";
    public const string KeyWeapons = "SaveSelectWeapons";
    public const string KeyCustomEquipments = "SaveCustomEquipments";

    public static string GetPlayerName()
    {
        if (!Prefs.HasKey(KeyPlayerName))
            SetPlayerName(string.Format(CultureInfo.InvariantCulture, "Guest-{0:0000}", GameRandom.Range(1, 9999)));
        return Prefs.GetString(KeyPlayerName);
    }

    public static void SetPlayerName(string value) => SetString(KeyPlayerName, value);

    public static int GetCharacter() => Prefs.GetInt(KeyCharacter, 0);
    public static void SetCharacter(int value) => SetInt(KeyCharacter, value);

    public static int GetHead() => Prefs.GetInt(KeyHead, 0);
    public static void SetHead(int value) => SetInt(KeyHead, value);

    public static OrderedDictionary<int, int> GetWeapons() => ParseMap(Prefs.GetString(KeyWeapons));
    public static void SetWeapons(IEnumerable<KeyValuePair<int, int>> values) => SetString(KeyWeapons, FormatMap(values));

    public static OrderedDictionary<int, int> GetCustomEquipments() => ParseMap(Prefs.GetString(KeyCustomEquipments));
    public static void SetCustomEquipments(IEnumerable<KeyValuePair<int, int>> values) => SetString(KeyCustomEquipments, FormatMap(values));

    /// <summary>
    /// Reads a map text. Pieces that are not two decimal integers are skipped, and a repeated
    /// key keeps its first value, so a hand-edited or damaged text never fails a read.
    /// </summary>
    public static OrderedDictionary<int, int> ParseMap(string text)
    {
        var map = new OrderedDictionary<int, int>();
        foreach (string piece in (text ?? "").Split('|'))
        {
            string[] parts = piece.Split(':');
            if (parts.Length != 2)
                continue;
            if (TryParse(parts[0], out int key) && TryParse(parts[1], out int value))
                map.TryAdd(key, value);
        }
        return map;
    }

    public static string FormatMap(IEnumerable<KeyValuePair<int, int>> values)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in values)
        {
            if (text.Length > 0)
                text.Append('|');
            text.Append(key.ToString(CultureInfo.InvariantCulture)).Append(':').Append(value.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    private static bool TryParse(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static void SetString(string key, string value)
    {
        Prefs.SetString(key, value);
        Prefs.Save();
    }

    private static void SetInt(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }
}
