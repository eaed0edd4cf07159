using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Screens;

/// <summary>Small builders the menu screens share on top of the toolkit's themed widgets.</summary>
public static class MenuStyle
{
    private static UiTheme theme => UiTheme.current;

    public static readonly Color Gold = UiTheme.Rgb(0xFF, 0xC8, 0x3D);
    public static readonly Color Gem = UiTheme.Rgb(0x5B, 0xD8, 0xFF);

    public static RectTransform Element(RectTransform parent, string name) => UiFactory.CreateElement(name, parent).GetComponent<RectTransform>()!;

    /// <summary>Anchors <paramref name="rt"/> to the rectangle between two anchor points, inset by pixel offsets.</summary>
    public static RectTransform Anchor(RectTransform rt, Vector2 min, Vector2 max, Vector2 offsetMin, Vector2 offsetMax)
    {
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return rt;
    }

    public static Text Bold(RectTransform parent, string text, float size, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null)
    {
        var t = UiFactory.Label(parent, text, size, alignment, color);
        t.fontStyle = FontStyle.Bold;
        return t;
    }

    public static Text Caption(RectTransform parent, string text, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var t = UiFactory.Label(parent, text, theme.captionSize, alignment, theme.textMuted);
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        return t;
    }

    /// <summary>A description that shrinks to fit its box rather than stopping mid-sentence.</summary>
    public static Text FitDescription(Text t)
    {
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = (int)theme.captionSize;
        return t;
    }

    /// <summary>A button of a fixed size placed at an anchor.</summary>
    public static Button PlacedButton(RectTransform parent, string label, Action onClick, TextAnchor anchor, Vector2 offset, Vector2 size, bool primary = false)
    {
        var b = UiFactory.Button(parent, label, onClick, size.Y, primary);
        UiFactory.Place(b.GetComponent<RectTransform>()!, anchor, offset, size);
        return b;
    }

    public static Text LabelOf(Button button) => button.GetComponentInChildren<Text>()!;

    /// <summary>A row that lays its children out left to right with equal widths.</summary>
    public static RectTransform Row(RectTransform parent, string name, float height, float spacing = 8)
    {
        var row = Element(parent, name);
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = spacing;
        h.childForceExpandWidth = true;
        h.childForceExpandHeight = true;
        var le = row.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = height;
        le.minHeight = height;
        return row;
    }

    /// <summary>A rounded picture frame holding a raw image (returned), for icons and previews.</summary>
    public static RawImage Picture(RectTransform parent, string name)
    {
        var frame = UiFactory.CreateElement(name, parent).AddComponent<Image>();
        frame.color = new Color(1, 1, 1, 0.08f);
        frame.cornerRadius = theme.smallRadius;
        frame.raycastTarget = false;
        var image = UiFactory.CreateElement("Picture", frame.rectTransform).AddComponent<RawImage>();
        image.raycastTarget = false;
        UiFactory.Stretch(image.rectTransform, 3);
        return image;
    }

    /// <summary>A small coloured badge ("OWNED", "LOCKED").</summary>
    public static Image Badge(RectTransform parent, string text, Color color)
    {
        var badge = UiFactory.CreateElement("Badge " + text, parent).AddComponent<Image>();
        badge.color = color;
        badge.cornerRadius = 5;
        badge.raycastTarget = false;
        var label = Bold(badge.rectTransform, text, 13, TextAnchor.MiddleCenter, UiTheme.Rgb(0x10, 0x14, 0x1C));
        UiFactory.Stretch(label.rectTransform);
        return badge;
    }
}
