using Skirmish.Engine;
using Skirmish.Game.Economy;
using Skirmish.Game.Data;

namespace Skirmish.Game.Economy;

/// <summary>
/// The long-lived owner of the currency registry and the purchase store. Advert placements and
/// rewards join it later.
/// </summary>
public partial class MonetizationManager : Behaviour, IPurchaseStoreOwner
{
    public static MonetizationManager? Singleton { get => Singletons.Current<MonetizationManager>(); private set => Singletons.Set<MonetizationManager>(value); }

    /// <summary>The currency registry: currency id to its setting. Only grows.</summary>
    public static Dictionary<string, InGameCurrencySetting> Currencies => PurchaseStore.Currencies;

    public List<InGameCurrencySetting> currencies = [];

    /// <summary>The purchase store in use; when left empty a store on the manager's object, else a new plain one.</summary>
    public BaseMonetizationSave? save;

    /// <summary>The purchase store in use, or none when no manager exists.</summary>
    public static BaseMonetizationSave? Save
    {
        get
        {
            var manager = Singleton;
            if (manager == null)
                return null;
            manager.save ??= manager.GetComponent<BaseMonetizationSave>() ?? manager.gameObject.AddComponent<PrefsMonetizationSave>();
            return manager.save;
        }
    }

    BaseMonetizationSave? IPurchaseStoreOwner.Store => Save;

    /// <summary>Becomes the singleton, survives scene loads and fills the registry; a later copy destroys itself.</summary>
    public override void Awake()
    {
        if (Singleton != null && Singleton != this)
        {
            Destroy(gameObject);
            return;
        }
        Singleton = this;
        Singletons.Set<IPurchaseStoreOwner>(this);
        DontDestroyOnLoad(gameObject);
        foreach (var currency in currencies)
            Currencies[currency.id] = currency;
        AwakeAds();
    }

    partial void AwakeAds();

    public override void OnDestroy()
    {
        if (Singleton == this)
            Singleton = null;
        Singletons.Release<IPurchaseStoreOwner>(this);
    }
}
