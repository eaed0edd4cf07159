/*
 * Polls its product each frame: Update redraws texts, price and pictures when productData differs
 * from dirtyProductData, and refreshes the buy button regardless. A click runs OnClickBuy, which
 * hands Report to the product's Buy as its callback. Report raises Purchased first and then, if
 * the entry has a list, that list's success or fail event. An entry without a list still works;
 * only the list events are left out.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Screens;

/// <summary>One product in a shop list: title, description, price with its currency icon, pictures and the buy button.</summary>
public class UIProductData : Behaviour
{
    public const string GoldSuffix = "C.";
    public const string GemSuffix = "G.";

    public Text? textTitle;
    public Text? textDescription;
    public Text? textPrice;
    public RawImage? iconImage;
    public RawImage? previewImage;
    public Button? buyButton;
    public Texture? Gold;
    public Texture? GEM;
    public RawImage? PriceIcon;
    public BaseProductData? productData;
    public BaseProductData? dirtyProductData;
    public UIProductList? list;
    public Image? IconSpriteImage;

    /// <summary>The last purchase's outcome on this entry: success and message (the screens show it).</summary>
    public event Action<UIProductData, bool, string>? Purchased;

    public override void Awake() => buyButton?.onClick.AddListener(OnClickBuy);

    public override void Update()
    {
        // While both are null nothing is drawn, so the texts keep what they held until a product
        // is set; going back to null later blanks them. A change inside the same product does not
        // trigger a redraw.
        if (productData != dirtyProductData)
        {
            UpdateData();
            dirtyProductData = productData;
        }
        UpdateBuyButtonInteractable();
    }

    public virtual void UpdateData()
    {
        string title = productData?.GetTitle() ?? "";
        string description = productData?.GetDescription() ?? "";
        string price = productData?.GetPriceText() ?? "";
        if (textTitle != null)
            textTitle.text = title;
        if (textDescription != null)
            textDescription.text = description;
        if (textPrice != null)
            textPrice.text = ShowPrice(price, PriceIcon, Gold, GEM);
        ProductPictures.Show(productData, iconImage, IconSpriteImage, previewImage);
    }

    /// <summary>
    /// The price as shown: a trailing currency symbol becomes the currency's icon; any other text
    /// hides the icon and shows as it is.
    /// </summary>
    public static string ShowPrice(string priceText, RawImage? priceIcon, Texture? gold, Texture? gem)
    {
        Texture? icon = null;
        string shown = priceText;
        bool known = false;
        // Both suffixes are two characters long, which is what the [..^2] slices cut off: "250C."
        // shows as "250" with the gold icon, "30G." as "30" with the gem icon. A suffix of another
        // length needs its slice changed as well.
        if (priceText.EndsWith(GoldSuffix, StringComparison.Ordinal))
        {
            shown = priceText[..^2];
            icon = gold;
            known = true;
        }
        else if (priceText.EndsWith(GemSuffix, StringComparison.Ordinal))
        {
            shown = priceText[..^2];
            icon = gem;
            known = true;
        }
        if (priceIcon != null)
        {
            priceIcon.texture = icon;
            priceIcon.gameObject.SetActive(known);
        }
        return shown;
    }

    public virtual void UpdateBuyButtonInteractable()
    {
        // CanBuy is asked again each frame, so a changed answer reaches the button without a
        // change of product. Without a product the button keeps its last state.
        if (buyButton != null && productData != null)
            buyButton.interactable = productData.CanBuy();
    }

    public virtual void OnClickBuy() => productData?.Buy(Report);

    protected void Report(bool success, string message)
    {
        Purchased?.Invoke(this, success, message);
        if (list == null)
            return;
        if (success)
            list.onPurchaseSuccess.Invoke();
        else
            list.onPurchaseFail.Invoke(message);
    }
}
