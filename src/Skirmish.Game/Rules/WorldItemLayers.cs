using Skirmish.Engine;

namespace Skirmish.Game.Rules;

/// <summary>The layer world items live on, and the setup every touch volume shares.</summary>
public static class WorldItemLayers
{
    /// <summary>Colliders here never count as touching a character, so items never set each other off.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every collider of the object becomes a trigger volume.</summary>
    public static void MakeTriggers(GameObject go)
    {
        foreach (var collider in go.GetComponents<Collider>())
            collider.isTrigger = true;
    }

    /// <summary>A touching collider that may be a character: not on the items' layer.</summary>
    public static bool MayBeCharacter(Collider other) => other.gameObject.layer != IgnoreRaycastLayer;
}
