namespace Skirmish.Game.Inputs;

/// <summary>An on/off button that holds a virtual button while on.</summary>
public class MobileInputToggle : BaseMobileInputToggle
{
    public string keyName = "";

    protected override void OnToggle(bool isOn)
    {
        if (isOn)
            InputManager.SetButtonDown(keyName);
        else
            InputManager.SetButtonUp(keyName);
    }
}
