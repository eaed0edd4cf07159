using Skirmish.Engine;

namespace Skirmish.Game.Characters.Models;

/// <summary>
/// The two teams' colours, the same on the rings under the fighters, their name bars, the kill
/// feed, the totals under the clock and the score table: team A blue, team B red.
/// </summary>
public static class TeamColors
{
    public static readonly Color A = new(0.3f, 0.62f, 1f);
    public static readonly Color B = new(1f, 0.36f, 0.3f);

    /// <summary>The team's colour, or <paramref name="none"/> outside a team.</summary>
    public static Color For(byte team, Color none) => team switch { 1 => A, 2 => B, _ => none };

    /// <summary>The name wrapped in its team's colour markup (unchanged outside a team).</summary>
    public static string Mark(string name, byte team) => team is 1 or 2 ? $"<color=#{Hex(For(team, Color.white))}>{name}</color>" : name;

    private static string Hex(Color c) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(int)(c.r * 255):X2}{(int)(c.g * 255):X2}{(int)(c.b * 255):X2}");
}
