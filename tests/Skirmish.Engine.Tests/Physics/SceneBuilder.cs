namespace Skirmish.Engine.Tests.Physics;

/// <summary>Small helpers to put collider objects into the current world.</summary>
internal static class SceneBuilder
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A 40 × 40 floor with its top at y = 0.</summary>
    public static BoxCollider Floor() => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    public static CharacterController Character(string name, Vector3 feet, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.skinWidth = 0.02f;
        return cc;
    }
}
