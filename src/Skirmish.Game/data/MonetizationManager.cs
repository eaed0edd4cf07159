using Skirmish.Game.Economy;

namespace Skirmish.Game.Data;

/// <summary>
/// The long-lived owner of the currency registry and the purchase store. Advert placements and
/// rewards join it later.
/// </summary>
public class MonetizationManager
{
    public static MonetizationManager? Singleton { get; private set; }

    /// <summary>The currency registry: currency id to its setting. Only grows.</summary>
    public static Dictionary<string, InGameCurrencySetting> Currencies { get; } = new(StringComparer.Ordinal);

    public List<InGameCurrencySetting> currencies = [];

    /// <summary>The purchase store in use; when left empty the plain store is created on first use.</summary>
    public BaseMonetizationSave? save;

    /// <summary>The purchase store in use, or none when no manager exists.</summary>
    public static BaseMonetizationSave? Save
    {
        get
        {
            var manager = Singleton;
            if (manager == null)
                return null;
            return manager.save ??= new PrefsMonetizationSave();
        }
    }

    /// <summary>Becomes the singleton and fills the registry; false when another manager already lives.</summary>
    public bool Awake()
    {
        if (Singleton != null && Singleton != this)
            return false;
        Singleton = this;
        foreach (var currency in currencies)
            Currencies[currency.id] = currency;
        return true;
    }

    public void Update() => save?.Update();

    /// <summary>Forgets the live manager and the registry; for tests and for tearing the game down.</summary>
    internal static void ResetForTests()
    {
        Singleton = null;
        Currencies.Clear();
    }
}
