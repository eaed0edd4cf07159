using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>
/// The last match's place and what it earned, in the menu's right column: each reward line is the
/// shop's currency display (icon and amount) or a product card (picture and title). The reward
/// handler pays the pending reward when the menu starts and opens this panel.
/// </summary>
public static class MenuLastMatch
{
    private static UiTheme theme => UiTheme.current;

    /// <summary>The panel fills the column between <paramref name="top"/> (from its top) and <paramref name="bottom"/> (from its bottom), whatever the screen's height.</summary>
    public static UILastMatchResult Build(RectTransform column, float top, float bottom)
    {
        var box = UiFactory.Panel(column, "Last Match Result");
        MenuStyle.Anchor(box.rectTransform, Vector2.Zero, Vector2.One, new Vector2(0, bottom), new Vector2(0, -top));
        var result = box.gameObject.AddComponent<UILastMatchResult>();
        var heading = MenuStyle.Bold(box.rectTransform, "LAST MATCH", theme.captionSize + 2, TextAnchor.MiddleLeft, theme.accent);
        MenuStyle.Anchor(heading.rectTransform, new Vector2(0, 1), Vector2.One, new Vector2(16, -40), new Vector2(-16, -8));
        var place = UiFactory.Label(box.rectTransform, "Place", theme.captionSize, TextAnchor.MiddleRight, theme.textMuted);
        MenuStyle.Anchor(place.rectTransform, new Vector2(0, 1), Vector2.One, new Vector2(16, -40), new Vector2(-70, -8));
        result.textRank = MenuStyle.Bold(box.rectTransform, "", theme.headingSize, TextAnchor.MiddleRight);
        MenuStyle.Anchor(result.textRank.rectTransform, new Vector2(1, 1), Vector2.One, new Vector2(-64, -42), new Vector2(-16, -6));
        var list = MenuStyle.Element(box.rectTransform, "Rewards");
        MenuStyle.Anchor(list, Vector2.Zero, Vector2.One, new Vector2(12, 10), new Vector2(-12, -46));
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 6;
        v.childForceExpandHeight = false;
        result.container = list.transform;
        result.uiCurrencyPrefab = CurrencyLine;
        result.uiProductPrefab = ProductLine;
        box.gameObject.SetActive(false);
        return result;
    }

    /// <summary>A currency reward: the currency's picture and "+amount" from the shop's currency display.</summary>
    private static GameObject CurrencyLine(Transform parent, InGameCurrency currency)
    {
        var line = Line(parent, "Reward " + currency.id, out var icon, out var text);
        icon.texture = ItemIcons.Find(currency.id);
        var display = line.gameObject.AddComponent<UIInGameCurrency>();
        display.textCurrencyAmount = text;
        display.currency = currency;
        var prefix = UiFactory.Label(line, "+", theme.bodySize, TextAnchor.MiddleLeft, theme.success);
        MenuStyle.Anchor(prefix.rectTransform, Vector2.Zero, new Vector2(0, 1), new Vector2(40, 0), new Vector2(56, 0));
        return line.gameObject;
    }

    /// <summary>A product reward: its picture and title, as on a shop card.</summary>
    private static GameObject ProductLine(Transform parent, InGameProductData product)
    {
        var line = Line(parent, "Reward " + product.GetId(), out var icon, out var text);
        var entry = line.gameObject.AddComponent<UIProductData>();
        entry.textTitle = text;
        entry.iconImage = icon;
        entry.productData = product;
        text.alignment = TextAnchor.MiddleLeft;
        return line.gameObject;
    }

    private static RectTransform Line(Transform parent, string name, out RawImage icon, out Text text)
    {
        var line = MenuStyle.Element((RectTransform)parent.GetComponent<RectTransform>()!, name);
        var le = line.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = 34;
        le.flexibleWidth = 1;
        icon = UiFactory.CreateElement("Icon", line).AddComponent<RawImage>();
        icon.raycastTarget = false;
        UiFactory.Place(icon.rectTransform, TextAnchor.MiddleLeft, new Vector2(4, 0), new Vector2(30, 30));
        text = MenuStyle.Bold(line, "", theme.bodySize, TextAnchor.MiddleLeft);
        MenuStyle.Anchor(text.rectTransform, Vector2.Zero, Vector2.One, new Vector2(56, 0), Vector2.Zero);
        return line;
    }
}
