namespace Skirmish.Engine.UI;

/// <summary>Clips the element's children to its rectangle (drawing and hit tests).</summary>
public class RectMask2D : UIBehaviour
{
    public override void OnEnable() => rectTransform.mask = this;

    public override void OnDisable()
    {
        if (rectTransform.mask == this)
            rectTransform.mask = null;
    }
}
