using Skirmish.Engine;
using Skirmish.Game.Assets;
using Skirmish.Game.Data;
using Skirmish.Game.Data.Content;
using Skirmish.Game.Economy;
using Skirmish.Game.Boot;

namespace Skirmish.App;

/// <summary>
/// What every run of the game does before its first frame: the preference file, the checked
/// content and the game's singletons. Content with errors stops the start; nothing half-loaded runs.
/// </summary>
internal static class GameBoot
{
    /// <summary>Exit code for content that failed its checks (bad options are 2).</summary>
    public const int ContentErrorExit = 3;

    private static FilePrefsStore? store;

    // Held for the life of the process: a second copy on the same folder would overwrite what this one saved.
    private static DataFolderLock? folderLock;

    /// <summary>The content the game started with (null before a successful start).</summary>
    public static GameContent? Content { get; private set; }

    /// <summary>Opens the preference file in the data folder and saves it on quit and on pause.</summary>
    public static void OpenPrefs()
    {
        string folder = Application.persistentDataPath;
        try
        {
            folderLock = DataFolderLock.TryAcquire(folder);
            if (folderLock is null)
            {
                Log.Warning($"[GameBoot] Skirmish is already running with the data folder {folder}; this copy shows what is saved there but keeps nothing after it quits (pass --data-dir to use another folder)");
                OpenReadOnly(folder, "Skirmish is already running with this data folder: this copy shows your profile, but nothing you change here is kept after it quits.");
            }
            else
            {
                store = new FilePrefsStore(folder);
                Prefs.Store = store;
                if (store.LoadProblem is string problem)
                    DataFolderNotices.Add("Your settings: " + problem + ".");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still playable; the player is told that nothing set this session will be kept.
            Log.Warning($"[GameBoot] Cannot use the data folder {folder} ({e.Message}); settings will not be kept after this session");
            OpenReadOnly(folder, $"The data folder {folder} can't be written ({e.Message}): your profile is shown, but nothing you change is kept after this session.");
        }
        Application.quitting += SavePrefs;
        // A phone (or a window minimised and killed) may never get to quit; keep what's set so far.
        Application.pauseChanged += paused =>
        {
            if (paused)
                SavePrefs();
        };
    }

    /// <summary>What the folder holds, kept in memory only: this run must not write there.</summary>
    private static void OpenReadOnly(string folder, string notice)
    {
        var values = FilePrefsStore.ReadOnly(folder, out string? problem);
        Prefs.Store = new MemoryPrefsStore(values);
        readOnlyFolder = folder;
        DataFolderNotices.Add(problem is null ? notice : $"{notice} ({problem})");
    }

    private static string? readOnlyFolder;

    /// <summary>Loads the content folder and builds the game instance; false (with the errors printed) when the content is bad.</summary>
    public static bool TryStartGame(string? contentDirectory)
    {
        string folder = contentDirectory ?? ContentLoader.DefaultDirectory;
        try
        {
            var content = ContentLoader.Load(folder);
            // Every name the content gives must stand for something the game builds, before anything starts.
            GameAssets.RegisterAndCheck(content);
            var (manager, instance) = GameBootstrap.Create(content);
            Content = content;
            // Nothing is written to disk this run: the store key file is read when it is there, never made.
            if (store is null && manager.save is AesPrefsMonetizationSave encrypted && encrypted.salt.Length == 0)
            {
                encrypted.useKeyFile = false;
                encrypted.salt = (readOnlyFolder is null ? null : StoreKeyFile.TryRead(readOnlyFolder)) ?? StoreKeyFile.NewKey();
            }
            Log.Info($"[GameBoot] Game content ready: {instance.characters.Count} bodies, {instance.heads.Count} heads, {instance.weapons.Count} weapons, {instance.bots.Count} bot presets");
            return true;
        }
        catch (ContentException e)
        {
            Log.Error($"[GameBoot] Skirmish cannot start: the content in {Path.GetFullPath(folder)} has {e.Errors.Count} error(s)");
            foreach (var error in e.Errors)
                Log.Error("[GameBoot]   " + error);
            return false;
        }
        catch (ArgumentException e)
        {
            // A store key setting of the wrong length.
            Log.Error($"[GameBoot] Skirmish cannot start: {e.Message}");
            return false;
        }
    }

    public static void SavePrefs()
    {
        if (store is null)
            return;
        try
        {
            store.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[GameBoot] Could not save the settings to {store.FilePath}: {e.Message}");
        }
    }
}
