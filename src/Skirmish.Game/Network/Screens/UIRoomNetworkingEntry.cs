/*
 * Shows one room and starts joining it. SetData stores the discovery data and copies it into the
 * text fields that are wired; OnClickJoinButton later acts on that stored copy, so SetData has to
 * run first. SetText skips null fields, which lets the same component serve as a full list row or
 * as a short summary with only two texts.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;

namespace Skirmish.Game.Network.Screens;

/// <summary>One listed room: its names, map, players, state, rule and the padlock of a password.</summary>
public class UIRoomNetworkingEntry : Behaviour
{
    public Text? textName;
    public Text? textRoomName;
    public Text? textPlayerName;
    public Text? textSceneName;
    public Text? textPlayerCount;
    public Text? textRoomState;
    public Text? textGameRule;
    public Text? textBotCount;
    public Text? textMatchTime;
    public Text? textMatchKill;
    public Text? textMatchScore;
    public string roomStateWaiting = "Waiting";
    public string roomStatePlaying = "Playing";
    public GameObject? hasPasswordObject;
    /// <summary>Shown when the room has no seat left (its join button is then refused by the server).</summary>
    public GameObject? fullObject;
    public Button? joinButton;
    /// <summary>The lobby that opens the password dialog for this row.</summary>
    public UIRoomNetworking? uiRoomNetworking;

    public NetworkDiscoveryData Data { get; private set; }

    /// <summary>
    /// A maximum of 0 counts as no limit: 5 of 0 is not full, 10 of 10 is.
    /// </summary>
    public bool IsFull => Data.maxPlayers > 0 && Data.numPlayers >= Data.maxPlayers;

    public void SetData(NetworkDiscoveryData data)
    {
        // Stored before anything else because IsFull, read further down, works on Data.
        Data = data;
        SetText(textName, data.name);
        SetText(textRoomName, RoomTexts.RoomTitle(data.roomName));
        SetText(textPlayerName, data.playerName);
        SetText(textSceneName, BaseNetworkGameInstance.GetMapNameByScene(data.sceneName ?? ""));
        SetText(textPlayerCount, RoomTexts.PlayerCount(data.numPlayers, data.maxPlayers));
        // When State returns null the label keeps its previous text.
        if (textRoomState != null && RoomTexts.State(data.state, roomStateWaiting, roomStatePlaying) is { } state)
            textRoomState.text = state;
        var rule = RoomTexts.FindRule(data.gameRule);
        SetText(textGameRule, rule?.title ?? "");
        // For an unknown rule the lookup gives null, and null == true is false, so the option is
        // passed on as not available.
        RoomTexts.ShowOption(textBotCount, rule?.HasOptionBotCount == true, data.botCount);
        RoomTexts.ShowOption(textMatchTime, rule?.HasOptionMatchTime == true, data.matchTime);
        RoomTexts.ShowOption(textMatchKill, rule?.HasOptionMatchKill == true, data.matchKill);
        RoomTexts.ShowOption(textMatchScore, rule?.HasOptionMatchScore == true, data.matchScore);
        hasPasswordObject?.SetActive(data.HasPassword);
        fullObject?.SetActive(IsFull);
        if (joinButton != null)
            joinButton.interactable = !IsFull;
    }

    /// <summary>
    /// Checks IsFull again for calls that do not come through the disabled button. Without a lobby
    /// there is nobody to ask for a password, so a locked room does nothing; an open one is joined
    /// by Data.name, not by the displayed roomName.
    /// </summary>
    public void OnClickJoinButton()
    {
        if (IsFull)
            return;
        var lobby = uiRoomNetworking ?? FindObjectOfType<UIRoomNetworking>();
        if (lobby != null)
            lobby.JoinOrAskPassword(Data);
        else if (!Data.HasPassword)
            SimpleRoomNetworkManager.Singleton?.JoinRoom(Data.name);
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
            text.text = value;
    }
}
