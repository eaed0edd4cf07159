namespace Skirmish.Engine.UI;

/// <summary>Base of the UI components: finds (or adds) the element's <see cref="RectTransform"/>.</summary>
public abstract class UIBehaviour : Behaviour
{
    private RectTransform? rectTransformCache;

    public RectTransform rectTransform
    {
        get
        {
            if (rectTransformCache == null || rectTransformCache.IsDestroyed)
                rectTransformCache = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            return rectTransformCache;
        }
    }

    /// <summary>True when this component is enabled on an active object.</summary>
    public bool IsActive() => isActiveAndEnabled;
}
