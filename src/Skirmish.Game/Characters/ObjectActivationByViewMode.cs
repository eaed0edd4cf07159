using Skirmish.Engine;

namespace Skirmish.Game.Characters;

/// <summary>Shows its objects only while the local player's character is in <see cref="viewMode"/>.</summary>
public class ObjectActivationByViewMode : Behaviour
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public Func<ViewMode?>? LocalPlayerViewMode;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    public ViewMode viewMode;
    public GameObject[] objects = [];

    /// <summary>The local player character's view mode, or null while there is none (set by the character side).</summary>
    public static Func<ViewMode?>? LocalPlayerViewMode { get => State.LocalPlayerViewMode; set => State.LocalPlayerViewMode = value; }

    public override void Update()
    {
        if (LocalPlayerViewMode?.Invoke() is not { } mode)
            return;
        bool show = mode == viewMode;
        foreach (var obj in objects)
            if (obj != null && obj.activeSelf != show)
                obj.SetActive(show);
    }
}
