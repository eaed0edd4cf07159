namespace Skirmish.Game.Data;

/// <summary>The running game's purchase store as products see it; the monetization manager provides it.</summary>
public interface IPurchaseStoreOwner
{
    BaseMonetizationSave? Store { get; }
}

/// <summary>Where products find the purchase store and the currency registry: with the current world.</summary>
public static class PurchaseStore
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public readonly Dictionary<string, InGameCurrencySetting> Currencies = new(StringComparer.Ordinal);
    }

    private static WorldState State => Singletons.Of<WorldState>();

    /// <summary>The currency registry: currency id to its setting. Only grows.</summary>
    public static Dictionary<string, InGameCurrencySetting> Currencies => State.Currencies;

    /// <summary>The purchase store in use, or none when nothing provides one.</summary>
    public static BaseMonetizationSave? Current => Singletons.Current<IPurchaseStoreOwner>()?.Store;
}
