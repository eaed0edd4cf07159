using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Characters.Models;

/// <summary>
/// The on/off switching behind hiding a character: its renderers (body, attached copies,
/// effects parented to it), its floating world-space widgets and its blob shadows.
/// </summary>
public static class CharacterHiding
{
    /// <summary>Everything a hidden character must not show, under <paramref name="root"/>.</summary>
    public static void SetVisible(GameObject root, bool visible)
    {
        SetRenderersEnabled(root, visible);
        foreach (var canvas in root.GetComponentsInChildren<Canvas>(true))
            if (canvas.renderMode == Skirmish.Engine.UI.RenderMode.WorldSpace)
                canvas.enabled = visible;
        foreach (var projector in root.GetComponentsInChildren<Projector>(true))
            projector.enabled = visible;
        foreach (var particles in root.GetComponentsInChildren<ParticleSystem>(true))
            particles.enabled = visible;
    }

    public static void SetRenderersEnabled(GameObject root, bool enabled)
    {
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(true))
            renderer.enabled = enabled;
    }
}
