using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Inputs;

/// <summary>
/// Lays out the phone controls on a screen canvas (1280×720 reference units): a movement stick on
/// the left, an aim stick on the right (it also holds "CameraRotate", so in third person dragging
/// it turns the camera), round Fire, Jump, Dash, Reload and Block buttons around the aim stick,
/// two on/off toggles at the upper right (the score table, and running forward on its own), and a
/// touch area in the middle where one finger turns the camera behind the shoulder and two pinch
/// to zoom.
/// </summary>
public static class MobileControls
{
    /// <summary>What <see cref="Build"/> made.</summary>
    public sealed class Layout
    {
        public RectTransform root = null!;
        public MobileMovementJoystick moveStick = null!;
        public MobileMovementJoystick aimStick = null!;
        public readonly Dictionary<string, MobileInputButton> buttons = new(StringComparer.Ordinal);
        public MobileInputToggle scoresToggle = null!;
        public MobileInputToggleAxis runToggle = null!;
        public MobileSwipeArea cameraSwipe = null!;
        public MobilePinchArea pinchZoom = null!;

        /// <summary>Every control, by the name its saved layout goes under.</summary>
        public IEnumerable<(string Name, Component Control)> Controls()
        {
            yield return ("MoveStick", moveStick);
            yield return ("AimStick", aimStick);
            foreach (var (name, button) in buttons)
                yield return (name, button);
            yield return ("ScoresToggle", scoresToggle);
            yield return ("RunToggle", runToggle);
            yield return ("TouchArea", cameraSwipe);
        }

        public bool visible
        {
            get => root.gameObject.activeSelf;
            set => root.gameObject.SetActive(value);
        }
    }

    /// <summary>Whether the touch area's swipe turns the camera (behind the shoulder); the match's view sets it.</summary>
    public static bool SwipeTurnsCamera { get => Singletons.Of<SwipeSwitch>().on; set => Singletons.Of<SwipeSwitch>().on = value; }

    private sealed class SwipeSwitch
    {
        public bool on = true;
    }

    /// <summary>Held while a finger turns the camera on the touch area.</summary>
    public const string CameraSwipeButton = "CameraSwipe";

    public const float StickSize = 220f;
    public const float KnobSize = 96f;

    private static readonly Color Base = new(0.04f, 0.06f, 0.09f, 0.42f);
    private static readonly Color Edge = new(1, 1, 1, 0.55f);
    private static readonly Color FireColor = UiTheme.Rgb(0xFF, 0x5A, 0x36);

    /// <summary>Builds the controls under <paramref name="parent"/> (stretched over it), shown only in mobile mode.</summary>
    public static Layout Build(RectTransform parent)
    {
        var layout = new Layout();
        var root = UiFactory.Stretch(UiFactory.CreateElement("MobileControls", parent).GetComponent<RectTransform>()!);
        layout.root = root;

        layout.moveStick = Stick(root, "MoveStick", left: true, "Horizontal", "Vertical", Color.white);
        layout.aimStick = Stick(root, "AimStick", left: false, "Mouse X", "Mouse Y", UiTheme.current.accent);
        layout.aimStick.useButtons = true;
        layout.aimStick.buttonKeyNames = ["CameraRotate"];

        // Round buttons on an arc around the aim stick, from the bottom-right corner.
        layout.buttons["Fire1"] = Button(root, "Fire1", "FIRE", ControlArt.Icon.Fire, new Vector2(-420, 120), 112, FireColor);
        layout.buttons["Jump"] = Button(root, "Jump", "JUMP", ControlArt.Icon.Jump, new Vector2(-385, 272), 86, Color.white);
        layout.buttons["Dash"] = Button(root, "Dash", "DASH", ControlArt.Icon.Dash, new Vector2(-272, 368), 86, Color.white);
        layout.buttons["Reload"] = Button(root, "Reload", "RELOAD", ControlArt.Icon.Reload, new Vector2(-130, 400), 76, Color.white);
        layout.buttons["Block"] = Button(root, "Block", "BLOCK", ControlArt.Icon.Block, new Vector2(-545, 210), 76, UiTheme.current.info);

        // Right of the clock, left of the kill feed, above the aim stick.
        var scores = Round(root, "ScoresToggle", "SCORES", ControlArt.Icon.Scores, new Vector2(1, 1), new Vector2(-430, -180), 62, Color.white);
        layout.scoresToggle = scores.gameObject.AddComponent<MobileInputToggle>();
        layout.scoresToggle.keyName = "ScoreTable";
        scores.gameObject.SetActive(true);
        var run = Round(root, "RunToggle", "RUN", ControlArt.Icon.Run, new Vector2(1, 1), new Vector2(-500, -180), 62, Color.white);
        layout.runToggle = run.gameObject.AddComponent<MobileInputToggleAxis>();
        layout.runToggle.axisName = "Vertical";
        layout.runToggle.axisValueWhileOn = 1f;
        layout.runToggle.axisValueWhenOff = 0f;
        run.gameObject.SetActive(true);
        foreach (var toggle in new BaseMobileInputToggle[] { layout.scoresToggle, layout.runToggle })
        {
            toggle.alphaWhileOff = 0.7f;
            toggle.alphaWhileOn = 1f;
        }

        (layout.cameraSwipe, layout.pinchZoom) = TouchArea(root);

        layout.visible = InputManager.IsMobileMode;
        return layout;
    }

    private static RectTransform Element(RectTransform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var rt = UiFactory.CreateElement(name, parent).GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(size, size);
        rt.anchoredPosition = position;
        return rt;
    }

    private static Image Picture(RectTransform parent, string name, Sprite sprite, Color color, float size, Vector2 offset = default, bool round = false)
    {
        var rt = Element(parent, name, new Vector2(0.5f, 0.5f), offset, size);
        Image img = round ? rt.gameObject.AddComponent<RoundImage>() : rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    private static MobileMovementJoystick Stick(RectTransform root, string name, bool left, string axisX, string axisY, Color knobColor)
    {
        // The touch zone: a finger anywhere in it grabs the stick, which starts under the finger.
        var zone = UiFactory.CreateElement(name, root).GetComponent<RectTransform>()!;
        zone.anchorMin = left ? Vector2.Zero : new Vector2(0.62f, 0);
        zone.anchorMax = left ? new Vector2(0.42f, 0.72f) : new Vector2(1, 0.62f);
        zone.offsetMin = zone.offsetMax = Vector2.Zero;
        var hit = zone.gameObject.AddComponent<Image>();
        hit.color = new Color(1, 1, 1, 0);

        Vector2 rest = left ? new Vector2(200, 190) : new Vector2(-190, 175);
        var restAnchor = left ? Vector2.Zero : new Vector2(1, 0);

        var ring = Element(zone, "Ring", restAnchor, rest, StickSize);
        ring.gameObject.AddComponent<CanvasGroup>();
        Picture(ring, "Shade", ControlArt.Glow(), new Color(0, 0, 0, 0.18f), StickSize * 1.2f);
        Picture(ring, "Fill", ControlArt.Disc(), new Color(1, 1, 1, 0.08f), StickSize);
        Picture(ring, "Edge", ControlArt.Ring(3), new Color(1, 1, 1, 0.5f), StickSize);
        Picture(ring, "Inner", ControlArt.Ring(2), new Color(1, 1, 1, 0.16f), StickSize * 0.62f);

        var knob = Element(zone, "Knob", restAnchor, rest, KnobSize);
        knob.gameObject.AddComponent<CanvasGroup>();
        Picture(knob, "Shadow", ControlArt.Glow(), new Color(0, 0, 0, 0.45f), KnobSize * 1.5f, new Vector2(0, -4));
        Picture(knob, "Body", ControlArt.Disc(), new Color(knobColor.r, knobColor.g, knobColor.b, 0.82f), KnobSize);
        Picture(knob, "Rim", ControlArt.Ring(6), new Color(1, 1, 1, 0.9f), KnobSize);
        Picture(knob, "Centre", ControlArt.Ring(8), new Color(0, 0, 0, 0.12f), KnobSize * 0.45f);

        zone.gameObject.SetActive(false);
        var stick = zone.gameObject.AddComponent<MobileMovementJoystick>();
        stick.controllerBackground = ring;
        stick.controllerHandler = knob;
        stick.axisXName = axisX;
        stick.axisYName = axisY;
        stick.backgroundAlphaWhileIdling = 0.7f;
        stick.handlerAlphaWhileIdling = 0.75f;
        zone.gameObject.AddComponent<StickRangeFit>().ring = ring;
        zone.gameObject.SetActive(true);
        return stick;
    }

    /// <summary>
    /// The free middle band between the sticks: one finger there turns the camera behind the shoulder
    /// (it holds <see cref="CameraSwipeButton"/> while it drags), two pinch to zoom. Both read the one element, so a
    /// finger on it is under nothing else.
    /// </summary>
    private static (MobileSwipeArea, MobilePinchArea) TouchArea(RectTransform root)
    {
        var area = UiFactory.CreateElement("TouchArea", root).GetComponent<RectTransform>()!;
        // Between the sticks' zones, above Block and below the top panels, whatever the screen's shape.
        area.anchorMin = new Vector2(0.45f, 0.36f);
        area.anchorMax = new Vector2(0.6f, 0.62f);
        area.offsetMin = area.offsetMax = Vector2.Zero;
        area.gameObject.SetActive(false);
        var image = area.gameObject.AddComponent<Image>();
        image.color = new Color(1, 1, 1, 0);
        var swipe = area.gameObject.AddComponent<MobileSwipeArea>();
        swipe.axisXName = "Mouse X";
        swipe.axisYName = "Mouse Y";
        // A swipe's pixels a frame become degrees through the camera's speed; this keeps a thumb's sweep near a half turn.
        swipe.xSensitivity = swipe.ySensitivity = 0.05f;
        // No finger has dragged it yet: none is taken without being on it (finger 0 presses the buttons too).
        swipe.draggingFingerId = -1;
        var pinch = area.gameObject.AddComponent<MobilePinchArea>();
        pinch.sensitivity = 0.02f;
        area.gameObject.AddComponent<CameraTurnArea>();
        area.gameObject.SetActive(true);
        return (swipe, pinch);
    }

    private static MobileInputButton Button(RectTransform root, string keyName, string label, ControlArt.Icon icon, Vector2 position, float size, Color tint)
    {
        var rt = Round(root, keyName + "Button", label, icon, new Vector2(1, 0), position, size, tint);
        var button = rt.gameObject.AddComponent<MobileInputButton>();
        button.keyName = keyName;
        // Lit up while pressed, a little glassy while idle.
        button.alphaWhileIdling = 0.85f;
        button.alphaWhilePressing = 1f;
        rt.gameObject.AddComponent<PressScale>();
        rt.gameObject.SetActive(true);
        return button;
    }

    /// <summary>A round control's picture, inactive until its behaviour is on it.</summary>
    private static RectTransform Round(RectTransform root, string name, string label, ControlArt.Icon icon, Vector2 anchor, Vector2 position, float size, Color tint)
    {
        var rt = Element(root, name, anchor, position, size);
        rt.gameObject.SetActive(false);
        Picture(rt, "Shadow", ControlArt.Glow(), new Color(0, 0, 0, 0.4f), size * 1.35f, new Vector2(0, -3));
        // Coloured buttons get a body of their colour; plain ones a dark glass.
        float k = tint == Color.white ? 0.1f : 0.35f;
        var body = Picture(rt, "Body", ControlArt.Disc(), new Color(Base.r + tint.r * k, Base.g + tint.g * k, Base.b + tint.b * k, Base.a + 0.1f), size, round: true);
        // The round body takes the presses.
        body.raycastTarget = true;
        Picture(rt, "Edge", ControlArt.Ring(5), new Color(tint.r, tint.g, tint.b, tint == Color.white ? Edge.a : 0.95f), size);
        Picture(rt, "Icon", ControlArt.For(icon), new Color(1, 1, 1, 0.95f), size * 0.44f, new Vector2(0, size * 0.09f));
        var text = UiFactory.Label(rt, label, Math.Max(11, size * 0.15f), TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.92f));
        text.fontStyle = FontStyle.Bold;
        var trt = text.rectTransform;
        trt.anchorMin = trt.anchorMax = new Vector2(0.5f, 0.5f);
        trt.sizeDelta = new Vector2(size, size * 0.2f);
        trt.anchoredPosition = new Vector2(0, -size * 0.27f);
        return rt;
    }

    /// <summary>
    /// The touch area's swipe turns the camera only behind the shoulder (from above its finger would
    /// aim like the aim stick, whose axes it shares), holding <see cref="CameraSwipeButton"/> while it
    /// drags (its own, so the aim stick's "CameraRotate" is never let go under a held stick).
    /// </summary>
    public sealed class CameraTurnArea : Behaviour
    {
        private MobileSwipeArea? swipe;
        private bool holding;

        public override void Update()
        {
            swipe ??= GetComponent<MobileSwipeArea>();
            if (swipe == null)
                return;
            if (swipe.enabled != SwipeTurnsCamera)
                swipe.enabled = SwipeTurnsCamera;
            bool drag = swipe.enabled && swipe.IsDragging;
            if (drag == holding)
                return;
            holding = drag;
            if (drag)
                InputManager.SetButtonDown(CameraSwipeButton);
            else
                InputManager.SetButtonUp(CameraSwipeButton);
        }

        public override void OnDisable()
        {
            if (holding)
                InputManager.SetButtonUp(CameraSwipeButton);
            holding = false;
        }
    }

    /// <summary>Keeps the stick's range (screen units) equal to its ring's radius on screen as the canvas scales.</summary>
    private sealed class StickRangeFit : Behaviour
    {
        public RectTransform? ring;
        private MobileMovementJoystick? stick;

        public override void LateUpdate()
        {
            stick ??= GetComponent<MobileMovementJoystick>();
            if (stick == null || ring == null)
                return;
            var m = ring.GetLocalToScreen();
            float radius = ring.rect.width / 2 * new Vector2(m.M11, m.M12).Length();
            stick.movementRange = Math.Max(1, (int)MathF.Round(radius * 0.8f));
        }
    }

    /// <summary>A pressed button shrinks a little, so a thumb feels the press.</summary>
    private sealed class PressScale : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public void OnPointerDown(PointerEventData eventData) => transform.localScale = new Vector3(0.92f, 0.92f, 1);

        public void OnPointerUp(PointerEventData eventData) => transform.localScale = Vector3.One;

        public override void OnDisable() => transform.localScale = Vector3.One;
    }
}
