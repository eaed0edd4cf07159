namespace Skirmish.Engine.UI;

/// <summary>Overrides the sizes layout groups read for this element (-1: not set).</summary>
public sealed class LayoutElement : UIBehaviour
{
    public bool ignoreLayout;
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;

    public override void OnEnable() => rectTransform.layoutElement = this;

    public override void OnDisable()
    {
        if (rectTransform.layoutElement == this)
            rectTransform.layoutElement = null;
    }
}
