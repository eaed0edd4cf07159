/*
 * Checks camera projection, the choice of main camera, and the order and content of the frames
 * that RenderSystem gathers. The projection tests send points from world to screen or viewport and
 * back, for perspective and orthographic cameras. MakeCamera gives them all the same field of view
 * and orthographic size, so the expected numbers follow from the pose, the rect and the screen
 * size set in the test.
 */
using System.Numerics;

namespace Skirmish.Engine.Tests.Rendering;

public class CameraTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Both the field of view and the orthographic size are set whatever the mode, so a caller only
    /// picks the mode. A null rect leaves the camera's default in place.
    /// </summary>
    private static Camera MakeCamera(bool ortho, Vector3 position, Vector3 euler, Rect? rect = null)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographic = ortho;
        cam.fieldOfView = 50f;
        cam.orthographicSize = 6f;
        cam.transform.position = position;
        cam.transform.rotation = Quat.Euler(euler);
        if (rect is Rect r)
            cam.rect = r;
        return cam;
    }

    /// <summary>
    /// Each row is the orthographic flag, then pitch, yaw and roll in degrees. The 90 degree pitch
    /// looks straight down, where Euler angles become degenerate.
    /// </summary>
    public static TheoryData<bool, float, float, float> Poses => new()
    {
        { false, 0, 0, 0 },
        { false, 30, 45, 0 },
        { false, -20, 200, 10 },
        { true, 0, 0, 0 },
        { true, 90, 0, 0 },
        { true, 35, -60, 5 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ProjectedPointCastBackAsARayPassesThroughIt(bool ortho, float pitch, float yaw, float roll)
    {
        var cam = MakeCamera(ortho, new Vector3(3, 4, -7), new Vector3(pitch, yaw, roll), new Rect(0.1f, 0.2f, 0.6f, 0.7f));
        // The fixed seed gives the same 20 points on each run, so a failure can be repeated.
        var rng = new System.Random(5);
        for (int i = 0; i < 20; i++)
        {
            // Points in front of the camera, spread across the view.
            var local = new Vector3((float)rng.NextDouble() * 4 - 2, (float)rng.NextDouble() * 3 - 1.5f, 2 + (float)rng.NextDouble() * 30);
            var world = cam.transform.TransformPoint(local);

            var screen = cam.WorldToScreenPoint(world);
            // Screen Z is the depth along the view axis in world units, not a 0 to 1 depth value.
            // ScreenToWorldPoint below depends on it to get back to the same point.
            Assert.Equal(local.Z, screen.Z, 3);
            var ray = cam.ScreenPointToRay(screen);
            var toPoint = world - ray.origin;
            // This is the point on the ray's line nearest to the target, and it is right only if
            // the direction has unit length. The allowed miss grows with depth, from 0.003 at 2
            // units to about 0.033 at 32.
            var closest = ray.origin + ray.direction * Vector3.Dot(toPoint, ray.direction);
            Assert.True(Vector3.Distance(closest, world) < 1e-3f * (1 + local.Z), $"ray misses {world} by {Vector3.Distance(closest, world)}");
            // The distance test treats the ray as an endless line, so a reversed direction would
            // pass it; the sign of the dot product rules that out.
            Assert.True(Vector3.Dot(toPoint, ray.direction) > 0, "the point lies behind the ray's start");

            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(back, world) < 1e-3f * (1 + local.Z));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ViewportAndScreenAgreeOnTheCameraRect(bool ortho)
    {
        Screen.SetSize(1000, 500);
        var cam = MakeCamera(ortho, Vector3.Zero, Vector3.Zero, new Rect(0.5f, 0f, 0.5f, 0.5f));
        // Half of 1000 by half of 500 gives 500 × 250 pixels starting at x = 500. The aspect of 2
        // comes from this rectangle, and the viewport corner (0, 0) maps to its bottom-left pixel.
        // Z passes through both conversions unchanged.
        Assert.Equal(new Rect(500, 0, 500, 250), cam.pixelRect);
        Assert.Equal(2f, cam.aspect, 5);

        // Straight ahead lands in the middle of the rect; screen origin is bottom-left.
        var ahead = cam.WorldToViewportPoint(new Vector3(0, 0, 10));
        Assert.Equal(0.5f, ahead.X, 5);
        Assert.Equal(0.5f, ahead.Y, 5);
        var screen = cam.ViewportToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(500, 0, 10), screen);
        Assert.Equal(new Vector3(1, 1, 3), cam.ScreenToViewportPoint(new Vector3(1000, 250, 3)));

        // Up and right in the world are up and right on the screen.
        var upRight = cam.WorldToViewportPoint(new Vector3(1, 1, 10));
        Assert.True(upRight.X > 0.5f && upRight.Y > 0.5f);
    }

    [Fact]
    public void OrthographicSizeIsHalfTheVisibleHeight()
    {
        Screen.SetSize(800, 400);
        var cam = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        // The size of 6 puts the top edge at y = 6. The 800 × 400 screen has aspect 2, so the
        // right edge is at x = 12, and both edges have viewport coordinate 1.
        Assert.Equal(1f, cam.WorldToViewportPoint(new Vector3(0, 6, 1)).Y, 5);
        Assert.Equal(1f, cam.WorldToViewportPoint(new Vector3(12, 0, 1)).X, 5);
        // Orthographic rays are parallel to the view direction.
        Assert.Equal(Vector3.UnitZ, cam.ViewportPointToRay(new Vector3(0.9f, 0.1f, 0)).direction);
    }

    /// <summary>
    /// Camera.main has to follow the current state: an untagged camera serves while no tagged one
    /// is active, tagging a later camera takes over, and deactivating or disabling gives the place
    /// up again.
    /// </summary>
    [Fact]
    public void MainCameraPrefersTheTaggedOneAndForgetsDisabledCameras()
    {
        var plain = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        Assert.Same(plain, Camera.main);
        var tagged = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        tagged.gameObject.tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.main);
        tagged.gameObject.SetActive(false);
        Assert.Same(plain, Camera.main);
        plain.enabled = false;
        Assert.Null(Camera.main);
    }

    [Fact]
    public void GatherOrdersCamerasAndFiltersLayers()
    {
        var low = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var high = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        high.depth = 5;
        low.depth = 1;
        var offscreen = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        offscreen.depth = 10;
        offscreen.targetTexture = new RenderTexture(64, 64);
        high.cullingMask = ~(1 << 3);

        var go = new GameObject("box") { layer = 3 };
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox();
        go.AddComponent<MeshRenderer>();

        // The camera with a target texture comes first despite having the highest depth, then the
        // screen cameras by rising depth. So frame 1 is "low", which sees the box, and frame 2 is
        // "high", whose mask leaves out layer 3. Frame 0 takes its width from the 64 pixel
        // texture, not from the 640 passed in.
        var frames = RenderSystem.Current.Gather(640, 480);
        Assert.Equal(3, frames.Count);
        Assert.Same(offscreen.targetTexture, frames[0].target);
        Assert.Single(frames[1].items);
        Assert.Empty(frames[2].items);
        Assert.Equal(64, frames[0].view.pixelRect.width);
    }
}
