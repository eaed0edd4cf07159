using System.Globalization;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;

namespace Skirmish.Game.Screens;

/// <summary>Shows an amount of one currency, or "N/A" for a currency the game doesn't have.</summary>
public class UIInGameCurrency : Behaviour
{
    public Text? textCurrencyAmount;
    public InGameCurrency currency = new("", 0);
    /// <summary>Kept for authored screens; the amount alone is shown, next to the currency's icon.</summary>
    public string displayFormat = "{1} {0} {2}";

    public override void Update()
    {
        if (textCurrencyAmount != null)
            textCurrencyAmount.text = Format(currency);
    }

    public static string Format(InGameCurrency currency) =>
        MonetizationManager.Currencies.ContainsKey(currency.id ?? "")
            ? currency.amount.ToString("N0", CultureInfo.CurrentCulture)
            : InGameProductData.NotAvailableText;
}

/// <summary>Shows the player's balance of one currency.</summary>
public class UISavedInGameCurrency : Behaviour
{
    public string currencyId = "";
    private UIInGameCurrency? display;

    public override void Awake() => display = GetComponent<UIInGameCurrency>();

    public override void Update()
    {
        if (display == null)
            return;
        var save = MonetizationManager.Save;
        display.currency = new InGameCurrency(currencyId, save?.GetCurrency(currencyId) ?? 0);
    }
}
