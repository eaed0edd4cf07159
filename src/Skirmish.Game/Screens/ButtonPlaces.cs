using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Screens;

/// <summary>
/// Logs where each button the player can press is on screen, once when it comes into view (and
/// again when it moves or its label changes), so scripted runs and window tests press it by its
/// label instead of by a guessed spot: "[Places] Create room at 1025,170 in a 1280x720 window".
/// </summary>
public sealed class ButtonPlaces : Behaviour
{
    private const int Every = 5;
    private readonly Dictionary<Button, (int X, int Y, string Text)> shown = new();
    private readonly HashSet<Button> seen = new();
    private readonly List<Button> gone = new();
    private readonly System.Numerics.Vector3[] corners = new System.Numerics.Vector3[4];

    /// <summary>Starts reporting for the rest of the run (a second call changes nothing).</summary>
    public static void Install()
    {
        if (Singletons.Current<ButtonPlaces>() != null)
            return;
        var go = new GameObject(nameof(ButtonPlaces));
        DontDestroyOnLoad(go);
        Singletons.Set(go.AddComponent<ButtonPlaces>());
    }

    public override void LateUpdate()
    {
        // Layout has run for what appeared last frame; a few frames apart is soon enough for a reader.
        if (Time.frameCount % Every != 0)
            return;
        seen.Clear();
        foreach (var button in FindObjectsOfType<Button>())
        {
            if (!button.isActiveAndEnabled || !button.interactable || button.GetComponent<RectTransform>() is not { } rect)
                continue;
            if (button.GetComponentInChildren<Text>() is not { text.Length: > 0 } label)
                continue;
            seen.Add(button);
            rect.GetWorldCorners(corners);
            int x = (int)MathF.Round((corners[0].X + corners[2].X) / 2), y = (int)MathF.Round(Screen.height - (corners[0].Y + corners[2].Y) / 2);
            if (shown.TryGetValue(button, out var was) && was == (x, y, label.text))
                continue;
            shown[button] = (x, y, label.text);
            Log.Info($"[Places] {label.text} at {x},{y} in a {Screen.width}x{Screen.height} window");
        }
        foreach (var button in shown.Keys)
            if (!seen.Contains(button))
                gone.Add(button);
        foreach (var button in gone)
            shown.Remove(button);
        gone.Clear();
    }
}
