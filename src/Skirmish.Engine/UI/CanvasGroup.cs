namespace Skirmish.Engine.UI;

/// <summary>
/// Opacity and input switches for an element and everything under it. Alphas multiply down the
/// tree; <see cref="interactable"/> false disables the selectables below; <see cref="blocksRaycasts"/>
/// false lets hit tests pass through. <see cref="ignoreParentGroups"/> starts afresh here.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    public override void OnEnable() => rectTransform.canvasGroup = this;

    public override void OnDisable()
    {
        if (rectTransform.canvasGroup == this)
            rectTransform.canvasGroup = null;
    }
}
