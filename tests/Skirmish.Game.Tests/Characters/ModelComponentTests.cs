/*
 * Steps a headless host and checks what two model components did to the scene: one switches
 * objects on or off by the local player's view mode, the other turns its transform to match a
 * camera. The view mode arrives through a static delegate, which a test sets before the step and
 * Dispose puts back to null, so no mode leaks into the next test.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Characters;

namespace Skirmish.Game.Tests.Characters;

public sealed class ModelComponentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => ObjectActivationByViewMode.LocalPlayerViewMode = null;

    [Theory]
    [InlineData(ViewMode.TopDown, ViewMode.TopDown, true)]
    [InlineData(ViewMode.TopDown, ViewMode.ThirdPerson, false)]
    [InlineData(ViewMode.ThirdPerson, ViewMode.ThirdPerson, true)]
    [InlineData(ViewMode.ThirdPerson, ViewMode.TopDown, false)]
    public void ObjectsShowOnlyInTheirViewMode(ViewMode objectMode, ViewMode localMode, bool shown)
    {
        var target = new GameObject("Crosshair");
        // Starts in the opposite state, so the assertion holds only if the step really switched
        // the object.
        target.SetActive(!shown);
        var switcher = new GameObject("Switch").AddComponent<ObjectActivationByViewMode>();
        switcher.viewMode = objectMode;
        switcher.objects = [target];
        ObjectActivationByViewMode.LocalPlayerViewMode = () => localMode;
        host.Step(0.02f);
        Assert.Equal(shown, target.activeSelf);
    }

    [Fact]
    public void WithoutALocalCharacterObjectsAreLeftAsTheyAre()
    {
        var target = new GameObject("Crosshair");
        var switcher = new GameObject("Switch").AddComponent<ObjectActivationByViewMode>();
        switcher.viewMode = ViewMode.ThirdPerson;
        switcher.objects = [target];
        // A null mode stands for having no local character; the target starts active and has to
        // stay so.
        ObjectActivationByViewMode.LocalPlayerViewMode = () => null;
        host.Step(0.02f);
        Assert.True(target.activeSelf);
    }

    [Fact]
    public void ABillboardFacesTheCameraThatComesLater()
    {
        var board = new GameObject("Bar").AddComponent<SimpleBillboard>();
        host.Step(0.02f);
        Assert.Null(board.CacheCameraTransform);

        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 10, -10);
        cam.transform.LookAt(Vector3.Zero);
        host.Step(0.02f);
        Assert.Same(cam.transform, board.CacheCameraTransform);
        Assert.True(Vector3.Distance(cam.transform.forward, board.transform.forward) < 1e-4f);
        Assert.True(Vector3.Distance(cam.transform.up, board.transform.up) < 1e-4f);

        // A camera of its own wins over the main one.
        var other = new GameObject("Other").AddComponent<Camera>();
        other.transform.rotation = Quat.Euler(0, 90, 0);
        board.targetCamera = other;
        // The board already holds the main camera's transform, so it is switched off and on to
        // take up the new targetCamera before the step.
        board.enabled = false;
        board.enabled = true;
        host.Step(0.02f);
        // A yaw of 90 degrees turns forward from +Z to +X.
        Assert.True(Vector3.Distance(Vector3.UnitX, board.transform.forward) < 1e-4f);
    }
}
