/*
 * Bakes small worlds of boxes into navigation data and checks paths, snapping to the surface, area
 * masks and headroom. Most tests call Bake, which builds a NavMeshData straight from box sources
 * without a scene. The scene test instead goes through the static NavMesh with real colliders, and
 * holds a Fresh so that it starts and ends without baked data. The same Settings serve every bake,
 * so the expected distances follow from its cell size and agent radius.
 */
namespace Skirmish.Engine.Tests.Navigation;

public class NavMeshTests
{
    /// <summary>
    /// Many expected numbers below depend on these values: a floor edge at 10 less the radius of
    /// 0.5 gives the walkable edge at 9.5, and surfaces are exact only to about a cell of 0.25.
    /// </summary>
    private static readonly NavMeshBuildSettings Settings = new() { cellSize = 0.25f, agentRadius = 0.5f, agentHeight = 2f, maxSlope = 45f, stepHeight = 0.4f };

    /// <summary>A 20 × 20 floor with its top at y = 0, plus the given boxes (centre, full size).</summary>
    private static NavMeshData Bake(params (Vector3 center, Vector3 size)[] boxes) => Bake(null, boxes);

    private static NavMeshData Bake(NavMeshAreaMark[]? marks, params (Vector3 center, Vector3 size)[] boxes)
    {
        // Box takes half extents, so this floor spans -10 to 10 and its top lies at -0.5 + 0.5 =
        // 0. The callers' boxes give full sizes and are halved in the loop.
        var sources = new List<NavMeshBuildSource> { NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 0.5f, 10)) };
        foreach (var (c, s) in boxes) sources.Add(NavMeshBuildSource.Box(c, s / 2));
        return NavMeshBuilder.Build(Settings, sources, marks);
    }

    /// <summary>
    /// Adds up the straight legs between neighbouring corners; an empty array or a single corner
    /// gives 0.
    /// </summary>
    private static float Length(Vector3[] corners)
    {
        float l = 0;
        for (int i = 1; i < corners.Length; i++) l += Vector3.Distance(corners[i - 1], corners[i]);
        return l;
    }

    [Fact]
    public void Path_around_a_wall_turns_at_the_wall_ends()
    {
        // wall across x = -3..3 at z = 0
        var grid = Bake((new Vector3(0, 1, 0), new Vector3(6, 2, 0.5f)));
        var path = new NavMeshPath();
        // An x of 0.3 makes one end of the wall nearer than the other and so breaks the tie. The
        // checks on the corners use absolute values and accept either side.
        Assert.True(grid.CalculatePath(new Vector3(0.3f, 0, -4), new Vector3(0.3f, 0, 4), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);

        var c = path.corners;
        Assert.Equal(new Vector3(0.3f, 0, -4), c[0]);
        Assert.Equal(new Vector3(0.3f, 0, 4), c[^1]);
        Assert.InRange(c.Length, 3, 4); // one or two turns, no stair-steps along the grid
        // The slice leaves out start and goal. The wall ends at x = 3 and is 0.25 thick on each
        // side of z = 0; with the agent radius added, turns fall near x = 3.5, and the ranges
        // leave room for whole cells.
        foreach (var corner in c[1..^1])
        {
            Assert.InRange(MathF.Abs(corner.X), 3.2f, 4.0f);
            Assert.InRange(MathF.Abs(corner.Z), 0f, 1.1f);
        }
        // Two legs of about 5.32 make 10.63. The sum ignores the start offset of 0.3, which
        // shortens the real way by roughly 0.4 and is covered by the margin of 0.6.
        float shortest = 2 * MathF.Sqrt(3.5f * 3.5f + 4f * 4f); // round the end at x ≈ 3.5
        Assert.InRange(Length(c), shortest - 0.6f, shortest + 0.6f);
    }

    [Fact]
    public void Straight_open_path_has_only_its_two_ends()
    {
        var grid = Bake();
        var path = new NavMeshPath();
        Assert.True(grid.CalculatePath(new Vector3(-7, 0, -6), new Vector3(6, 0, 5), NavMesh.AllAreas, path));
        Assert.Equal(2, path.cornerCount);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 1.5f, true, 1f)]      // above the floor: straight down
    [InlineData(0f, 1f, 0f, 0.5f, false, 0f)]     // too far
    [InlineData(12f, 0f, 0f, 3f, true, 2.5f)]     // beside the map: to the eroded edge at x = 9.5
    [InlineData(12f, 0f, 0f, 2f, false, 0f)]
    public void SamplePosition_snaps_within_its_distance_and_fails_beyond(float x, float y, float z, float max, bool found, float distance)
    {
        var grid = Bake();
        Assert.Equal(found, grid.SamplePosition(new Vector3(x, y, z), out var hit, max, NavMesh.AllAreas));
        Assert.Equal(found, hit.hit);
        if (!found) return;
        Assert.Equal(distance, hit.distance, 2);
        Assert.Equal(0f, hit.position.Y, 3);
        // The mask has one bit per area; unmarked floor is area 0, so its bit is 1 << 0 = 1.
        Assert.Equal(1, hit.mask);
    }

    [Fact]
    public void A_ramp_leads_onto_a_platform_and_heights_come_from_the_tops()
    {
        // platform top at y = 2 over x 2..8; a 20° ramp up to it from x ≈ -3.5
        float a = 20f * MathF.PI / 180f;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        // Length along the slope for a rise of 2: 2 / sin 20° is about 5.85.
        float len = 2f / MathF.Sin(a);
        var rampTopEdge = new Vector3(2, 2, 0);
        // In the ramp's own frame its upper end lies (len / 2, 0.25, 0) from the centre. Turning
        // that offset and taking it off the wanted edge puts the top of the ramp flush with the
        // platform rim.
        var rampCenter = rampTopEdge - Vector3.Transform(new Vector3(len / 2, 0.25f, 0), rot);
        var sources = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 0.5f, 10)),
            NavMeshBuildSource.Box(new Vector3(5, 1, 0), new Vector3(3, 1, 3)),
            NavMeshBuildSource.Box(rampCenter, new Vector3(len / 2, 0.25f, 1.5f), rot),
        };
        var grid = NavMeshBuilder.Build(Settings, sources);
        var path = new NavMeshPath();
        // The platform stands 2 high, far above the step height of 0.4, so a complete path has to
        // use the ramp, whose 20° is within the slope limit of 45°.
        Assert.True(grid.CalculatePath(new Vector3(-6, 0, 0), new Vector3(6, 2, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(2f, path.corners[^1].Y, 2);
        Assert.True(grid.SamplePosition(new Vector3(5, 3, 0), out var top, 2f, NavMesh.AllAreas));
        Assert.Equal(2f, top.position.Y, 2);
        // At x = 0 the ramp surface is 2 - 2 × tan 20°, about 1.27 high. A hit on the floor below
        // it would have y = 0 and fail the range.
        Assert.True(grid.SamplePosition(new Vector3(0, 1.5f, 0), out var onRamp, 1f, NavMesh.AllAreas));
        Assert.InRange(onRamp.position.Y, 0.5f, 1.5f);
    }

    [Fact]
    public void Unreachable_target_gives_a_partial_path_ending_nearest_to_it()
    {
        // a closed ring of walls around the target
        var grid = Bake(
            (new Vector3(5, 1, 3), new Vector3(4.5f, 2, 0.5f)), (new Vector3(5, 1, 7), new Vector3(4.5f, 2, 0.5f)),
            (new Vector3(3, 1, 5), new Vector3(0.5f, 2, 4.5f)), (new Vector3(7, 1, 5), new Vector3(0.5f, 2, 4.5f)));
        var path = new NavMeshPath();
        // A partial path also returns true, so the status has to be checked to learn whether the
        // goal was reached.
        Assert.True(grid.CalculatePath(new Vector3(-5, 0, -5), new Vector3(5, 0, 5), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // The outer wall faces are 2.25 from the target; with the radius of 0.5 an agent gets to
        // about 2.75, and 3.5 leaves room for whole cells.
        Assert.True(Vector3.Distance(path.corners[^1], new Vector3(5, 0, 5)) < 3.5f);
    }

    [Fact]
    public void Area_marks_restrict_paths_by_mask_and_not_walkable_removes_cells()
    {
        // The strip crosses the floor from edge to edge, so there is no way round it once its area
        // is ruled out.
        var strip = new NavMeshAreaMark(new Vector3(0, 0, 0), new Vector3(20, 1, 1), Quaternion.Identity, 3);
        var grid = Bake([strip]);
        var path = new NavMeshPath();
        Assert.True(grid.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // This mask has every bit set except the one for area 3, so the path must stop at the
        // strip.
        Assert.True(grid.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), ~(1 << 3), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.True(grid.SamplePosition(Vector3.Zero, out var hit, 0.1f, NavMesh.AllAreas));
        Assert.Equal(1 << 3, hit.mask);

        // Area 1 means not walkable: its cells are taken out altogether, so even a search that
        // allows all areas finds nothing there.
        var hole = new NavMeshAreaMark(Vector3.Zero, new Vector3(1, 1, 1), Quaternion.Identity, 1);
        var holed = Bake([hole]);
        Assert.False(holed.SamplePosition(Vector3.Zero, out _, 1.2f, NavMesh.AllAreas)); // the hole, grown by the radius
    }

    [Fact]
    public void Clearance_decides_whether_the_floor_under_something_is_walkable()
    {
        // a high platform (bottom at 2.5) and a low table (bottom at 1)
        var grid = Bake((new Vector3(-5, 2.75f, 0), new Vector3(4, 0.5f, 4)), (new Vector3(5, 1.25f, 0), new Vector3(4, 0.5f, 4)));
        // Headroom under the platform is 2.5, above the agent height of 2, so the floor there
        // stays; under the table it is 1 and the floor is dropped. The short limit of 0.2 keeps
        // other surfaces from answering.
        Assert.True(grid.SamplePosition(new Vector3(-5, 0, 0), out var under, 0.2f, NavMesh.AllAreas));
        Assert.Equal(0f, under.position.Y, 3);
        Assert.False(grid.SamplePosition(new Vector3(5, 0, 0), out _, 0.2f, NavMesh.AllAreas));
        // The same x and z also has a surface at 2.75 + 0.25 = 3, so one spot can hold two
        // walkable layers.
        Assert.True(grid.SamplePosition(new Vector3(-5, 3.2f, 0), out var onTop, 0.5f, NavMesh.AllAreas));
        Assert.Equal(3f, onTop.position.Y, 3);
    }

    [Fact]
    public void Baking_the_scene_uses_static_colliders_and_area_volumes()
    {
        using var fresh = new Fresh();
        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        floor.size = new Vector3(20, 1, 20);
        floor.transform.position = new Vector3(0, -0.5f, 0);
        var crate = new GameObject("crate");
        crate.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        crate.AddComponent<Rigidbody>(); // moves: not baked
        var water = new GameObject("water").AddComponent<NavMeshAreaVolume>();
        water.size = new Vector3(4, 2, 4);
        water.transform.position = new Vector3(5, 0, 5);
        water.area = 4;

        // Finding nothing before the bake proves that the later hits come from it.
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 1f, NavMesh.AllAreas));
        NavMesh.Bake(Settings);
        // The crate stands on this very spot. A hit within 0.1 of the floor shows that its
        // rigidbody kept it out of the bake.
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out var hit, 0.1f, NavMesh.AllAreas));
        Assert.Equal(1, hit.mask);
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 0, 5), out var wet, 0.1f, NavMesh.AllAreas));
        Assert.Equal(1 << 4, wet.mask);
        Assert.NotEmpty(NavMesh.DebugCells);
        Assert.All(NavMesh.DebugCells, c => Assert.Equal(0f, c.center.Y, 3));
    }

    /// <summary>
    /// Clears the static navigation data on both ends, so the test sees nothing left by another and
    /// leaves nothing behind, even when an assertion throws.
    /// </summary>
    private sealed class Fresh : IDisposable
    {
        public Fresh()
        {
            _ = new HeadlessHost();
            NavMesh.RemoveAllData();
        }

        public void Dispose() => NavMesh.RemoveAllData();
    }
}
