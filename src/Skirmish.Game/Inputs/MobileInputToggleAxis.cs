namespace Skirmish.Game.Inputs;

/// <summary>An on/off button that sets a virtual axis: one value while on (rewritten every frame), another when off.</summary>
public class MobileInputToggleAxis : BaseMobileInputToggle
{
    public string axisName = "";
    public float axisValueWhenOff;
    public float axisValueWhileOn;

    public override void Update()
    {
        if (isOn)
            InputManager.SetAxis(axisName, axisValueWhileOn);
    }

    protected override void OnToggle(bool isOn)
        => InputManager.SetAxis(axisName, isOn ? axisValueWhileOn : axisValueWhenOff);
}
