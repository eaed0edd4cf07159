using Skirmish.Rooms.Server;

namespace Skirmish.Game.Platform;

/// <summary>
/// Chat as the room server relays it: the game cuts and cleans a message the same way before it
/// sends, so what the speaker sees is what the others get.
/// </summary>
public static class ChatText
{
    /// <summary>The remote call that shows a message, the one the server checks and cleans.</summary>
    public const string ShowMethod = ChatSanitizer.ChatMethod;

    /// <summary>Longest message, in characters as a reader counts them.</summary>
    public const int MaxLength = ChatSanitizer.MaxLength;

    public static string Sanitize(string? message) => ChatSanitizer.Sanitize(message);
}
