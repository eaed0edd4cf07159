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
    /// <summary>One world's devices: what is held, went down or up this frame, the pointer and the axes.</summary>
    internal sealed class State
    {
        public readonly HashSet<KeyCode> held = new();
        public readonly HashSet<KeyCode> down = new();
        public readonly HashSet<KeyCode> up = new();
        public readonly HashSet<KeyCode> repeated = new();
        public readonly List<Touch> touches = new();
        public readonly List<InputAxis> axisTable = InputAxis.Defaults();
        public Vector2 lastMouse;
        public bool hasLastMouse;
        public Vector2 mousePosition;
        public Vector2 mouseDelta;
        public Vector2 mouseScrollDelta;
        public string inputString = "";
        public bool mousePresent = true;
        public bool touchSupported;
        public bool cursorLocked;
        public bool cursorVisible = true;
    }

    private static State S => World.Current.input;

    public static Vector2 mousePosition => S.mousePosition;
    /// <summary>Mouse movement since the last frame in pixels (y up).</summary>
    public static Vector2 mouseDelta => S.mouseDelta;
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;
    /// <summary>Characters typed this frame; '\b' for backspace, '\n' for enter.</summary>
    public static string inputString => S.inputString;
    public static bool mousePresent => S.mousePresent;
    public static bool anyKey => S.held.Count > 0;
    public static bool anyKeyDown => S.down.Count > 0;
    public static int touchCount => S.touches.Count;
    public static bool touchSupported { get => S.touchSupported; set => S.touchSupported = value; }

    public static bool GetKey(KeyCode key) => S.held.Contains(key);
    public static bool GetKeyDown(KeyCode key) => S.down.Contains(key);
    public static bool GetKeyUp(KeyCode key) => S.up.Contains(key);
    /// <summary>Went down this frame, or is held and the keyboard's auto-repeat fired (caret moves, delete).</summary>
    public static bool GetKeyDownOrRepeat(KeyCode key)
    {
        var s = S;
        return s.down.Contains(key) || s.repeated.Contains(key);
    }
    public static bool GetMouseButton(int button) => S.held.Contains(MouseKey(button));
    public static bool GetMouseButtonDown(int button) => S.down.Contains(MouseKey(button));
    public static bool GetMouseButtonUp(int button) => S.up.Contains(MouseKey(button));
    public static Touch GetTouch(int index) => S.touches[index];

    // --- named axes and buttons ---

    /// <summary>The virtual axes and buttons, in table order (see <see cref="InputAxis.Defaults"/>).</summary>
    public static IReadOnlyList<InputAxis> axes => S.axisTable;

    /// <summary>Replaces the table (null: back to the defaults); eased values start from 0.</summary>
    public static void SetAxes(IEnumerable<InputAxis>? table)
    {
        var axisTable = S.axisTable;
        axisTable.Clear();
        axisTable.AddRange(table ?? InputAxis.Defaults());
    }

    /// <summary>Whether the table has a row called <paramref name="name"/>.</summary>
    public static bool HasAxis(string name)
    {
        foreach (var a in S.axisTable)
            if (a.name == name)
                return true;
        return false;
    }

    /// <summary>The axis eased over time (keys) or this frame's mouse movement; unknown names throw <see cref="ArgumentException"/>.</summary>
    public static float GetAxis(string axisName) => ReadAxis(axisName, raw: false);

    /// <summary>The axis without easing: -1, 0 or 1 for keys.</summary>
    public static float GetAxisRaw(string axisName) => ReadAxis(axisName, raw: true);

    /// <summary>Whether a positive key of the named button is held; unknown names throw <see cref="ArgumentException"/>.</summary>
    public static bool GetButton(string buttonName) => AnyPositive(buttonName, S.held);

    /// <summary>Whether a positive key of the named button went down this frame.</summary>
    public static bool GetButtonDown(string buttonName) => AnyPositive(buttonName, S.down);

    /// <summary>Whether a positive key of the named button went up this frame.</summary>
    public static bool GetButtonUp(string buttonName) => AnyPositive(buttonName, S.up);

    private static float ReadAxis(string axisName, bool raw)
    {
        var s = S;
        var mouseDelta = s.mouseDelta;
        var mouseScrollDelta = s.mouseScrollDelta;
        float best = 0;
        bool found = false;
        foreach (var a in s.axisTable)
        {
            if (a.name != axisName)
                continue;
            found = true;
            float v = a.type switch
            {
                InputAxisType.MouseMovement => (a.mouseAxis == 0 ? mouseDelta.X : mouseDelta.Y) * a.sensitivity,
                InputAxisType.MouseWheel => (a.mouseAxis == 0 ? mouseScrollDelta.X : mouseScrollDelta.Y) * a.sensitivity,
                _ => raw ? KeyTarget(s.held, a) : a.value,
            };
            if (a.invert)
                v = -v;
            if (MathF.Abs(v) < a.dead)
                v = 0;
            if (MathF.Abs(v) > MathF.Abs(best))
                best = v;
        }
        return found ? best : throw new ArgumentException($"Input Axis {axisName} is not set up.", nameof(axisName));
    }

    private static bool AnyPositive(string buttonName, HashSet<KeyCode> keys)
    {
        bool found = false;
        foreach (var a in S.axisTable)
        {
            if (a.name != buttonName)
                continue;
            found = true;
            if (Has(keys, a.positiveButton) || Has(keys, a.altPositiveButton))
                return true;
        }
        return found ? false : throw new ArgumentException($"Input Button {buttonName} is not set up.", nameof(buttonName));
    }

    private static bool Has(HashSet<KeyCode> keys, KeyCode k) => k != KeyCode.None && keys.Contains(k);

    private static float KeyTarget(HashSet<KeyCode> held, InputAxis a)
    {
        float t = 0;
        if (Has(held, a.positiveButton) || Has(held, a.altPositiveButton))
            t += 1;
        if (Has(held, a.negativeButton) || Has(held, a.altNegativeButton))
            t -= 1;
        return t;
    }

    /// <summary>Eases every key axis towards its keys by <paramref name="dt"/> seconds (once per frame).</summary>
    internal static void StepAxes(State s, float dt)
    {
        foreach (var a in s.axisTable)
        {
            if (a.type != InputAxisType.KeyOrMouseButton)
                continue;
            float target = KeyTarget(s.held, a);
            if (target != 0)
            {
                if (a.snap && a.value != 0 && MathF.Sign(a.value) != MathF.Sign(target))
                    a.value = 0;
                a.value = Mathf.MoveTowards(a.value, target, a.sensitivity * dt);
            }
            else
            {
                a.value = Mathf.MoveTowards(a.value, 0, a.gravity * dt);
            }
        }
    }

    /// <summary>Cursor lock and visibility as the game asked for them; the backend applies them.</summary>
    public static bool cursorLocked { get => S.cursorLocked; set => S.cursorLocked = value; }
    public static bool cursorVisible { get => S.cursorVisible; set => S.cursorVisible = value; }

    public static void BeginFrame(InputFrame frame)
    {
        var w = World.Current;
        InputEngineSystem.EnsureRegistered(w);
        var s = w.input;
        var held = s.held;
        var down = s.down;
        var up = s.up;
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
        s.repeated.Clear();
        foreach (var k in frame.repeated)
            if (held.Contains(k))
                s.repeated.Add(k);
        s.mouseDelta = s.hasLastMouse ? frame.mousePosition - s.lastMouse : Vector2.Zero;
        s.lastMouse = frame.mousePosition;
        s.hasLastMouse = true;
        s.mousePosition = frame.mousePosition;
        s.mouseScrollDelta = frame.mouseScrollDelta;
        s.inputString = frame.typed;
        s.mousePresent = frame.mousePresent;
        s.touches.Clear();
        s.touches.AddRange(frame.touches);
    }

    /// <summary>Forgets every key and touch (tests, focus loss).</summary>
    public static void Reset()
    {
        var s = S;
        s.held.Clear();
        s.down.Clear();
        s.up.Clear();
        s.repeated.Clear();
        s.touches.Clear();
        s.hasLastMouse = false;
        s.mouseDelta = Vector2.Zero;
        s.mouseScrollDelta = Vector2.Zero;
        s.inputString = "";
        foreach (var a in s.axisTable)
            a.value = 0;
    }

    private static KeyCode MouseKey(int button) => button switch
    {
        0 => KeyCode.Mouse0,
        1 => KeyCode.Mouse1,
        2 => KeyCode.Mouse2,
        _ => KeyCode.None,
    };
}
