namespace Skirmish.Game.Screens;

/// <summary>What the menu's buttons start outside the menu; the boot code fills these in.</summary>
public static class MenuActions
{
    /// <summary>Starts a match at once (offline against bots unless the boot code connects).</summary>
    public static Action? QuickPlay { get; set; }

    /// <summary>The map and rule set Quick Play plays; the menu's mode button picks them.</summary>
    public static (string Map, string Rule) QuickPlayChoice { get; set; } = ("arena", "DeathMatch");

    /// <summary>Opens online play (the lobby: regions, rooms, hosting a game for friends).</summary>
    public static Action? PlayOnline { get; set; }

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
