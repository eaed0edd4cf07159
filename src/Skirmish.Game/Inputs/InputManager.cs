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

    private static readonly Dictionary<string, SimulateButton> simulateInputs = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SimulateAxis> simulateAxis = new(StringComparer.Ordinal);

    /// <summary>Plays with the on-screen controls on a platform that is not mobile.</summary>
    public static bool useMobileInputOnNonMobile { get; set; }

    public static bool IsMobileMode => useMobileInputOnNonMobile || Application.isMobilePlatform;

    public static float GetAxis(string name, bool raw)
    {
        if (IsMobileMode)
        {
            float v = simulateAxis.TryGetValue(name, out var a) ? a.Value : 0;
            return raw ? MathF.Sign(v) : v;
        }
        try
        {
            // The wheel scrolls the interface under the pointer, never the game behind it.
            if (IsWheelAxis(name) && EventSystem.IsPointerOverUI)
                return 0;
            return raw ? Input.GetAxisRaw(name) : Input.GetAxis(name);
        }
        catch (ArgumentException)
        {
            return 0;
        }
    }

    public static bool GetButton(string name)
    {
        if (IsMobileMode)
            return simulateInputs.TryGetValue(name, out var b) && b.Pressed;
        if (AnyBoundKey(name, Input.GetKey))
            return true;
        try
        {
            return Input.GetButton(name);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    public static bool GetButtonDown(string name)
    {
        if (IsMobileMode)
            return simulateInputs.TryGetValue(name, out var b) && b.ButtonDown;
        if (AnyBoundKey(name, Input.GetKeyDown))
            return true;
        try
        {
            return Input.GetButtonDown(name);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    public static bool GetButtonUp(string name)
    {
        if (IsMobileMode)
            return simulateInputs.TryGetValue(name, out var b) && b.ButtonUp;
        if (AnyBoundKey(name, Input.GetKeyUp))
            return true;
        try
        {
            return Input.GetButtonUp(name);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    public static void SetButtonDown(string name) => Button(name).Press();

    public static void SetButtonUp(string name) => Button(name).Release();

    public static void SetAxisPositive(string name) => SetAxis(name, 1);

    public static void SetAxisNegative(string name) => SetAxis(name, -1);

    public static void SetAxisZero(string name) => SetAxis(name, 0);

    public static void SetAxis(string name, float value)
    {
        if (!simulateAxis.TryGetValue(name, out var a))
            simulateAxis[name] = a = new SimulateAxis();
        a.Update(value);
    }

    /// <summary>Whether the key-binding manager exists and binds keys to <paramref name="keyName"/>.</summary>
    public static bool HasInputSetting(string keyName)
        => InputSettingManager.Singleton is { } m && m.Settings.ContainsKey(keyName);

    public static Vector3 MousePosition() => new(Input.mousePosition, 0);

    private static SimulateButton Button(string name)
    {
        if (!simulateInputs.TryGetValue(name, out var b))
            simulateInputs[name] = b = new SimulateButton();
        return b;
    }

    private static bool AnyBoundKey(string name, Func<KeyCode, bool> test)
    {
        if (InputSettingManager.Singleton is not { } m || !m.Settings.TryGetValue(name, out var keys))
            return false;
        foreach (var k in keys)
            if (test(k))
                return true;
        return false;
    }

    private static bool IsWheelAxis(string name)
    {
        foreach (var a in Input.axes)
            if (a.name == name && a.type == InputAxisType.MouseWheel)
                return true;
        return false;
    }

    /// <summary>Forgets every simulated value and the mode switch (tests).</summary>
    internal static void ResetForTests()
    {
        simulateInputs.Clear();
        simulateAxis.Clear();
        useMobileInputOnNonMobile = false;
    }
}
