using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Inputs;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Tests.Screens;

/// <summary>The match screen and the start screen lay out inside the window and apart, from 800×600 to 2560×1440.</summary>
public class HudLayoutTests : IDisposable
{
    private readonly HeadlessHost host = new();

    // Shown together at any time, and the panels that join them on occasion.
    private static readonly string[] Always = ["Level", "Link", "Clock", "Teams", "KillFeed", "Vitals", "WeaponSlots", "Ammo"];
    private static readonly string[][] Occasions = [["Respawn"], ["Attributes", "Pickups"], ["ScoreTable"]];

    public HudLayoutTests()
    {
        UiSystem.Reset();
        Input.Reset();
        Application.isMobilePlatform = false;
        UiFonts.Install(new FixedFontMetrics());
    }

    public void Dispose()
    {
        Application.isMobilePlatform = false;
        World.Reset();
    }

    private void Size(int w, int h)
    {
        UiSystem.screenSize = new Vector2(w, h);
        Screen.SetSize(w, h);
    }

    private static Rect OnScreen(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        float minX = corners.Min(c => c.X), maxX = corners.Max(c => c.X), minY = corners.Min(c => c.Y), maxY = corners.Max(c => c.Y);
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    private static void AssertLaidOut(Dictionary<string, Rect> rects, IEnumerable<string> together, int w, int h)
    {
        var names = together.ToList();
        foreach (string n in names)
        {
            var r = rects[n];
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= w + 0.5f && r.yMax <= h + 0.5f, $"{n} {r} leaves the {w}x{h} screen");
        }
        for (int i = 0; i < names.Count; i++)
            for (int j = i + 1; j < names.Count; j++)
                Assert.False(rects[names[i]].Overlaps(rects[names[j]]), $"{names[i]} {rects[names[i]]} overlaps {names[j]} {rects[names[j]]} at {w}x{h}");
    }

    [Theory]
    [InlineData(800, 600, false)]
    [InlineData(1024, 768, false)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(2560, 1440, false)]
    [InlineData(2560, 1080, false)]
    [InlineData(800, 600, true)]
    [InlineData(1920, 1080, true)]
    public void TheMatchScreensPanelsStayInsideAndApart(int w, int h, bool touch)
    {
        Size(w, h);
        Application.isMobilePlatform = touch;
        var hud = GameplayHud.Build();
        foreach (var name in Always.Concat(Occasions.SelectMany(o => o)))
            GameplayHud.Find(hud, name)!.gameObject.SetActive(true);
        hud.enabled = false;
        host.Step(0.02f);
        host.Step(0.02f);
        var rects = Always.Concat(Occasions.SelectMany(o => o)).ToDictionary(n => n, n => OnScreen(GameplayHud.Find(hud, n)!));
        foreach (var occasion in Occasions)
        {
            // The final table replaces the weapon slots, which are gone once the match is over.
            var shown = occasion.Contains("ScoreTable") && touch ? Always.Where(n => n != "WeaponSlots") : Always;
            AssertLaidOut(rects, shown.Concat(occasion), w, h);
        }
        if (!touch)
            return;
        // The on/off toggles and the touch area between the sticks sit clear of every panel shown with them.
        var controls = new[] { "ScoresToggle", "RunToggle", "TouchArea" }
            .ToDictionary(n => n, n => OnScreen(hud.GetComponentsInChildren<RectTransform>(true).First(r => r.gameObject.name == n)));
        foreach (var (name, rect) in controls)
            // A panel shown now and then (respawn, attribute choice) lies above the touch area and takes the finger while it shows.
            foreach (var panel in Always.Concat(name == "TouchArea" ? [] : ["Respawn", "Attributes", "Pickups"]))
                Assert.False(rect.Overlaps(rects[panel]), $"{name} {rect} overlaps {panel} {rects[panel]} at {w}x{h}");
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void TheStartScreenStaysInsideAndApart(int w, int h)
    {
        Size(w, h);
        StartScreen.Build();
        host.Step(0.02f);
        var parts = new[] { "Title", "Menu", "LastMatchResult" };
        var all = EngineObject.FindObjectsOfType<RectTransform>(true);
        var rects = parts.ToDictionary(n => n, n => OnScreen(all.First(r => r.gameObject.name == n)));
        AssertLaidOut(rects, parts, w, h);
    }
}
