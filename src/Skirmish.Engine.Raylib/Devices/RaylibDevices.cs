using System.Numerics;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Skirmish.Engine.Raylib;

/// <summary>
/// Reads keyboard, mouse and (emulated) touch once per frame into an <see cref="InputFrame"/>,
/// flipping y so screen points have their origin bottom-left, and applies the cursor state the
/// game asked for.
/// </summary>
public sealed class RaylibDevices : IDisposable
{
    private readonly InputFrame frame = new();
    private readonly MouseTouchEmulator touchEmulator = new();
    private readonly System.Text.StringBuilder typed = new();
    private bool? appliedLock, appliedVisible;
    private X11ButtonTaps? taps;
    private bool tapsTried;
    private static readonly Dictionary<int, KeyCode> KeyByRaylib = KeyMap.Keys.ToDictionary(k => (int)k.raylib, k => k.key);

    private static readonly (KeyCode, RL.KeyboardKey)[] RepeatKeys =
    [
        (KeyCode.Delete, RL.KeyboardKey.Delete), (KeyCode.LeftArrow, RL.KeyboardKey.Left),
        (KeyCode.RightArrow, RL.KeyboardKey.Right), (KeyCode.UpArrow, RL.KeyboardKey.Up), (KeyCode.DownArrow, RL.KeyboardKey.Down),
    ];

    /// <summary>Mouse drives one emulated finger (the phone controls on a desktop).</summary>
    public bool emulateTouch { get; set; }

    public InputFrame Read(int screenHeight)
    {
        frame.held.Clear();
        foreach (var (key, rl) in KeyMap.Keys)
            if (IsKeyDown(rl))
                frame.held.Add(key);
        // A key pressed and let go within one frame counts as held for this frame, so it still goes
        // down (this frame) and up (the next) instead of vanishing.
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
            if (KeyByRaylib.TryGetValue(k, out var tapped))
                frame.held.Add(tapped);

        if (!tapsTried)
        {
            tapsTried = true;
            taps = X11ButtonTaps.TryOpen();
        }
        taps?.Drain();
        // Raw button events come from the whole screen; only a click on this window counts.
        bool ours = taps != null && IsWindowFocused() && IsCursorOnScreen();
        bool left = IsMouseButtonDown(RL.MouseButton.Left) || (ours && taps!.pressed[0]);
        if (left)
            frame.held.Add(KeyCode.Mouse0);
        if (IsMouseButtonDown(RL.MouseButton.Right) || (ours && taps!.pressed[1]))
            frame.held.Add(KeyCode.Mouse1);
        if (IsMouseButtonDown(RL.MouseButton.Middle) || (ours && taps!.pressed[2]))
            frame.held.Add(KeyCode.Mouse2);

        frame.repeated.Clear();
        foreach (var (key, rl) in RepeatKeys)
            if (IsKeyPressedRepeat(rl))
                frame.repeated.Add(key);

        Vector2 m = GetMousePosition();
        frame.mousePosition = new Vector2(m.X, screenHeight - m.Y);
        frame.mouseScrollDelta = GetMouseWheelMoveV();

        typed.Clear();
        if (IsKeyPressed(RL.KeyboardKey.Backspace) || IsKeyPressedRepeat(RL.KeyboardKey.Backspace))
            typed.Append('\b');
        for (int ch = GetCharPressed(); ch != 0; ch = GetCharPressed())
            typed.Append(char.ConvertFromUtf32(ch));
        if (IsKeyPressed(RL.KeyboardKey.Enter) || IsKeyPressed(RL.KeyboardKey.KpEnter))
            typed.Append('\n');
        frame.typed = typed.ToString();

        frame.touches.Clear();
        if (emulateTouch)
            touchEmulator.Update(left, frame.mousePosition, frame.touches);
        frame.mousePresent = true;
        return frame;
    }

    /// <summary>Locks/unlocks and shows/hides the cursor when the game changed its mind.</summary>
    public void ApplyCursor()
    {
        if (appliedLock != Input.cursorLocked)
        {
            if (Input.cursorLocked)
                DisableCursor();
            else
                EnableCursor();
            appliedLock = Input.cursorLocked;
            appliedVisible = null;
        }
        bool visible = Input.cursorVisible && !Input.cursorLocked;
        if (appliedVisible != visible)
        {
            if (visible)
                ShowCursor();
            else
                HideCursor();
            appliedVisible = visible;
        }
    }

    public void Dispose()
    {
        taps?.Dispose();
        taps = null;
    }
}
