/*
 * Stores a local pose and the parent and child links, and derives the world pose from them on
 * demand. Setters write only the local fields, converting world values through the parent, and
 * then call Invalidate, which marks this transform and its descendants dirty. Reading a world
 * value runs Recompute if needed, which first brings dirty ancestors up to date; the inverse
 * matrix is built later still, on its first use. SetParent is the main path for hierarchy changes:
 * it updates both child lists, the scene and the pose, and then has the lifecycle refresh the
 * tree.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Skirmish.Engine;

/// <summary>
/// Position, rotation and scale of an object, and its place in the hierarchy.
/// Conventions: left-handed, Y up, +Z forward, +X right, degrees; Euler angles apply Z, X, then Y.
/// Matrices are System.Numerics row-vector matrices: world = S * R * T * parent.world, and
/// <c>Vector3.Transform(p, localToWorldMatrix)</c> takes a local point to world space.
/// World pose is cached and invalidated down the tree on change; <see cref="version"/> counts
/// world-pose changes of this transform or any parent, so caches elsewhere can compare it.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Transform? parentTransform;
    /// <summary>
    /// List order is sibling order. Code that changes it must also set the child's parentTransform,
    /// as both ends of the link are stored.
    /// </summary>
    internal readonly List<Transform> children = new();

    /// <summary>
    /// The cached world fields below are valid only while this is false; the inverse has its own
    /// flag so that plain pose reads do not pay for a matrix inversion.
    /// </summary>
    private bool dirty = true;
    private bool inverseDirty = true;
    private Vector3 worldPos;
    private Quaternion worldRot = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private Matrix4x4 inverse = Matrix4x4.Identity;
    /// <summary>
    /// Goes up only when a clean transform turns dirty, so several changes with no read between
    /// them count once: at 5 after a read, three moves give 6. A cache should read the pose before
    /// it stores the version.
    /// </summary>
    private int poseVersion;

    /// <summary>Incremented whenever this transform's world pose may have changed (own or any parent's change).</summary>
    public int version => poseVersion;

    /// <summary>Set on every pose change; game code clears it.</summary>
    public bool hasChanged { get; set; }

    // --- hierarchy ---

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null)
                t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index)
    {
        // As uint, -1 becomes 4294967295, so one comparison rejects negative and too large
        // indexes.
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{name}' has {children.Count} children");
        return children[index];
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Moves this under <paramref name="newParent"/> (null: make a root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parentTransform)
            return;
        if (newParent is not null)
        {
            if (newParent.IsDestroyed)
                throw new InvalidOperationException($"cannot parent '{name}' to destroyed '{newParent.name}'");
            // IsChildOf counts the transform itself, so parenting an object to itself is refused
            // here too.
            if (newParent.IsChildOf(this))
                throw new InvalidOperationException($"cannot parent '{name}' under its own descendant '{newParent.name}'");
        }
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // The world pose must be read before the links change, since a dirty transform computes it
        // through its current parent.
        if (worldPositionStays)
        {
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }
        var old = parentTransform;
        if (old is null)
        {
            gameObject.sceneData ??= World.Current.Scenes.ActiveData;
        }
        else
        {
            // Taken before the link is cut: once detached, the object may be a root and must carry
            // the scene of the tree it left.
            var oldRootScene = old.root.gameObject.sceneData;
            old.children.Remove(this);
            old.OnChildrenChanged();
            gameObject.sceneData = oldRootScene;
        }
        parentTransform = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            newParent.OnChildrenChanged();
        }
        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPos = wp;
                localRot = wr;
                localScl = ws;
            }
            else
            {
                // Solves for the local pose that gives the old world pose. With an unrotated
                // parent at (10,0,0) and scale 2, a child at world (14,0,0) with scale 1 gets
                // local position (2,0,0) and scale 0.5.
                localPos = newParent.InverseTransformPoint(wp);
                localRot = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                localScl = SafeDivide(ws, newParent.lossyScale);
            }
        }
        Invalidate();
        OnParentChanged();
        // A new parent can change whether this subtree is active, so the lifecycle looks at it
        // again.
        if (!gameObject.IsDestroyed)
            World.Current.Lifecycle.RefreshTree(gameObject);
    }

    /// <summary>
    /// Only cuts the link: unlike SetParent it does not convert the pose, set the scene, call
    /// OnParentChanged or refresh the tree. The local pose then reads as the world pose.
    /// </summary>
    internal void DetachFromParent()
    {
        if (parentTransform is null)
            return;
        parentTransform.children.Remove(this);
        parentTransform.OnChildrenChanged();
        parentTransform = null;
        Invalidate();
    }

    /// <summary>Takes the place of <paramref name="old"/> (same pose, parent, children and sibling slot).</summary>
    internal void TakeOver(Transform old)
    {
        localPos = old.localPos;
        localRot = old.localRot;
        localScl = old.localScl;
        parentTransform = old.parentTransform;
        // Written into the old slot rather than removed and added, which keeps the sibling order.
        if (parentTransform is not null)
            parentTransform.children[parentTransform.children.IndexOf(old)] = this;
        children.AddRange(old.children);
        foreach (var c in children)
            c.parentTransform = this;
        old.children.Clear();
        old.parentTransform = null;
        // Carries the count on, so versions stored elsewhere are not compared with a counter
        // restarted from 0.
        poseVersion = old.poseVersion;
        Invalidate();
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform)
            if (t == other)
                return true;
        return false;
    }

    public int GetSiblingIndex() => parentTransform is null ? RootIndex() : parentTransform.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        // Roots have no sibling list to reorder, so the call does nothing for them.
        if (parentTransform is null)
            return;
        var list = parentTransform.children;
        list.Remove(this);
        // The index refers to the list without this transform. With children A, B, C, moving A to
        // 5 leaves two entries, clamps to 2 and gives B, C, A.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        parentTransform.OnChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A child by name, or a descendant by path "a/b/c"; null if missing.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            if (t is null)
                return null;
            Transform? next = null;
            // Takes the first child with the name and does not go back: if two children are called
            // "a" and only the second has "b", "a/b" gives null. Inactive children match too.
            foreach (var c in t.children)
                if (c.name == part)
                {
                    next = c;
                    break;
                }
            t = next;
        }
        return t;
    }

    public void DetachChildren()
    {
        // Loops over a snapshot because each SetParent removes an entry from children.
        foreach (var c in children.ToArray())
            c.SetParent(null, true);
    }

    /// <summary>
    /// Counts the roots of the same scene that come before this one in the world's object order:
    /// for roots P, Q, R, asking Q gives 1. Falls back to 0 if the object is not found.
    /// </summary>
    private int RootIndex()
    {
        int i = 0;
        var scene = gameObject.sceneData;
        foreach (var go in World.Current.AllObjects())
        {
            if (go.transform.parentTransform is not null || go.sceneData != scene)
                continue;
            if (go == gameObject)
                return i;
            i++;
        }
        return 0;
    }

    /// <summary>Children in order; a snapshot, so the hierarchy may change during the loop.</summary>
    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)children.ToArray()).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Called after this transform got a new parent.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Called after a child was added, removed or reordered.</summary>
    protected virtual void OnChildrenChanged() { }

    // --- local pose ---

    public Vector3 localPosition
    {
        get => localPos;
        set
        {
            localPos = value;
            Invalidate();
        }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set
        {
            localRot = Quat.SafeNormalize(value);
            Invalidate();
        }
    }

    public Vector3 localScale
    {
        get => localScl;
        set
        {
            localScl = value;
            Invalidate();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(localRot);
        set => localRotation = Quat.Euler(value);
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        localPos = p;
        localRot = Quat.SafeNormalize(r);
        Invalidate();
    }

    // --- world pose ---

    public Vector3 position
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (dirty)
                Recompute();
            return worldPos;
        }
        set
        {
            localPos = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
            Invalidate();
        }
    }

    public Quaternion rotation
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (dirty)
                Recompute();
            return worldRot;
        }
        set
        {
            var q = Quat.SafeNormalize(value);
            // The world rotation is parent * local, so multiplying by the parent's inverse on the
            // left leaves the local part.
            localRot = parentTransform is null ? q : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * q);
            Invalidate();
        }
    }

    /// <summary>World scale as the product of local scales (exact without rotated non-uniform scale).</summary>
    public Vector3 lossyScale
    {
        get
        {
            if (dirty)
                Recompute();
            return worldScale;
        }
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    /// <summary>
    /// The second setter finds the transform already dirty, so the pair raises the version by one
    /// at most.
    /// </summary>
    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    public void GetPositionAndRotation(out Vector3 p, out Quaternion r)
    {
        p = position;
        r = rotation;
    }

    /// <summary>World +Z of this transform; setting it turns the object to face that way (world up kept).</summary>
    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        // Computed from the world X axis, not from the current rotation, so any earlier turn about
        // the new axis is lost.
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (dirty)
                Recompute();
            return world;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            if (dirty)
                Recompute();
            if (inverseDirty)
            {
                if (!Matrix4x4.Invert(world, out inverse))
                    inverse = FallbackInverse();
                inverseDirty = false;
            }
            return inverse;
        }
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>Rotation only: scale does not change a direction.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    /// <summary>Rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    // --- moves ---

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation
        // stays as it is.
        if (d.LengthSquared() > 1e-12f)
            rotation = Quat.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    /// <summary>Rotates by Euler angles in degrees, about local axes (Self) or world axes.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulers);
        // The right-hand factor is applied first, so localRot * q turns about the object's own
        // axes, while q * rotation turns about the world's.
        if (relativeTo == Space.Self)
            localRotation = localRot * q;
        else
            rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Quat.AngleAxis(angle, axis);
        if (relativeTo == Space.Self)
            localRotation = localRot * q;
        else
            rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quat.AngleAxis(angle, axis);
        // Swings the offset from the point, then turns the object by the same rotation. Around
        // (2,0,0) by 180 degrees about Y, position (5,0,0) has offset (3,0,0), which becomes
        // (-3,0,0) and gives (-1,0,0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    /// <summary>Moves along local axes (Self, scale ignored) or world axes.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Translate(Vector3 translation, Transform? relativeTo)
    {
        // Uses the other transform's rotation only, so its scale does not stretch the distance;
        // null means world axes.
        position += relativeTo is null ? translation : relativeTo.TransformDirection(translation);
    }

    // --- cache ---

    private void Invalidate()
    {
        // Set before the early return, so a change to an already dirty transform still shows.
        hasChanged = true;
        if (dirty)
            return; // descendants are already dirty
        dirty = true;
        inverseDirty = true;
        poseVersion++;
        var list = children;
        for (int i = 0; i < list.Count; i++)
            list[i].Invalidate();
    }

    /// <summary>
    /// Kept out of line so that the inlined getters carry only the dirty test.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Recompute()
    {
        // Scale times rotation with the translation written in gives S * R * T. Under an unrotated
        // parent at (10,0,0) with scale 2, local (3,0,0) ends at world (16,0,0).
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot);
        local.Translation = localPos;
        var p = parentTransform;
        if (p is null)
        {
            world = local;
            worldPos = localPos;
            worldRot = localRot;
            worldScale = localScl;
        }
        else
        {
            // The parent must be clean before its cached values are used; this climbs only as far
            // as the dirty ancestors reach.
            if (p.dirty)
                p.Recompute();
            world = local * p.world;
            worldPos = world.Translation;
            worldRot = Quaternion.Normalize(p.worldRot * localRot);
            worldScale = p.worldScale * localScl;
        }
        dirty = false;
        inverseDirty = true;
    }

    private Matrix4x4 FallbackInverse()
    {
        // Zero scale on some axis: invert what can be inverted so points still map somewhere sane.
        var inv = Matrix4x4.CreateTranslation(-worldPos) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(worldRot));
        return inv * Matrix4x4.CreateScale(SafeDivide(Vector3.One, worldScale));
    }

    /// <summary>
    /// Divides per axis and gives 0 for a zero divisor, which keeps infinity and NaN from zero
    /// scales out of the pose.
    /// </summary>
    private static Vector3 SafeDivide(Vector3 a, Vector3 b)
        => new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
