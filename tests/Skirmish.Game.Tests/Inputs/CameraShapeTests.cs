/*
 * Checks how the window's shape affects the cameras: which zoom distance FollowCamera takes and
 * which part of the window ResponsiveCamera draws to. The tests set the size through the global
 * Screen, build a camera object and run a frame before reading the result. Viewport is also tested
 * directly, as a calculation without any camera.
 */
using Skirmish.Engine;
using Skirmish.Game.Inputs;

namespace Skirmish.Game.Tests.Inputs;

public class CameraShapeTests : InputFixture
{
    [Fact]
    public void AspectRowsSortNarrowestFirstAndOtherValuesCompareEqual()
    {
        // As ratios the sorted rows read 1.25, 1.33, 1.5, 1.6 and 1.78.
        var rows = ZoomByAspectRatioSetting.Defaults();
        rows.Sort((a, b) => a.CompareTo(b));
        Assert.Equal([(5, 4), (4, 3), (3, 2), (16, 10), (16, 9)], rows.Select(r => (r.width, r.height)));
        Assert.Equal(16f / 9f, new ZoomByAspectRatioSetting(16, 9, 1).Aspect());
        // A foreign object compares as equal instead of throwing.
        Assert.Equal(0, rows[0].CompareTo("not a setting"));
    }

    /// <summary>
    /// The ratio decides, not the pixel count: 1920×1080 and 1280×720 give the same distance.
    /// 2560×1080 is about 2.37, wider than any default row, and ends up at 10.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.0001f)]
    [InlineData(1280, 720, 0.0001f)]
    [InlineData(1024, 768, 5.5f)]
    [InlineData(1280, 1024, 7f)]
    [InlineData(1440, 900, 1.75f)]
    [InlineData(2560, 1080, 10f)]
    public void ScreenShapePicksTheZoomDistance(int w, int h, float want)
    {
        Screen.SetSize(w, h);
        var go = new GameObject("camera");
        go.AddComponent<Camera>();
        var cam = go.AddComponent<FollowCamera>();
        cam.zoomByAspectRatio = true;
        Frame();
        Assert.Equal(want, cam.zoomDistance);
    }

    /// <summary>
    /// The tiny value is written back to zoomDistance itself, so code reading the field after a
    /// frame does not find 0.
    /// </summary>
    [Fact]
    public void ZeroDistanceBecomesTinyAndAnOrthographicCameraTakesItAsItsSize()
    {
        var go = new GameObject("camera");
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        var cam = go.AddComponent<FollowCamera>();
        cam.zoomDistance = 0;
        Frame();
        Assert.Equal(0.0001f, cam.zoomDistance);
        cam.zoomDistance = 12;
        Frame();
        Assert.Equal(12f, camera.orthographicSize);
    }

    /// <summary>
    /// The smaller ratio divided by the larger gives the share that is used, and the rest is split
    /// evenly. For 1080×1920 that is 0.5625 / 1.7778 = 0.3164 of the height, with (1 - 0.3164) / 2
    /// = 0.3418 below it.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, 0f, 0.341797f, 1f, 0.316406f)]
    [InlineData(1920f, 1080f, 0f, 0f, 1f, 1f)]
    [InlineData(2560f, 1080f, 0.125f, 0f, 0.75f, 1f)]
    [InlineData(1024f, 768f, 0f, 0.125f, 1f, 0.75f)]
    public void ViewportKeepsTheAspectWithBands(float sw, float sh, float x, float y, float w, float h)
    {
        var r = ResponsiveCamera.Viewport(sw, sh, 1920, 1080);
        // The last argument is the number of decimals compared, not a tolerance.
        Assert.Equal(x, r.x, 4);
        Assert.Equal(y, r.y, 4);
        Assert.Equal(w, r.width, 4);
        Assert.Equal(h, r.height, 4);
    }

    /// <summary>
    /// No aspect is set on the component, and the result equals the 1920 by 1080 case of the table
    /// above.
    /// </summary>
    [Fact]
    public void ResponsiveCameraSetsItsCamerasRectangle()
    {
        Screen.SetSize(1080, 1920);
        var go = new GameObject("camera");
        var camera = go.AddComponent<Camera>();
        go.AddComponent<ResponsiveCamera>();
        Frame();
        Assert.Equal(0.316406f, camera.rect.height, 4);
        Assert.Equal(1f, camera.rect.width);
    }

    [Theory]
    [InlineData(false, 800, 600, 0f, 1f)]        // the picture fills the window unless asked
    [InlineData(true, 800, 600, 0.125f, 0.75f)]  // bands above and below on 4:3
    [InlineData(true, 1920, 1080, 0f, 1f)]
    public void TheMatchCameraKeeps16By9OnlyWhenTheSettingAsks(bool keep, int w, int h, float y, float height)
    {
        Prefs.Store = new MemoryPrefsStore();
        Skirmish.Game.Screens.GameSettings.FixedAspect = keep;
        Screen.SetSize(w, h);
        var go = new GameObject("Main Camera");
        var camera = go.AddComponent<Camera>();
        // The returned component is kept so that the test can switch it off later.
        var fit = Skirmish.Game.Modes.MatchSession.AddScreenShape(go);
        Frame();
        Assert.Equal((y, height, 1f), (camera.rect.y, camera.rect.height, camera.rect.width));

        // Turned off in the match, the picture fills the window again.
        fit.enabled = false;
        // Disabling has to restore the full rectangle; otherwise the bands would stay on the
        // camera.
        Frame();
        Assert.Equal(new Rect(0, 0, 1, 1), camera.rect);
    }
}
