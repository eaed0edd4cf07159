namespace Skirmish.Engine.UI;

/// <summary>At most one toggle of the group is on; with <see cref="allowSwitchOff"/> off, clicking the lit one keeps it on.</summary>
public sealed class ToggleGroup : UIBehaviour
{
    public bool allowSwitchOff;
    private readonly List<Toggle> toggles = new();

    internal void RegisterToggle(Toggle t)
    {
        if (!toggles.Contains(t))
            toggles.Add(t);
    }

    internal void UnregisterToggle(Toggle t) => toggles.Remove(t);

    internal void NotifyToggleOn(Toggle t)
    {
        foreach (var other in toggles.ToArray())
            if (other != t && other.isOn)
                other.isOn = false;
    }

    public bool AnyTogglesOn() => toggles.Exists(t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);

    public void SetAllTogglesOff()
    {
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in toggles.ToArray())
            t.isOn = false;
        allowSwitchOff = keep;
    }
}
