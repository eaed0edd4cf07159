using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;

namespace Skirmish.Game.Screens;

/// <summary>
/// The menu's shop card: price lines only for the currencies the product takes, no prices once it
/// is owned, equip and try only for bodies and heads the player may use, and the reason it can't
/// be bought while it can't.
/// </summary>
public class ShopEntry : UIInGameProductData
{
    public Text? textReason;
    public GameObject? equipButton;
    /// <summary>Shown instead of <see cref="equipButton"/> while the body or head is the one worn.</summary>
    public GameObject? equippedBadge;
    public GameObject? tryButton;

    public override void Update()
    {
        base.Update();
        if (productData is not InGameProductData product)
            return;
        bool owned = product is ItemData item ? item.IsUnlock() : product.canBuyOnlyOnce && product.IsBought();
        bool free = product.Prices.Count == 0;
        foreach (var price in priceUIs)
        {
            bool shown = !owned && product.Prices.ContainsKey(price.currencyId);
            if (price.buyButton != null && price.buyButton.gameObject.activeSelf != shown)
                price.buyButton.gameObject.SetActive(shown);
        }
        bool wearable = product is CharacterData or HeadData && product is ItemData unlocked && unlocked.IsUnlock();
        bool worn = wearable && GetComponent<UIEquipButton>() is { } equip && equip.IsSelected();
        // Worn, the button gives way to a badge: a greyed button would read as "can't".
        SetActive(equipButton, wearable && (!worn || equippedBadge == null));
        SetActive(equippedBadge, worn);
        SetActive(tryButton, product is CharacterData or HeadData && !wearable);
        if (textReason != null)
            textReason.text = owned || free ? "" : PurchaseRefusal.Reason(product) ?? "";
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on)
            go.SetActive(on);
    }
}
