namespace Skirmish.Game.Data;

/// <summary>A product that grants currencies and other products when bought.</summary>
public class InGamePackageData : InGameProductData
{
    public IReadOnlyList<InGameCurrency> currencies { get; init; } = [];
    /// <summary>Filled after every product is created, so packages may contain packages.</summary>
    public IReadOnlyList<InGameProductData> items { get; internal set; } = [];

    /// <summary>Grants the package, its currencies and its products as one change.</summary>
    public override void AddPurchasedItem()
    {
        var save = Save;
        save.Commit(() =>
        {
            base.AddPurchasedItem();
            foreach (var currency in currencies)
                save.AddCurrency(currency.id, currency.amount);
            foreach (var item in items)
                item.AddPurchasedItem();
        });
    }
}
