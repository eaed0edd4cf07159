namespace Skirmish.Engine.UI;

/// <summary>Clips the element's children to its rectangle (drawing and hit tests).</summary>
public class RectMask2D : UIBehaviour
{
    protected override void OnEnable() => rectTransform.mask = this;

    protected override void OnDisable()
    {
        if (rectTransform.mask == this)
            rectTransform.mask = null;
    }
}
