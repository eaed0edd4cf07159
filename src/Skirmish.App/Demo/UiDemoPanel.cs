namespace Skirmish.App.Demo;

/// <summary>The demo's widget panel and world-space bar; the UI toolkit's version replaces this stub.</summary>
public static class UiDemoPanel
{
    public static void Build() { }
}
