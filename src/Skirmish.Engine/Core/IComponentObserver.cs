namespace Skirmish.Engine;

/// <summary>
/// Implemented by systems that keep registries of components (colliders, renderers, canvases)
/// so they never scan the scene. A system registered with <see cref="World.AddSystem"/> that
/// implements this is told about every component, whatever its type.
/// </summary>
public interface IComponentObserver
{
    void OnComponentAdded(Component component) { }

    /// <summary>Became enabled and active in the hierarchy (before its OnEnable runs).</summary>
    void OnBehaviourEnabled(Behaviour behaviour) { }

    /// <summary>Stopped being enabled or active in the hierarchy (after its OnDisable ran).</summary>
    void OnBehaviourDisabled(Behaviour behaviour) { }

    /// <summary>Being torn down (after OnDestroy ran); the component is still attached.</summary>
    void OnComponentDestroyed(Component component) { }
}
