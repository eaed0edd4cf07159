namespace Skirmish.Game.Platform;

/// <summary>The room this client is in, as screens and rules read it (a copy; read it again for news).</summary>
public readonly record struct RoomSummary(string Name, int PlayerCount, int MaxPlayers, bool HasPassword);

/// <summary>The lobby's head counts: players online, those of them in rooms, and the rooms.</summary>
public readonly record struct LobbyCounts(int PlayersOnline, int PlayersInRooms, int Rooms);
