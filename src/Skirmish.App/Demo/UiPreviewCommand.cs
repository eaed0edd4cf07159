using System.Globalization;
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.Raylib.UI;

namespace Skirmish.App.Demo;

/// <summary>
/// <c>--ui-demo [--seconds S] [--screenshot FILE] [--script typing|dropdown]</c>: the UI demo panel in a
/// window of its own; a script plays clicks and typing so screenshots show the interactive states.
/// </summary>
public static class UiPreviewCommand
{
    public static int Run(string[] args)
    {
        float seconds = 0;
        string? shot = null;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--seconds")
                seconds = float.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--screenshot")
                shot = args[i + 1];
        }
        if (shot != null && seconds <= 0)
            seconds = 2;
        string? script = null;
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--script")
                script = args[i + 1];
        return RaylibUiPreview.Run(UiDemoPanel.Build, seconds, shot, Script(script));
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
