namespace Skirmish.Engine;

public enum InputAxisType
{
    /// <summary>Keys or mouse buttons: positive minus negative, eased by sensitivity and gravity.</summary>
    KeyOrMouseButton,
    /// <summary>Mouse movement since the last frame (pixels × sensitivity) on <see cref="InputAxis.mouseAxis"/>.</summary>
    MouseMovement,
    /// <summary>The mouse wheel (notches × sensitivity) on <see cref="InputAxis.mouseAxis"/>.</summary>
    MouseWheel,
}

/// <summary>
/// One row of the virtual input table: a named axis or button read by <see cref="Input.GetAxis"/>
/// and <see cref="Input.GetButton"/>. Several rows may share a name; a read takes the strongest.
/// </summary>
public sealed class InputAxis
{
    public string name = "";
    public InputAxisType type = InputAxisType.KeyOrMouseButton;
    public KeyCode positiveButton, negativeButton, altPositiveButton, altNegativeButton;
    /// <summary>Units per second a key axis falls back to 0 when no key is held.</summary>
    public float gravity = 3f;
    /// <summary>Key axes: units per second towards the target. Mouse axes: the multiplier.</summary>
    public float sensitivity = 1f;
    /// <summary>Values nearer 0 than this read as 0.</summary>
    public float dead = 0.001f;
    /// <summary>Pressing the opposite direction starts from 0 instead of easing through it.</summary>
    public bool snap;
    public bool invert;
    /// <summary>0: x, 1: y (mouse movement and wheel).</summary>
    public int mouseAxis;

    // Eased value of a key axis, advanced once per frame.
    internal float value;

    public static InputAxis Keys(string name, KeyCode positive, KeyCode negative = KeyCode.None,
        KeyCode altPositive = KeyCode.None, KeyCode altNegative = KeyCode.None, float speed = 3f) => new()
    {
        name = name,
        positiveButton = positive,
        negativeButton = negative,
        altPositiveButton = altPositive,
        altNegativeButton = altNegative,
        gravity = speed,
        sensitivity = speed,
        snap = true,
    };

    public static InputAxis Mouse(string name, InputAxisType type, int axis, float sensitivity) => new()
    {
        name = name,
        type = type,
        mouseAxis = axis,
        sensitivity = sensitivity,
        dead = 0,
    };

    /// <summary>
    /// The desktop defaults: move with WASD or the arrows, look with the mouse, zoom with the wheel,
    /// "Fire1" left button (or left Ctrl), "Block" right button, "Jump" space, "Reload" R, "Dash" shift.
    /// </summary>
    public static List<InputAxis> Defaults() =>
    [
        Keys("Horizontal", KeyCode.D, KeyCode.A, KeyCode.RightArrow, KeyCode.LeftArrow, speed: 6f),
        Keys("Vertical", KeyCode.W, KeyCode.S, KeyCode.UpArrow, KeyCode.DownArrow, speed: 6f),
        Mouse("Mouse X", InputAxisType.MouseMovement, 0, 0.1f),
        Mouse("Mouse Y", InputAxisType.MouseMovement, 1, 0.1f),
        Mouse("Mouse ScrollWheel", InputAxisType.MouseWheel, 1, 0.1f),
        Keys("Fire1", KeyCode.Mouse0, altPositive: KeyCode.LeftControl, speed: 1000f),
        Keys("Block", KeyCode.Mouse1, speed: 1000f),
        Keys("Jump", KeyCode.Space, speed: 1000f),
        Keys("Reload", KeyCode.R, speed: 1000f),
        Keys("Dash", KeyCode.LeftShift, altPositive: KeyCode.RightShift, speed: 1000f),
        Keys("CameraRotate", KeyCode.Mouse2, speed: 1000f),
        Keys("Submit", KeyCode.Return, altPositive: KeyCode.KeypadEnter, speed: 1000f),
        Keys("Cancel", KeyCode.Escape, speed: 1000f),
    ];
}
