/*
 * Plans lists of draw items over several frames and checks where RenderBatcher puts them: still
 * solid items in static batches, moving or transparent ones in instance batches, and those out of
 * view only in the culled count. Merging needs repeated Plan calls on the same batcher with
 * unchanged keys and transforms, so most tests loop over frames before they assert. The tests
 * share two meshes and one camera view, and tell batches apart by material and mesh.
 */
namespace Skirmish.Engine.Tests.Rendering;

public class RenderBatcherTests
{
    private static readonly Mesh Box = Mesh.CreateBox();
    private static readonly Mesh Ball = Mesh.CreateSphere();
    private static readonly CameraView View = new(new Vector3(0, 5, -30), Quaternion.Identity, false, 60, 5, 0.1f, 500, 16f / 9f, new Rect(0, 0, 1280, 720));

    /// <summary>
    /// The key is the item's identity from frame to frame. Passing a known key with another
    /// position is how a test says that the item has moved.
    /// </summary>
    private static DrawItem Item(long key, Mesh mesh, Material mat, float x, float z = 0) =>
        new(key, mesh, mat, Matrix4x4.CreateTranslation(x, 0, z));

    [Fact]
    public void MovingItemsAreGroupedByMaterialAndMesh()
    {
        var red = new Material("red");
        var blue = new Material("blue");
        var b = new RenderBatcher();
        for (int frame = 0; frame < 3; frame++)
        {
            var items = new List<DrawItem>();
            // Each x grows by one per frame, so no item ever holds still and nothing may merge.
            // Two meshes times two materials give the four expected groups.
            for (int i = 0; i < 12; i++)
                items.Add(Item(i, i % 2 == 0 ? Box : Ball, i % 3 == 0 ? red : blue, i + frame));
            b.Plan(items, View);
        }
        Assert.Empty(b.staticBatches);
        Assert.Equal(4, b.instanceBatches.Count);
        Assert.Equal(12, b.instanceBatches.Sum(x => x.matrices.Count));
        // i % 3 == 0 is red: boxes 0, 6 and balls 3, 9; the rest are blue.
        Assert.Equal(new[] { 2, 2, 4, 4 }, b.instanceBatches.Select(g => g.matrices.Count).Order());
    }

    [Fact]
    public void StillItemsMergePerMaterialAndLeaveWhenTheyMoveOrVanish()
    {
        var red = new Material("red");
        var blue = new Material("blue");
        var b = new RenderBatcher { stableFrames = 5 };
        List<DrawItem> Frame(float moverX, bool withLast = true)
        {
            var items = new List<DrawItem>();
            for (int i = 0; i < 10; i++)
                items.Add(Item(i, Box, i < 5 ? red : blue, i));
            // The mover gets a new x in each frame, so it stays an instance and shows that its
            // movement does not disturb the merged batches.
            items.Add(Item(100, Ball, red, moverX));
            // Index 9 is the last blue box. The mover was added after it, at index 10, so it stays
            // in the list.
            if (!withLast)
                items.RemoveAt(9);
            return items;
        }
        // Seven frames are enough for the boxes to pass the limit of five still frames.
        for (int f = 0; f < 7; f++)
            b.Plan(Frame(f), View);
        Assert.Equal(2, b.staticBatches.Count);
        Assert.Equal(new[] { 5, 5 }, b.staticBatches.Select(s => s.items.Count));
        // These references are kept across later Plan calls, so the checks below rely on a batch
        // being updated in place and not replaced by a new object.
        var redBatch = b.staticBatches.Single(s => s.material == red);
        var blueBatch = b.staticBatches.Single(s => s.material == blue);
        Assert.Equal(Ball, Assert.Single(b.instanceBatches).mesh);

        // The version rises when a batch is rebuilt, so an unchanged number proves that the merged
        // geometry was left alone.
        int redVersion = redBatch.version, blueVersion = blueBatch.version;
        b.Plan(Frame(7), View);
        Assert.Equal(redVersion, redBatch.version);

        // A blue box disappears: only the blue batch is rebuilt.
        b.Plan(Frame(8, withLast: false), View);
        Assert.Equal(4, blueBatch.items.Count);
        Assert.True(blueBatch.version > blueVersion);
        Assert.Equal(redVersion, redBatch.version);

        // A red box moves: it leaves the merged batch and is drawn on its own.
        var moved = Frame(9, withLast: false);
        // Key 0 goes from z = 0 to z = 3. The red batch drops from five items to four, and the box
        // turns up as a group with a single matrix.
        moved[0] = Item(0, Box, red, 0, 3);
        b.Plan(moved, View);
        Assert.Equal(4, redBatch.items.Count);
        Assert.Contains(b.instanceBatches, g => g.material == red && g.mesh == Box && g.matrices.Count == 1);
    }

    [Fact]
    public void TransparentItemsNeverMergeAndDrawLastFarthestFirst()
    {
        // An item can count as transparent in two ways, both covered here: by its render mode, or
        // by a colour whose alpha is below 1.
        var solid = new Material("solid");
        var nearGlass = new Material("near") { renderMode = RenderMode.Transparent };
        var farGlass = new Material("far") { color = new Color(1, 1, 1, 0.5f) };
        var b = new RenderBatcher { stableFrames = 1 };
        // From the camera at z = -30, the near glass is 10 units away and the far glass 70, so the
        // far one has to be drawn first. The list holds them the other way round, so input order
        // cannot pass the test.
        var items = new List<DrawItem> { Item(1, Box, nearGlass, 0, -20), Item(2, Box, farGlass, 0, 40), Item(3, Box, solid, 0) };
        for (int f = 0; f < 4; f++)
            b.Plan(items, View);
        Assert.Equal(solid, b.staticBatches.Single().material);
        Assert.Equal(new[] { farGlass, nearGlass }, b.instanceBatches.Select(g => g.material));
    }

    [Fact]
    public void StillBatchesDrawNearToFarWithTheGroundLast()
    {
        var rock = new Material("rock");
        var grass = new Material("grass");
        var plane = Mesh.CreatePlane(400, 400);
        var b = new RenderBatcher { stableFrames = 1, cellSize = 10 };
        // The camera stands at z = -30 looking along +z; each rock sits in its own cell.
        var items = new List<DrawItem> { Item(1, Box, rock, 0, 25), Item(2, Box, rock, 0, -15), Item(3, plane, grass, 0, 0), Item(4, Box, rock, 0, 5) };
        for (int f = 0; f < 3; f++)
            b.Plan(items, View);
        // M43 holds the z translation. The rocks at -15, 5 and 25 stand 15, 35 and 55 units ahead
        // of the camera. The centre of the plane is 30 units ahead and would come second by
        // distance alone, yet it must come last.
        Assert.Equal(new[] { -15f, 5f, 25f, 0f }, b.staticBatches.Select(s => s.items.Single().localToWorld.M43));
        Assert.Equal(grass, b.staticBatches[^1].material);
    }

    [Fact]
    public void ItemsOutsideTheViewAreSkipped()
    {
        var mat = new Material();
        var b = new RenderBatcher();
        // One ahead, one behind the camera, one far off to the side.
        b.Plan([Item(1, Box, mat, 0, 0), Item(2, Box, mat, 0, -60), Item(3, Box, mat, 300, 0)], View);
        // After one Plan call nothing has merged yet, so the one visible box is found among the
        // instances, and the other two appear only in the culled count.
        Assert.Single(Assert.Single(b.instanceBatches).matrices);
        Assert.Equal(2, b.culled);
    }
}
