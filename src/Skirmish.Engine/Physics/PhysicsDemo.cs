/*
 * Registers a scene builder that places box colliders and a walker driven by its own behaviour.
 * The walker's Start bakes the grid and queues the path corners, so the colliders must exist by
 * then. FixedUpdate then steers towards the front corner, drops it once close, and logs the
 * arrival when the queue is empty.
 */
using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// A small scene for the physics and navigation module: a floor, a wall, a ramp up to a platform
/// and a trigger zone; the grid is baked, and a walker follows a path from the floor onto the
/// platform with a character controller, logging the path, the zone and its arrival.
/// </summary>
public static class PhysicsDemo
{
    public const string SceneName = "physics-demo";

    public static void Register() => SceneManager.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), Quaternion.Identity);
        Box("wall", new Vector3(-2, 1, 0), new Vector3(0.5f, 2, 8), Quaternion.Identity);
        Box("platform", new Vector3(8, 1, 0), new Vector3(4, 2, 4), Quaternion.Identity);
        // The ramp's top face climbs 2 units at 20 degrees, so its length is 2 / sin(20°), about
        // 5.85.
        float a = 20f * MathF.PI / 180f, len = 2f / MathF.Sin(a);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        // Puts the ramp's upper top edge at (6, 2), where the platform's left side (8 - 2) meets
        // its top (1 + 1). The lower edge then lands at about x 0.5, y 0, level with the floor's
        // top.
        var rampCenter = new Vector3(6, 2, 0) - Vector3.Transform(new Vector3(len / 2, 0.25f, 0), rot);
        Box("ramp", rampCenter, new Vector3(len, 0.5f, 3), rot);
        var zone = Box("zone", new Vector3(-5, 1.1f, 0), new Vector3(2, 2, 6), Quaternion.Identity);
        zone.isTrigger = true;
        zone.gameObject.AddComponent<Zone>();

        var walker = new GameObject("walker");
        walker.transform.position = new Vector3(-8, 0.1f, 0);
        walker.AddComponent<CharacterController>();
        // The target is set after AddComponent returns, so this relies on Start running later.
        walker.AddComponent<Walker>().target = new Vector3(8, 2, 0);
    }

    private static BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, rotation);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    private sealed class Zone : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => Log.Info($"[PhysicsDemo] {other.name} entered {name}");
        public override void OnTriggerExit(Collider other) => Log.Info($"[PhysicsDemo] {other.name} left {name}");
    }

    private sealed class Walker : Behaviour
    {
        public Vector3 target;
        private readonly Queue<Vector3> corners = new();
        private CharacterController cc = null!;
        private float vy;
        private bool arrived;

        public override void Start()
        {
            cc = GetComponent<CharacterController>()!;
            var grid = NavMesh.Bake();
            var path = new NavMeshPath();
            if (!NavMesh.CalculatePath(transform.position, target, NavMesh.AllAreas, path))
            {
                Log.Error("[PhysicsDemo] no path to the platform");
                return;
            }
            Log.Info($"[PhysicsDemo] baked {grid.walkableCount} cells; path {path.status} with {path.cornerCount} corners");
            // Leaves out the first corner, so steering begins with the second.
            foreach (var c in path.corners.Skip(1)) corners.Enqueue(c);
        }

        public override void FixedUpdate()
        {
            float dt = Time.deltaTime;
            var move = Vector3.Zero;
            if (corners.Count > 0)
            {
                var to = corners.Peek() - transform.position;
                // Only horizontal distance counts, so a height difference to a corner can't keep
                // it from being reached.
                to.Y = 0f;
                if (to.Length() < 0.15f) corners.Dequeue();
                else move = Vector3.Normalize(to) * MathF.Min(4f * dt, to.Length());
            }
            else if (!arrived)
            {
                arrived = true;
                Log.Info($"[PhysicsDemo] arrived at {transform.position.X:F1}, {transform.position.Y:F1}, {transform.position.Z:F1}");
            }
            // Fall speed builds up only in the air, down to -40, and restarts from 0 on landing.
            vy = cc.isGrounded ? 0f : MathF.Max(vy - 9.81f * dt, -40f);
            // On the ground vy is 0 and would give no downward motion, so a constant push of 9.6 *
            // dt presses the controller down instead.
            cc.Move(move + new Vector3(0, cc.isGrounded ? -9.6f * dt : vy * dt, 0));
        }
    }
}
