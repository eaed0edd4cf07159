using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// The named bones an <see cref="Animator"/> moves: transforms of the model's own tree, each with
/// the rest pose it had when it was added. Motions write bones by name and rigs that lack a bone
/// simply don't move it, so one controller serves bodies of different builds.
/// </summary>
public sealed class Rig : Component
{
    private readonly List<Transform> bones = [];
    private readonly List<string> names = [];
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    private readonly List<Vector3> restPositions = [];
    private readonly List<Quaternion> restRotations = [];

    public int boneCount => bones.Count;
    public IReadOnlyList<string> boneNames => names;

    /// <summary>Makes a new bone object under <paramref name="parent"/> (the rig's own object when null).</summary>
    public Transform AddBone(string name, Transform? parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? transform, false);
        go.transform.localPosition = localPosition;
        Register(name, go.transform);
        return go.transform;
    }

    /// <summary>Adds an existing transform as a bone; its current local pose becomes its rest pose.</summary>
    public void Register(string name, Transform bone)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(bone);
        if (index.ContainsKey(name))
            throw new ArgumentException($"rig already has a bone '{name}'", nameof(name));
        index[name] = bones.Count;
        bones.Add(bone);
        names.Add(name);
        restPositions.Add(bone.localPosition);
        restRotations.Add(bone.localRotation);
    }

    public int IndexOf(string name) => index.TryGetValue(name, out int i) ? i : -1;

    public Transform? GetBone(string name) => index.TryGetValue(name, out int i) ? bones[i] : null;

    public Transform GetBone(int i) => bones[i];

    public Vector3 RestPosition(int i) => restPositions[i];

    public Quaternion RestRotation(int i) => restRotations[i];

    /// <summary>A copied model gets a rig of its own bones, with the original's rest pose (not the pose it was caught in).</summary>
    protected internal override void OnCopied(Component original)
    {
        var source = (Rig)original;
        for (int i = 0; i < source.bones.Count; i++)
        {
            var bone = Follow(source.transform, source.bones[i], transform);
            if (bone is null)
                continue;
            index[source.names[i]] = bones.Count;
            bones.Add(bone);
            names.Add(source.names[i]);
            restPositions.Add(source.restPositions[i]);
            restRotations.Add(source.restRotations[i]);
        }
    }

    /// <summary>The transform at the same place under <paramref name="toRoot"/> as <paramref name="target"/> is under <paramref name="fromRoot"/> (for copies of a tree).</summary>
    public static Transform? Follow(Transform fromRoot, Transform target, Transform toRoot)
    {
        var path = new List<int>();
        for (var t = target; t != fromRoot; t = t.parent)
        {
            if (t is null || t.parent is null)
                return null;
            path.Add(t.GetSiblingIndex());
        }
        var at = toRoot;
        for (int i = path.Count - 1; i >= 0; i--)
        {
            if (path[i] >= at.childCount)
                return null;
            at = at.GetChild(path[i]);
        }
        return at;
    }

    /// <summary>Puts every bone back in its rest pose.</summary>
    public void ResetToRest()
    {
        for (int i = 0; i < bones.Count; i++)
            if (!bones[i].IsDestroyed)
                bones[i].SetLocalPositionAndRotation(restPositions[i], restRotations[i]);
    }
}
