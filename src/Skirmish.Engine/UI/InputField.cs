/*
 * Holds an editable string and turns the frame's keyboard input into changes to it. Update handles
 * special keys first and then the typed characters; both reach ApplyEdit through Insert or
 * Replace, which stores the text, refreshes the label and raises the change event. Text assigned
 * from code goes through SetText instead, and Filter checks assigned as well as inserted
 * characters. The anchor and the caret are shared by all of this: the range between them is the
 * selection. Focus normally arrives through the event system's OnSelect and ends in
 * DeactivateInputField, while LateUpdate keeps the caret of a long single line in view.
 */
using System.Text;

namespace Skirmish.Engine.UI;

/// <summary>
/// A single- or multi-line text box. Focus comes from a press (the event system's selection);
/// while focused it reads <see cref="Input.inputString"/> ('\b' backspace, '\n' enter) and the
/// Delete, arrow, Home/End, Escape and Ctrl+A keys. Characters are filtered by
/// <see cref="contentType"/> and <see cref="characterLimit"/>; a password shows dots.
/// Enter on a single line ends the edit (<see cref="onSubmit"/>, then <see cref="onEndEdit"/>);
/// so does losing focus; Escape restores the text from before the edit and ends it.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }
    public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }

    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>
    /// Changing the content type, line type or limit does not check the stored text again; the new
    /// rules apply to later insertions, and to the whole text at the next assignment.
    /// </summary>
    public ContentType contentType = ContentType.Standard;
    public LineType lineType = LineType.SingleLine;
    /// <summary>Maximum number of characters (0: no limit).</summary>
    public int characterLimit;
    /// <summary>
    /// Blocks typing, deleting, cutting and pasting by the user. Selecting, copying, moving the
    /// caret and submitting with Enter still work, and code can still assign the text.
    /// </summary>
    public bool readOnly;
    public char asteriskChar = '\u2022';
    public float caretBlinkRate = 1.1f;
    public bool onFocusSelectAll = true;

    public readonly UiEvent<string> onValueChanged = new();
    public readonly UiEvent<string> onEndEdit = new();
    public readonly UiEvent<string> onSubmit = new();

    private string textValue = "";
    private string textBeforeEdit = "";
    /// <summary>
    /// Index between characters, from 0 (before the first) to the text length (after the last).
    /// Every change of the text must keep it and the anchor in that range, because both are used to
    /// cut the string.
    /// </summary>
    private int caret;
    private int anchor;
    /// <summary>
    /// Start of the current blink cycle. Edits and caret moves reset it, so the caret shows at once
    /// after a key press. At a rate of 1.1 a cycle lasts about 0.91 s and the caret is visible for
    /// the first half.
    /// </summary>
    private float focusTime;
    /// <summary>
    /// Frame in which focus was gained, so that the press that gives focus does not also move the
    /// caret and lose the select-all.
    /// </summary>
    private int focusFrame = -1;

    public bool isFocused { get; private set; }
    public int caretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, textValue.Length);
            anchor = caret;
        }
    }

    /// <summary>
    /// Unlike caretPosition, these two move only one end, so setting them one after the other
    /// builds a selection.
    /// </summary>
    public int selectionAnchorPosition { get => anchor; set => anchor = Math.Clamp(value, 0, textValue.Length); }
    public int selectionFocusPosition { get => caret; set => caret = Math.Clamp(value, 0, textValue.Length); }
    public bool hasSelection => anchor != caret;
    public int selectionStart => Math.Min(anchor, caret);
    public int selectionEnd => Math.Max(anchor, caret);

    /// <summary>Whether the blinking caret is in its visible phase.</summary>
    public bool caretVisible => isFocused && (caretBlinkRate <= 0 || ((Time.unscaledTime - focusTime) * caretBlinkRate) % 1f < 0.5f);

    public bool multiLine => lineType != LineType.SingleLine;

    public string text
    {
        get => textValue;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        // Filters the whole value as if typed into an empty field, so an integer field given
        // "12-3" keeps "123". Null counts as empty.
        string filtered = Filter(value ?? "", 0, "");
        if (filtered == textValue)
            return;
        textValue = filtered;
        // Shorter text may leave the caret or anchor past its end; pull both back before handlers
        // run.
        caret = Math.Min(caret, textValue.Length);
        anchor = Math.Min(anchor, textValue.Length);
        Refresh();
        if (notify)
            onValueChanged.Invoke(textValue);
    }

    /// <summary>Keeps the characters the content type and limit allow, as if typed at <paramref name="at"/> into <paramref name="current"/>.</summary>
    private string Filter(string input, int at, string current)
    {
        // Starts with the text before the insertion point; the text after it is held in the tail
        // and appended last. Neither part is checked again.
        var sb = new StringBuilder(current, 0, at, current.Length + input.Length);
        string tail = current.Substring(at);
        foreach (char ch in input)
        {
            // The tail counts towards the limit: with a limit of 5, inserting "xyz" at 2 into
            // "abcd" gives "abxcd". Refused characters are skipped without using up room.
            if (characterLimit > 0 && sb.Length + tail.Length >= characterLimit)
                break;
            if (Accepts(sb, sb.Length, ch, tail))
                sb.Append(ch);
        }
        return sb.Append(tail).ToString();
    }

    private bool Accepts(StringBuilder before, int pos, char ch, string after)
    {
        if (ch == '\n')
            return lineType == LineType.MultiLineNewline;
        // Refusing both halves of a surrogate pair keeps one char equal to one code point, which
        // the caret steps and the width sums rely on. Tabs and carriage returns are dropped here
        // too.
        if (char.IsControl(ch) || char.IsSurrogate(ch))
            return false;
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                if (ch == '-')
                    return pos == 0 && !after.Contains('-');
                // A digit may not go in front of an existing minus sign: typing 1 at the start of
                // "-5" is refused.
                return ch is >= '0' and <= '9' && !(pos == 0 && after.StartsWith('-'));
            case ContentType.DecimalNumber:
                if (ch == '-')
                    return pos == 0 && !after.Contains('-');
                if (ch == '.')
                    return !Contains(before, '.') && !after.Contains('.');
                return ch is >= '0' and <= '9' && !(pos == 0 && after.StartsWith('-'));
            case ContentType.Pin:
                return ch is >= '0' and <= '9';
            case ContentType.Alphanumeric:
                return char.IsLetterOrDigit(ch);
            case ContentType.Name:
                return char.IsLetter(ch) || ch == ' ' || ch == '\'' || ch == '-';
            case ContentType.EmailAddress:
                return ch > ' ' && ch != '<' && ch != '>';
            default:
                return true;
        }
    }

    private static bool Contains(StringBuilder sb, char c)
    {
        for (int i = 0; i < sb.Length; i++)
            if (sb[i] == c)
                return true;
        return false;
    }

    /// <summary>
    /// Needed for the first display: SetText returns early when the text is unchanged, so an empty
    /// field would otherwise never set up its label and placeholder.
    /// </summary>
    public override void OnEnable() => Refresh();

    public override void OnDisable()
    {
        base.OnDisable();
        if (isFocused)
            DeactivateInputField();
    }

    /// <summary>Gives the field keyboard focus.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable())
            return;
        // Selecting the object leads to OnSelect and from there to Focus. Focus is called directly
        // only without an event system or when this object is already selected.
        if (EventSystem.current != null && EventSystem.current.currentSelectedGameObject != gameObject)
        {
            EventSystem.current.SetSelectedGameObject(gameObject);
            return;   // OnSelect comes back here
        }
        Focus();
    }

    private void Focus()
    {
        // A repeated call must not overwrite the text saved for Escape or reset the selection in
        // the middle of an edit.
        if (isFocused)
            return;
        isFocused = true;
        focusTime = Time.unscaledTime;
        focusFrame = Time.frameCount;
        textBeforeEdit = textValue;
        if (onFocusSelectAll)
        {
            anchor = 0;
            caret = textValue.Length;
        }
        else
        {
            caret = anchor = textValue.Length;
        }
        Refresh();
    }

    /// <summary>Drops the focus and announces the end of the edit.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused)
            return;
        // Cleared before anything else runs, so that a deselection caused by the lines below finds
        // the field unfocused and does not announce the end of the edit twice.
        isFocused = false;
        anchor = caret;
        Refresh();
        onEndEdit.Invoke(textValue);
        // The handler may have selected something else by now; only clear the selection if it is
        // still this object.
        if (EventSystem.current?.currentSelectedGameObject == gameObject)
            EventSystem.current.SetSelectedGameObject(null);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        Focus();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable())
            return;
        if (!isFocused)
            ActivateInputField();
    }

    public override void Update()
    {
        base.Update();
        if (!isFocused)
            return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        ProcessKeys();
        string typed = Input.inputString;
        if (!string.IsNullOrEmpty(typed))
            ProcessTyped(typed);
    }

    private void ProcessKeys()
    {
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (ctrl && Input.GetKeyDown(KeyCode.A))
        {
            anchor = 0;
            caret = textValue.Length;
        }
        // Copy and cut share this step. A read-only field still copies but keeps its text, and a
        // password or PIN never reaches the clipboard from here.
        if (ctrl && (Input.GetKeyDown(KeyCode.C) || Input.GetKeyDown(KeyCode.X)) && hasSelection && !isSecret)
        {
            UiClipboard.Set(textValue.Substring(selectionStart, selectionEnd - selectionStart));
            if (Input.GetKeyDown(KeyCode.X) && !readOnly)
                DeleteSelection();
        }
        if (ctrl && Input.GetKeyDown(KeyCode.V) && !readOnly)
        {
            string pasted = UiClipboard.Get();
            // Carriage returns go first so that a Windows line break becomes one space: "a\r\nb"
            // pastes as "a b". Without the replacement Filter would drop the break and join the
            // words.
            if (!multiLine)
                pasted = pasted.Replace("\r", "").Replace('\n', ' ');
            Insert(pasted);
        }
        var ui = UiSystem.S;
        if (Input.GetKeyDown(KeyCode.Tab) && ui.tabFrame != Time.frameCount)
        {
            // The field that receives the focus updates later in this frame and must not tab on.
            ui.tabFrame = Time.frameCount;
            FocusNext(shift);
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // Restore before ending the edit, so that onEndEdit receives the old text.
            // onValueChanged is raised only if the text really differed.
            SetText(textBeforeEdit, notify: true);
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDownOrRepeat(KeyCode.Delete) && !readOnly)
        {
            if (hasSelection)
                DeleteSelection();
            else if (caret < textValue.Length)
                Replace(caret, caret + 1, "");
        }
        // Without Shift an arrow key collapses a selection to its edge instead of stepping: with 2
        // to 5 selected, left goes to 2 and right to 5.
        if (Input.GetKeyDownOrRepeat(KeyCode.LeftArrow))
            MoveCaret(hasSelection && !shift ? selectionStart : caret - 1, shift);
        if (Input.GetKeyDownOrRepeat(KeyCode.RightArrow))
            MoveCaret(hasSelection && !shift ? selectionEnd : caret + 1, shift);
        if (Input.GetKeyDown(KeyCode.Home))
            MoveCaret(0, shift);
        if (Input.GetKeyDown(KeyCode.End))
            MoveCaret(textValue.Length, shift);
    }

    /// <summary>Moves the focus to the next (or previous) field of the same canvas, in reading order.</summary>
    private void FocusNext(bool backwards)
    {
        Canvas? canvas = null;
        // Walks to the top of the hierarchy and keeps the last canvas found, so fields in nested
        // canvases share one tab order.
        for (var t = transform; t != null; t = t.parent)
            canvas = t.gameObject.GetComponent<Canvas>() ?? canvas;
        if (canvas == null)
            return;
        // Y points up, so descending order starts at the top. Rounding lets fields whose heights
        // differ by a fraction count as one row, sorted by X.
        var fields = canvas.gameObject.GetComponentsInChildren<InputField>()
            .Where(f => f.IsInteractable())
            .OrderByDescending(f => MathF.Round(f.rectTransform.position.Y))
            .ThenBy(f => f.rectTransform.position.X)
            .ToList();
        int i = fields.IndexOf(this);
        if (fields.Count < 2 || i < 0)
            return;
        // Wraps at both ends. Adding the count minus one steps back without going negative: with 4
        // fields, going back from 0 gives (0 + 3) % 4 = 3.
        var next = fields[(i + (backwards ? fields.Count - 1 : 1)) % fields.Count];
        DeactivateInputField();
        next.ActivateInputField();
    }

    private void MoveCaret(int to, bool extend)
    {
        caret = Math.Clamp(to, 0, textValue.Length);
        if (!extend)
            anchor = caret;
        focusTime = Time.unscaledTime;
    }

    private void ProcessTyped(string typed)
    {
        foreach (char ch in typed)
        {
            // Checked for each character because the Tab and Escape keys or an event handler may
            // have ended the edit; the rest of the input is then dropped.
            if (!isFocused)
                return;
            if (ch == '\b')
            {
                if (readOnly)
                    continue;
                if (hasSelection)
                    DeleteSelection();
                else if (caret > 0)
                    Replace(caret - 1, caret, "");
                continue;
            }
            if (ch == '\n' || ch == '\r')
            {
                if (lineType == LineType.MultiLineNewline)
                {
                    if (!readOnly)
                        Insert("\n");
                    continue;
                }
                // Submit comes before the end of the edit, so its handlers run while the field is
                // still focused.
                onSubmit.Invoke(textValue);
                DeactivateInputField();
                return;
            }
            if (!readOnly)
                Insert(ch.ToString());
        }
    }

    private void Insert(string s)
    {
        int start = selectionStart, end = selectionEnd;
        string without = textValue.Remove(start, end - start);
        string next = Filter(s, start, without);
        // Filter may refuse some characters, so the caret moves by what was really added. Typing x
        // over "bc" in "abcd" gives "axd" with the caret at 2. If everything is refused, a
        // selection is still removed.
        int inserted = next.Length - without.Length;
        if (inserted == 0 && end == start)
            return;
        ApplyEdit(next, start + inserted);
    }

    private void DeleteSelection() => Replace(selectionStart, selectionEnd, "");

    /// <summary>
    /// Does not go through Filter; the callers here only delete, passing an empty string.
    /// </summary>
    private void Replace(int start, int end, string s)
    {
        string next = textValue.Remove(start, end - start).Insert(start, s);
        ApplyEdit(next, start + s.Length);
    }

    private void ApplyEdit(string next, int caretAt)
    {
        // The caret is placed before the event is raised, so handlers see it matching the new
        // text. It also moves when the edit leaves the text the same, in which case no event
        // follows.
        caret = anchor = Math.Clamp(caretAt, 0, next.Length);
        focusTime = Time.unscaledTime;
        if (next == textValue)
            return;
        textValue = next;
        Refresh();
        onValueChanged.Invoke(textValue);
    }

    private bool isSecret => contentType is ContentType.Password or ContentType.Pin;

    /// <summary>What the text component shows: the text, or dots for a password or PIN (never copied out).</summary>
    public string displayText => isSecret ? new string(asteriskChar, textValue.Length) : textValue;

    /// <summary>The character index nearest to a screen point (for placing the caret by pointer).</summary>
    public int CharacterIndexAt(System.Numerics.Vector2 screenPoint)
    {
        if (textComponent == null)
            return textValue.Length;
        var rt = textComponent.rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, null, out var local))
            return textValue.Length;
        Rect r = rt.rect;
        var settings = new TextSettings
        {
            fontSize = textComponent.fontSize,
            lineSpacing = textComponent.lineSpacing,
            alignment = textComponent.alignment,
            horizontalOverflow = textComponent.horizontalOverflow,
            verticalOverflow = VerticalWrapMode.Overflow,
        };
        // Dots replace characters one for one, so an index found in the shown text is valid in the
        // real one.
        string shown = displayText;
        caretLayout.Layout(shown, UiFonts.metrics, settings, r.width, r.height);
        if (caretLayout.lines.Count == 0)
            return 0;
        float fromTop = r.yMax - local.Y;
        int li = Math.Clamp((int)Math.Floor(fromTop / Math.Max(1, caretLayout.lineHeight)), 0, caretLayout.lines.Count - 1);
        var line = caretLayout.lines[li];
        // Adding the scroll offset undoes the shift the text is drawn with.
        float x = local.X - r.xMin - line.x + scrollOffset;
        float pen = 0;
        for (int i = line.start; i < line.end; i++)
        {
            float adv = UiFonts.metrics.Advance(shown[i], textComponent.fontSize);
            // The middle of a glyph decides the side: for one 10 wide starting at 30, x = 34 puts
            // the caret before it and x = 36 after it.
            if (x < pen + adv / 2)
                return i;
            pen += adv;
        }
        return line.end;
    }

    private readonly TextLayout caretLayout = new();

    /// <summary>
    /// How far a single line is scrolled left (canvas units) so the caret stays inside the box.
    /// The backend draws the text shifted by this much.
    /// </summary>
    public float scrollOffset { get; private set; }

    public override void LateUpdate()
    {
        if (textComponent == null || multiLine || textComponent.horizontalOverflow != HorizontalWrapMode.Overflow)
        {
            scrollOffset = 0;
            return;
        }
        float width = textComponent.rectTransform.rect.width;
        string shown = displayText;
        float full = 0, caretX = 0;
        for (int i = 0; i < shown.Length; i++)
        {
            float adv = UiFonts.metrics.Advance(shown[i], textComponent.fontSize);
            if (i < caret)
                caretX += adv;
            full += adv;
        }
        // Text that fits, or that is not being edited, is shown from its start.
        if (!isFocused || full <= width)
        {
            scrollOffset = 0;
            return;
        }
        // Only left-aligned lines scroll; keep a small margin for the caret itself.
        float offset = Math.Clamp(scrollOffset, 0, Math.Max(0, full - width + 2));
        // Starts from the previous offset, so the view moves only when the caret would leave it.
        // With a width of 100 and the caret at 150, the offset becomes 52 and the caret is drawn
        // at 98. Moving it back to 20 then sets the offset to 20.
        if (caretX - offset > width - 2)
            offset = caretX - width + 2;
        if (caretX - offset < 0)
            offset = caretX;
        scrollOffset = Math.Max(0, offset);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // A press on a focused field moves the caret; the first press focuses and selects all.
        if (isFocused && focusFrame != Time.frameCount && eventData.button == PointerEventData.InputButton.Left && IsInteractable())
            MoveCaret(CharacterIndexAt(eventData.position), Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift));
    }

    private void Refresh()
    {
        if (textComponent != null)
        {
            // Rich text is turned off so that typed tags appear as plain characters.
            textComponent.supportRichText = false;
            textComponent.text = displayText;
            textComponent.editor = this;
        }
        if (placeholder != null)
            placeholder.enabled = textValue.Length == 0;
    }
}
