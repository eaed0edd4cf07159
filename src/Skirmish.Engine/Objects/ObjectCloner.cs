/*
 * Copies an object tree in two passes inside one lifecycle build scope. CopyTree first creates the
 * objects, transforms and empty components, and records each original with its copy in a map.
 * Clone then runs CopyFields over the map, where Remap swaps references to copied objects for
 * their counterparts, and finally sets parent and pose. The map also gives the return value, so
 * cloning a component copies its whole GameObject and returns the matching component. Data assets
 * skip all this and clone themselves.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Skirmish.Engine;

/// <summary>
/// Copies a live object tree: names, layers, tags, active flags, local poses and the fields of
/// every component. References into the copied tree are redirected to the copies; references
/// outside it are shared. Arrays and lists are copied one level deep; delegates and fields
/// marked [NonSerialized] are left at their defaults (engine components keep runtime state there).
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>With a position the copy is placed there (world); otherwise, under a parent, it keeps
    /// its local pose unless <paramref name="keepWorldPose"/> asks for the original's world pose.</summary>
    public static T Clone<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool keepWorldPose) where T : EngineObject
    {
        if (EngineObject.IsNull(original))
            throw new ArgumentException("cannot copy a destroyed or missing object", nameof(original));
        if (original is DataAsset asset)
            return (T)(EngineObject)asset.CloneAsset();
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"cannot copy a {original.GetType().Name}", nameof(original)),
        };
        // Keys are compared by identity, so no equality defined on EngineObject can merge two
        // entries.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        // Everything up to the end of this scope, fields and final pose included, is done before
        // the new tree is woken.
        using (World.Current.Lifecycle.Build())
        {
            copy = CopyTree(source, null, map);
            copy.name = source.name + "(Clone)";
            // Fields wait until the whole tree is in the map, because a component may refer to an
            // object that is copied after it. Transforms are left out: copying their fields would
            // overwrite the parent link that CopyTree has set.
            foreach (var (from, to) in map)
                if (from is Component fc && to is Component tc && fc is not Transform)
                    CopyFields(fc, tc, map);
            if (parent is not null)
            {
                copy.transform.SetParent(parent, false);
                // keepWorldPose has an effect only with a parent and no position. Without a parent
                // the copy keeps its local numbers as a root: a source at local (1,0,0) under a
                // parent at (10,0,0) is copied to world (1,0,0).
                if (keepWorldPose && position is null)
                    copy.transform.SetPositionAndRotation(source.transform.position, source.transform.rotation);
            }
            if (position is { } p)
                copy.transform.position = p;
            if (rotation is { } r)
                copy.transform.rotation = r;
        }
        return (T)map[original];
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(src.name, src.transform.GetType()) { tag = src.tag, layer = src.layer };
        go.origin = src.origin;
        go.activeSelfFlag = src.activeSelf;
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.SetLocalPositionAndRotation(src.transform.localPosition, src.transform.localRotation);
        go.transform.localScale = src.transform.localScale;
        if (parent is not null)
            go.transform.SetParent(parent, false);
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed)
                continue;
            // Created directly rather than by AddComponent, which would add required components
            // that this loop is about to copy as well.
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.Attach(go);
            go.components.Add(nc);
            map[c] = nc;
        }
        foreach (var child in src.transform.children)
            CopyTree(child.gameObject, go.transform, map);
        foreach (var c in go.components)
            if (c is not Transform)
                World.Current.Lifecycle.ComponentAdded(c);
        return go;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        // Copied by hand because FieldsOf stops below Behaviour.
        if (from is Behaviour fb && to is Behaviour tb)
            tb.enabledFlag = fb.enabledFlag;
        foreach (var f in FieldsOf(from.GetType()))
            f.SetValue(to, Remap(f.GetValue(from), map));
        try
        {
            to.OnCopied(from);
        }
        catch (Exception e)
        {
            // A failing OnCopied is reported and the remaining components are still copied.
            World.ReportException(to, nameof(Component.OnCopied), e);
        }
    }

    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array arr:
                var copy = (Array)arr.Clone();
                // Value-type elements are already copied by Clone. Reference elements go back
                // through Remap, so nested arrays and lists are copied as well, and an array
                // holding one object inside the tree and one outside gets the copy of the first
                // and the same second.
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                    newList.Add(Remap(item, map));
                return newList;
            default:
                // Other values pass through as they are, so a plain class instance or a dictionary
                // is shared with the original.
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Walks up class by class because GetFields does not return private fields of base
        // classes. Readonly fields are skipped, so the copy keeps what its own constructor put
        // there.
        for (var k = t; k is not null && k != typeof(Behaviour) && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                    fields.Add(f);
        return fields.ToArray();
    });
}
