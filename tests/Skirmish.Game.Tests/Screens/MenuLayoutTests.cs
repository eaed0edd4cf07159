using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Screens;
using static Skirmish.Game.Tests.Screens.MenuFixture;

namespace Skirmish.Game.Tests.Screens;

/// <summary>
/// The menu's panels, all shown at once, from 800×600 to 1920×1080: no two overlap unless the one
/// on top is a modal window that hides what is under it.
/// </summary>
public class MenuLayoutTests : IDisposable
{
    public void Dispose() => World.Reset();

    private static Rect OnScreen(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        float minX = corners.Min(c => c.X), maxX = corners.Max(c => c.X), minY = corners.Min(c => c.Y), maxY = corners.Max(c => c.Y);
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>A panel may lie over another only when it is modal: drawn on a later canvas with an opaque background.</summary>
    public static void AssertApartUnlessModal(IReadOnlyList<(string Name, RectTransform Rect)> panels, string screen)
    {
        for (int i = 0; i < panels.Count; i++)
            for (int j = i + 1; j < panels.Count; j++)
            {
                var (a, b) = (panels[i], panels[j]);
                if (!OnScreen(a.Rect).Overlaps(OnScreen(b.Rect)))
                    continue;
                Assert.True(IsModalOver(a.Rect, b.Rect) || IsModalOver(b.Rect, a.Rect),
                    $"{screen}: {a.Name} {OnScreen(a.Rect)} overlaps {b.Name} {OnScreen(b.Rect)}");
            }
    }

    private static bool IsModalOver(RectTransform top, RectTransform under)
    {
        int Order(RectTransform r) => r.GetComponentInParent<Canvas>()?.sortingOrder ?? 0;
        return Order(top) > Order(under) && top.GetComponent<Image>() is { } background && background.color.a >= 0.99f;
    }

    [Fact]
    public void ALongWeaponDescriptionIsShownWholeInItsLoadoutCard()
    {
        UiSystem.screenSize = new Vector2(1280, 720);
        Screen.SetSize(1280, 720);
        Catalog();
        var canvas = UiFactory.ScreenCanvas("cards");
        var entry = EngineObject.Instantiate(MenuEntries.WeaponEntry(null), canvas.transform);
        // The loadout column's width in an 800x600 window.
        entry.GetComponent<RectTransform>()!.sizeDelta = new Vector2(290, MenuEntries.EntryHeight);
        const string text = "Quick slashes and a lunging stab. Never needs a reload.";
        entry.WeaponData = new Skirmish.Game.Data.WeaponData { name = "knife", title = "Combat Knife", description = text };
        Step(3);
        var layout = entry.textDescription!.GetLayout(1f);
        Assert.Equal(text.Length, layout.lines.Count > 0 ? layout.lines[^1].end : 0);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheMenusPanelsStayApartAndTheSettingsWindowHidesWhatIsUnder(int w, int h)
    {
        UiSystem.screenSize = new Vector2(w, h);
        Screen.SetSize(w, h);
        Catalog();
        var driver = MenuScreen.Build();
        Step(3);
        var all = EngineObject.FindObjectsOfType<RectTransform>(true);
        RectTransform Named(string name) => all.First(r => r.gameObject.name == name);
        // The last match's result (after a match) and a purchase's word (after buying) show with the rest.
        Named("Last Match Result").gameObject.SetActive(true);
        Named("Settings").gameObject.SetActive(true);
        Step(2);

        var column = Named("Right Column");
        var panels = Enumerable.Range(0, column.transform.childCount).Select(i => column.transform.GetChild(i).GetComponent<RectTransform>()!).Where(r => r.gameObject.activeSelf)
            .Select(r => (r.gameObject.name + "@" + r.transform.GetSiblingIndex(), r)).ToList();
        panels.Add(("Settings Window", Named("Settings Window")));
        panels.Add(("Toast", Named("Toast")));
        // The shop's banner as the menu places it: centred, just under the top bar.
        var canvas = Named("Toast").GetComponentInParent<Canvas>()!;
        var banner = new GameObject("Banner").AddComponent<RectTransform>();
        banner.transform.SetParent(canvas.transform, false);
        UiFactory.Place(banner, TextAnchor.UpperCenter, new Vector2(0, -SimulatedAdView.TopInset), new Vector2(Skirmish.Game.Platform.AdSize.Banner.Width, Skirmish.Game.Platform.AdSize.Banner.Height));
        panels.Add(("Banner", banner));
        Step(1);
        AssertApartUnlessModal(panels, $"menu at {w}x{h}");
    }
}
