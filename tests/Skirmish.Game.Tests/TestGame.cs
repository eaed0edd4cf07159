using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;

namespace Skirmish.Game.Tests;

/// <summary>Resets the world and the process-wide state and sets up a manager with two currencies.</summary>
internal static class TestGame
{
    public static readonly InGameCurrencySetting Gold = new("GOLD", 100, "Coins", "C.");
    public static readonly InGameCurrencySetting Gem = new("GEM", 0, "Gems", "G.");

    /// <summary>The host of this test's world.</summary>
    public static HeadlessHost Host => World.Current.Services.Find<HeadlessHost>()!;

    public static MonetizationManager Reset(Func<GameObject, BaseMonetizationSave>? store = null, params InGameCurrencySetting[] currencies)
    {
        var host = new HeadlessHost();
        World.Current.Services.Set(host);
        Prefs.Store = new MemoryPrefsStore();
        // A test that built a map leaves its world's manager behind otherwise, and a fixture's own would yield to it.
        return Make<MonetizationManager>(manager =>
        {
            manager.currencies = currencies.Length > 0 ? [.. currencies] : [Gold, Gem];
            if (store != null)
                manager.save = store(manager.gameObject);
        });
    }

    /// <summary>Adds a component to a new object, configures it, then wakes it.</summary>
    public static T Make<T>(Action<T>? configure = null) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var component = go.AddComponent<T>();
        configure?.Invoke(component);
        go.SetActive(true);
        return component;
    }

    public static BaseMonetizationSave Save => MonetizationManager.Save!;
}
