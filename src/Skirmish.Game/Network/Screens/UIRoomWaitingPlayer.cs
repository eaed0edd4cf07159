/*
 * Fills one row of the waiting room from a player's current properties. The row does not refresh
 * itself: UIRoomWaitingRoom calls SetData when it creates the row and again when the player's
 * properties change. Every widget is optional.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network.Screens;

/// <summary>One player of the waiting room: name, link (round trip and loss), ready state, the host's crown and the local player's marker.</summary>
public class UIRoomWaitingPlayer : Behaviour
{
    public Text? textPlayerName;
    public Text? textPlayerState;
    public Text? textPing;
    public string playerStateReady = "Ready";
    public string playerStateNotReady = "Not Ready";
    public Color readyColor = UiTheme.current.success;
    public Color notReadyColor = UiTheme.current.textMuted;
    public List<GameObject> hostObjects = [];
    public List<GameObject> owningObjects = [];

    public UIRoomWaitingRoom? Room { get; private set; }
    public RoomPlayer? Player { get; private set; }

    public void SetData(UIRoomWaitingRoom room, RoomPlayer player)
    {
        Room = room;
        Player = player;
        if (textPlayerName != null)
            textPlayerName.text = player.NickName;
        if (textPing != null)
        {
            var (ping, loss) = LinkStats.Of(player);
            textPing.text = LinkStats.Describe(ping, loss, compact: true);
            // With no ping measured, the colour stays as it was and only the text changes.
            if (ping is { } p)
                textPing.color = Game.Screens.LinkReadout.ColorOf(p);
        }
        // A player who has not published a state yet counts as not ready.
        byte state = RoomService.GetPlayerProperty(player, SimpleRoomNetworkManager.CUSTOM_PLAYER_STATE, (byte)PlayerState.NotReady);
        if (textPlayerState != null)
        {
            // Only these two states have a label; for another value the text and colour keep what
            // they last showed.
            if (state == (byte)PlayerState.NotReady)
            {
                textPlayerState.text = playerStateNotReady;
                textPlayerState.color = notReadyColor;
            }
            else if (state == (byte)PlayerState.Ready)
            {
                textPlayerState.text = playerStateReady;
                textPlayerState.color = readyColor;
            }
        }
        // Reads the room's HostPlayerID, so the room must have refreshed its data before calling
        // SetData for the crown to match.
        bool host = player.UserId == room.HostPlayerID;
        foreach (var o in hostObjects)
            o.SetActive(host);
        bool mine = player.UserId == RoomService.LocalPlayer?.UserId;
        foreach (var o in owningObjects)
            o.SetActive(mine);
    }
}
