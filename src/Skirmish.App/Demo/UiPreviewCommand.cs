using System.Globalization;
using Skirmish.Engine.Raylib.UI;

namespace Skirmish.App.Demo;

/// <summary><c>--ui-demo [--seconds S] [--screenshot FILE]</c>: the UI demo panel in a window of its own.</summary>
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
        return RaylibUiPreview.Run(UiDemoPanel.Build, seconds, shot);
    }
}
