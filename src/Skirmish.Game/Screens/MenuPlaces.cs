using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Screens;

/// <summary>Logs where the menu's controls are on screen, so scripted runs and window tests can click them.</summary>
public static class MenuPlaces
{
    [ThreadStatic] private static System.Numerics.Vector3[]? cornerScratch;

    public static void Report(string tag, string name, RectTransform? rect)
    {
        if (rect == null || !rect.gameObject.activeInHierarchy)
            return;
        var corners = cornerScratch ??= new System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners go anticlockwise from the bottom left, in screen pixels with y up; the log speaks window pixels, y down.
        float x = (corners[0].X + corners[2].X) / 2, y = Screen.height - (corners[0].Y + corners[2].Y) / 2;
        Log.Info($"[{tag}] {name} at {x:0},{y:0} in a {Screen.width}x{Screen.height} window");
    }

    public static void Report(string tag, string name, Component? component) =>
        Report(tag, name, component?.GetComponent<RectTransform>());
}
