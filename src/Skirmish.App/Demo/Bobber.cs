/*
 * Recomputes position and spin from the clock each frame instead of adding to them, around the
 * spot recorded in Start, so place the object before Start runs.
 */
using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.App.Demo;

/// <summary>Floats up and down and spins (pickups).</summary>
public sealed class Bobber : Behaviour
{
    private Vector3 home;
    public float phase { get; set; }

    public override void Start() => home = transform.position;

    public override void Update()
    {
        float t = Time.time + phase;
        // Stays between 0.10 and 0.60 above home.
        transform.position = home + new Vector3(0, 0.35f + MathF.Sin(t * 2f) * 0.25f, 0);
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 1.5f);
    }
}
