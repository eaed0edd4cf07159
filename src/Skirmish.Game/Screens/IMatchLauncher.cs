using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>
/// What the screens ask of the way matches are played: the maps and rule sets offline play offers,
/// starting one, and leaving the match under way. The match mode installs it with the world.
/// </summary>
public interface IMatchLauncher
{
    IReadOnlyList<MapSelection> Maps { get; }

    /// <summary>Rule sets a map offers, as (id, title).</summary>
    List<(string Id, string Title)> RulesOf(MapSelection map);

    /// <summary>Starts an offline match; throws <see cref="ArgumentException"/> for an unknown map or rule.</summary>
    void Start(string mapId, string ruleId);

    /// <summary>Leaves the match for the start screen.</summary>
    void Leave();
}

/// <summary>The screens' way to the match mode: the current world's launcher; with none, no maps and nothing to leave.</summary>
public static class Matches
{
    public static IMatchLauncher? Launcher => Singletons.Current<IMatchLauncher>();

    public static void Install(IMatchLauncher launcher) => Singletons.Set(launcher);

    public static IReadOnlyList<MapSelection> Maps => Launcher?.Maps ?? [];

    public static List<(string Id, string Title)> RulesOf(MapSelection map) => Launcher?.RulesOf(map) ?? [];

    public static void Start(string mapId, string ruleId) =>
        (Launcher ?? throw new InvalidOperationException("no match mode is installed")).Start(mapId, ruleId);

    public static void Leave() => Launcher?.Leave();
}
