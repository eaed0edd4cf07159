namespace Skirmish.Game.Data;

/// <summary>A product that grants currencies and other products when bought.</summary>
public class InGamePackageData : InGameProductData
{
    public IReadOnlyList<InGameCurrency> currencies { get; init; } = [];
    /// <summary>Filled after every product is created, so packages may contain packages.</summary>
    public IReadOnlyList<InGameProductData> items { get; internal set; } = [];

    public override void AddPurchasedItem()
    {
        base.AddPurchasedItem();
        var save = Save;
        foreach (var currency in currencies)
            save.AddCurrency(currency.id, currency.amount);
        foreach (var item in items)
            item.AddPurchasedItem();
    }
}
