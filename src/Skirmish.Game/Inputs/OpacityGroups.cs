using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Inputs;

internal static class OpacityGroups
{
    /// <summary>The element's group opacity; a group made here starts at <paramref name="alphaIfCreated"/>.</summary>
    public static CanvasGroup FindOrCreate(GameObject go, float alphaIfCreated)
    {
        var g = go.GetComponent<CanvasGroup>();
        if (g != null)
            return g;
        g = go.AddComponent<CanvasGroup>();
        g.alpha = alphaIfCreated;
        return g;
    }
}
