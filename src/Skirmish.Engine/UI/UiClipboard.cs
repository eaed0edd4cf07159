namespace Skirmish.Engine.UI;

/// <summary>
/// The system clipboard as text fields use it. The window backend installs the real one;
/// headless runs keep a process-local text.
/// </summary>
public static class UiClipboard
{
    private static string local = "";

    public static Func<string> read { get; set; } = () => local;
    public static Action<string> write { get; set; } = s => local = s;

    public static string Get()
    {
        try { return read() ?? ""; }
        catch (Exception e)
        {
            Log.Warning($"[UiClipboard] cannot read the clipboard: {e.Message}");
            return "";
        }
    }

    public static void Set(string text)
    {
        try { write(text ?? ""); }
        catch (Exception e) { Log.Warning($"[UiClipboard] cannot write the clipboard: {e.Message}"); }
    }
}
