/*
 * Holds a scene object's own state and component list, and answers component lookups and
 * world-wide searches. The constructor puts a transform at components[0] and registers with the
 * current World before it adds other components. AddComponent resolves required types first, then
 * hands the new component to the world's lifecycle. Lookups walk the list in order and skip
 * destroyed entries, following Transform.children or Transform.parent when they leave the object.
 * SetActive changes only the object's own flag; the searches consult the second flag, which covers
 * the whole parent chain.
 */
namespace Skirmish.Engine;

/// <summary>
/// A scene object: a name, a layer (0-31), a tag, an active flag, a <see cref="Transform"/> and
/// components. New objects join the current world's active scene as roots and are awake at once
/// (unless made while a template or scene is being built, which wakes the whole tree at the end).
/// </summary>
public class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// Index 0 is the transform, put there by the constructor and kept there by ReplaceTransform;
    /// the others follow in the order they were added. Lookups test IsDestroyed because a destroyed
    /// component can still be listed.
    /// </summary>
    internal readonly List<Component> components = new(4);
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    internal bool destroyQueued;
    internal bool tearingDown;
    internal int worldIndex = -1;
    /// <summary>
    /// Read from the root when asking for an object's scene, so a child's own value does not count
    /// until Transform.SetParent refreshes it on leaving the parent.
    /// </summary>
    internal Scene.Data? sceneData;
    internal Template? origin;
    private string objectName;
    private int objectLayer;
    private Transform objectTransform;

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, Array.Empty<Type>()) { }

    /// <summary>Makes an object and adds the given component types in order.</summary>
    public GameObject(string name, params Type[] componentTypes)
    {
        objectName = name ?? "GameObject";
        var world = World.Current;
        // The first transform type in the list becomes the object's transform, and the loop below
        // skips transform types altogether. For types A, R, B, where R derives from Transform, the
        // list ends up as R, A, B if nothing is required.
        Type transformType = Array.Find(componentTypes, t => typeof(Transform).IsAssignableFrom(t)) ?? typeof(Transform);
        objectTransform = (Transform)Activator.CreateInstance(transformType)!;
        objectTransform.Attach(this);
        components.Add(objectTransform);
        // A new object has no parent and is active itself, so the combined flag can start true
        // without a tree refresh.
        activeInHierarchyFlag = true;
        world.Register(this);
        foreach (var t in componentTypes)
            if (!typeof(Transform).IsAssignableFrom(t))
                AddComponent(t);
    }

    public override string name { get => objectName; set => objectName = value ?? ""; }

    public Transform transform => objectTransform;

    public GameObject gameObject => this;

    public string tag { get; set; } = Untagged;

    public int layer
    {
        get => objectLayer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0-31");
            objectLayer = value;
        }
    }

    public bool activeSelf => activeSelfFlag;

    /// <summary>Active itself and every parent active.</summary>
    public bool activeInHierarchy => activeInHierarchyFlag;

    /// <summary>The scene whose root this object's tree belongs to.</summary>
    public Scene scene => new(transform.root.gameObject.sceneData);

    /// <summary>The template this object tree was made from (for copies and networking), if any.</summary>
    public Template? template => origin;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || IsDestroyed)
            return;
        activeSelfFlag = value;
        World.Current.Lifecycle.RefreshTree(this);
    }

    // --- components ---

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds one component and returns it. A Transform type goes to ReplaceTransform instead, so the
    /// object never gets a second one. Throws for abstract or non-component types and for a
    /// destroyed object.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        if (IsDestroyed)
            throw new InvalidOperationException($"cannot add {type.Name} to destroyed object '{name}'");
        if (typeof(Transform).IsAssignableFrom(type))
            return ReplaceTransform(type);
        // Requirements go through this same method, so their own requirements are met too and they
        // come earlier in the list. A live component of the required type or a subclass counts as
        // present.
        foreach (var req in RequireComponentAttribute.For(type))
            if (GetComponent(req) is null)
                AddComponent(req);
        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(this);
        components.Add(c);
        World.Current.Lifecycle.ComponentAdded(c);
        return c;
    }

    /// <summary>Swaps the plain transform for a derived kind (such as a UI rectangle), keeping pose and hierarchy.</summary>
    private Component ReplaceTransform(Type type)
    {
        // A transform already of the wanted kind is returned unchanged, so asking twice is fine.
        // Otherwise only a plain Transform can be swapped; one that is already a derived kind
        // makes this throw.
        if (type.IsInstanceOfType(objectTransform))
            return objectTransform;
        if (objectTransform.GetType() != typeof(Transform))
            throw new InvalidOperationException($"'{name}' already has a {objectTransform.GetType().Name}");
        var replacement = (Transform)Activator.CreateInstance(type)!;
        replacement.Attach(this);
        replacement.TakeOver(objectTransform);
        components[0] = replacement;
        // Marked only after TakeOver has moved the parent and children across, so references still
        // held to the old transform test as destroyed.
        objectTransform.IsDestroyed = true;
        objectTransform = replacement;
        return replacement;
    }

    /// <summary>
    /// The match is a type test, so T may be an interface or a base class. The first live match in
    /// list order wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        CollectComponents(found);
        return found.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        CollectComponents(results);
    }

    /// <summary>
    /// Appends without clearing, so the tree walks can gather many objects into one list; public
    /// overloads that take a list clear it first.
    /// </summary>
    internal void CollectComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed)
                into.Add(t);
    }

    /// <summary>First match on this object or its descendants (depth first); inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Stopping here skips the whole subtree, since nothing below an inactive object is active
        // in the hierarchy.
        if (!includeInactive && !activeInHierarchyFlag)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchyFlag)
            return;
        CollectComponents(into);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>First match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            // Moves on upward instead of stopping, because an inactive object can have active
            // ancestors: if C is switched off under an active R, a search from C skips C but still
            // tests R.
            if (!includeInactive && !t.gameObject.activeInHierarchyFlag)
                continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        for (Transform? t = transform; t is not null; t = t.parent)
            if (includeInactive || t.gameObject.activeInHierarchyFlag)
                t.gameObject.CollectComponents(found);
        return found.ToArray();
    }

    // --- search ---

    /// <summary>An active object by name, or by path "a/b/c" from a root.</summary>
    public static GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // Cuts at the first slash only: "a/b/c" gives the root name "a" and the path "b/c" for
            // Transform.Find. If one root named "a" lacks that path, the loop tries the next. A
            // name that itself contains a slash is treated as a path too.
            string[] parts = name.Split('/', 2);
            foreach (var go in World.Current.AllObjects())
                if (go.transform.parent is null && go.name == parts[0] && go.activeInHierarchy)
                {
                    var t = go.transform.Find(parts[1]);
                    if (t is not null && t.gameObject.activeInHierarchy)
                        return t.gameObject;
                }
            return null;
        }
        foreach (var go in World.Current.AllObjects())
            if (go.activeInHierarchy && go.name == name)
                return go;
        return null;
    }

    /// <summary>
    /// The first active match in the world's object order wins; null when there is none.
    /// </summary>
    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in World.Current.AllObjects())
            if (go.activeInHierarchy && go.tag == tag)
                return go;
        return null;
    }

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (var go in World.Current.AllObjects())
            if (go.activeInHierarchy && go.tag == tag)
                found.Add(go);
        return found.ToArray();
    }
}
