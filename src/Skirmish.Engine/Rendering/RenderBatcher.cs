using System.Numerics;

namespace Skirmish.Engine;

/// <summary>Opaque geometry that has stayed still long enough to be merged into one mesh per material.</summary>
public sealed class StaticBatch
{
    internal readonly Dictionary<long, DrawItem> members = new();

    internal StaticBatch(Material material) => this.material = material;

    public Material material { get; }
    /// <summary>World-space bounding sphere of the members, for culling.</summary>
    public Vector3 centre { get; internal set; }
    public float radius { get; internal set; }
    /// <summary>Changes whenever the merged geometry must be rebuilt.</summary>
    public int version { get; internal set; }
    /// <summary>Members ordered by key.</summary>
    public List<DrawItem> items { get; } = new();
    internal float sortDistance;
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
/// <see cref="stableFrames"/> frames join the <see cref="StaticBatch"/> of their material and
/// ground cell (rebuilt only when its membership changes; cells keep batches small enough to
/// cull); everything else is grouped by material and mesh for instancing, skipping items
/// outside the view. Static batches come near to far; transparent groups come last, farthest first.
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
    private readonly Dictionary<(Material, int, int), StaticBatch> statics = new();
    private readonly Dictionary<(int, int), InstanceBatch> instances = new();
    private readonly HashSet<StaticBatch> dirty = new();
    private readonly List<long> gone = new();
    private int frame;

    public int stableFrames { get; set; } = 60;
    /// <summary>Side of the square ground cells that split static batches, in world units.</summary>
    public float cellSize { get; set; } = 24f;
    /// <summary>Items skipped as outside the view by the last plan.</summary>
    public int culled { get; private set; }

    public List<StaticBatch> staticBatches { get; } = new();
    /// <summary>Opaque groups (in material order), then transparent ones (far to near).</summary>
    public List<InstanceBatch> instanceBatches { get; } = new();

    public void Plan(IReadOnlyList<DrawItem> items, in CameraView view)
    {
        Vector3 cameraPosition = view.position;
        culled = 0;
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
                var sb = StaticFor(item.material, item.localToWorld.Translation);
                sb.members[item.key] = item;
                t.inStatic = sb;
                dirty.Add(sb);
            }
            if (t.inStatic != null)
                continue;

            var (centre, radius) = Sphere(item);
            if (!view.MaybeVisible(centre, radius))
            {
                culled++;
                continue;
            }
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
            Bounds b = default;
            for (int i = 0; i < sb.items.Count; i++)
            {
                var (c, r) = Sphere(sb.items[i]);
                var ib = new Bounds(c, new Vector3(2 * r));
                if (i == 0)
                    b = ib;
                else
                    b.Encapsulate(ib);
            }
            sb.centre = b.center;
            sb.radius = b.extents.Length();
        }

        staticBatches.Clear();
        foreach (var sb in statics.Values)
            if (sb.members.Count > 0)
                staticBatches.Add(sb);
        for (int i = staticBatches.Count - 1; i >= 0; i--)
            if (!view.MaybeVisible(staticBatches[i].centre, staticBatches[i].radius))
            {
                culled += staticBatches[i].items.Count;
                staticBatches.RemoveAt(i);
            }
        // Near to far by the far edge of each batch, so the depth test rejects hidden pixels before
        // they are shaded (what a software rasteriser spends most of its time on) and a big ground
        // batch under everything goes last.
        foreach (var sb in staticBatches)
            sb.sortDistance = Vector3.Distance(sb.centre, cameraPosition) + sb.radius;
        staticBatches.Sort(static (a, b) =>
        {
            int c = a.sortDistance.CompareTo(b.sortDistance);
            return c != 0 ? c : a.material.id.CompareTo(b.material.id);
        });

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

    private StaticBatch StaticFor(Material material, Vector3 position)
    {
        var key = (material, (int)MathF.Floor(position.X / cellSize), (int)MathF.Floor(position.Z / cellSize));
        if (!statics.TryGetValue(key, out var sb))
        {
            sb = new StaticBatch(material);
            statics[key] = sb;
        }
        return sb;
    }

    /// <summary>World bounding sphere of an item's mesh.</summary>
    internal static (Vector3 centre, float radius) Sphere(in DrawItem item)
    {
        var b = item.mesh.bounds;
        var m = item.localToWorld;
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        float scale = MathF.Max(sx, MathF.Max(sy, sz));
        return (Vector3.Transform(b.center, m), b.extents.Length() * scale);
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
