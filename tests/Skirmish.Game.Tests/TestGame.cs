using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;

namespace Skirmish.Game.Tests;

/// <summary>Resets the process-wide state and sets up a manager with two currencies.</summary>
internal static class TestGame
{
    public static readonly InGameCurrencySetting Gold = new("GOLD", 100, "Coins", "C.");
    public static readonly InGameCurrencySetting Gem = new("GEM", 0, "Gems", "G.");

    public static MonetizationManager Reset(BaseMonetizationSave? save = null, params InGameCurrencySetting[] currencies)
    {
        Prefs.Store = new MemoryPrefsStore();
        MonetizationManager.ResetForTests();
        GameInstance.ResetForTests();
        MatchRewardHandler.ResetForTests();
        var manager = new MonetizationManager
        {
            currencies = currencies.Length > 0 ? [.. currencies] : [Gold, Gem],
            save = save,
        };
        Assert.True(manager.Awake());
        return manager;
    }

    public static BaseMonetizationSave Save => MonetizationManager.Save!;
}
