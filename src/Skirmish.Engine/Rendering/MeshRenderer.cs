/*
 * Pairs the mesh of a sibling MeshFilter with this renderer's materials and emits one draw item
 * per material slot. Bounds and items both read the current transform and mesh when asked, so
 * neither can go stale.
 */
using System.Numerics;

namespace Skirmish.Engine;

/// <summary>Draws its object's <see cref="MeshFilter"/> mesh once per material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    /// <summary>
    /// The filter is cached once found and looked up again while missing; its mesh is read afresh
    /// each time.
    /// </summary>
    private Mesh? Mesh => (filter ??= GetComponent<MeshFilter>())?.sharedMesh;

    public override Bounds bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null)
                return new Bounds(transform.position, Vector3.Zero);
            var local = mesh.bounds;
            var m = transform.localToWorldMatrix;
            var b = new Bounds(Vector3.Transform(local.center, m), Vector3.Zero);
            // The bits of i pick the corner signs, so 5 gives (1, -1, 1). All eight are needed
            // because rotation can make any of them the outermost.
            for (int i = 0; i < 8; i++)
            {
                var corner = local.center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * local.extents;
                b.Encapsulate(Vector3.Transform(corner, m));
            }
            return b;
        }
    }

    internal override void Collect(List<DrawItem> items)
    {
        var mesh = Mesh;
        if (mesh == null || mesh.triangles.Length == 0)
            return;
        var m = transform.localToWorldMatrix;
        var mats = MaterialsNoCopy;
        // Slots past the sixteenth are not drawn. An empty slot still uses up its index, so the
        // keys of later slots do not shift.
        for (int i = 0; i < mats.Length && i < 16; i++)
            if (mats[i] != null)
                items.Add(new DrawItem(renderKey + i, mesh, mats[i], m));
    }
}
