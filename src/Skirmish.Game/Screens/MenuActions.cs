namespace Skirmish.Game.Screens;

/// <summary>What the menu's buttons start outside the menu; the boot code fills these in.</summary>
public static class MenuActions
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public Action? QuickPlay;
        public (string Map, string Rule) QuickPlayChoice = ("arena", "DeathMatch");
        public Action? PlayOnline;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    /// <summary>Starts a match at once (offline against bots unless the boot code connects).</summary>
    public static Action? QuickPlay { get => State.QuickPlay; set => State.QuickPlay = value; }

    /// <summary>The map and rule set Quick Play plays; the menu's mode button picks them.</summary>
    public static (string Map, string Rule) QuickPlayChoice { get => State.QuickPlayChoice; set => State.QuickPlayChoice = value; }

    /// <summary>Opens online play (the lobby: regions, rooms, hosting a game for friends).</summary>
    public static Action? PlayOnline { get => State.PlayOnline; set => State.PlayOnline = value; }

    public static bool TryPlayOnline()
    {
        if (PlayOnline == null)
            return false;
        PlayOnline();
        return true;
    }

    /// <summary>Whether the last Quick Play was refused because nothing starts matches yet.</summary>
    public static bool TryQuickPlay()
    {
        if (QuickPlay == null)
            return false;
        QuickPlay();
        return true;
    }
}
