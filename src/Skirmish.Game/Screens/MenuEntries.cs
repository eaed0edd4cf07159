/*
 * Builds the cards that the menu's weapon, equipment and shop lists are made of, entirely in code.
 * Each public method returns a Template whose factory function lays out one card, adds the entry
 * component and hands it references to the texts, picture and buttons. Weapon and equipment cards
 * share BuildCard and put their button in its side column; the shop card is taller and has its own
 * layout with a row of actions. Titles, descriptions and prices start empty, because the builders
 * only wire the parts and leave the contents to the entry components.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Screens;

/// <summary>The entry templates of the menu's lists: a card with a picture, title, description and a button on the right.</summary>
public static class MenuEntries
{
    /// <summary>
    /// Looked up at each use, so a card takes its colours and sizes from the theme that is current
    /// when its factory runs.
    /// </summary>
    private static UiTheme theme => UiTheme.current;

    public const float EntryHeight = 120;
    public const float ShopEntryHeight = 150;

    /// <summary>
    /// The parts of a card that a template still has to wire to its entry component. Side is an
    /// empty column for the template's own controls.
    /// </summary>
    private sealed record Card(RectTransform Root, RawImage Icon, Text Title, Text Description, RectTransform Side);

    /// <summary>
    /// Lays out the common card from its height and the width reserved on the right. The texts
    /// start at pic + 22: a margin of 10, the picture, then a gap of 12.
    /// </summary>
    private static Card BuildCard(string name, float height, float sideWidth)
    {
        var go = UiFactory.CreateElement(name, null);
        var root = go.GetComponent<RectTransform>()!;
        root.sizeDelta = new Vector2(400, height);
        var bg = go.AddComponent<Image>();
        bg.color = theme.panelRaised;
        bg.cornerRadius = theme.cornerRadius;
        bg.outlineWidth = 1;
        bg.outlineColor = theme.panelBorder;
        var le = go.AddComponent<LayoutElement>();
        le.preferredHeight = height;
        // Minimum and preferred height are equal, so a crowded list can't squeeze the card, whose
        // offsets assume this height. The flexible width lets it fill the list instead of staying
        // at 400.
        le.minHeight = height;
        le.flexibleWidth = 1;

        // The picture leaves 10 units above and below but stops growing at 72: a height of 120
        // gives 72, a height of 80 would give 60.
        float pic = MathF.Min(height - 20, 72);
        var icon = MenuStyle.Picture(root, "Icon");
        UiFactory.Place(icon.rectTransform.parentRect!, TextAnchor.MiddleLeft, new Vector2(10, 0), new Vector2(pic, pic));

        var title = MenuStyle.Bold(root, "", theme.bodySize, TextAnchor.UpperLeft);
        // For a side width of 118 the title ends 128 from the right edge, exactly where a 118-wide
        // button aligned to the column's right end begins (10 + 118).
        MenuStyle.Anchor(title.rectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(pic + 22, -34), new Vector2(-sideWidth - 10, -8));
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        // The description runs the card's whole width above the side's button, so it has room for its sentence.
        var description = MenuStyle.Caption(root, "");
        // The bottom offset of 50 clears the side's button, which stands 8 above the edge and is
        // 38 high, so it ends at 46. A taller button would run into the text.
        MenuStyle.Anchor(description.rectTransform, Vector2.Zero, Vector2.One, new Vector2(pic + 22, 50), new Vector2(-10, -36));
        MenuStyle.FitDescription(description);

        var side = MenuStyle.Element(root, "Side");
        MenuStyle.Anchor(side, new Vector2(1, 0), Vector2.One, new Vector2(-sideWidth - 8, 8), new Vector2(-10, -8));
        return new Card(root, icon, title, description, side);
    }

    /// <summary>
    /// The clip is captured by the factory, so the entries made from this template share it. The
    /// price label starts hidden.
    /// </summary>
    public static Template<UIWeaponSelectEntry> WeaponEntry(AudioClip? clip) => new("MenuWeaponEntry", () =>
    {
        var card = BuildCard("Weapon Entry", EntryHeight, 118);
        var price = UiFactory.Label(card.Side, "", theme.captionSize, TextAnchor.UpperRight, theme.textMuted);
        MenuStyle.Anchor(price.rectTransform, new Vector2(0, 1), Vector2.One, new Vector2(0, -22), Vector2.Zero);
        price.gameObject.SetActive(false);
        var button = UiFactory.Button(card.Side, "Select", null, 38);
        UiFactory.Place(button.GetComponent<RectTransform>()!, TextAnchor.LowerRight, Vector2.Zero, new Vector2(118, 38));
        var entry = card.Root.gameObject.AddComponent<UIWeaponSelectEntry>();
        entry.textTitle = card.Title;
        entry.textDescription = card.Description;
        entry.iconImage = card.Icon;
        entry.selectWeaponButton = button;
        entry.textSelectWeaponButton = MenuStyle.LabelOf(button);
        entry.clipaudio = clip;
        // Needs the entry component to exist, which is why the click is wired last.
        button.onClick.AddListener(entry.OnClickSelectWeapon);
        return entry;
    });

    /// <summary>
    /// Same card and button size as a weapon entry. The button and its label are handed to the
    /// entry through selectButton and textSelectButton.
    /// </summary>
    public static Template<UICustomEquipmentEntry> EquipmentEntry() => new("MenuEquipmentEntry", () =>
    {
        var card = BuildCard("Equipment Entry", EntryHeight, 118);
        var button = UiFactory.Button(card.Side, "Select", null, 38);
        UiFactory.Place(button.GetComponent<RectTransform>()!, TextAnchor.LowerRight, Vector2.Zero, new Vector2(118, 38));
        var entry = card.Root.gameObject.AddComponent<UICustomEquipmentEntry>();
        entry.textTitle = card.Title;
        entry.textDescription = card.Description;
        entry.iconImage = card.Icon;
        entry.selectButton = button;
        entry.textSelectButton = MenuStyle.LabelOf(button);
        return entry;
    });

    /// <summary>A shop card: a buy button per currency, owned and locked badges, equip and try for bodies and heads, and why it can't be bought.</summary>
    public static Template<UIProductData> ShopEntry(Texture? gold, Texture? gem) => new("MenuShopEntry", () =>
    {
        var go = UiFactory.CreateElement("Shop Entry", null);
        var root = go.GetComponent<RectTransform>()!;
        root.sizeDelta = new Vector2(400, ShopEntryHeight);
        var bg = go.AddComponent<Image>();
        bg.color = theme.panelRaised;
        bg.cornerRadius = theme.cornerRadius;
        bg.outlineWidth = 1;
        bg.outlineColor = theme.panelBorder;
        var le = go.AddComponent<LayoutElement>();
        le.preferredHeight = ShopEntryHeight;
        le.minHeight = ShopEntryHeight;
        le.flexibleWidth = 1;

        // The card is 150 high and the picture takes 10 to 106 from the top. That leaves 44 below
        // it, where the "Try on" button fills 10 to 40 from the bottom, so a larger picture would
        // cover the button.
        const float pic = 96, left = pic + 22;
        var icon = MenuStyle.Picture(root, "Icon");
        UiFactory.Place(icon.rectTransform.parentRect!, TextAnchor.UpperLeft, new Vector2(10, -10), new Vector2(pic, pic));
        var title = MenuStyle.Bold(root, "", theme.bodySize, TextAnchor.MiddleLeft);
        // The right inset of 96 keeps the title's box clear of the corner badge, which is 76 wide
        // and sits 12 from the edge (88 in all). Downwards the title takes 8 to 36, the
        // description 38 to 80, the reason 80 to 102 and the actions 104 to 140.
        MenuStyle.Anchor(title.rectTransform, new Vector2(0, 1), Vector2.One, new Vector2(left, -36), new Vector2(-96, -8));
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        var description = MenuStyle.Caption(root, "");
        MenuStyle.Anchor(description.rectTransform, new Vector2(0, 1), Vector2.One, new Vector2(left, -80), new Vector2(-12, -38));
        MenuStyle.FitDescription(description);
        var reason = UiFactory.Label(root, "", 14, TextAnchor.MiddleLeft, theme.danger);
        MenuStyle.Anchor(reason.rectTransform, new Vector2(0, 1), Vector2.One, new Vector2(left, -102), new Vector2(-12, -80));
        reason.horizontalOverflow = HorizontalWrapMode.Overflow;

        // Created before the action row because the equip, try, owning and unlock components below
        // all point back to it for their product.
        var entry = go.AddComponent<ShopEntry>();
        entry.textTitle = title;
        entry.textDescription = description;
        entry.iconImage = icon;
        entry.Gold = gold;
        entry.GEM = gem;
        entry.textReason = reason;

        var actions = MenuStyle.Element(root, "Actions");
        MenuStyle.Anchor(actions, Vector2.Zero, new Vector2(1, 0), new Vector2(left, 10), new Vector2(-12, 46));
        var row = actions.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 8;
        // Without this the group would share spare width among the buttons; now they keep the
        // widths set in their layout elements.
        row.childForceExpandWidth = false;
        // Creation order is display order in the row: gold price, gem price, Equip, then the
        // equipped badge.
        entry.priceUIs = [PriceButton(actions, "GOLD"), PriceButton(actions, "GEM")];
        var equip = ActionButton(actions, "Equip", 96, primary: true);
        var equipButton = go.AddComponent<UIEquipButton>();
        equipButton.uiProductData = entry;
        equipButton.buttonEquip = equip;
        var tryButton = UiFactory.Button(root, "Try on", null, 30);
        UiFactory.Place(tryButton.GetComponent<RectTransform>()!, TextAnchor.LowerLeft, new Vector2(10, 10), new Vector2(pic, 30));
        MenuStyle.LabelOf(tryButton).fontSize = 16;
        // The tint applies only if the button's target graphic is an Image; otherwise the button
        // keeps its normal look.
        if (tryButton.targetGraphic is Image tryLook)
            tryLook.color = theme.info;
        var tryComponent = go.AddComponent<UITryButton>();
        tryComponent.uiProductData = entry;
        tryComponent.buttonTry = tryButton;
        // The entry gets the whole objects, not the components, so it can show or hide them. The
        // hidden ones then take no room in the row.
        entry.equipButton = equip.gameObject;
        entry.equippedBadge = EquippedBadge(actions, 124).gameObject;
        entry.tryButton = tryButton.gameObject;

        var owned = MenuStyle.Badge(root, "OWNED", theme.success);
        UiFactory.Place(owned.rectTransform, TextAnchor.UpperRight, new Vector2(-12, -12), new Vector2(76, 22));
        // Shares its corner and size with the owned badge, so the two would cover each other if
        // both were shown. Each is switched by its own component below, one by ownership and one
        // by the item's lock.
        var locked = MenuStyle.Badge(root, "LOCKED", theme.accent);
        UiFactory.Place(locked.rectTransform, TextAnchor.UpperRight, new Vector2(-12, -12), new Vector2(76, 22));
        var owning = go.AddComponent<UIProductOwningActivatator>();
        owning.uiProductData = entry;
        owning.activatingWhileOwningObjects = [owned.gameObject];
        var unlock = go.AddComponent<UIItemUnlockActivatator>();
        unlock.uiProductData = entry;
        unlock.activatingWhileNotUnlockObjects = [locked.gameObject];
        return entry;
    });

    /// <summary>
    /// Makes a button of fixed width for a layout row. It relies on the button factory having added
    /// a LayoutElement, and its height of 36 matches the row's (46 - 10).
    /// </summary>
    private static Button ActionButton(RectTransform row, string label, float width, bool primary)
    {
        var button = UiFactory.Button(row, label, null, 36, primary);
        var le = button.GetComponent<LayoutElement>()!;
        le.preferredWidth = width;
        le.flexibleWidth = 0;
        return button;
    }

    /// <summary>
    /// What the Equip button turns into once the item is worn: a state, not a control. A greyed
    /// Equip button read as "can't be equipped"; a tick and the success colour read as "worn".
    /// </summary>
    private static Image EquippedBadge(RectTransform row, float width)
    {
        var badge = UiFactory.CreateElement("Equipped", row).AddComponent<Image>();
        badge.color = theme.success.WithAlpha(0.16f);
        badge.outlineWidth = 1.5f;
        badge.outlineColor = theme.success;
        badge.cornerRadius = theme.smallRadius;
        badge.raycastTarget = false;
        var label = MenuStyle.Bold(badge.rectTransform, "\u2713 Equipped", 16, TextAnchor.MiddleCenter, theme.success);
        UiFactory.Stretch(label.rectTransform, 4);
        var le = badge.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = width;
        le.preferredHeight = 36;
        le.flexibleWidth = 0;
        // Starts hidden, so a fresh card doesn't claim the item is worn before the entry has
        // looked at it.
        badge.gameObject.SetActive(false);
        return badge;
    }

    /// <summary>
    /// Builds one currency's buy button and bundles its parts with the currency id, which ties the
    /// price to the right wallet entry. The label and the icon's texture are left empty here.
    /// </summary>
    private static UIInGameProductData.PriceUI PriceButton(RectTransform row, string currencyId)
    {
        var button = ActionButton(row, "", 118, primary: false);
        var label = MenuStyle.LabelOf(button);
        label.fontStyle = FontStyle.Bold;
        // The icon covers 8 to 32 from the left, so the label starts at 34 and a long price can't
        // begin underneath it.
        MenuStyle.Anchor(label.rectTransform, Vector2.Zero, Vector2.One, new Vector2(34, 0), new Vector2(-10, 0));
        label.alignment = TextAnchor.MiddleRight;
        var icon = UiFactory.CreateElement("Currency Icon", button.GetComponent<RectTransform>()).AddComponent<RawImage>();
        icon.raycastTarget = false;
        UiFactory.Place(icon.rectTransform, TextAnchor.MiddleLeft, new Vector2(8, 0), new Vector2(24, 24));
        return new UIInGameProductData.PriceUI { currencyId = currencyId, textPrice = label, buyButton = button, priceIcon = icon };
    }
}
