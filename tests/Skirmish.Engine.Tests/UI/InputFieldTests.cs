/*
 * Drives an InputField with simulated mouse and keyboard input and checks its text, caret, focus
 * and callbacks. The constructor builds one field from an image, a text and a placeholder, and
 * hooks both events to lists that record the reported values in order. The tests usually configure
 * the field, click it to gain focus, then type or press keys, because typing without focus has no
 * effect. xUnit creates a new instance for each test case, so both lists start empty.
 */
using Skirmish.Engine.UI;

namespace Skirmish.Engine.Tests.UI;

public class InputFieldTests : UiFixture
{
    private readonly InputField field;
    private readonly Text text;
    private readonly Text placeholder;
    private readonly List<string> changes = new();
    private readonly List<string> ends = new();
    /// <summary>
    /// Lies inside the field's box, which spans x 100 to 400 and y 100 to 140, so a click here
    /// lands on the field.
    /// </summary>
    private readonly Vector2 at = new(150, 120);

    public InputFieldTests()
    {
        var rt = Box(root, 100, 100, 300, 40, "field");
        // Gives the field a graphic that rays can hit; a Text is not a raycast target by default,
        // so the two labels would not catch the click.
        With<Image>(rt);
        text = With<Text>(Box(rt, 0, 0, 300, 40, "text"));
        placeholder = With<Text>(Box(rt, 0, 0, 300, 40, "placeholder"));
        placeholder.text = "Name";
        field = With<InputField>(rt);
        field.textComponent = text;
        field.placeholder = placeholder;
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
    }

    /// <summary>
    /// Follows one edit from focus to Enter. Typing before the click must leave no trace, in the
    /// text or in the recorded changes.
    /// </summary>
    [Fact]
    public void ClickFocusesTypingEditsAndEnterEnds()
    {
        Assert.False(field.isFocused);
        Type("ignored while unfocused");
        Assert.Equal("", field.text);

        Click(at);
        Assert.True(field.isFocused);
        Assert.Same(field.gameObject, events.currentSelectedGameObject);
        Type("Zoë Ψ");
        Assert.Equal("Zoë Ψ", field.text);
        Assert.Equal("Zoë Ψ", text.text);
        Assert.False(placeholder.enabled);

        // Each backspace removes one character before the caret, here the Ψ and then the space,
        // leaving the caret at 3.
        Type("\b\b");
        Assert.Equal("Zoë", field.text);
        // Two steps left take the caret from 3 to 1, so Delete removes the "o" at index 1 and "!"
        // is then inserted between "Z" and "ë", moving the caret to 2.
        Key(KeyCode.LeftArrow);
        Key(KeyCode.LeftArrow);
        Key(KeyCode.Delete);
        Assert.Equal("Zë", field.text);
        Type("!");
        Assert.Equal("Z!ë", field.text);
        Assert.Equal(2, field.caretPosition);

        // Enter ends the edit instead of adding a newline, and the selection in the event system
        // is dropped with the focus.
        Type("\n");
        Assert.False(field.isFocused);
        Assert.Null(events.currentSelectedGameObject);
        Assert.Equal(new[] { "Z!ë" }, ends);
        // One entry per changed character, deletions included; the caret moves and the final Enter
        // add none.
        Assert.Equal(new[] { "Z", "Zo", "Zoë", "Zoë ", "Zoë Ψ", "Zoë ", "Zoë", "Zë", "Z!ë" }, changes);
    }

    [Fact]
    public void HeldEditingKeysFollowTheKeyboardRepeat()
    {
        Click(at);
        Type("abcdef");
        // Left held: one step when pressed, one per auto-repeat, none while merely held.
        Hold(KeyCode.LeftArrow);
        Frame();
        Frame();
        Repeat(KeyCode.LeftArrow);
        Repeat(KeyCode.LeftArrow);
        Let(KeyCode.LeftArrow);
        Frame();
        // The caret starts at 6 after typing; the press and two repeats bring it to 3, and the
        // plain frames in between do not move it.
        Assert.Equal(3, field.caretPosition);
        // With the caret at 3, the press removes "d" and the repeat removes "e". If the repeat
        // after release counted, "f" would go too.
        Hold(KeyCode.Delete);
        Frame();
        Repeat(KeyCode.Delete);
        Let(KeyCode.Delete);
        // A repeat reported for a key that is no longer held is ignored.
        Repeat(KeyCode.Delete);
        Assert.Equal("abcf", field.text);
    }

    [Fact]
    public void SelectAllReplacesAndClickingElsewhereEndsTheEdit()
    {
        field.text = "old name";
        changes.Clear();
        Click(at);
        Type("x");                      // focusing selects everything
        Assert.Equal("x", field.text);
        Type("yz");
        // Control must stay down while A is pressed, otherwise the key is not the select-all
        // shortcut.
        Hold(KeyCode.LeftControl);
        Key(KeyCode.A);
        Let(KeyCode.LeftControl);
        Assert.True(field.hasSelection);
        // With a selection, one backspace removes all of "xyz" rather than one character, and the
        // emptied field shows its placeholder again.
        Type("\b");
        Assert.Equal("", field.text);
        Assert.True(placeholder.enabled);

        Click(new Vector2(900, 600));   // empty space deselects
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "" }, ends);
    }

    /// <summary>
    /// Focusing selects "keep", so typing replaces it with "gone". Escape puts the old text back
    /// before the end callback runs, which is why the callback reports "keep".
    /// </summary>
    [Fact]
    public void EscapeRestoresTheTextFromBeforeTheEdit()
    {
        field.text = "keep";
        Click(at);
        Type("gone");
        Key(KeyCode.Escape);
        Assert.Equal("keep", field.text);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "keep" }, ends);
    }

    /// <summary>
    /// A limit of 0 means no limit. For "-12a3-4.5" as an integer, the leading minus and the digits
    /// stay while the letter, the second minus and the dot are dropped, giving "-12345". A decimal
    /// keeps its first dot only, and the limit of 5 counts the space in "Ærin ".
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "-12a3-4.5", "-12345")]
    [InlineData(InputField.ContentType.IntegerNumber, 3, "98765", "987")]
    [InlineData(InputField.ContentType.DecimalNumber, 0, "-1.2.3x", "-1.23")]
    [InlineData(InputField.ContentType.Pin, 0, "12-34", "1234")]
    [InlineData(InputField.ContentType.Alphanumeric, 0, "a b_c1", "abc1")]
    [InlineData(InputField.ContentType.Standard, 5, "Ærin the bold", "Ærin ")]
    public void ContentTypeAndLimitFilterTypedText(InputField.ContentType type, int limit, string typed, string expected)
    {
        field.contentType = type;
        field.characterLimit = limit;
        Click(at);
        Type(typed);
        Assert.Equal(expected, field.text);
        // Setting the text from code goes through the same filter.
        field.text = typed;
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void IntegerFieldKeepsItsMinusInFront()
    {
        field.contentType = InputField.ContentType.IntegerNumber;
        Click(at);
        Type("42");
        // Moves the caret to 0, the one place where the minus is accepted; the caret then stands
        // at 1, behind it.
        Key(KeyCode.Home);
        Type("-");
        Assert.Equal("-42", field.text);
        Type("7");                       // caret after the minus: digits may follow it
        Assert.Equal("-742", field.text);
        Key(KeyCode.Home);
        Type("9");                       // nothing goes before the minus
        Assert.Equal("-742", field.text);
    }

    [Fact]
    public void PasswordShowsDotsAndDisabledFieldIgnoresClicks()
    {
        field.contentType = InputField.ContentType.Password;
        Click(at);
        Type("s3cret");
        Assert.Equal("s3cret", field.text);
        Assert.Equal(new string('\u2022', 6), text.text);
        // Ends the edit first, so that the last check depends on the second click and not on focus
        // left from the first.
        Type("\n");

        field.interactable = false;
        Click(at);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void ClickPlacesTheCaretAndClipboardKeysWork()
    {
        // Fixed metrics: 10 pixels per character at size 20; the text starts at x = 100.
        text.fontSize = 20;
        field.text = "abcdef";
        Click(at);                       // focuses, selects all
        Assert.Equal((0, 6), (field.selectionStart, field.selectionEnd));
        // A click in an already focused field places the caret and clears the selection: 32 / 10 =
        // 3.2, which rounds to boundary 3.
        Click(new Vector2(100 + 32, 120));   // nearest boundary to 3.2 characters
        Assert.Equal(3, field.caretPosition);
        Assert.False(field.hasSelection);

        // Shift+End extends the selection from 3 to the end, so the cut takes "def" and leaves
        // "abc". Pasting at the start then gives "defabc" with the caret at 3, where the next
        // paste goes in.
        Hold(KeyCode.LeftShift);
        Key(KeyCode.End);
        Let(KeyCode.LeftShift);
        Hold(KeyCode.LeftControl);
        Key(KeyCode.X);
        Assert.Equal("abc", field.text);
        Key(KeyCode.Home);
        Key(KeyCode.V);
        Let(KeyCode.LeftControl);
        Assert.Equal("defabc", field.text);

        UiClipboard.Set("line\none");
        Hold(KeyCode.LeftControl);
        Key(KeyCode.V);
        Let(KeyCode.LeftControl);
        Assert.Equal("defline oneabc", field.text);   // a single line turns newlines into spaces
    }

    [Fact]
    public void PasswordIsNeverCopied()
    {
        field.contentType = InputField.ContentType.Password;
        field.text = "hunter2";
        // A known marker shows whether the copy wrote anything. The click selects the whole
        // password, so there is a selection that Ctrl+C could have copied.
        UiClipboard.Set("before");
        Click(at);
        Hold(KeyCode.LeftControl);
        Key(KeyCode.C);
        Let(KeyCode.LeftControl);
        Assert.Equal("before", UiClipboard.Get());
    }

    [Fact]
    public void TabMovesToTheNextFieldAndLongLinesScroll()
    {
        // Sits below the first field, at y 40 to 80. Tab moves down to it and Shift+Tab moves
        // back.
        var rt = Box(root, 100, 40, 300, 40, "second");
        With<Image>(rt);
        var second = With<InputField>(rt);
        second.textComponent = With<Text>(Box(rt, 0, 0, 300, 40, "text2"));
        Click(at);
        Key(KeyCode.Tab);
        Assert.False(field.isFocused);
        Assert.True(second.isFocused);
        // Leaving by Tab ends the edit like Enter does, reporting the still empty text once.
        Assert.Equal(new[] { "" }, ends);
        Hold(KeyCode.LeftShift);
        Key(KeyCode.Tab);
        Let(KeyCode.LeftShift);
        Assert.True(field.isFocused);

        // 40 characters of 10 units in a 300-wide box: the line scrolls to keep the caret in view.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        Type(new string('m', 40));
        // The caret stands at 400 units in a box 300 wide, so the line shifts by 100 plus 2 more
        // units; the last argument compares to three decimals.
        Assert.Equal(400 - 300 + 2, field.scrollOffset, 3);
        Key(KeyCode.Home);
        Assert.Equal(0, field.scrollOffset, 3);
    }
}
