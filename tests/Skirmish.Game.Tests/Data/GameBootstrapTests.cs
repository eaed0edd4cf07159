/*
 * Boots the game from the starter content in a headless host, steps one frame, then checks the
 * singletons, the save store, the default loadout and one purchase that unlocks a weapon. The data
 * path, preference store, environment variable and log event are shared by the process, so they
 * are set up before GameBootstrap.Create runs. Dispose then resets the path and removes the
 * folder.
 */
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Data.Content;
using Skirmish.Game.Economy;
using Skirmish.Game.Boot;

namespace Skirmish.Game.Tests.Data;

public sealed class GameBootstrapTests : IDisposable
{
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "skirmish-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Application.SetPersistentDataPath(null);
        // A run that fails early may not have created the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(dataFolder))
            Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void StarterContentStartsTheGameWithAFullDefaultLoadout()
    {
        var content = ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var host = new HeadlessHost();
        Prefs.Store = new MemoryPrefsStore();
        Application.SetPersistentDataPath(dataFolder);
        // With the variable cleared, a key set on the machine cannot stand in for the key file
        // asserted at the end.
        Environment.SetEnvironmentVariable(GameBootstrap.StoreKeyVariable, null);

        var complaints = new List<string>();
        void Listen(LogLevel level, string message)
        {
            if (level >= LogLevel.Warning)
                complaints.Add(message);
        }
        // Listening starts before Create so that start-up warnings are caught along with those of
        // the first frame. The finally block unsubscribes even if Create throws.
        Log.Logged += Listen;
        (MonetizationManager manager, GameInstance instance) started;
        try
        {
            started = GameBootstrap.Create(content);
            host.Step(0.02f);
        }
        finally
        {
            Log.Logged -= Listen;
        }
        var (manager, instance) = started;
        Assert.Empty(complaints);

        Assert.Same(manager, MonetizationManager.Singleton);
        Assert.Same(instance, GameInstance.Singleton);
        Assert.IsType<AesPrefsMonetizationSave>(MonetizationManager.Save);
        Assert.Equal(500, MonetizationManager.Save!.GetCurrency("GOLD"));
        Assert.Equal(content.Weapons.Count, GameInstance.Weapons.Count);
        Assert.All(GameInstance.AvailableWeapons, w => Assert.False(w.isLock));
        // One free weapon per equip position 0-4 becomes the default loadout.
        Assert.Equal([0, 1, 2, 3, 4], PlayerSave.GetWeapons().Keys);
        Assert.Equal("Arena", BaseNetworkGameInstance.GetMapNameByScene("Arena"));

        // Buying a locked weapon unlocks it once the lists are rebuilt.
        var rocket = (WeaponData)content.GetProduct("rocket_launcher")!;
        // The callback passed to Buy is null, so a balance below the GEM price would show only
        // when the weapon is missing from the available list.
        MonetizationManager.Save.SetCurrency("GEM", 40);
        rocket.Buy("GEM", null);
        instance.UpdateAvailableItems();
        Assert.Contains(rocket, GameInstance.AvailableWeapons);
        Assert.True(File.Exists(Path.Combine(dataFolder, StoreKeyFile.DefaultFileName)));
    }
}
