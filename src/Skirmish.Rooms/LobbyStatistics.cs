/*
 * Holds three lobby counts in one immutable value compared by content.
 */
namespace Skirmish.Rooms;

public readonly record struct LobbyStatistics(int PlayersOnline, int PlayersInRooms, int Rooms);
