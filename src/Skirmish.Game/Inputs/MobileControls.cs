using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Inputs;

/// <summary>
/// Lays out the phone controls on a screen canvas (1280×720 reference units): a movement stick on
/// the left, an aim stick on the right (it also holds "CameraRotate", so in third person dragging
/// it turns the camera), and round Fire, Jump, Dash, Reload and Block buttons around the aim stick.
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

        public bool visible
        {
            get => root.gameObject.activeSelf;
            set => root.gameObject.SetActive(value);
        }
    }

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

    private static MobileInputButton Button(RectTransform root, string keyName, string label, ControlArt.Icon icon, Vector2 position, float size, Color tint)
    {
        var rt = Element(root, keyName + "Button", new Vector2(1, 0), position, size);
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
        var button = rt.gameObject.AddComponent<MobileInputButton>();
        button.keyName = keyName;
        // Lit up while pressed, a little glassy while idle.
        button.alphaWhileIdling = 0.85f;
        button.alphaWhilePressing = 1f;
        rt.gameObject.AddComponent<PressScale>();
        rt.gameObject.SetActive(true);
        return button;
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
