using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Game.Rules.Maps;

/// <summary>
/// Drives a kinematic platform back and forth along its waypoints, pausing at each end. It moves
/// by velocity, so characters standing on it are carried by their controllers.
/// </summary>
public sealed class MapPlatformMover : Behaviour
{
    public Vector3[] waypoints = [];
    public float speed = 2f;
    public float wait = 1f;

    private Rigidbody body = null!;
    private int target;
    private int step = 1;
    private float waiting;

    public override void Awake() => body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        body.isKinematic = true;
        body.useGravity = false;
        if (waypoints.Length < 2)
        {
            body.velocity = Vector3.Zero;
            return;
        }
        float dt = Time.fixedDeltaTime;
        if (waiting > 0f)
        {
            waiting -= dt;
            body.velocity = Vector3.Zero;
            return;
        }
        Vector3 to = waypoints[target] - transform.position;
        float distance = to.Length();
        if (distance <= speed * dt)
        {
            // Land exactly on the point over this step, then pause and turn at the ends.
            body.velocity = to / dt;
            if (target == 0 || target == waypoints.Length - 1)
            {
                waiting = wait;
                if (target == waypoints.Length - 1) step = -1;
                else step = 1;
            }
            target += step;
            return;
        }
        body.velocity = to / distance * speed;
    }
}
