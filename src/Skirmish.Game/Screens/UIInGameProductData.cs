/*
 * Extends the product entry to products priced in several currencies, with each PriceUI row tying
 * a currency id to its text, icon and button. The overrides run the base behaviour first, then ask
 * the product about each row by that id. A click passes the same id to the product's Buy, with
 * Report as the callback.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>A product entry with one price line and buy button per currency.</summary>
public class UIInGameProductData : UIProductData
{
    [Serializable]
    public sealed class PriceUI
    {
        public string currencyId = "";
        public Text? textPrice;
        public Button? buyButton;
        public RawImage? priceIcon;
    }

    public PriceUI[] priceUIs = [];

    public override void Awake()
    {
        base.Awake();
        foreach (var price in priceUIs)
        {
            // The listener keeps the id read here, so changing currencyId after Awake alters the
            // displayed price and the CanBuy check but not the currency a click pays with.
            string id = price.currencyId;
            price.buyButton?.onClick.AddListener(() => OnClickBuy(id));
        }
    }

    public override void UpdateData()
    {
        base.UpdateData();
        if (productData is not InGameProductData product)
        {
            Log.Warning("[UIInGameProductData] productData is not InGameProductData");
            return;
        }
        foreach (var price in priceUIs)
        {
            if (price.textPrice != null)
                price.textPrice.text = ShowPrice(product.GetPriceText(price.currencyId), price.priceIcon, Gold, GEM);
        }
    }

    public override void UpdateBuyButtonInteractable()
    {
        base.UpdateBuyButtonInteractable();
        if (productData is not InGameProductData product)
            return;
        foreach (var price in priceUIs)
        {
            if (price.buyButton != null)
                price.buyButton.interactable = product.CanBuy(price.currencyId);
        }
    }

    public void OnClickBuy(string currencyId)
    {
        if (productData is InGameProductData product)
            product.Buy(currencyId, Report);
    }
}
