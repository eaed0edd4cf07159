using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Network;

/// <summary>A spawn marker in a match scene: its position and rotation are the pose a new character starts in.</summary>
public sealed class SimpleRoomStartPoint : Behaviour
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public bool onMaps;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    /// <summary>Every map built from now on gets a start point on each of its start markers.</summary>
    public static void AddToMaps()
    {
        if (State.onMaps)
            return;
        State.onMaps = true;
        BuiltMap.Populating += built =>
        {
            foreach (var marker in built.startPoints)
                if (marker.GetComponent<SimpleRoomStartPoint>() is null)
                    marker.AddComponent<SimpleRoomStartPoint>();
        };
    }
}
