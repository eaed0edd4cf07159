namespace Skirmish.Game.Data;

/// <summary>A catalog item: a product that may have to be bought before use.</summary>
public class ItemData : InGameProductData
{
    public bool isLock { get; init; }
    /// <summary>What the item adds to the totals of a character that uses it.</summary>
    public CharacterStats stats { get; init; }

    /// <summary>Catalog items can be bought at most once.</summary>
    public override bool CanBuy()
    {
        canBuyOnlyOnce = true;
        return base.CanBuy();
    }

    public virtual bool IsUnlock() => !isLock || IsBought();
}
