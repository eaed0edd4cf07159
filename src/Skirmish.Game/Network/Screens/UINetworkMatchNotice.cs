/*
 * Shows short notices about players and the host during a match. The handlers are subscribed while
 * the component is enabled; each words its event and hands it to Say, which shows the text and
 * notes the time, and Update hides it after visibleDuration.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network.Screens;

/// <summary>Says for a moment who joined, left or came back to the match, and who hosts it when the host has gone.</summary>
public class UINetworkMatchNotice : Behaviour
{
    public Text? text;
    public float visibleDuration = 4f;
    private float shownAt = -100f;

    public override void OnEnable()
    {
        SimpleRoomNetworkManager.onPlayerConnected += OnPlayerConnected;
        SimpleRoomNetworkManager.onPlayerDisconnected += OnPlayerDisconnected;
        SimpleRoomNetworkManager.onMasterClientSwitched += OnMasterClientSwitched;
        RoomService.PlayerReturned += OnPlayerReturned;
    }

    public override void OnDisable()
    {
        // Mirrors OnEnable one for one; a handler missed here would be subscribed twice after the
        // next enable.
        SimpleRoomNetworkManager.onPlayerConnected -= OnPlayerConnected;
        SimpleRoomNetworkManager.onPlayerDisconnected -= OnPlayerDisconnected;
        SimpleRoomNetworkManager.onMasterClientSwitched -= OnMasterClientSwitched;
        RoomService.PlayerReturned -= OnPlayerReturned;
    }

    private void OnPlayerConnected(RoomPlayer p) => Say(p.NickName + " joined the match");
    private void OnPlayerDisconnected(RoomPlayer p) => Say(p.NickName + " left the match");

    private void OnPlayerReturned(RoomPlayer p) => Say(p.NickName + " is back in the match");

    private void OnMasterClientSwitched(RoomPlayer p)
    {
        // it is this client's link that dropped: the warning under the clock says so, and nobody "left"
        if (RoomService.IsReconnecting)
            return;
        // Actor numbers tell whether the new host is this client, as nicknames need not be unique.
        Say(p.ActorNumber == RoomService.LocalActorNumber ? "The host left: you host the match now" : "The host left: " + p.NickName + " hosts the match now");
    }

    public void Say(string message)
    {
        Log.Info("[UINetworkMatchNotice] " + message);
        if (text == null)
            return;
        text.text = message;
        text.gameObject.SetActive(true);
        // A new notice replaces the old and restarts the time: with 4 s, notices at 10 and 12
        // leave the second on show until 16.
        shownAt = Time.unscaledTime;
    }

    public override void Update()
    {
        if (text != null && text.gameObject.activeSelf && Time.unscaledTime - shownAt >= visibleDuration)
            text.gameObject.SetActive(false);
    }
}
