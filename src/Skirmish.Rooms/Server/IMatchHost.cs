namespace Skirmish.Rooms.Server;

/// <summary>
/// Runs the masters of the rooms matchmaking makes on a server that hosts matches: a headless game
/// process per room that enters it with <see cref="RoomServer.IssueHostKey"/>'s secret. Called under
/// the server's lock, so neither call may block or call back into the server before it returns.
/// </summary>
public interface IMatchHost
{
    /// <summary>A matchmade room was made and needs its master.</summary>
    void RoomNeedsHost(string room);

    /// <summary>The room is gone: its master has nothing more to run.</summary>
    void RoomClosed(string room);
}
