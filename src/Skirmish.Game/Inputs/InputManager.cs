using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Inputs;

/// <summary>
/// Every game read of input goes through here, by virtual axis and button name. On a desktop it
/// reads the engine's named axes and the player's key bindings; in mobile mode it reads the values
/// the on-screen controls wrote. Writes always land in the simulated tables.
/// </summary>
public static class InputManager
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public readonly Dictionary<string, SimulateButton> simulateInputs = new(StringComparer.Ordinal);
        public readonly Dictionary<string, SimulateAxis> simulateAxis = new(StringComparer.Ordinal);
        public bool useMobileInputOnNonMobile;
        public readonly HashSet<string> warnedUnknown = new(StringComparer.Ordinal);
    }

    private static WorldState State => Singletons.Of<WorldState>();

    /// <summary>A button written by an on-screen control. Down and up are reported during the frame after the write.</summary>
    public sealed class SimulateButton
    {
        // -5 keeps down and up false before any write.
        public int lastPressedFrame = -5;
        public int releasedFrame = -5;

        public bool Pressed { get; private set; }

        public bool ButtonDown => Time.frameCount == lastPressedFrame + 1;

        public bool ButtonUp => Time.frameCount == releasedFrame + 1;

        public void Press()
        {
            if (Pressed)
                return;
            Pressed = true;
            lastPressedFrame = Time.frameCount;
        }

        public void Release()
        {
            Pressed = false;
            releasedFrame = Time.frameCount;
        }
    }

    /// <summary>An axis written by an on-screen control; it keeps its value until the next write.</summary>
    public sealed class SimulateAxis
    {
        public float Value { get; private set; }

        public void Update(float value) => Value = value;
    }

    /// <summary>Plays with the on-screen controls on a platform that is not mobile.</summary>
    public static bool useMobileInputOnNonMobile { get => State.useMobileInputOnNonMobile; set => State.useMobileInputOnNonMobile = value; }

    public static bool IsMobileMode => useMobileInputOnNonMobile || Application.isMobilePlatform;

    public static float GetAxis(string name, bool raw)
    {
        if (IsMobileMode)
        {
            float v = State.simulateAxis.TryGetValue(name, out var a) ? a.Value : 0;
            return raw ? MathF.Sign(v) : v;
        }
        if (!Known(name, bound: false))
            return 0;
        // The wheel scrolls the interface under the pointer, never the game behind it.
        if (IsWheelAxis(name) && EventSystem.IsPointerOverUI)
            return 0;
        return raw ? Input.GetAxisRaw(name) : Input.GetAxis(name);
    }

    public static bool GetButton(string name)
    {
        if (IsMobileMode)
            return State.simulateInputs.TryGetValue(name, out var b) && b.Pressed;
        if (AnyBoundKey(name, Input.GetKey))
            return true;
        return !IsRebound(name) && Known(name, HasInputSetting(name)) && Input.GetButton(name);
    }

    public static bool GetButtonDown(string name)
    {
        if (IsMobileMode)
            return State.simulateInputs.TryGetValue(name, out var b) && b.ButtonDown;
        if (AnyBoundKey(name, Input.GetKeyDown))
            return true;
        return !IsRebound(name) && Known(name, HasInputSetting(name)) && Input.GetButtonDown(name);
    }

    public static bool GetButtonUp(string name)
    {
        if (IsMobileMode)
            return State.simulateInputs.TryGetValue(name, out var b) && b.ButtonUp;
        if (AnyBoundKey(name, Input.GetKeyUp))
            return true;
        return !IsRebound(name) && Known(name, HasInputSetting(name)) && Input.GetButtonUp(name);
    }

    public static void SetButtonDown(string name) => Button(name).Press();

    public static void SetButtonUp(string name) => Button(name).Release();

    public static void SetAxisPositive(string name) => SetAxis(name, 1);

    public static void SetAxisNegative(string name) => SetAxis(name, -1);

    public static void SetAxisZero(string name) => SetAxis(name, 0);

    public static void SetAxis(string name, float value)
    {
        if (!State.simulateAxis.TryGetValue(name, out var a))
            State.simulateAxis[name] = a = new SimulateAxis();
        a.Update(value);
    }

    /// <summary>Whether the key-binding manager exists and binds keys to <paramref name="keyName"/>.</summary>
    public static bool HasInputSetting(string keyName)
        => InputSettingManager.Singleton is { } m && m.Settings.ContainsKey(keyName);

    public static Vector3 MousePosition() => new(Input.mousePosition, 0);

    private static SimulateButton Button(string name)
    {
        if (!State.simulateInputs.TryGetValue(name, out var b))
            State.simulateInputs[name] = b = new SimulateButton();
        return b;
    }

    // A key the player bound replaces the old one: the engine's table would still answer to it.
    private static bool IsRebound(string name) => InputSettingManager.Singleton is { } m && m.Rebound.Contains(name);

    private static bool AnyBoundKey(string name, Func<KeyCode, bool> test)
    {
        if (InputSettingManager.Singleton is not { } m || !m.Settings.TryGetValue(name, out var keys))
            return false;
        foreach (var k in keys)
            if (test(k))
                return true;
        return false;
    }

    /// <summary>
    /// Whether the engine's table has the name. A name only the key bindings know reads as not held;
    /// one nobody knows is told once in the log, never thrown (reads happen every frame).
    /// </summary>
    private static bool Known(string name, bool bound)
    {
        if (Input.HasAxis(name))
            return true;
        if (!bound && State.warnedUnknown.Add(name))
            Log.Warning($"[InputManager] Input {name} is not set up; it reads as not pressed");
        return false;
    }

    private static bool IsWheelAxis(string name)
    {
        foreach (var a in Input.axes)
            if (a.name == name && a.type == InputAxisType.MouseWheel)
                return true;
        return false;
    }
}
