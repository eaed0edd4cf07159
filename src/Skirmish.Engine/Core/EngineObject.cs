using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// Base of <see cref="GameObject"/> and <see cref="Component"/>. Its static helpers (Instantiate,
/// Destroy, FindObjectOfType...) are callable without a prefix from any behaviour.
/// A destroyed object stays a live C# reference; test it with <see cref="IsNull"/> or
/// <see cref="IsAlive"/> rather than <c>== null</c>.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;
    private int instanceId = Interlocked.Increment(ref nextInstanceId);

    public abstract string name { get; set; }

    /// <summary>True once the object has been torn down (after the end of the frame that destroyed it).</summary>
    public bool IsDestroyed { get; internal set; }

    public int GetInstanceID() => instanceId;

    /// <summary>Gives a memberwise copy an identity of its own.</summary>
    internal void RenewInstanceId() => instanceId = Interlocked.Increment(ref nextInstanceId);

    /// <summary>True for null references and destroyed objects.</summary>
    public static bool IsNull(EngineObject? obj) => obj is null || obj.IsDestroyed;

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override string ToString() => $"{name} ({GetType().Name})";

    // --- creation ---

    public static GameObject Instantiate(Template template) => template.Create(null, null, null, false);

    public static GameObject Instantiate(Template template, Transform? parent) => template.Create(null, null, parent, false);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => template.Create(position, rotation, parent, true);

    public static T Instantiate<T>(Template<T> template) where T : Component
        => template.Root(template.Create(null, null, null, false));

    public static T Instantiate<T>(Template<T> template, Transform? parent) where T : Component
        => template.Root(template.Create(null, null, parent, false));

    public static T Instantiate<T>(Template<T> template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => template.Root(template.Create(position, rotation, parent, true));

    /// <summary>Copies an existing object tree (or the tree of a component, returning the matching copy).</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => ObjectCloner.Clone(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => ObjectCloner.Clone(original, null, null, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
        => ObjectCloner.Clone(original, position, rotation, parent, true);

    // --- destruction ---

    /// <summary>Destroys a game object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys after <paramref name="delay"/> scaled seconds (at the end of that frame).</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (IsNull(obj))
            return;
        World.Current.ScheduleDestroy(obj!, delay);
    }

    /// <summary>Destroys now. Prefer <see cref="Destroy(EngineObject?)"/> inside frame callbacks.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (IsNull(obj))
            return;
        World.Current.DestroyNow(obj!);
    }

    /// <summary>Keeps the root of <paramref name="obj"/>'s tree alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        if (IsNull(obj))
            return;
        GameObject go = obj as GameObject ?? ((Component)obj!).gameObject;
        SceneManager.MoveToPersistent(go.transform.root.gameObject);
    }

    // --- search ---

    /// <summary>First component of type T on an object active in the hierarchy, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in World.Current.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy)
                continue;
            var c = go.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>Every component of type T on objects active in the hierarchy.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var go in World.Current.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy)
                continue;
            go.CollectComponents(found);
        }
        return found.ToArray();
    }
}
