/*
 * Checks the static physics queries: rays, sphere casts, overlaps, trigger rules, layer masks and
 * the layer ignore matrix. Tests place boxes along the +Z axis or meshes below and above a ray,
 * then compare which colliders come back, in what order and at what distance. The host steps time
 * only where a test needs moved colliders to be picked up. Settings and layer names are static, so
 * Dispose and a finally block restore them.
 */
using P = Skirmish.Engine.Physics;

namespace Skirmish.Engine.Tests.Physics;

public class QueryTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => P.ResetSettings();

    [Fact]
    public void RaycastAll_returns_every_collider_nearest_first_and_honours_the_mask()
    {
        // Created out of order, so the sorted result can't simply reflect the order of creation.
        var far = SceneBuilder.Box("far", new Vector3(0, 0, 6), Vector3.One);
        var near = SceneBuilder.Box("near", new Vector3(0, 0, 2), Vector3.One);
        var middle = SceneBuilder.Box("middle", new Vector3(0, 0, 4), Vector3.One, layer: 8);

        var hits = P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        Assert.Equal(new[] { "near", "middle", "far" }, hits.Select(h => h.collider.name));
        // The box is centred at 2 with a half size of 0.5, so its near face is at 1.5.
        Assert.Equal(1.5f, hits[0].distance, 3);
        Assert.Equal(new Vector3(0, 0, 1.5f), hits[0].point);
        Assert.Equal(-Vector3.UnitZ, hits[0].normal);
        Assert.Same(near.transform, hits[0].transform);

        // Inverting the single bit keeps every layer except 8.
        var masked = P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, ~(1 << 8));
        Assert.Equal(new[] { "near", "far" }, masked.Select(h => h.collider.name));

        // Only the near face at 1.5 is within 3 units, as the next box starts at 3.5.
        Assert.Single(P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 3f));
        Assert.True(P.Raycast(new Vector3(0, 0, 2), Vector3.UnitZ, out var fromInside, 100f));
        Assert.Same(middle, fromInside.collider); // a ray starting inside "near" doesn't hit it
        Assert.NotNull(far);
    }

    /// <summary>
    /// UseGlobal defers to queriesHitTriggers, while Ignore and Collide override it. Their two rows
    /// set the global value to the opposite so that the override shows.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, true)]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, false)]
    [InlineData(QueryTriggerInteraction.Ignore, true, false)]
    [InlineData(QueryTriggerInteraction.Collide, false, true)]
    public void Triggers_are_hit_as_the_query_and_global_setting_say(QueryTriggerInteraction q, bool global, bool hitsTrigger)
    {
        SceneBuilder.Box("trigger", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        SceneBuilder.Box("wall", new Vector3(0, 0, 4), Vector3.One);
        P.queriesHitTriggers = global;

        // The trigger stands in front of the wall, so skipping it makes the ray go on to the wall
        // instead of missing.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f, P.DefaultRaycastLayers, q));
        Assert.Equal(hitsTrigger ? "trigger" : "wall", hit.collider.name);
        // The sphere spans z from 1.8 to 4.2 and so touches both boxes, whose facing sides are at
        // 2.5 and 3.5.
        var overlap = P.OverlapSphere(new Vector3(0, 0, 3), 1.2f, P.AllLayers, q);
        Assert.Equal(hitsTrigger ? 2 : 1, overlap.Length);
    }

    [Fact]
    public void Ignore_raycast_layer_is_skipped_unless_the_mask_asks_for_it()
    {
        SceneBuilder.Box("projectile", new Vector3(0, 0, 2), Vector3.One, layer: 2);
        // Casts called without a mask leave out layer 2, so the box is only hit once the mask
        // names that bit.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.Empty(P.SphereCastAll(Vector3.Zero, 0.2f, Vector3.UnitZ, 10f));
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, 1 << 2));
        Assert.Single(P.OverlapSphere(new Vector3(0, 0, 2), 0.1f)); // overlaps take all layers
    }

    [Fact]
    public void Queries_see_objects_moved_since_the_last_step_and_drop_disabled_ones()
    {
        var box = SceneBuilder.Box("box", new Vector3(0, 0, 2), Vector3.One);
        host.Step(0.02f);
        box.transform.position = new Vector3(0, 0, 8);
        host.Step(0.02f); // the next frame at the latest sees every moved collider
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        // The centre moved to 8 and the near face is at 7.5. A stale position would have given
        // 1.5.
        Assert.Equal(7.5f, hit.distance, 3);

        box.enabled = false;
        // From here on no step runs between the change and the query: enabling, disabling and
        // deactivating must take effect at once.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        box.enabled = true;
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        box.gameObject.SetActive(false);
        Assert.False(P.CheckSphere(new Vector3(0, 0, 8), 1f));
    }

    [Fact]
    public void Mesh_collider_is_hit_from_either_side_and_reported_once()
    {
        var go = new GameObject("ground");
        var mesh = go.AddComponent<MeshCollider>();
        // a 10 × 10 quad at y = 1 made of two triangles
        mesh.SetMesh(
            [new(-5, 1, -5), new(-5, 1, 5), new(5, 1, 5), new(5, 1, -5)],
            [0, 1, 2, 0, 2, 3]);
        Assert.True(P.Raycast(new Vector3(1, 5, 1), -Vector3.UnitY, out var down, 10f));
        Assert.Equal(4f, down.distance, 3);
        // The reported normal faces the side the ray came from, so the same quad gives +Y from
        // above and -Y from below.
        Assert.Equal(Vector3.UnitY, down.normal);
        Assert.True(P.Raycast(new Vector3(1, -5, 1), Vector3.UnitY, out var up, 10f));
        Assert.Equal(-Vector3.UnitY, up.normal);
        // The sphere overlaps both triangles, yet the collider may appear only once.
        Assert.Single(P.OverlapSphere(Vector3.UnitY, 3f));
        // Indices 1 and 2 point past the single vertex. The call must throw before it replaces
        // anything, which the next ray confirms.
        Assert.Throws<ArgumentException>(() => mesh.SetMesh([Vector3.Zero], [0, 1, 2]));
        Assert.True(P.Raycast(new Vector3(1, 5, 1), -Vector3.UnitY, 10f)); // old mesh kept
    }

    [Fact]
    public void Mesh_collider_takes_a_render_mesh_in_its_transform()
    {
        var go = new GameObject("crate");
        go.transform.position = new Vector3(0, 2, 0);
        go.transform.localScale = new Vector3(2, 2, 2);
        var mesh = go.AddComponent<MeshCollider>();
        mesh.sharedMesh = Mesh.CreateBox(1f);
        Assert.True(P.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
        // A unit box scaled by 2 reaches 1 above its centre at y = 2, so the top is at 3.
        Assert.Equal(3f, hit.point.Y, 3);
        // Clearing the mesh takes the shape out of the world at once.
        mesh.sharedMesh = null;
        Assert.False(P.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f));
    }

    [Fact]
    public void Sphere_cast_skips_what_it_starts_inside_and_reports_the_contact()
    {
        var cc = SceneBuilder.Character("player", new Vector3(0, 0.05f, 0));
        SceneBuilder.Floor();
        // the ground probe: from inside the character's own capsule, straight down
        Assert.True(P.SphereCast(new Vector3(0, 0.85f, 0), 0.8f, -Vector3.UnitY, out var hit, 0.1f,
            P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Floor", hit.collider.name);
        // The sphere's lowest point starts at 0.85 - 0.8 = 0.05, so it travels that far to the
        // floor at 0. The character's capsule, which it starts inside, must not be the hit.
        Assert.Equal(0.05f, hit.distance, 2);
        Assert.Equal(0f, hit.point.Y, 2);
        Assert.True(hit.normal.Y > 0.99f);
        Assert.NotNull(cc);
    }

    [Fact]
    public void Layer_mask_helpers_map_names_to_bits()
    {
        try
        {
            // Bits 4 and 0 give 17. An unknown name adds no bit and doesn't throw.
            Assert.Equal(1 << 4 | 1 << 0, LayerMask.GetMask("Water", "Default", "NoSuchLayer"));
            Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
            Assert.Equal(-1, LayerMask.NameToLayer("Character"));
            LayerMask.SetLayerName(9, "Character");
            Assert.Equal(9, LayerMask.NameToLayer("Character"));
            Assert.Equal("Character", LayerMask.LayerToName(9));
            // Layer 5 refuses a new name, unlike layer 9 above.
            Assert.Throws<InvalidOperationException>(() => LayerMask.SetLayerName(5, "Mine"));
            LayerMask m = 1 << 9;
            Assert.True(m.Contains(9));
            Assert.Equal(512, (int)m);
        }
        finally
        {
            // Names are shared by the whole process, and the check for -1 above relies on
            // "Character" not being set yet.
            LayerMask.ResetNames();
        }
    }

    [Fact]
    public void Ignore_matrix_is_symmetric_and_validated()
    {
        Assert.False(P.GetIgnoreLayerCollision(8, 9));
        // Setting the pair in one order must read back in the other, and must not affect layer 8
        // against itself. Passing false clears it, again with the order swapped.
        P.IgnoreLayerCollision(8, 9);
        Assert.True(P.GetIgnoreLayerCollision(9, 8));
        Assert.False(P.GetIgnoreLayerCollision(8, 8));
        P.IgnoreLayerCollision(9, 8, false);
        Assert.False(P.GetIgnoreLayerCollision(8, 9));
        // Layers run from 0 to 31, one for each bit of an int mask, so 32 is the first invalid
        // one.
        Assert.Throws<ArgumentOutOfRangeException>(() => P.IgnoreLayerCollision(32, 0));
    }
}
