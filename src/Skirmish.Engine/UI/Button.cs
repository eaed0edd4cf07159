namespace Skirmish.Engine.UI;

/// <summary>Calls <see cref="onClick"/> on a left click while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public readonly UiEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable())
            return;
        onClick.Invoke();
    }
}
