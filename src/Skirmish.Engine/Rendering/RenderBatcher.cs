using System.Numerics;

namespace Skirmish.Engine;

/// <summary>Opaque geometry that has stayed still long enough to be merged into one mesh per material.</summary>
public sealed class StaticBatch
{
    internal readonly Dictionary<long, DrawItem> members = new();

    internal StaticBatch(Material material) => this.material = material;

    public Material material { get; }
    /// <summary>Changes whenever the merged geometry must be rebuilt.</summary>
    public int version { get; internal set; }
    /// <summary>Members ordered by key.</summary>
    public List<DrawItem> items { get; } = new();
}

/// <summary>Copies of one mesh with one material, drawn in a single instanced call.</summary>
public sealed class InstanceBatch
{
    internal InstanceBatch(Material material, Mesh mesh)
    {
        this.material = material;
        this.mesh = mesh;
    }

    public Material material { get; }
    public Mesh mesh { get; }
    public List<Matrix4x4> matrices { get; } = new();
    internal float sortDistance;
}

/// <summary>
/// Turns the frame's draw items into few draw calls. Items that keep the same pose and mesh for
/// <see cref="stableFrames"/> frames join their material's <see cref="StaticBatch"/> (rebuilt only
/// when its membership changes); everything else is grouped by material and mesh for instancing.
/// Transparent groups come last, farthest first.
/// </summary>
public sealed class RenderBatcher
{
    private sealed class Track
    {
        public long key;
        public Matrix4x4 matrix;
        public int meshId, meshVersion, materialId;
        public int stable;
        public StaticBatch? inStatic;
        public int seenFrame;
    }

    private readonly Dictionary<long, Track> tracks = new();
    private readonly Dictionary<Material, StaticBatch> statics = new();
    private readonly Dictionary<(int, int), InstanceBatch> instances = new();
    private readonly HashSet<StaticBatch> dirty = new();
    private readonly List<long> gone = new();
    private int frame;

    public int stableFrames { get; set; } = 60;

    public List<StaticBatch> staticBatches { get; } = new();
    /// <summary>Opaque groups (in material order), then transparent ones (far to near).</summary>
    public List<InstanceBatch> instanceBatches { get; } = new();

    public void Plan(IReadOnlyList<DrawItem> items, Vector3 cameraPosition)
    {
        frame++;
        foreach (var b in instances.Values)
            b.matrices.Clear();
        dirty.Clear();

        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!tracks.TryGetValue(item.key, out var t))
            {
                t = new Track { key = item.key };
                tracks[item.key] = t;
                t.stable = -1;
            }
            t.seenFrame = frame;
            bool same = t.stable >= 0 && t.matrix == item.localToWorld && t.meshId == item.mesh.id
                        && t.meshVersion == item.mesh.version && t.materialId == item.material.id;
            if (!same)
            {
                LeaveStatic(t);
                t.matrix = item.localToWorld;
                t.meshId = item.mesh.id;
                t.meshVersion = item.mesh.version;
                t.materialId = item.material.id;
                t.stable = 0;
            }
            else if (t.stable < int.MaxValue)
            {
                t.stable++;
            }

            if (t.inStatic == null && t.stable >= stableFrames && !item.material.isTransparent)
            {
                var sb = StaticFor(item.material);
                sb.members[item.key] = item;
                t.inStatic = sb;
                dirty.Add(sb);
            }
            if (t.inStatic != null)
                continue;

            var ikey = (item.material.id, item.mesh.id);
            if (!instances.TryGetValue(ikey, out var ib))
            {
                ib = new InstanceBatch(item.material, item.mesh);
                instances[ikey] = ib;
            }
            if (ib.matrices.Count == 0)
                ib.sortDistance = 0;
            ib.matrices.Add(item.localToWorld);
            if (item.material.isTransparent)
            {
                float d = Vector3.DistanceSquared(item.localToWorld.Translation, cameraPosition);
                ib.sortDistance = MathF.Max(ib.sortDistance, d);
            }
        }

        // Items not drawn this frame (destroyed, disabled) leave their static batch.
        gone.Clear();
        foreach (var (key, t) in tracks)
            if (t.seenFrame != frame)
                gone.Add(key);
        foreach (var key in gone)
        {
            LeaveStatic(tracks[key]);
            tracks.Remove(key);
        }

        foreach (var sb in dirty)
        {
            sb.version++;
            sb.items.Clear();
            sb.items.AddRange(sb.members.Values);
            sb.items.Sort((a, b) => a.key.CompareTo(b.key));
        }

        staticBatches.Clear();
        foreach (var sb in statics.Values)
            if (sb.members.Count > 0)
                staticBatches.Add(sb);
        staticBatches.Sort((a, b) => a.material.id.CompareTo(b.material.id));

        instanceBatches.Clear();
        foreach (var ib in instances.Values)
            if (ib.matrices.Count > 0)
                instanceBatches.Add(ib);
        instanceBatches.Sort(CompareInstances);
    }

    private static int CompareInstances(InstanceBatch a, InstanceBatch b)
    {
        bool ta = a.material.isTransparent, tb = b.material.isTransparent;
        if (ta != tb)
            return ta ? 1 : -1;
        if (ta)
            return b.sortDistance.CompareTo(a.sortDistance);
        int c = a.material.id.CompareTo(b.material.id);
        return c != 0 ? c : a.mesh.id.CompareTo(b.mesh.id);
    }

    private StaticBatch StaticFor(Material material)
    {
        if (!statics.TryGetValue(material, out var sb))
        {
            sb = new StaticBatch(material);
            statics[material] = sb;
        }
        return sb;
    }

    private void LeaveStatic(Track t)
    {
        if (t.inStatic == null)
            return;
        t.inStatic.members.Remove(t.key);
        dirty.Add(t.inStatic);
        t.inStatic = null;
    }
}
