using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// Local positions and rotations for every bone of a rig, written by motions. Values are set
/// relative to the rest pose (an offset from the rest position, a turn after the rest rotation);
/// a bone a motion doesn't write keeps what the pose held before it ran.
/// </summary>
public sealed class Pose
{
    private readonly Vector3[] positions;
    private readonly Quaternion[] rotations;

    public Pose(Rig rig)
    {
        this.rig = rig ?? throw new ArgumentNullException(nameof(rig));
        positions = new Vector3[rig.boneCount];
        rotations = new Quaternion[rig.boneCount];
        ResetToRest();
    }

    public Rig rig { get; }
    /// <summary>The animator evaluating this pose (parameters a motion may read); null outside one.</summary>
    public Animator? animator { get; internal set; }
    public int boneCount => positions.Length;

    /// <summary>Turns the bone by <paramref name="turn"/> after its rest rotation.</summary>
    public void SetRotation(string bone, Quaternion turn)
    {
        int i = rig.IndexOf(bone);
        if (i >= 0 && i < rotations.Length)
            rotations[i] = rig.RestRotation(i) * turn;
    }

    /// <summary>The turn in Euler degrees (Z, then X, then Y).</summary>
    public void SetEuler(string bone, float x, float y, float z) => SetRotation(bone, Quat.Euler(x, y, z));

    /// <summary>Moves the bone by <paramref name="offset"/> from its rest position (parent space).</summary>
    public void SetOffset(string bone, Vector3 offset)
    {
        int i = rig.IndexOf(bone);
        if (i >= 0 && i < positions.Length)
            positions[i] = rig.RestPosition(i) + offset;
    }

    public Vector3 GetLocalPosition(string bone)
    {
        int i = rig.IndexOf(bone);
        return i >= 0 && i < positions.Length ? positions[i] : Vector3.Zero;
    }

    public Quaternion GetLocalRotation(string bone)
    {
        int i = rig.IndexOf(bone);
        return i >= 0 && i < rotations.Length ? rotations[i] : Quaternion.Identity;
    }

    public void ResetToRest()
    {
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = rig.RestPosition(i);
            rotations[i] = rig.RestRotation(i);
        }
    }

    public void CopyFrom(Pose other)
    {
        Array.Copy(other.positions, positions, positions.Length);
        Array.Copy(other.rotations, rotations, rotations.Length);
    }

    /// <summary>This pose becomes <paramref name="a"/> mixed towards <paramref name="b"/> by <paramref name="t"/> (0 to 1).</summary>
    public void Blend(Pose a, Pose b, float t)
    {
        t = Mathf.Clamp01(t);
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = Vector3.Lerp(a.positions[i], b.positions[i], t);
            rotations[i] = a.rotations[i] == b.rotations[i] ? a.rotations[i] : Quaternion.Normalize(Quaternion.Slerp(a.rotations[i], b.rotations[i], t));
        }
    }

    /// <summary>Writes the pose to the rig's bones.</summary>
    public void Apply()
    {
        for (int i = 0; i < positions.Length; i++)
        {
            var bone = rig.GetBone(i);
            if (!bone.IsDestroyed)
                bone.SetLocalPositionAndRotation(positions[i], rotations[i]);
        }
    }
}
