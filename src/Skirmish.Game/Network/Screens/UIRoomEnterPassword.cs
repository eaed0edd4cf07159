using Skirmish.Engine.UI;
using Skirmish.Game.Platform;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Network.Screens;

/// <summary>
/// Asks for a room's password. The room service keeps passwords on the server (the lobby only
/// learns that a room has one), so the typed text goes to the server with the join, and a wrong
/// one comes back as a join failure; an empty text is refused here without asking.
/// </summary>
public class UIRoomEnterPassword : UIBase
{
    public UIRoomNetworkingEntry? uiRoomData;
    public InputField? inputPassword;
    public Text? textMessage;
    public string messageWrongPassword = "Wrong password. Try again.";
    public readonly UiEvent onEnterWrongPassword = new();
    public UIRoomNetworking? uiRoomNetworking;

    public NetworkDiscoveryData Data { get; private set; }

    /// <summary>A join with a typed password is on its way to the server.</summary>
    public bool IsWaitingForAnswer { get; private set; }

    public void SetData(NetworkDiscoveryData data)
    {
        Data = data;
        uiRoomData?.SetData(data);
        if (inputPassword != null)
            inputPassword.text = "";
        SetMessage("");
        IsWaitingForAnswer = false;
    }

    public override void Show()
    {
        base.Show();
        SimpleRoomNetworkManager.onRoomConnectError += OnRoomConnectError;
        inputPassword?.ActivateInputField();
    }

    public override void Hide()
    {
        SimpleRoomNetworkManager.onRoomConnectError -= OnRoomConnectError;
        IsWaitingForAnswer = false;
        base.Hide();
    }

    public override void OnDestroy() => SimpleRoomNetworkManager.onRoomConnectError -= OnRoomConnectError;

    public void OnClickJoin()
    {
        string typed = inputPassword?.text ?? "";
        if (typed.Length == 0)
        {
            WrongPassword();
            return;
        }
        SetMessage("");
        IsWaitingForAnswer = true;
        SimpleRoomNetworkManager.Singleton?.JoinRoom(Data.name, typed);
    }

    private void OnRoomConnectError(short code, string message)
    {
        if (!IsWaitingForAnswer)
            return;
        IsWaitingForAnswer = false;
        if (code == RoomErrors.WrongPassword)
            WrongPassword();
        else
            SetMessage(UINetworkClientError.RoomMessage(code, message));
    }

    private void WrongPassword()
    {
        SetMessage(messageWrongPassword);
        if (inputPassword != null)
        {
            inputPassword.text = "";
            inputPassword.ActivateInputField();
        }
        onEnterWrongPassword.Invoke();
    }

    private void SetMessage(string message)
    {
        if (textMessage == null)
            return;
        textMessage.text = message;
    }
}
