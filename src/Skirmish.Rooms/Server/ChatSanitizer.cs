using System.Globalization;
using System.Text;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

/// <summary>
/// Chat as the server relays it: the call that shows a message carries one text, which is cut to
/// <see cref="MaxLength"/> characters and cleared of control and format characters, so no client
/// can send a wall of text or break other players' screens by skipping its own check.
/// </summary>
public static class ChatSanitizer
{
    /// <summary>The remote call that shows a chat message above its sender's character.</summary>
    public const string ChatMethod = "RpcShowChat";

    /// <summary>Longest message, in characters as a reader counts them (a letter with its accents is one).</summary>
    public const int MaxLength = 100;

    public static string Sanitize(string? message)
    {
        if (string.IsNullOrEmpty(message))
            return "";
        var kept = new StringBuilder(Math.Min(message.Length, MaxLength * 2));
        int count = 0;
        var e = StringInfo.GetTextElementEnumerator(message);
        while (e.MoveNext() && count < MaxLength)
        {
            string element = e.GetTextElement();
            var category = CharUnicodeInfo.GetUnicodeCategory(element, 0);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned)
                continue;
            // Markup in a message would let it restyle or hide itself on screens that draw rich text.
            kept.Append(element.Replace('<', '\u2039').Replace('>', '\u203A'));
            count++;
        }
        return kept.ToString().Trim();
    }

    /// <summary>
    /// The argument bytes to relay for a chat call, or null to drop it: a call that is not one
    /// text, or whose text is empty once cleaned.
    /// </summary>
    public static byte[]? SanitizeArgs(ReadOnlySpan<byte> args)
    {
        object?[] values;
        try
        {
            var r = new WireReader(args);
            values = ValueCodec.ReadArgs(ref r, null);
        }
        catch (ProtocolException)
        {
            return null;
        }
        if (values is not [string text])
            return null;
        string clean = Sanitize(text);
        if (clean.Length == 0)
            return null;
        var w = new WireWriter(clean.Length * 3 + 16);
        ValueCodec.WriteArgs(w, [clean], null);
        return w.ToArray();
    }
}
