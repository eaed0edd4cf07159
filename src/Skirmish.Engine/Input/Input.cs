using System.Numerics;

namespace Skirmish.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>
/// What the devices said during one frame. The window backend (or a test) fills one per frame
/// and hands it to <see cref="Input.BeginFrame"/> before any behaviour runs.
/// </summary>
public sealed class InputFrame
{
    public readonly HashSet<KeyCode> held = new();
    /// <summary>Held keys the system's keyboard auto-repeat fired for this frame (text editing keys).</summary>
    public readonly HashSet<KeyCode> repeated = new();
    /// <summary>Screen pixels, origin bottom-left, y up (the engine's screen convention).</summary>
    public Vector2 mousePosition;
    public Vector2 mouseScrollDelta;
    public string typed = "";
    public readonly List<Touch> touches = new();
    public bool mousePresent = true;
}

/// <summary>
/// Device state for game code. Screen coordinates everywhere in the engine are pixels with the
/// origin at the bottom-left corner and y up; the backend converts at its boundary.
/// </summary>
public static class Input
{
    private static readonly HashSet<KeyCode> held = new();
    private static readonly HashSet<KeyCode> down = new();
    private static readonly HashSet<KeyCode> up = new();
    private static readonly HashSet<KeyCode> repeated = new();
    private static readonly List<Touch> touches = new();
    private static Vector2 lastMouse;
    private static bool hasLastMouse;

    public static Vector2 mousePosition { get; private set; }
    /// <summary>Mouse movement since the last frame in pixels (y up).</summary>
    public static Vector2 mouseDelta { get; private set; }
    public static Vector2 mouseScrollDelta { get; private set; }
    /// <summary>Characters typed this frame; '\b' for backspace, '\n' for enter.</summary>
    public static string inputString { get; private set; } = "";
    public static bool mousePresent { get; private set; } = true;
    public static bool anyKey => held.Count > 0;
    public static bool anyKeyDown => down.Count > 0;
    public static int touchCount => touches.Count;
    public static bool touchSupported { get; set; }

    public static bool GetKey(KeyCode key) => held.Contains(key);
    public static bool GetKeyDown(KeyCode key) => down.Contains(key);
    public static bool GetKeyUp(KeyCode key) => up.Contains(key);
    /// <summary>Went down this frame, or is held and the keyboard's auto-repeat fired (caret moves, delete).</summary>
    public static bool GetKeyDownOrRepeat(KeyCode key) => down.Contains(key) || repeated.Contains(key);
    public static bool GetMouseButton(int button) => held.Contains(MouseKey(button));
    public static bool GetMouseButtonDown(int button) => down.Contains(MouseKey(button));
    public static bool GetMouseButtonUp(int button) => up.Contains(MouseKey(button));
    public static Touch GetTouch(int index) => touches[index];

    /// <summary>Cursor lock and visibility as the game asked for them; the backend applies them.</summary>
    public static bool cursorLocked { get; set; }
    public static bool cursorVisible { get; set; } = true;

    public static void BeginFrame(InputFrame frame)
    {
        down.Clear();
        up.Clear();
        foreach (var k in frame.held)
            if (!held.Contains(k))
                down.Add(k);
        foreach (var k in held)
            if (!frame.held.Contains(k))
                up.Add(k);
        held.Clear();
        held.UnionWith(frame.held);
        repeated.Clear();
        foreach (var k in frame.repeated)
            if (held.Contains(k))
                repeated.Add(k);
        mouseDelta = hasLastMouse ? frame.mousePosition - lastMouse : Vector2.Zero;
        lastMouse = frame.mousePosition;
        hasLastMouse = true;
        mousePosition = frame.mousePosition;
        mouseScrollDelta = frame.mouseScrollDelta;
        inputString = frame.typed;
        mousePresent = frame.mousePresent;
        touches.Clear();
        touches.AddRange(frame.touches);
    }

    /// <summary>Forgets every key and touch (tests, focus loss).</summary>
    public static void Reset()
    {
        held.Clear();
        down.Clear();
        up.Clear();
        repeated.Clear();
        touches.Clear();
        hasLastMouse = false;
        mouseDelta = Vector2.Zero;
        mouseScrollDelta = Vector2.Zero;
        inputString = "";
    }

    private static KeyCode MouseKey(int button) => button switch
    {
        0 => KeyCode.Mouse0,
        1 => KeyCode.Mouse1,
        2 => KeyCode.Mouse2,
        _ => KeyCode.None,
    };
}
