/*
 * Swaps the colour of the Image on the same object on pointer enter and puts it back on exit. The
 * resting colour is stored only on the first enter, so a repeated enter cannot record the fill as
 * the resting colour.
 */
namespace Skirmish.Engine.UI;

/// <summary>Lights an image's background while the pointer is over it (list rows).</summary>
public sealed class HoverFill : UIBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    public Color fill = new(1, 1, 1, 0.08f);
    private Color rest;
    private bool stored;

    public void OnPointerEnter(PointerEventData eventData)
    {
        var img = gameObject.GetComponent<Image>();
        if (img == null)
            return;
        if (!stored)
        {
            rest = img.color;
            stored = true;
        }
        img.color = fill;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        var img = gameObject.GetComponent<Image>();
        if (img != null && stored)
            img.color = rest;
    }
}
