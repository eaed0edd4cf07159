/*
 * Builds the menu's weapons and gear tabs, both on the layout that Page makes: a row of slot
 * buttons above a scrolling list. Weapons and Equipment each attach a list component, read the
 * distinct slots from the content in GameInstance, and add one button per slot. A click tells the
 * list component which slot to show and has Highlight recolour the row. The first slot is chosen
 * during the build, so the list component has a position before any click.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>The weapons and gear tabs: a row of slots, then the list of what fits the chosen slot.</summary>
public static class LoadoutPages
{
    private static UiTheme theme => UiTheme.current;

    /// <summary>Names of the equipment attachment points, by container index.</summary>
    public static readonly string[] ContainerNames = ["Back", "Shoulder", "Waist"];

    public static UIWeaponSelectList Weapons(RectTransform pages, UIMainMenu menu)
    {
        var page = Page(pages, "Weapons Page", out var slots, out var content);
        var list = page.gameObject.AddComponent<UIWeaponSelectList>();
        list.root = page.gameObject;
        list.container = content.transform;
        list.prefab = MenuEntries.WeaponEntry(null);
        // Slots come from the content: weapons at positions 2, 0 and 2 give 0 and 2, hence the
        // buttons Melee and Rifle. Without a GameInstance the page is still built, with no
        // buttons.
        var positions = GameInstance.Singleton?.weapons.Select(w => w.equipPosition).Distinct().Order().ToList() ?? [];
        var buttons = new List<(int, Button)>();
        foreach (int position in positions)
        {
            int p = position;
            var b = SlotButton(slots, SlotName(p));
            // The handler captures the buttons list itself, so by the time of a click it holds the
            // buttons added after this one too.
            b.onClick.AddListener(() =>
            {
                list.SetEquipPosition(p);
                Highlight(buttons, p);
            });
            buttons.Add((p, b));
        }
        if (positions.Count > 0)
        {
            list.equipPosition = positions[0];
            Highlight(buttons, positions[0]);
        }
        return list;
    }

    /// <summary>Slot names as players know them: what the content puts in each slot.</summary>
    public static string SlotName(int position) => position switch
    {
        0 => "Melee",
        1 => "Sidearm",
        2 => "Rifle",
        3 => "Shotgun",
        4 => "Heavy",
        _ => "Slot " + (position + 1),
    };

    public static UICustomEquipmentList Equipment(RectTransform pages, MenuScreenDriver driver)
    {
        var page = Page(pages, "Gear Page", out var slots, out var content);
        var list = page.gameObject.AddComponent<UICustomEquipmentList>();
        list.root = page.gameObject;
        list.container = content.transform;
        list.prefab = MenuEntries.EquipmentEntry();
        // Choosing an item in the list also passes it to the driver's DressPreview; the weapons
        // page has no such link.
        list.Selected += driver.DressPreview;
        var containers = GameInstance.Singleton?.customEquipments.Select(e => e.containerIndex).Distinct().Order().ToList() ?? [];
        var buttons = new List<(int, Button)>();
        foreach (int index in containers)
        {
            int c = index;
            // Containers beyond the named ones get a number counted from one, so index 3 reads
            // "Slot 4".
            var b = SlotButton(slots, c < ContainerNames.Length ? ContainerNames[c] : "Slot " + (c + 1));
            b.onClick.AddListener(() =>
            {
                list.SetEquipPosition(c);
                Highlight(buttons, c);
            });
            buttons.Add((c, b));
        }
        if (containers.Count > 0)
        {
            list.containerIndex = containers[0];
            Highlight(buttons, containers[0]);
        }
        return list;
    }

    internal static Button SlotButton(RectTransform row, string label)
    {
        var b = UiFactory.Button(row, label, null, 40);
        MenuStyle.LabelOf(b).fontSize = 17;
        return b;
    }

    /// <summary>
    /// Goes through the whole row so that the button chosen before loses its colour as the new one
    /// gains it. A button whose target graphic is not an Image keeps its look.
    /// </summary>
    internal static void Highlight(List<(int Key, Button Button)> buttons, int selected)
    {
        foreach (var (key, button) in buttons)
        {
            bool on = key == selected;
            if (button.targetGraphic is Image image)
                image.color = on ? theme.info : theme.panelRaised;
        }
    }

    /// <summary>A page: a row of slot buttons on top and a scrolling list below it.</summary>
    internal static RectTransform Page(RectTransform pages, string name, out RectTransform slots, out RectTransform content)
    {
        var page = MenuStyle.Element(pages, name);
        UiFactory.Stretch(page);
        slots = MenuStyle.Element(page, "Slots");
        // The slot row is 42 high and the list below starts at 52, leaving a gap of 10; the two
        // offsets have to change together.
        MenuStyle.Anchor(slots, new Vector2(0, 1), Vector2.One, new Vector2(0, -42), Vector2.Zero);
        var h = slots.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 6;
        var scroll = UiFactory.ScrollView(page);
        MenuStyle.Anchor(scroll.rectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0, -52));
        content = scroll.content!;
        return page;
    }
}
