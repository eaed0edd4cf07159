namespace Skirmish.Game.Network;

/// <summary>What the world rules need to know of the running match.</summary>
public interface IMatchState
{
    bool IsMatchEnded { get; }

    /// <summary>A game rule is set and it plays in teams A and B; false without a rule.</summary>
    bool IsTeamGameplay { get; }
}

/// <summary>
/// Where the world rules find the match state. The network game manager installs itself as the
/// provider; none means there is no network game manager.
/// </summary>
public static class MatchState
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public Func<IMatchState?> Provider = () => null;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    public static Func<IMatchState?> Provider { get => State.Provider; set => State.Provider = value; }

    public static IMatchState? Current => Provider();

    /// <summary>A network game manager exists and its match has ended.</summary>
    public static bool IsMatchEnded => Current?.IsMatchEnded ?? false;
}
