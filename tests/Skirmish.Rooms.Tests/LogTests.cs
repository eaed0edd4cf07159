/*
 * Connects a client under a nickname with awkward characters and reads the server's connection
 * line, the one that starts with "+ ". The name must appear there in its masked form, and no
 * character of the line may belong to a forbidden Unicode category.
 */
using System.Globalization;
using System.Text;

namespace Skirmish.Rooms.Tests;

/// <summary>What clients send (names, ids) cannot break, forge or reorder the server's log lines.</summary>
public class LogTests
{
    /// <summary>
    /// One "?" replaces each masked character, even U+E0041, which takes two UTF-16 units. Accented
    /// and Greek letters must come through unchanged.
    /// </summary>
    [Theory]
    [InlineData("new\nline", "new?line")]
    [InlineData("\u202Eevil", "?evil")]                 // right-to-left override
    [InlineData("a\u2028b\u2029c", "a?b?c")]            // line and paragraph separators
    [InlineData("zero\u200Bwidth\u2066iso", "zero?width?iso")]
    [InlineData("tag\U000E0041", "tag?")]               // a format character outside the basic plane
    [InlineData("Nguyễn Ἀθηνᾶ", "Nguyễn Ἀθηνᾶ")]
    public void NicknamesAreMaskedInTheLog(string nickname, string shown)
    {
        using var f = new RoomFixture();
        RoomClient c = f.NewClient();
        Assert.True(c.ConnectToMaster("127.0.0.1", f.Port, RoomFixture.AppId, RoomFixture.Version, "user-log", nickname));
        f.Pump(() => c.IsConnectedAndReady, "connects");
        f.Pump(() => f.ServerLogLines.Any(l => l.StartsWith("+ ", StringComparison.Ordinal)), "connection logged");

        string line = f.ServerLogLines.First(l => l.StartsWith("+ ", StringComparison.Ordinal));
        Assert.Contains($"'{shown}'", line);
        // Goes by runes because single chars would show a surrogate pair as two surrogates and
        // hide its real category.
        foreach (Rune r in line.EnumerateRunes())
            Assert.DoesNotContain(Rune.GetUnicodeCategory(r),
                new[] { UnicodeCategory.Control, UnicodeCategory.Format, UnicodeCategory.LineSeparator, UnicodeCategory.ParagraphSeparator });
    }
}
