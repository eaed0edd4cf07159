/*
 * Checks the chat bubble, the emoticons and the chat entry line on game objects built in memory,
 * with no server. The constructor resets the shared test game before each case, and
 * TestGame.Host.Step moves game time on by the given seconds, so the bubble's two seconds pass
 * without waiting. ChatterEntity is called directly, as if the remote call had arrived, while
 * UIChat finds its character through the static ChatterEntity.Local.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Network;
using Skirmish.Rooms.Server;
using Skirmish.Game.Network.Screens;

namespace Skirmish.Game.Tests.Network.Screens;

public sealed class ChatTests
{
    public ChatTests()
    {
        TestGame.Reset();
    }

    private static ChatterEntity NewChatter() => new GameObject("character").AddComponent<ChatterEntity>();

    [Fact]
    public void TheClientAndTheServerNameTheSameCallAndCleanAlike()
    {
        Assert.Equal(ChatSanitizer.ChatMethod, nameof(ChatterEntity.RpcShowChat));
        Assert.Equal(ChatSanitizer.MaxLength, ChatterEntity.MAX_MESSAGE_LENGTH);
        // The null character and the line break are dropped and the outer blanks trimmed, leaving
        // "ab".
        Assert.Equal("ab", ChatterEntity.Sanitize(" a\u0000b\n "));
    }

    [Fact]
    public void ASecondMessageReplacesTheFirstAndStaysItsOwnTwoSeconds()
    {
        var chatter = NewChatter();
        Assert.False(chatter.chatBubbleRoot!.activeSelf);
        chatter.RpcShowChat("first");
        TestGame.Host.Step(1.5f);
        chatter.RpcShowChat("second");
        // This is 2.5 s after the first message but 1.0 s after the second. The bubble survives
        // only if the second message restarts the two seconds, which then run out at 2.1 s.
        TestGame.Host.Step(1.0f);
        Assert.True(chatter.chatBubbleRoot.activeSelf);
        Assert.Equal("second", chatter.chatBubbleText!.text);
        TestGame.Host.Step(1.1f);
        Assert.False(chatter.chatBubbleRoot.activeSelf);
    }

    /// <summary>
    /// With six emoticons the valid ids are 0 to 5, so -1 and 6 fall just outside each end.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void AnEmoticonOutsideTheListIsIgnored(int id, bool shown)
    {
        var chatter = NewChatter();
        Assert.Equal(6, chatter.emoticons.Count);
        chatter.RpcShowEmoticon(id);
        Assert.Equal(shown, chatter.emoticons.Any(e => e.activeSelf));
        if (shown)
        {
            Assert.Same(chatter.emoticons[id], chatter.lastShowEmoticon);
            TestGame.Host.Step(2.1f);
            Assert.False(chatter.emoticons[id].activeSelf);
        }
    }

    [Fact]
    public void AMessageOfBlanksIsNotSentAndTheFieldStaysOpen()
    {
        var go = new GameObject("chat");
        // The object stays inactive until its fields are wired, and the entry line is expected to
        // be hidden once it is activated.
        go.SetActive(false);
        var chat = go.AddComponent<UIChat>();
        var root = new GameObject("line");
        root.transform.SetParent(go.transform, false);
        root.AddComponent<RectTransform>();
        chat.enterChatRoot = root;
        chat.enterChatField = root.AddComponent<InputField>();
        go.SetActive(true);
        Assert.False(root.activeSelf);

        // No character yet: nothing happens.
        chat.ShowEnterChatField();
        chat.enterChatField.text = "hello";
        chat.SendChatMessage();
        Assert.True(chat.enterChatFieldVisible);

        var chatter = NewChatter();
        // From here a character exists, so a message that stays unsent is refused for its blanks
        // and not for want of a sender.
        ChatterEntity.Local = chatter;
        chat.enterChatField.text = "   ";
        chat.SendChatMessage();
        Assert.True(chat.enterChatFieldVisible && root.activeSelf && UIChat.IsTyping);
        chat.enterChatField.text = "  go left  ";
        chat.SendChatMessage();
        Assert.False(chat.enterChatFieldVisible || root.activeSelf || UIChat.IsTyping);
        Assert.Equal("", chat.enterChatField.text);
    }
}
