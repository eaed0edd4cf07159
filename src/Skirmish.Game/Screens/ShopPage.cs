/*
 * Builds the shop tab with one scroll list per kind of product and shows one of them at a time.
 * Build makes a list, an unlock filter and a button for each group, stored at the same index in
 * parallel lists, and ShowKind uses that index to switch. Filtering is run again when a kind is
 * shown and, through Reorder, after a purchase. Showing or reordering also starts a short
 * countdown in Update, which then reports where the buttons are to MenuPlaces.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>The shop tab: one product list per kind (bodies, heads, weapons, gear, bundles), unlocked items first.</summary>
public class ShopPage : UIBase
{
    public readonly List<UIProductList> lists = [];
    /// <summary>
    /// Runs parallel to lists: MakeList adds the filter and Build adds the list right after, so one
    /// index serves both.
    /// </summary>
    public readonly List<UIFilterUnlockItemList> unlockFilters = [];
    public UIProductFilter? bundleFilter;
    private readonly List<(int Key, Button Button)> kindButtons = [];
    private readonly List<string> kindLabels = [];
    /// <summary>
    /// The kind last shown, kept so that reopening the tab returns to it. ShowKind only stores
    /// indexes it has checked.
    /// </summary>
    private int current;

    public static ShopPage Build(RectTransform pages, MenuScreenDriver driver, IReadOnlyList<InGamePackageData> packages)
    {
        var pageRect = LoadoutPages.Page(pages, "Shop Page", out var kinds, out var firstContent);
        var page = pageRect.gameObject.AddComponent<ShopPage>();
        page.root = pageRect.gameObject;
        var catalog = GameInstance.Singleton;
        var prefab = MenuEntries.ShopEntry(ItemIcons.Find("GOLD"), ItemIcons.Find("GEM"));
        var groups = new List<(string Label, BaseProductData[] Products)>
        {
            ("Bodies", [.. catalog?.characters ?? []]),
            ("Heads", [.. catalog?.heads ?? []]),
            ("Weapons", [.. catalog?.weapons ?? []]),
            ("Gear", [.. catalog?.customEquipments ?? []]),
        };
        // Bundles get a button only when there are some, while the four kinds above are present
        // even if empty, so index 0 exists whenever the page does.
        if (packages.Count > 0)
            groups.Add(("Bundles", [.. packages]));
        // Up from the content through its viewport to the scroll view itself. The scroll view is
        // what gets switched on and off.
        var scroll = firstContent.parentRect!.parentRect!;
        for (int i = 0; i < groups.Count; i++)
        {
            var (label, products) = groups[i];
            RectTransform content = i == 0 ? firstContent : CloneScroll(scroll, label);
            var list = page.MakeList(content, products, prefab, driver);
            page.lists.Add(list);
            // A copy for the click handler: the loop variable is shared by all the handlers and
            // would have reached groups.Count by the time one is clicked.
            int index = i;
            var b = LoadoutPages.SlotButton(kinds, label);
            b.onClick.AddListener(() => page.ShowKind(index));
            page.kindButtons.Add((i, b));
            page.kindLabels.Add(label);
            content.parentRect!.parentRect!.gameObject.SetActive(i == 0);
        }
        return page;
    }

    /// <summary>
    /// Adds another scroll view beside the first, with the same anchors and offsets, so the kinds
    /// lie on top of each other and only one may be active.
    /// </summary>
    private static RectTransform CloneScroll(RectTransform like, string name)
    {
        var scroll = UiFactory.ScrollView(like.parentRect!);
        scroll.gameObject.name = "Shop " + name;
        MenuStyle.Anchor(scroll.rectTransform, like.anchorMin, like.anchorMax, like.offsetMin, like.offsetMax);
        return scroll.content!;
    }

    private UIProductList MakeList(RectTransform content, BaseProductData[] products, Template<UIProductData> prefab, MenuScreenDriver driver)
    {
        var go = content.gameObject;
        // Off while the components are added, so the container, prefab, products and handlers are
        // in place before the list becomes active.
        go.SetActive(false);
        var list = go.AddComponent<UIProductList>();
        list.container = content.transform;
        list.prefab = prefab;
        list.products = products;
        list.onPurchaseSuccess.AddListener(driver.OnPurchased);
        list.onPurchaseFail.AddListener(driver.OnPurchaseFailed);
        var unlock = go.AddComponent<UIFilterUnlockItemList>();
        unlock.uiProductList = list;
        unlockFilters.Add(unlock);
        list.EntryPurchased += driver.OnEntryPurchased;
        go.SetActive(true);
        return list;
    }

    public override void Show()
    {
        base.Show();
        ShowKind(current);
    }

    /// <summary>
    /// Shows one list and hides the others. An index out of range is ignored and leaves the current
    /// kind as it was.
    /// </summary>
    public void ShowKind(int index)
    {
        if (index < 0 || index >= lists.Count)
            return;
        current = index;
        for (int i = 0; i < lists.Count; i++)
            lists[i].transform.parent!.parent!.gameObject.SetActive(i == index);
        // Run after the list is switched on, so items unlocked since the last visit move to the
        // front.
        unlockFilters[index].Filter();
        LoadoutPages.Highlight(kindButtons, index);
        // Counts frames for Update: the first lowers it to 1 and returns, the second reaches 0 and
        // reports.
        reportIn = 2;
    }

    private int reportIn;

    // Places are known once the list has been laid out, a frame or two after it is shown.
    public override void Update()
    {
        // Idle at 0. When counting, the body runs in just the one frame that brings the counter to
        // 0.
        if (reportIn <= 0 || --reportIn > 0)
            return;
        for (int i = 0; i < kindButtons.Count; i++)
            MenuPlaces.Report("MenuScreen", kindLabels[i] + " kind", kindButtons[i].Button);
        foreach (var ui in lists[current].GetUIs())
        {
            // Entries without a product have no id to report under.
            if (ui is not ShopEntry entry || entry.productData == null)
                continue;
            string id = entry.productData.GetId();
            foreach (var price in entry.priceUIs)
                MenuPlaces.Report("MenuScreen", $"buy {id} {price.currencyId}", price.buyButton);
            MenuPlaces.Report("MenuScreen", $"equip {id}", entry.equipButton?.GetComponent<Engine.UI.RectTransform>());
        }
    }

    /// <summary>After a purchase: unlocked items lead again in every list.</summary>
    public void Reorder()
    {
        // A new order moves the entries, so their places have to be reported again.
        reportIn = 2;
        foreach (var filter in unlockFilters)
            filter.Filter();
    }
}
