/*
 * Assembles UI object trees in code. CreateElement makes each node below the canvas, Stretch,
 * Place or direct anchor settings position it, and a widget builder adds graphics and child
 * elements first, then the controlling component that is given references to them. Theme values
 * are read while a builder runs and written into the new components, so changing the theme later
 * does not restyle widgets already built. The five interactive controls set a plain size for free
 * placement and also add a LayoutElement with hints for a parent layout group. ScreenCanvas also
 * makes sure that an event system exists.
 */
using System.Numerics;

namespace Skirmish.Engine.UI;

/// <summary>
/// Builds themed widgets (colours, radii, sizes from <see cref="UiTheme.current"/>) so screens
/// read as one game: dark translucent panels, one accent colour, rounded corners, soft shadows.
/// Every builder returns the main component; the element is parented without keeping its pose.
/// </summary>
public static class UiFactory
{
    /// <summary>
    /// Looked up on each access, so every builder uses the theme that is current when it is called.
    /// </summary>
    private static UiTheme theme => UiTheme.current;

    /// <summary>
    /// With a null parent the element stays at the root. The rectangle keeps RectTransform's
    /// defaults, centre anchors and 100 by 100 units, until the caller changes them.
    /// </summary>
    public static GameObject CreateElement(string name, RectTransform? parent)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        if (parent != null)
            go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>Fills the parent, inset by <paramref name="margin"/>.</summary>
    public static RectTransform Stretch(RectTransform rt, float margin = 0)
    {
        // Anchors and pivot come first because the offset setters work through the pivot, and each
        // setter keeps the opposite corner where it is. From the defaults with margin 4, offsetMin
        // gives a size delta of 46 and a position of 27, then offsetMax gives -8 and 0. A parent
        // 200 wide therefore leaves 192 for the element.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(margin, margin);
        rt.offsetMax = new Vector2(-margin, -margin);
        return rt;
    }

    /// <summary>Anchors to one of nine points of the parent and places the element there.</summary>
    public static RectTransform Place(RectTransform rt, TextAnchor anchor, Vector2 offset, Vector2 size)
    {
        // The anchor value counts the nine points row by row from the top left: the remainder by 3
        // is the column and the whole quotient is the row. Value 5 gives column 2 and row 1, so
        // (1, 0.5), the middle of the right edge. The division by 3 must stay in integers. The row
        // is subtracted from 1 because y points up.
        var a = new Vector2((int)anchor % 3 * 0.5f, 1 - (int)anchor / 3 * 0.5f);
        rt.anchorMin = rt.anchorMax = a;
        // Using the same point as pivot makes the offset run from the parent's edge or corner to
        // the matching one of the element. At the top right, an offset of (-10, -10) moves it 10
        // units inwards on both axes.
        rt.pivot = a;
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    /// <summary>A screen canvas scaled from the reference resolution (matching halfway between width and height).</summary>
    public static Canvas ScreenCanvas(string name, int sortingOrder = 0, float referenceWidth = 1280, float referenceHeight = 720)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(referenceWidth, referenceHeight);
        scaler.matchWidthOrHeight = 0.5f;
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // Pointer events need an event system, so a canvas built while none is current brings one
        // with it.
        EnsureEventSystem();
        return canvas;
    }

    /// <summary>A canvas that follows <paramref name="anchor"/> in the world (bars, names).</summary>
    public static Canvas WorldCanvas(string name, Transform anchor, Vector3 offset, Vector2 size, float pixelsPerUnit = 1f)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(anchor, false);
        // Set after parenting, so the offset is measured in the anchor's local space and turns and
        // scales with it.
        go.transform.localPosition = offset;
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        // The default anchors coincide, so they add nothing to the size and sizeDelta is the whole
        // size of the canvas.
        rt.sizeDelta = size;
        canvas.pixelsPerUnit = pixelsPerUnit;
        return canvas;
    }

    /// <summary>
    /// Returns the current event system, or creates one on a new root object. It does not assign
    /// EventSystem.current itself.
    /// </summary>
    public static EventSystem EnsureEventSystem()
    {
        if (EventSystem.current != null)
            return EventSystem.current;
        var go = new GameObject("EventSystem");
        return go.AddComponent<EventSystem>();
    }

    /// <summary>A dark translucent rounded panel with a soft shadow.</summary>
    public static Image Panel(RectTransform parent, string name = "Panel", bool raised = false)
    {
        // Only the look is set here. Position and size stay at the element defaults, so the caller
        // has to place the panel, for example with Stretch or Place.
        var go = CreateElement(name, parent);
        var img = go.AddComponent<Image>();
        img.color = raised ? theme.panelRaised : theme.panel;
        img.cornerRadius = theme.cornerRadius;
        img.shadowSize = theme.shadowSize;
        img.shadowOffset = theme.shadowOffset;
        img.shadowColor = theme.shadow;
        img.outlineWidth = 1;
        img.outlineColor = theme.panelBorder;
        img.coversWorldCanvases = true;
        return img;
    }

    /// <summary>
    /// Text turns off its own raycastTarget on construction, so a label inside a button or toggle
    /// leaves the pointer to the graphics behind it. Rich text stays on, so colour tags in the
    /// string are read as markup.
    /// </summary>
    public static Text Label(RectTransform parent, string text, float size = 0, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null)
    {
        var go = CreateElement("Label", parent);
        var t = go.AddComponent<Text>();
        t.text = text;
        // A size of zero or less selects the theme's body size. The cast drops fractions, so 15.9
        // becomes 15.
        t.fontSize = (int)(size > 0 ? size : theme.bodySize);
        t.alignment = alignment;
        t.color = color ?? theme.text;
        return t;
    }

    /// <summary>A rounded button; <paramref name="primary"/> uses the accent colour.</summary>
    public static Button Button(RectTransform? parent, string label, Action? onClick = null, float height = 0, bool primary = false)
    {
        var go = CreateElement("Button", parent);
        var rt = go.GetComponent<RectTransform>()!;
        rt.sizeDelta = new Vector2(200, height > 0 ? height : theme.controlHeight);
        var img = go.AddComponent<Image>();
        img.color = primary ? theme.accent : theme.panelRaised;
        img.cornerRadius = theme.smallRadius;
        img.shadowSize = primary ? 6 : 0;
        img.shadowOffset = 2;
        img.shadowColor = theme.shadow;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick != null)
            b.onClick.AddListener(onClick);
        var text = Label(rt, label, theme.bodySize, TextAnchor.MiddleCenter, primary ? theme.accentText : theme.text);
        Stretch(text.rectTransform, 4);
        var le = go.AddComponent<LayoutElement>();
        // Repeats the height rule used for sizeDelta above, because a layout group reads its sizes
        // from here. Change both together, or the button will differ in height inside and outside
        // a group.
        le.preferredHeight = height > 0 ? height : theme.controlHeight;
        le.flexibleWidth = 1;
        return b;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle Toggle(RectTransform parent, string label, bool isOn = false, ToggleGroup? group = null)
    {
        var go = CreateElement("Toggle", parent);
        var rt = go.GetComponent<RectTransform>()!;
        rt.sizeDelta = new Vector2(240, 32);
        // A transparent hit area across the label too.
        var hit = go.AddComponent<Image>();
        hit.color = new Color(0, 0, 0, 0);
        var boxGo = CreateElement("Box", rt);
        var box = boxGo.AddComponent<Image>();
        box.color = theme.panelRaised;
        box.cornerRadius = theme.smallRadius;
        box.outlineWidth = 1.5f;
        box.outlineColor = new Color(1, 1, 1, 0.18f);
        var brt = box.rectTransform;
        // Pins the box to the middle of the left edge. It covers x from 0 to 26, and the label
        // below starts at 38, which leaves a gap of 12.
        brt.anchorMin = brt.anchorMax = new Vector2(0, 0.5f);
        brt.pivot = new Vector2(0, 0.5f);
        brt.sizeDelta = new Vector2(26, 26);
        var checkGo = CreateElement("Checkmark", brt);
        var check = checkGo.AddComponent<Image>();
        check.color = theme.accent;
        check.cornerRadius = 4;
        // An inset of 5 on each side of the 26 unit box leaves a 16 by 16 tick.
        Stretch(check.rectTransform, 5);
        var text = Label(rt, label);
        var trt = text.rectTransform;
        trt.anchorMin = Vector2.Zero;
        trt.anchorMax = Vector2.One;
        trt.offsetMin = new Vector2(38, 0);
        trt.offsetMax = Vector2.Zero;
        var t = go.AddComponent<Toggle>();
        // State colours belong on the visible box, not on the transparent hit image of the root.
        t.targetGraphic = box;
        t.graphic = check;
        t.SetIsOnWithoutNotify(isOn);
        // Sets the tick's visibility directly so that it agrees with the initial state.
        check.enabled = isOn;
        if (group != null)
            t.group = group;
        var le = go.AddComponent<LayoutElement>();
        le.preferredHeight = 32;
        le.flexibleWidth = 1;
        return t;
    }

    /// <summary>A horizontal slider: rounded track, accent fill and a round handle.</summary>
    public static Slider Slider(RectTransform parent, float min = 0, float max = 1, float value = 0, bool wholeNumbers = false)
    {
        var go = CreateElement("Slider", parent);
        var rt = go.GetComponent<RectTransform>()!;
        rt.sizeDelta = new Vector2(240, 28);
        var hit = go.AddComponent<Image>();
        hit.color = new Color(0, 0, 0, 0);
        var trackGo = CreateElement("Track", rt);
        var track = trackGo.AddComponent<Image>();
        track.color = theme.panelRaised;
        track.cornerRadius = 4;
        // Track and fill opt out of hit tests, so a press on them reaches the transparent image on
        // the root, which covers the slider's full height.
        track.raycastTarget = false;
        var trt = track.rectTransform;
        trt.anchorMin = new Vector2(0, 0.5f);
        trt.anchorMax = new Vector2(1, 0.5f);
        // The anchors span the parent's width, so -12 shortens the track by 6 at each end: 228
        // units in a slider 240 wide. Vertically the anchors coincide, so 8 is the actual height.
        trt.sizeDelta = new Vector2(-12, 8);
        var fillArea = CreateElement("Fill Area", trt).GetComponent<RectTransform>()!;
        Stretch(fillArea);
        var fillGo = CreateElement("Fill", fillArea);
        var fill = fillGo.AddComponent<Image>();
        fill.color = theme.accent;
        fill.cornerRadius = 4;
        fill.raycastTarget = false;
        var frt = fill.rectTransform;
        // With no size delta the fill is exactly as large as the span between its anchors, with no
        // fixed extra that would show at an empty value.
        frt.sizeDelta = Vector2.Zero;
        var handleArea = CreateElement("Handle Slide Area", trt).GetComponent<RectTransform>()!;
        Stretch(handleArea);
        var handleGo = CreateElement("Handle", handleArea);
        var handle = handleGo.AddComponent<Image>();
        handle.color = theme.text;
        handle.cornerRadius = 11;
        handle.shadowSize = 4;
        handle.shadowOffset = 1;
        handle.shadowColor = theme.shadow;
        var hrt = handle.rectTransform;
        // The width is absolute while the horizontal anchors coincide. When the vertical anchors
        // span the 8 unit track, the height is 8 + 14 = 22, and with a corner radius of 11 that
        // makes a circle.
        hrt.sizeDelta = new Vector2(22, 14);
        var s = go.AddComponent<Slider>();
        s.fillRect = frt;
        s.handleRect = hrt;
        s.targetGraphic = handle;
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = wholeNumbers;
        // The rectangles and the range are assigned before the value, so that the visual update
        // that follows works from complete settings. Setting the value silently keeps construction
        // from counting as a user change.
        s.SetValueWithoutNotify(value);
        s.UpdateVisuals();
        var le = go.AddComponent<LayoutElement>();
        le.preferredHeight = 28;
        le.flexibleWidth = 1;
        return s;
    }

    /// <summary>A dropdown with a caption and a chevron.</summary>
    public static Dropdown Dropdown(RectTransform parent, IEnumerable<string> options, int value = 0)
    {
        var go = CreateElement("Dropdown", parent);
        var rt = go.GetComponent<RectTransform>()!;
        rt.sizeDelta = new Vector2(240, theme.controlHeight);
        var img = go.AddComponent<Image>();
        img.color = theme.panelRaised;
        img.cornerRadius = theme.smallRadius;
        img.outlineWidth = 1;
        img.outlineColor = theme.panelBorder;
        var caption = Label(rt, "");
        var crt = caption.rectTransform;
        crt.anchorMin = Vector2.Zero;
        crt.anchorMax = Vector2.One;
        crt.offsetMin = new Vector2(14, 0);
        // The right inset equals the width of the arrow column below, so a long caption does not
        // run under the arrow. Keep the two at 36 together.
        crt.offsetMax = new Vector2(-36, 0);
        var arrow = Label(rt, "\u25BC", theme.captionSize, TextAnchor.MiddleCenter, theme.accent);
        var art = arrow.rectTransform;
        art.anchorMin = new Vector2(1, 0);
        art.anchorMax = new Vector2(1, 1);
        art.pivot = new Vector2(1, 0.5f);
        art.sizeDelta = new Vector2(36, 0);
        var d = go.AddComponent<Dropdown>();
        d.targetGraphic = img;
        d.captionText = caption;
        d.AddOptions(options);
        // The value is an index into the options, so they are added first.
        d.SetValueWithoutNotify(value);
        d.itemHeight = theme.controlHeight - 4;
        var le = go.AddComponent<LayoutElement>();
        le.preferredHeight = theme.controlHeight;
        le.flexibleWidth = 1;
        return d;
    }

    /// <summary>A text box with a placeholder; the text is clipped to the box.</summary>
    public static InputField InputField(RectTransform parent, string placeholder = "", InputField.ContentType contentType = UI.InputField.ContentType.Standard)
    {
        var go = CreateElement("InputField", parent);
        var rt = go.GetComponent<RectTransform>()!;
        rt.sizeDelta = new Vector2(240, theme.controlHeight);
        var img = go.AddComponent<Image>();
        img.color = new Color(0, 0, 0, 0.35f);
        img.cornerRadius = theme.smallRadius;
        img.outlineWidth = 1.5f;
        img.outlineColor = new Color(1, 1, 1, 0.14f);
        var area = CreateElement("Text Area", rt).GetComponent<RectTransform>()!;
        Stretch(area);
        // Replaces the zero margin from Stretch, whose anchors and pivot are kept: 12 units at the
        // sides, 4 above and below.
        area.offsetMin = new Vector2(12, 4);
        area.offsetMax = new Vector2(-12, -4);
        area.gameObject.AddComponent<RectMask2D>();
        var ph = Label(area, placeholder, theme.bodySize, TextAnchor.MiddleLeft, theme.placeholder);
        Stretch(ph.rectTransform);
        // Neither the placeholder nor the text wraps. A long line runs on past the area, and the
        // mask on their shared parent cuts it off.
        ph.horizontalOverflow = HorizontalWrapMode.Overflow;
        var text = Label(area, "", theme.bodySize, TextAnchor.MiddleLeft, theme.text);
        Stretch(text.rectTransform);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var f = go.AddComponent<InputField>();
        f.targetGraphic = img;
        f.textComponent = text;
        f.placeholder = ph;
        f.contentType = contentType;
        var le = go.AddComponent<LayoutElement>();
        le.preferredHeight = theme.controlHeight;
        le.flexibleWidth = 1;
        go.AddComponent<FocusOutline>();
        return f;
    }

    /// <summary>
    /// A clipped scrolling list: the returned rect's <see cref="ScrollRect.content"/> stacks its
    /// children vertically and grows to fit them.
    /// </summary>
    public static ScrollRect ScrollView(RectTransform parent, bool vertical = true, bool horizontal = false, bool grid = false)
    {
        var go = CreateElement("Scroll View", parent);
        var rt = go.GetComponent<RectTransform>()!;
        rt.sizeDelta = new Vector2(300, 300);
        var bg = go.AddComponent<Image>();
        bg.color = new Color(0, 0, 0, 0.25f);
        bg.cornerRadius = theme.smallRadius;
        var viewport = CreateElement("Viewport", rt).GetComponent<RectTransform>()!;
        Stretch(viewport, 2);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = CreateElement("Content", viewport).GetComponent<RectTransform>()!;
        // Anchors and pivot lie on the viewport's top edge, so the content is as wide as the
        // viewport and extends downwards as its height grows, with the first row staying at the
        // top.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        // With grid set, the children fill fixed 88 by 88 cells instead of being stacked in one
        // column.
        if (grid)
        {
            var g = content.gameObject.AddComponent<GridLayoutGroup>();
            g.cellSize = new Vector2(88, 88);
            g.spacing = new Vector2(theme.spacing, theme.spacing);
            g.padding = new RectOffset(8, 8, 8, 8);
        }
        else
        {
            var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
            v.spacing = 6;
            v.padding = new RectOffset(8, 8, 8, 8);
            v.childForceExpandHeight = false;
        }
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        // Only the height is fitted to the children. The width continues to follow the viewport
        // through the anchors.
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var s = go.AddComponent<ScrollRect>();
        s.content = content;
        s.viewport = viewport;
        s.vertical = vertical;
        s.horizontal = horizontal;
        return s;
    }

    /// <summary>A gauge: a dark rounded track and a horizontal filled image (returned) over it.</summary>
    public static Image Bar(RectTransform parent, Color fillColor, float fillAmount = 1, float radius = 4)
    {
        var go = CreateElement("Bar", parent);
        var rt = go.GetComponent<RectTransform>()!;
        rt.sizeDelta = new Vector2(200, 14);
        var track = go.AddComponent<Image>();
        track.color = new Color(0, 0, 0, 0.55f);
        track.cornerRadius = radius;
        track.raycastTarget = false;
        var fillGo = CreateElement("Fill", rt);
        var fill = fillGo.AddComponent<Image>();
        fill.color = fillColor;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = fillAmount;
        fill.cornerRadius = radius;
        fill.raycastTarget = false;
        // The inset leaves a rim of the track visible: in the default 200 by 14 bar the fill area
        // is 196 by 10.
        Stretch(fill.rectTransform, 2);
        // Callers change fillAmount on this image to update the gauge. To move or resize the whole
        // bar, use the parent of its rectangle, since the fill only stretches inside the track.
        return fill;
    }
}
