/*
 * Carries state to event handlers; used stays set until Reset clears it.
 */
namespace Skirmish.Engine.UI;

public class BaseEventData
{
    public EventSystem? currentInputModule;
    public bool used { get; private set; }
    public GameObject? selectedObject;

    public void Use() => used = true;
    internal void Reset() => used = false;
}
