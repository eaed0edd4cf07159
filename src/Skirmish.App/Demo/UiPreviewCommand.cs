using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.Raylib.UI;

namespace Skirmish.App.Demo;

/// <summary>
/// <c>--ui-demo [--seconds S] [--screenshot FILE] [--script typing|dropdown]</c>: the UI demo panel in a
/// window of its own; a script plays clicks and typing so screenshots show the interactive states.
/// </summary>
internal static class UiPreviewCommand
{
    /// <param name="seconds">How long the window stays open; 0 until closed (2 when a screenshot is asked for).</param>
    public static int Run(double? seconds, string? shot, string? script)
    {
        float run = (float)(seconds ?? (shot != null ? 2 : 0));
        return RaylibUiPreview.Run(UiDemoPanel.Build, run, shot, Script(script));
    }

    /// <summary>Scripted input in 1280×720 window pixels (y up), by frame number.</summary>
    private static Action<int, InputFrame>? Script(string? name)
    {
        if (name == null)
            return null;
        var field = new Vector2(218, 534);
        var dropdown = new Vector2(218, 426);
        var play = new Vector2(101, 178);
        return (frame, f) =>
        {
            if (name == "typing")
            {
                if (frame >= 20)
                    f.mousePosition = field;
                if (frame is 20 or 21)
                    f.held.Add(KeyCode.Mouse0);
                if (frame == 26)
                    f.typed = "Zoë Ψυχή";
                if (frame >= 40)
                    f.mousePosition = play;
            }
            else if (name == "dropdown")
            {
                if (frame >= 20)
                    f.mousePosition = dropdown;
                if (frame is 20 or 21)
                    f.held.Add(KeyCode.Mouse0);
                if (frame >= 40)
                    f.mousePosition = dropdown - new Vector2(0, 110);
            }
        };
    }
}
