/*
 * Collects the .ttf files below the font folders of Linux, macOS and Windows, then picks one by
 * file name from a ranked list. The regular and bold lookups share that search, and each call
 * scans the disk again. The chosen file is not opened here, so a caller must still cope with one
 * that can't be read.
 */
namespace Skirmish.Engine.Raylib.UI;

/// <summary>
/// Finds a system TTF with wide script coverage in the usual fontconfig directories. Returns null
/// when none is installed; the caller then uses raylib's built-in font.
/// </summary>
public static class FontLocator
{
    /// <summary>
    /// Order is priority: DejaVuSans.ttf in the last folder searched still beats Arial.ttf in the
    /// first.
    /// </summary>
    private static readonly string[] preferred =
    {
        "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf",
        "DejaVuSansCondensed.ttf", "FreeSans.ttf", "Arial.ttf",
    };

    private static readonly string[] preferredBold =
    {
        "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf",
    };

    public static string? FindRegular() => Find(preferred);

    public static string? FindBold() => Find(preferredBold);

    public static IEnumerable<string> SearchDirectories()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        if (!string.IsNullOrEmpty(xdg))
            yield return Path.Combine(xdg, "fonts");
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local/share/fonts");
            yield return Path.Combine(home, ".fonts");
        }
        yield return "/System/Library/Fonts";
        yield return "/Library/Fonts";
        string? windir = Environment.GetEnvironmentVariable("WINDIR");
        if (!string.IsNullOrEmpty(windir))
            yield return Path.Combine(windir, "Fonts");
    }

    private static string? Find(string[] names)
    {
        // Keyed by bare file name without regard to case, so "arial.ttf" satisfies "Arial.ttf".
        // TryAdd keeps the first path, so folder order settles duplicates.
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var dir in SearchDirectories())
        {
            if (!Directory.Exists(dir))
                continue;
            // A failure part-way ends only this folder's scan; files already found stay usable.
            try
            {
                foreach (var file in Directory.EnumerateFiles(dir, "*.ttf", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 4 }))
                    found.TryAdd(Path.GetFileName(file), file);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        foreach (var name in names)
            if (found.TryGetValue(name, out var path))
                return path;
        return null;
    }
}
