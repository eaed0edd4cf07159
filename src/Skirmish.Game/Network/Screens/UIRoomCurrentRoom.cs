/*
 * Polls RoomService.Room on every update and writes the room's name and player count into two
 * optional labels, blanking both outside a room, so it needs no subscription to room events.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network.Screens;

/// <summary>A small line naming the current room and its seats.</summary>
public class UIRoomCurrentRoom : Behaviour
{
    public Text? textName;
    public Text? textPlayerCount;

    public override void Update()
    {
        var room = RoomService.Room;
        if (textName != null)
            textName.text = room is null ? "" : "Room " + room.Value.Name;
        if (textPlayerCount != null)
            textPlayerCount.text = room is null ? "" : RoomTexts.PlayerCount(room.Value.PlayerCount, room.Value.MaxPlayers);
    }
}
