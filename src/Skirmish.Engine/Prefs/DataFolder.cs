namespace Skirmish.Engine;

/// <summary>
/// Where the player's data lives: an explicit folder (the app's data-folder option), else the
/// environment variable the app named (<see cref="Application.dataFolderVariable"/>), else
/// $XDG_DATA_HOME/NAME, else ~/.local/share/NAME, NAME being <see cref="FolderName"/> of the
/// application's product name.
/// </summary>
public static class DataFolder
{
    public static string Resolve(string? explicitFolder = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder))
            return Path.GetFullPath(explicitFolder);
        string? variable = Application.dataFolderVariable;
        string? env = string.IsNullOrWhiteSpace(variable) ? null : Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(env))
            return Path.GetFullPath(env);
        string name = FolderName(Application.productName);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, name);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", name);
    }

    /// <summary>
    /// The folder a product keeps its data in: its name in lower case, runs of anything but
    /// letters, digits, '.', '_' and '-' made one '-' ("My Game!" is "my-game"), never a path.
    /// </summary>
    public static string FolderName(string? productName)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char ch in (productName ?? "").Trim().ToLowerInvariant())
        {
            if (char.IsLetterOrDigit(ch) || ch is '_' or '-' || (ch == '.' && sb.Length > 0))
                sb.Append(ch);
            else if (sb.Length > 0 && sb[^1] != '-')
                sb.Append('-');
        }
        string name = sb.ToString().Trim('-', '.');
        return name.Length == 0 ? "game" : name;
    }
}
