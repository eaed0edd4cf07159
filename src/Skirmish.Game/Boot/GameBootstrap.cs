using Skirmish.Engine;
using Skirmish.Game.Data.Content;
using Skirmish.Game.Economy;
using Skirmish.Game.Data;

namespace Skirmish.Game.Boot;

/// <summary>
/// Builds the long-lived data singletons from checked content: the monetization manager with
/// the configured purchase store, then the game instance with the catalog.
/// </summary>
public static class GameBootstrap
{
    /// <summary>The setting that holds the encrypted store's key; when unset a per-installation key file is used.</summary>
    public const string StoreKeyVariable = "SKIRMISH_STORE_KEY";

    /// <summary>
    /// Loads and checks the content folder, then builds the singletons. Throws
    /// <see cref="ContentException"/> listing every content error; nothing is built then.
    /// </summary>
    public static (MonetizationManager Manager, GameInstance Instance) LoadAndCreate(string contentDirectory, string? storeKey = null)
    {
        var content = ContentLoader.Load(contentDirectory);
        return Create(content, storeKey);
    }

    public static (MonetizationManager Manager, GameInstance Instance) Create(
        GameContent content, string? storeKey = null, IReadOnlyDictionary<string, IGameRuleAsset>? gameRules = null)
    {
        var managerObject = new GameObject("MonetizationManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<MonetizationManager>();
        manager.currencies = [.. content.Currencies];
        if (content.Store == StoreKind.Encrypted)
        {
            string key = storeKey ?? Environment.GetEnvironmentVariable(StoreKeyVariable) ?? "";
            // Refused before anything is built, so a bad setting can't leave a half-started game.
            if (key.Length > 0 && !StoreKeyFile.IsValidKey(key))
            {
                EngineObject.DestroyImmediate(managerObject);
                throw new ArgumentException($"The setting {StoreKeyVariable} must be 16, 24 or 32 bytes of text.", nameof(storeKey));
            }
            var store = managerObject.AddComponent<AesPrefsMonetizationSave>();
            store.salt = key;
            manager.save = store;
        }
        else
        {
            manager.save = managerObject.AddComponent<PrefsMonetizationSave>();
        }
        managerObject.SetActive(true);

        var instanceObject = new GameObject("GameInstance");
        instanceObject.SetActive(false);
        var instance = instanceObject.AddComponent<GameInstance>();
        content.ApplyTo(instance);
        if (gameRules != null)
            instance.gameRuleAssets = gameRules;
        instanceObject.SetActive(true);
        return (manager, instance);
    }
}
