using System.Globalization;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Network.Screens;

/// <summary>The texts the room screens share: titles, counts, states and the rule options.</summary>
public static class RoomTexts
{
    public const string Untitled = "Untitled";

    public static string RoomTitle(string? roomName) => string.IsNullOrEmpty(roomName) ? Untitled : roomName;

    public static string PlayerCount(int players, int maxPlayers) => players + "/" + maxPlayers;

    /// <summary>The state's text, or null for a state that is neither (the text is then left as it was).</summary>
    public static string? State(byte state, string waiting, string playing) => state switch
    {
        (byte)RoomState.Waiting => waiting,
        (byte)RoomState.Playing => playing,
        _ => null,
    };

    /// <summary>Whole numbers with the locale's digit grouping.</summary>
    public static string N0(int value) => value.ToString("N0", CultureInfo.CurrentCulture);

    public static BaseNetworkGameRule? FindRule(string? name) =>
        !string.IsNullOrEmpty(name) && BaseNetworkGameInstance.GameRules.TryGetValue(name, out var asset) ? asset as BaseNetworkGameRule : null;

    public static void ShowOption(Text? text, bool offered, int value)
    {
        if (text == null)
            return;
        text.text = N0(value);
        text.gameObject.SetActive(offered);
    }

    /// <summary>"ClientTimeout" as "Client Timeout": a blank before every capital but the first.</summary>
    public static string SplitWords(string name)
    {
        var b = new System.Text.StringBuilder(name.Length + 8);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]))
                b.Append(' ');
            b.Append(name[i]);
        }
        return b.ToString();
    }
}
