using Skirmish.Engine.UI;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Network.Screens;

/// <summary>Joins a room by its typed unique name; a listed room with a password asks for it.</summary>
public class UIRoomJoinRoom : UIBase
{
    public InputField? roomNameField;
    public UIRoomNetworking? uiRoomNetworking;

    public override void Show()
    {
        base.Show();
        roomNameField?.ActivateInputField();
    }

    public void OnClickJoin()
    {
        string name = (roomNameField?.text ?? "").Trim();
        if (name.Length == 0)
            return;
        var lobby = uiRoomNetworking ?? FindObjectOfType<UIRoomNetworking>();
        Hide();
        if (SimpleRoomNetworkManager.Rooms.TryGetValue(name, out var listed) && lobby != null)
            lobby.JoinOrAskPassword(listed);
        else
            SimpleRoomNetworkManager.Singleton?.JoinRoom(name);
    }
}
