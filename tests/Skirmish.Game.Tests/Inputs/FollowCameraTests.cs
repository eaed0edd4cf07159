/*
 * Tests the orbiting camera: turning, zooming, following, wall avoidance, aim assist and the saved
 * view. Rig builds a configured camera, InputManager.SetAxis supplies the input, and Frame
 * advances the game so the camera can respond. Axis values persist until they are set again, so
 * tests zero them to end a movement. Expected positions follow from one rule: the camera sits
 * zoomDistance behind the follow point, looking at it.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Inputs;

namespace Skirmish.Game.Tests.Inputs;

public class FollowCameraTests : InputFixture
{
    /// <summary>
    /// Turns on mobile input for these tests, which drive the look and scroll axes with
    /// InputManager.SetAxis.
    /// </summary>
    public FollowCameraTests() => InputManager.useMobileInputOnNonMobile = true;

    /// <summary>
    /// The object stays inactive until configure has run, so the start rotation, zoom and target
    /// are set before the component wakes. The distance of 10 is only a default that configure may
    /// replace.
    /// </summary>
    private static FollowCameraControls Rig(Action<FollowCameraControls>? configure = null)
    {
        var go = new GameObject("camera");
        go.SetActive(false);
        go.AddComponent<Camera>();
        var c = go.AddComponent<FollowCameraControls>();
        c.startZoomDistance = 10;
        configure?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    private static Transform Target(Vector3 at)
    {
        var t = new GameObject("target").transform;
        t.position = at;
        return t;
    }

    private static void Near(Vector3 want, Vector3 got, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(want, got) < tolerance, $"expected {want}, got {got}");

    /// <summary>
    /// One turn is added or removed at most, then the angle is clamped: to min and max when
    /// limited, otherwise to ±360. So 725 becomes 365 and then 360, while -365 becomes -5.
    /// </summary>
    [Theory]
    [InlineData(370f, false, 0f, 0f, 10f)]
    [InlineData(-365f, false, 0f, 0f, -5f)]
    [InlineData(725f, false, 0f, 0f, 360f)]
    [InlineData(50f, true, 10f, 45f, 45f)]
    [InlineData(370f, true, 0f, 80f, 10f)]
    [InlineData(-20f, true, 10f, 45f, 10f)]
    public void AnglesWrapOnceThenClamp(float angle, bool limit, float min, float max, float want)
        => Assert.Equal(want, FollowCameraControls.ClampAngle(angle, limit, min, max), 4);

    /// <summary>
    /// The start pitch of 365 wraps to 5. Input of -1 on Mouse Y adds 5 to the pitch and 0.5 on
    /// Mouse X adds 2.5 to the yaw, so one unit is 5 degrees and pitch runs against its axis.
    /// </summary>
    [Fact]
    public void LookInputTurnsPitchAndYawByExactlyThisFramesAmount()
    {
        var cam = Rig(c => c.startXRotation = 365);
        Frame();
        InputManager.SetAxis("Mouse Y", -1);
        InputManager.SetAxis("Mouse X", 0.5f);
        Frame();
        Assert.Equal(10f, cam.xRotation, 4);
        Assert.Equal(2.5f, cam.yRotation, 4);
        InputManager.SetAxis("Mouse Y", 0);
        InputManager.SetAxis("Mouse X", 0);
        // With the axes at zero the angles hold still, so no turning speed is carried over.
        Frame();
        Assert.Equal(10f, cam.xRotation, 4);
        Assert.Equal(2.5f, cam.yRotation, 4);

        // Switched off, the look axes are not read; one axis can still be let through.
        cam.updateRotation = false;
        cam.updateRotationY = true;
        InputManager.SetAxis("Mouse Y", 1);
        InputManager.SetAxis("Mouse X", 1);
        Frame();
        Assert.Equal(10f, cam.xRotation, 4);
        // Only yaw moves, from 2.5 to 7.5, although both axes are at 1.
        Assert.Equal(7.5f, cam.yRotation, 4);
    }

    /// <summary>
    /// A scroll of 0.1 moves the camera by 0.5. Unsmoothed, the distance goes from 10 to 10.5 and
    /// stays there once the axis is zero.
    /// </summary>
    [Fact]
    public void ZoomStepLastsOneFrameWithoutSmoothingAndDecaysWithIt()
    {
        var cam = Rig();
        Frame();
        InputManager.SetAxis("Mouse ScrollWheel", 0.1f);
        Frame();
        Assert.Equal(10.5f, cam.zoomDistance, 4);
        InputManager.SetAxis("Mouse ScrollWheel", 0);
        Frame();
        Assert.Equal(10.5f, cam.zoomDistance, 4);

        cam.smoothZoom = true;
        cam.limitZoomDistance = true;
        cam.minZoomDistance = 5;
        cam.maxZoomDistance = 11;
        InputManager.SetAxis("Mouse ScrollWheel", 0.1f);
        Frame();
        InputManager.SetAxis("Mouse ScrollWheel", 0);
        Frame();
        // 0.5 in the first frame, 0.5 × (1 - 0.02 × 10) = 0.4 in the next, then the limit.
        Assert.Equal(11f, cam.zoomDistance, 4);
        // The limit stops the distance but does not zero the velocity, which goes on decaying.
        Assert.True(cam.ZoomVelocity > 0 && cam.ZoomVelocity < 0.4f);
    }

    /// <summary>
    /// Pitch 90 looks straight down, so the camera is 10 above the follow point, which is itself 1
    /// above the target: 0 + 1 + 10 = 11.
    /// </summary>
    [Fact]
    public void CameraSitsBehindTheFollowPointAndKeepsOrbitingItWithoutATarget()
    {
        var target = Target(new Vector3(3, 0, 4));
        var cam = Rig(c =>
        {
            c.target = target;
            c.startXRotation = 90;
            c.targetOffset = new Vector3(0, 1, 0);
        });
        Frame();
        Near(new Vector3(3, 11, 4), cam.transform.position);
        Assert.NotNull(cam.TargetFollower);
        Assert.Equal(FollowCamera.FollowerName, cam.TargetFollower!.gameObject.name);

        cam.target = null;
        // The old target moves after being released, which must have no effect: the follow point
        // stays at (3, 1, 4).
        target.position = new Vector3(100, 0, 0);
        cam.xRotation = 0;
        cam.yRotation = 90;
        Frame();
        Frame();
        // Yaw 90 looks along +X, so 10 behind the point is 3 - 10 = -7.
        Near(new Vector3(-7, 1, 4), cam.transform.position);
        Near(Vector3.UnitX, cam.transform.forward);
    }

    [Theory]
    [InlineData(29f, -29f, 23f, -26f)]   // a corner spawn: the view stays over the map
    [InlineData(5f, 3f, 5f, 3f)]         // in the middle the camera follows freely
    public void FromAboveTheFollowPointStaysInsideTheMapsLimits(float x, float z, float wantX, float wantZ)
    {
        var target = Target(new Vector3(x, 0, z));
        var cam = Rig(c =>
        {
            c.target = target;
            c.startXRotation = 90;
            c.limitFollowPoint = true;
            // The limits are Vector2 values whose second component bounds world Z, not height.
            c.followPointMin = new Vector2(-23, -26);
            c.followPointMax = new Vector2(23, 23);
        });
        Frame();
        // The clamp applies to the follow point, and the camera moves with it: x 29 becomes 23 and
        // z -29 becomes -26, still 10 above.
        Near(new Vector3(wantX, 10, wantZ), cam.transform.position);
    }

    /// <summary>
    /// The wall is 1 thick and centred at z -4, so its near face is at -3.5. The camera stops there
    /// on its way from the origin back to -10.
    /// </summary>
    [Fact]
    public void WallHitSpringPullsTheCameraInFrontOfAWall()
    {
        var wall = new GameObject("wall");
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 10, 1);
        wall.transform.position = new Vector3(0, 0, -4);
        var cam = Rig(c =>
        {
            c.target = Target(Vector3.Zero);
            c.enableWallHitSpring = true;
        });
        Frame();
        Near(new Vector3(0, 0, -3.5f), cam.transform.position);
        cam.enableWallHitSpring = false;
        // Returning to -10 shows that the spring changes the position, not the stored zoom
        // distance.
        Frame();
        Near(new Vector3(0, 0, -10), cam.transform.position);
    }

    /// <summary>
    /// The follower is a separate object that would otherwise outlive the camera. It already exists
    /// when Rig returns, before any frame.
    /// </summary>
    [Fact]
    public void FollowerAndCameraGoTogether()
    {
        var cam = Rig();
        var follower = cam.TargetFollower!.gameObject;
        EngineObject.Destroy(cam.gameObject);
        Frame();
        Assert.True(follower.IsDestroyed);
    }

    /// <summary>
    /// Layer numbers are turned into mask bits by shifting, so the two must differ for walls and
    /// enemies to be told apart.
    /// </summary>
    private const int EnemyLayer = 8, WallLayer = 9;

    private static GameObject Block(Vector3 at, int layer, float size = 1)
    {
        var go = new GameObject("block") { layer = layer };
        go.AddComponent<BoxCollider>().size = new Vector3(size, size, size);
        go.transform.position = at;
        return go;
    }

    /// <summary>
    /// Runs the first frame with aim assist off, so the camera reaches its place 5 behind the
    /// origin before any assisted turn. The caller's next Frame is then exactly one assist step.
    /// Blocks are placed before this call.
    /// </summary>
    private FollowCameraControls AimRig()
    {
        var cam = Rig(c =>
        {
            c.target = Target(Vector3.Zero);
            c.startZoomDistance = 5;
            c.enableAimAssist = true;
            c.aimAssistRadius = 1.5f;
            c.aimAssistDistance = 30;
            // Walls are in the search mask as well as the obstacle mask, so a wall can be found by
            // the cast and end the assist.
            c.aimAssistLayerMask = (1 << EnemyLayer) | (1 << WallLayer);
            c.aimAssistObstacleLayerMask = 1 << WallLayer;
        });
        cam.enableAimAssist = false;
        Frame();
        cam.enableAimAssist = true;
        return cam;
    }

    [Fact]
    public void AimAssistTurnsTowardATargetNearTheCrosshair()
    {
        // With the camera at z -5, this block is 5 + 6 = 11 ahead and 1 to the side, within the
        // assist radius of 1.5.
        Block(new Vector3(1, 0, 6), EnemyLayer);
        var cam = AimRig();
        Frame();
        // Toward yaw atan(1 / 11) ≈ 5.2° at 10 × 0.02 of the way.
        Assert.InRange(cam.yRotation, 0.9f, 1.2f);
        Assert.Equal(EnemyLayer, cam.AimAssistCastHit.gameObject.layer);
    }

    /// <summary>
    /// Both cases must leave the view untouched, one because a wall is hit first and one because
    /// the enemy is level with the character.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AimAssistStopsAtObstaclesAndSkipsHitsBesideTheCharacter(bool wallInFront, bool enemyBesideCharacter)
    {
        if (wallInFront)
        {
            // At size 2 the wall spans x -1.8 to 0.2, so it crosses the line of aim at x 0 and
            // stands nearer than the enemy at z 6.
            Block(new Vector3(-0.8f, 0, 3), WallLayer, 2);
            Block(new Vector3(1, 0, 6), EnemyLayer);
        }
        if (enemyBesideCharacter)
            Block(new Vector3(1, 0, 1.5f), EnemyLayer);
        var cam = AimRig();
        Frame();
        Assert.Equal(0f, cam.yRotation);
        Assert.Equal(0f, cam.xRotation, 4);
    }

    /// <summary>
    /// Each value is restored separately: pitch and zoom come from the preferences, while yaw has
    /// no saved value and falls back to its start value of 15.
    /// </summary>
    [Fact]
    public void SavedViewIsRestoredAtStartAndKeptUpToDate()
    {
        Prefs.SetFloat("GAMEPLAY_XRotation", 40);
        Prefs.SetFloat("GAMEPLAY_ZoomDistance", 7);
        var cam = Rig(c =>
        {
            c.isSaveCamera = true;
            c.startYRotation = 15;
        });
        Frame();
        Assert.Equal(40f, cam.xRotation);
        Assert.Equal(15f, cam.yRotation);
        Assert.Equal(7f, cam.zoomDistance);
        InputManager.SetAxis("Mouse X", 1);
        Frame();
        InputManager.SetAxis("Mouse X", 0);
        Frame();
        // One unit of Mouse X added 5 to the yaw of 15, and the new value was stored without an
        // explicit save call.
        Assert.Equal(20f, Prefs.GetFloat("GAMEPLAY_YRotation"));
        Assert.Equal(7f, Prefs.GetFloat("GAMEPLAY_ZoomDistance"));

        // Without isSaveCamera the stored pitch of 40 is ignored and the start value is used.
        var unsaved = Rig(c => c.startXRotation = 5);
        Frame();
        Assert.Equal(5f, unsaved.xRotation);
    }
}
