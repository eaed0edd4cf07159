namespace Skirmish.Engine.UI;

/// <summary>
/// The system clipboard as text fields use it. The window backend installs the real one;
/// headless runs keep a text of the world's own.
/// </summary>
public static class UiClipboard
{
    private static readonly Func<string> readLocal = static () => UiSystem.S.clipboard;
    private static readonly Action<string> writeLocal = static s => UiSystem.S.clipboard = s;

    public static Func<string> read { get => World.Current.settings.clipboardRead ?? readLocal; set => World.Current.settings.clipboardRead = value; }
    public static Action<string> write { get => World.Current.settings.clipboardWrite ?? writeLocal; set => World.Current.settings.clipboardWrite = value; }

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
