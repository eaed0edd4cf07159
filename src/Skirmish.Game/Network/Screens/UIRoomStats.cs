/*
 * Refreshes a set of optional labels from RoomService, the current region code and the table of
 * enabled regions. Update recomputes each value on every call and hands it to Set, which skips
 * absent labels and unchanged text. It keeps no state of its own between calls, so losing the
 * connection blanks the figures on the next Update and the region label reads "Not connected".
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network.Screens;

/// <summary>A line of service statistics: the region, its ping, players online and rooms.</summary>
public class UIRoomStats : Behaviour
{
    public string formatConnectedRegion = "Connected to {0}";
    public string formatPing = "{0} ms";
    public string formatCountOfPlayers = "<color=green>ONLINE :</color> {0}";
    public string formatCountOfPlayersInRoom = "<color=green>ONLINE :</color> {0}";
    public string formatCountOfPlayersOnMaster = "<color=green>ONLINE :</color> {0}";
    public string formatCountOfRooms = "<color=green>ROOM :</color> {0}";
    public Text? textConnectedRegion;
    public Text? textPing;
    public Text? textCountOfPlayers;
    public Text? textCountOfPlayersInRoom;
    public Text? textCountOfPlayersOnMaster;
    public Text? textCountOfRooms;

    public override void Update()
    {
        bool connected = RoomService.IsConnectedAndReady;
        string region = UIRegionEntry.CurrentRegionCode();
        Set(textConnectedRegion, connected ? string.Format(formatConnectedRegion, region) : "Not connected");
        // The region's measured round trip; a server reached by address has none.
        bool pinged = SimpleRoomNetworkManager.EnabledRegions.TryGetValue(region, out var r) && r.WasPinged;
        // Being pinged implies the lookup succeeded, which is why r can be used without a null
        // check here.
        Set(textPing, connected && pinged ? string.Format(formatPing, RoomTexts.N0(r!.Ping)) : "");
        var stats = RoomService.LobbyStatistics;
        Set(textCountOfPlayers, connected ? string.Format(formatCountOfPlayers, RoomTexts.N0(stats.PlayersOnline)) : "");
        Set(textCountOfPlayersInRoom, connected ? string.Format(formatCountOfPlayersInRoom, RoomTexts.N0(stats.PlayersInRooms)) : "");
        // Players online but not in a room, held at zero or above: 50 online with 30 in rooms
        // shows 20, while 30 online with 32 in rooms shows 0 instead of -2.
        Set(textCountOfPlayersOnMaster, connected ? string.Format(formatCountOfPlayersOnMaster, RoomTexts.N0(Math.Max(0, stats.PlayersOnline - stats.PlayersInRooms))) : "");
        Set(textCountOfRooms, connected ? string.Format(formatCountOfRooms, RoomTexts.N0(stats.Rooms)) : "");
    }

    private static void Set(Text? text, string value)
    {
        // Compares first so that a repeated Update does not assign the same text again.
        if (text != null && text.text != value)
            text.text = value;
    }
}
