namespace Skirmish.Engine;

/// <summary>
/// Where the player's data lives: an explicit folder (the --data-dir option), else
/// SKIRMISH_DATA_DIR, else $XDG_DATA_HOME/skirmish, else ~/.local/share/skirmish.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "SKIRMISH_DATA_DIR";

    public static string Resolve(string? explicitFolder = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder))
            return Path.GetFullPath(explicitFolder);
        string? env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
            return Path.GetFullPath(env);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "skirmish");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "skirmish");
    }
}
