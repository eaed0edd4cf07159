/*
 * Checks the match display's text and minimap arithmetic, mostly as pure functions of numbers.
 * BRHudText turns a stage's duration and countdown into a clock, a gauge and a message.
 * BRMinimapMath turns viewport points, where 0 to 1 spans the map, into positions measured from
 * the minimap's top right corner. One test feeds it points from a real orthographic camera, which
 * needs a headless host and a world reset afterwards.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Rules;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Tests.Screens;

public class BRHudTests
{
    /// <summary>
    /// Seconds are cut off, not rounded: 64.6 reads 01:04. Anything below zero reads 00:00.
    /// </summary>
    [Theory]
    [InlineData(65f, "01:05")]
    [InlineData(64.6f, "01:04")]
    [InlineData(0f, "00:00")]
    [InlineData(-2f, "00:00")]
    [InlineData(599f, "09:59")]
    public void TheTimeReadsMinutesAndSecondsTwoDigitsEach(float countdown, string text) => Assert.Equal(text, BRHudText.Time(countdown));

    /// <summary>
    /// The fill is the share of the stage already gone: 1 - 7.5 / 30 = 0.75. A duration of 0 has no
    /// such share and gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(30f, 30f, 0f)]
    [InlineData(30f, 7.5f, 0.75f)]
    public void TheGaugeFillsAsTheStageGoesAndAStageWithoutLengthReadsFull(float duration, float countdown, float fill) =>
        Assert.Equal(fill, BRHudText.Gauge(duration, countdown), 4);

    /// <summary>
    /// For the shrink stages the 3 s limit applies to elapsed time, duration minus countdown: 30 -
    /// 27.1 = 2.9 shows, while 30 - 27 = 3 does not. A hidden message still returns its text; the
    /// last circle returns null.
    /// </summary>
    [Theory]
    // state, duration, countdown -> shown, text
    [InlineData(BRState.WaitingForPlayers, 30f, 1f, true, "Waiting for players...\n00:01")]
    [InlineData(BRState.WaitingForFirstCircle, 20f, 19f, true, "Safe zone will appear in\n00:19")]
    [InlineData(BRState.ShrinkDelaying, 30f, 27.1f, true, "Safe zone shrinking in\n00:27")]
    [InlineData(BRState.ShrinkDelaying, 30f, 27f, false, "Safe zone shrinking in\n00:27")]
    [InlineData(BRState.Shrinking, 20f, 18f, true, "Safe zone is shrinking")]
    [InlineData(BRState.Shrinking, 20f, 10f, false, "Safe zone is shrinking")]
    [InlineData(BRState.LastCircle, 0f, 0f, false, null)]
    public void TheStageMessageShowsForTheFirstSecondsOfAShrinkStage(BRState state, float duration, float countdown, bool shown, string? text)
    {
        Assert.Equal(text, BRHudText.GameState(state, duration, countdown, 3f, out bool show));
        Assert.Equal(shown, show);
    }

    [Fact]
    public void AMarkerFollowsTheViewportPointAndAPlayerKeptInTheMiddleStaysPut()
    {
        var size = new Vector2(200, 200);
        Assert.Equal(new Vector2(-200, -200), BRMinimapMath.MarkerPosition(Vector3.Zero, size, Vector2.Zero));
        Assert.Equal(Vector2.Zero, BRMinimapMath.MarkerPosition(Vector3.One, size, Vector2.Zero));
        // Each axis is (viewport - 1) × size: (0.25 - 1) × 200 = -150 and (0.75 - 1) × 200 = -50.
        Assert.Equal(new Vector2(-150, -50), BRMinimapMath.MarkerPosition(new Vector3(0.25f, 0.75f, 0), size, Vector2.Zero));
        foreach (var v in new[] { new Vector3(0.1f, 0.9f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.8f, 0.3f, 0) })
        {
            // Without an offset the first point would land at (-180, -20); the offset has to bring
            // it to the middle, (-100, -100), whatever the point.
            var offset = BRMinimapMath.CenterOffset(v, size);
            Assert.Equal(new Vector2(-100, -100), BRMinimapMath.MarkerPosition(v, size, offset), new Vec2Near());
            // The picture moves under it by the same amount.
            Assert.Equal(new Vector2(-100, -100) + offset, BRMinimapMath.MapPosition(size, offset), new Vec2Near());
        }
    }

    [Fact]
    public void TheWorldMapsOntoTheMinimapThroughTheCameraLookingDown()
    {
        _ = new HeadlessHost();
        var go = new GameObject("minimap camera");
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        // An orthographic size is half the view's height, so with aspect 1 the camera sees 160 ×
        // 160 units. World (40, 0, -40) is then viewport (0.75, 0.25), which gives (-64, -192) on
        // a 256 map.
        camera.orthographicSize = 80f;
        camera.aspect = 1f;
        go.transform.SetPositionAndRotation(new Vector3(0, 100, 0), Quat.Euler(90, 0, 0));
        var size = new Vector2(256, 256);
        Vector2 At(Vector3 world) => BRMinimapMath.MarkerPosition(camera.WorldToViewportPoint(world), size, Vector2.Zero);
        // The middle of the map is the middle of the minimap; +X is right and +Z is up.
        Assert.Equal(new Vector2(-128, -128), At(Vector3.Zero), new Vec2Near());
        Assert.Equal(new Vector2(0, 0), At(new Vector3(80, 0, 80)), new Vec2Near());
        Assert.Equal(new Vector2(-256, -256), At(new Vector3(-80, 3, -80)), new Vec2Near());
        Assert.Equal(new Vector2(-64, -192), At(new Vector3(40, 0, -40)), new Vec2Near());
        // A zone of radius 40 is half the map wide.
        var c = new Vector3(10, 0, 10);
        // The zone is 80 units across out of 160, hence 128 of 256 pixels.
        Assert.Equal(new Vector2(128, 128), BRMinimapMath.CircleSize(camera.WorldToViewportPoint(c), camera.WorldToViewportPoint(c + new Vector3(40, 40, 40)), size), new Vec2Near());
        World.Reset();
    }

    private sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        /// <summary>
        /// Nearness within a tolerance cannot be matched by a real hash, so one constant keeps
        /// values that compare equal from hashing differently.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
