/*
 * Checks how chat text is cleaned, first by calling the sanitizer directly and then end to end
 * through a room server. The direct tests pin which characters disappear and where a long message
 * is cut. The relay test puts two clients in one room, sends good and bad chat calls, and looks at
 * what reached the other side, so it covers the filtering done between sender and receiver as well
 * as the text function.
 */
using System.Numerics;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Rooms.Tests;

public sealed class ChatTests
{
    [Theory]
    [InlineData("hello", "hello")]
    [InlineData("  spaced out  ", "spaced out")]
    [InlineData("line\nbreak\r\tand\u0007bell", "linebreakandbell")]
    [InlineData("\u202Eevil\u202C twin", "evil twin")]
    [InlineData("<color=red>big</color>", "\u2039color=red\u203Abig\u2039/color\u203A")]
    [InlineData("\u0000\u0001   ", "")]
    [InlineData(null, "")]
    public void AMessageLosesControlAndFormatCharactersAndMarkup(string? sent, string shown) =>
        Assert.Equal(shown, ChatSanitizer.Sanitize(sent));

    /// <summary>
    /// The limit counts characters as a reader sees them, not UTF-16 units. Each accented e and
    /// each emoji here takes two units, so the cut text is twice MaxLength long. MaxLength must
    /// stay at 120 or less for the expected lengths to hold.
    /// </summary>
    [Fact]
    public void AMessageIsCutToItsLengthWithoutSplittingACharacter()
    {
        Assert.Equal(ChatSanitizer.MaxLength, ChatSanitizer.Sanitize(new string('a', 500)).Length);
        // "e" with a combining accent is one character to a reader, and is kept whole.
        string accented = string.Concat(Enumerable.Repeat("e\u0301", 150));
        string cut = ChatSanitizer.Sanitize(accented);
        Assert.Equal(ChatSanitizer.MaxLength * 2, cut.Length);
        Assert.EndsWith("e\u0301", cut);
        // A pair of surrogates (an emoji) stays a pair.
        string emoji = string.Concat(Enumerable.Repeat("\U0001F600", 120));
        Assert.Equal(ChatSanitizer.MaxLength * 2, ChatSanitizer.Sanitize(emoji).Length);
    }

    [Fact]
    public void TheServerRelaysChatCleanedAndOnlyFromTheCharactersOwner()
    {
        using var f = new RoomFixture();
        var ann = f.InNewRoom("ann", "chat");
        var bob = f.Joined("bob", "chat");
        var seen = new List<RpcCall>();
        bob.RpcReceived += seen.Add;
        var annCharacter = ann.Instantiate("Character", Vector3.Zero, Quaternion.Identity)!;
        f.Pump(() => bob.LiveObjects.ContainsKey(annCharacter.ViewId), "bob sees ann's character");

        ann.Rpc(annCharacter.ViewId, ChatSanitizer.ChatMethod, RpcTarget.All, "hi\nbob " + new string('!', 300));
        // Bob may not speak through ann's character, nor send an empty or malformed message.
        bob.Rpc(annCharacter.ViewId, ChatSanitizer.ChatMethod, RpcTarget.All, "it was ann");
        ann.Rpc(annCharacter.ViewId, ChatSanitizer.ChatMethod, RpcTarget.All, "\u0000\t");
        ann.Rpc(annCharacter.ViewId, ChatSanitizer.ChatMethod, RpcTarget.All, 42);
        var annSees = new List<RpcCall>();
        ann.RpcReceived += annSees.Add;
        // Sent last as a marker: ann's calls arrive in order, so once bob sees this one, her
        // earlier chat calls have already been relayed or refused.
        ann.Rpc(annCharacter.ViewId, "RpcShowEmoticon", RpcTarget.All, 2);
        f.Pump(() => seen.Any(c => c.Method == "RpcShowEmoticon"), "the emoticon after the messages");

        // A call to all runs at once on its sender; what counts is what the server relayed.
        var chats = seen.Where(c => c.Method == ChatSanitizer.ChatMethod && c.Sender != bob.LocalPlayer!.ActorNumber).ToList();
        var only = Assert.Single(chats);
        // The newline goes without a space in its place, so "hibob " takes six characters and
        // leaves room for MaxLength - 6 of the 300 marks.
        Assert.Equal("hibob " + new string('!', ChatSanitizer.MaxLength - 6), only.Args[0]);
        Assert.Equal(ann.LocalPlayer!.ActorNumber, only.Sender);
        Assert.DoesNotContain(annSees, c => c.Method == ChatSanitizer.ChatMethod && c.Sender == bob.LocalPlayer!.ActorNumber);
    }
}
