using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.App.Demo;

/// <summary>The line-up camera: the mouse wheel zooms in on the point looked at, the arrow keys or WASD move it.</summary>
public sealed class ModelsDemoCamera : Behaviour
{
    private Vector3 focus;
    private float distance;
    private Vector3 direction;

    public override void Start()
    {
        direction = transform.forward;
        // Where the view ray meets the ground.
        float along = direction.Y < -1e-3f ? -transform.position.Y / direction.Y : 15f;
        focus = transform.position + direction * along;
        distance = along;
    }

    public override void LateUpdate()
    {
        distance = Math.Clamp(distance - Input.mouseScrollDelta.Y * 1.2f, 3f, 40f);
        var pan = Vector3.Zero;
        if (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A)) pan.X -= 1;
        if (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D)) pan.X += 1;
        if (Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W)) pan.Z += 1;
        if (Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S)) pan.Z -= 1;
        focus += pan * (distance * 0.6f * Time.unscaledDeltaTime);
        transform.position = focus - direction * distance;
    }
}
