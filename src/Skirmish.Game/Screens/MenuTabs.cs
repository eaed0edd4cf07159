/*
 * Keeps buttons and pages in one list, where a tab's index is the order it was added in; Select
 * moves the highlight and the visible page together.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Screens;

/// <summary>Tab buttons over pages: one page shows at a time, its tab drawn in the accent colour.</summary>
public class MenuTabs : Behaviour
{
    private readonly List<(Button Tab, UIBase Page, string Label)> tabs = [];

    /// <summary>
    /// Stays -1 until the first successful Select.
    /// </summary>
    public int Current { get; private set; } = -1;

    public void Add(string label, RectTransform bar, UIBase page)
    {
        // Held in a local so that each button's click keeps its own index.
        int index = tabs.Count;
        var button = UiFactory.Button(bar, label, () => Select(index), 46);
        MenuStyle.LabelOf(button).fontStyle = FontStyle.Bold;
        tabs.Add((button, page, label));
        (page.root ?? page.gameObject).SetActive(false);
    }

    /// <summary>
    /// Ignores an index out of range. Selecting the current tab calls Show on its page again, which
    /// MenuScreenDriver uses to refresh it.
    /// </summary>
    public void Select(int index)
    {
        if (index < 0 || index >= tabs.Count)
            return;
        Current = index;
        for (int i = 0; i < tabs.Count; i++)
        {
            var (tab, page, _) = tabs[i];
            bool on = i == index;
            if (tab.targetGraphic is Image image)
                image.color = on ? UiTheme.current.accent : UiTheme.current.panelRaised;
            MenuStyle.LabelOf(tab).color = on ? UiTheme.current.accentText : UiTheme.current.text;
            if (on)
                page.Show();
            else if (page.IsVisible())
                page.Hide();
        }
    }

    /// <summary>
    /// Unlike Select, these three throw for an index out of range.
    /// </summary>
    public UIBase Page(int index) => tabs[index].Page;
    public Button Tab(int index) => tabs[index].Tab;
    public string Label(int index) => tabs[index].Label;
    public int Count => tabs.Count;
}
