/*
 * Holds the default port number, 5055, as a compile-time constant.
 */
namespace Skirmish.Rooms;

public static class RoomsInfo
{
    public const int DefaultPort = 5055;
}
