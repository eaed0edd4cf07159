/*
 * Keeps a chosen index into a list of options and mirrors that option in a caption. Index changes
 * from value, SetValueWithoutNotify and a clicked row go through Set, which clamps, refreshes the
 * caption and then notifies if asked. Show builds a blocker and a scroll list under the outermost
 * canvas, and Hide destroys both. The options list is public, so code that edits it directly must
 * call RefreshShownValue to update the caption.
 */
using System.Numerics;

namespace Skirmish.Engine.UI;

/// <summary>
/// A button showing the chosen option (<see cref="captionText"/>); a click opens a list of the
/// options over everything else, a click on an option chooses it and closes the list, a click
/// outside closes it. <see cref="value"/> is clamped to the options; choosing the shown option
/// again announces nothing.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public string text;
        /// <summary>
        /// Shown in the caption image; the rows of the open list use the text alone.
        /// </summary>
        public Sprite? image;

        public OptionData(string text, Sprite? image = null)
        {
            this.text = text;
            this.image = image;
        }
    }

    public Text? captionText;
    public Image? captionImage;
    public List<OptionData> options = new();
    public readonly UiEvent<int> onValueChanged = new();
    /// <summary>Most rows shown before the list scrolls.</summary>
    public int maxVisibleItems = 6;
    public float itemHeight = 40f;

    private int valueField;
    [NonSerialized] private GameObject? list;
    [NonSerialized] private GameObject? blocker;

    /// <summary>
    /// The list can be destroyed from outside, for example with its canvas, so a non-null reference
    /// is not enough.
    /// </summary>
    public bool IsExpanded => list != null && !list.IsDestroyed;

    public int value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    private void Set(int v, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0; with no options the index is 0.
        int next = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        // The same index raises no event, but the caption is redrawn because the option's text or
        // image may have changed.
        if (next == valueField)
        {
            RefreshShownValue();
            return;
        }
        valueField = next;
        RefreshShownValue();
        if (notify)
            onValueChanged.Invoke(next);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts)
            options.Add(new OptionData(t));
        // The index stays as it was, so filling an empty dropdown shows its first option without
        // raising onValueChanged.
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> data)
    {
        options.AddRange(data);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Written directly to the field, so listeners are not told of the reset.
        valueField = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // The index can lie past the end after options were removed directly; the caption is then
        // blank instead of the lookup throwing.
        var opt = valueField >= 0 && valueField < options.Count ? options[valueField] : null;
        if (captionText != null)
            captionText.text = opt?.text ?? "";
        if (captionImage != null)
        {
            captionImage.sprite = opt?.image;
            captionImage.enabled = opt?.image != null;
        }
    }

    public override void OnEnable() => RefreshShownValue();

    public override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable())
            return;
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    /// <summary>Opens the option list under the dropdown (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable() || options.Count == 0)
            return;
        // The outermost canvas is the parent, so the list is placed in the root's space and not
        // inside the dropdown's own container.
        var canvas = Canvas.FindRoot(transform);
        if (canvas == null)
            return;
        var theme = UiTheme.current;
        var root = canvas.rectTransform;

        // A full-screen catcher behind the list closes it on an outside click.
        blocker = UiFactory.CreateElement("Dropdown Blocker", root);
        var brt = blocker.GetComponent<RectTransform>()!;
        UiFactory.Stretch(brt);
        var bimg = blocker.AddComponent<Image>();
        // Almost fully transparent, so the view behind the catcher looks unchanged.
        bimg.color = new Color(0, 0, 0, 0.001f);
        var bbtn = blocker.AddComponent<Button>();
        bbtn.transition = Transition.None;
        bbtn.onClick.AddListener(Hide);

        Rect own = rectTransform.rect;
        Vector2 bottomLeft = ToCanvas(root, rectTransform, new Vector2(own.xMin, own.yMin));
        Vector2 topLeft = ToCanvas(root, rectTransform, new Vector2(own.xMin, own.yMax));
        // At least one row is shown even if maxVisibleItems is zero or negative. Ten options with
        // the defaults give 6 rows and a height of 6 × 40 + 12 = 252.
        int visible = Math.Min(options.Count, Math.Max(1, maxVisibleItems));
        float pad = 6;
        float height = visible * itemHeight + pad * 2;
        Vector2 canvasSize = root.rect.size;
        // The list opens above only when it does not fit below and does fit above; if neither side
        // has room it goes below. On a canvas 720 high, a list of 252 under a bottom edge at -200
        // would reach -452, past -360, so with the top edge at -160 it opens above, up to 92.
        bool below = bottomLeft.Y - height >= -canvasSize.Y / 2 || topLeft.Y + height > canvasSize.Y / 2;

        var scroll = UiFactory.ScrollView(root, vertical: true, horizontal: false);
        list = scroll.gameObject;
        list.name = "Dropdown List";
        var lrt = scroll.rectTransform;
        // Anchored to the root's centre, the origin that the corners from ToCanvas are measured
        // from.
        lrt.anchorMin = lrt.anchorMax = new Vector2(0.5f, 0.5f);
        // The pivot is the corner touching the dropdown: top left when opening down, bottom left
        // when opening up.
        lrt.pivot = new Vector2(0, below ? 1 : 0);
        lrt.sizeDelta = new Vector2(own.width, height);
        lrt.anchoredPosition = below ? bottomLeft - new Vector2(0, 4) : topLeft + new Vector2(0, 4);
        var panel = list.GetComponent<Image>()!;
        panel.color = theme.panelRaised.WithAlpha(1);
        panel.shadowSize = theme.shadowSize;
        panel.shadowOffset = theme.shadowOffset;
        panel.shadowColor = theme.shadow;
        panel.outlineWidth = 1;
        panel.outlineColor = theme.panelBorder;
        var layout = scroll.content!.gameObject.GetComponent<VerticalLayoutGroup>()!;
        layout.padding = new RectOffset((int)pad, (int)pad, (int)pad, (int)pad);
        layout.spacing = 0;

        for (int i = 0; i < options.Count; i++)
        {
            // Each callback needs its own copy. Captured directly, i would equal options.Count by
            // the time of a click, and Set would clamp that to the last option.
            int index = i;
            var item = UiFactory.Button(scroll.content, options[i].text, () => Choose(index), itemHeight);
            var img = item.gameObject.GetComponent<Image>()!;
            img.color = i == valueField ? theme.selection : new Color(1, 1, 1, 0);
            img.shadowSize = 0;
            img.cornerRadius = theme.smallRadius;
            var label = item.gameObject.GetComponentInChildren<Text>();
            if (label != null)
            {
                label.alignment = TextAnchor.MiddleLeft;
                label.color = theme.text;
                label.fontSize = (int)theme.bodySize;
            }
            item.colors.highlightedColor = new Color(1, 1, 1, 1);
            // The chosen row already has the selection colour, so it gets no hover fill.
            if (i != valueField)
                item.gameObject.AddComponent<HoverFill>().fill = theme.panelBorder;
        }
    }

    public void Hide()
    {
        if (list != null && !list.IsDestroyed)
            Destroy(list);
        if (blocker != null && !blocker.IsDestroyed)
            Destroy(blocker);
        // Clearing both references makes IsExpanded false at once, lets Show build a fresh list,
        // and makes a repeated Hide harmless.
        list = null;
        blocker = null;
    }

    private void Choose(int index)
    {
        // Listeners run before Hide, while the list is still open. Choosing the current option
        // raises no event but still closes the list.
        value = index;
        Hide();
    }

    private static Vector2 ToCanvas(RectTransform root, RectTransform from, Vector2 local)
    {
        // Goes through screen pixels, the space both matrices share, so nesting and scale between
        // the two elements are accounted for. If the root's matrix cannot be inverted, the screen
        // point is returned as it is.
        var screen = Vector2.Transform(local, from.GetLocalToScreen());
        return Matrix3x2.Invert(root.GetLocalToScreen(), out var inv) ? Vector2.Transform(screen, inv) : screen;
    }
}
