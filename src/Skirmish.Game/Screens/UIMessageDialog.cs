using Skirmish.Engine.UI;

namespace Skirmish.Game.Screens;

/// <summary>A panel with one message and a button that hides it.</summary>
public class UIMessageDialog : UIBase
{
    public Text? textMessage;

    public void Show(string message)
    {
        if (textMessage != null)
            textMessage.text = message;
        Show();
    }
}
