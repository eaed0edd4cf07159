/*
 * Moves its object around centre from an angle advanced by frame time, so the pace doesn't depend
 * on frame rate.
 */
using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.App.Demo;

/// <summary>Walks a circle with a little bob, like a patrolling character, and plays footsteps.</summary>
public sealed class Walker : Behaviour
{
    public Vector3 centre { get; set; }
    public float radius { get; set; } = 6f;
    public float speed { get; set; } = 0.5f;
    /// <summary>
    /// Angle in radians; different starting values spread walkers around one circle.
    /// </summary>
    public float phase { get; set; }
    public AudioClip? footstep { get; set; }
    private float stepTimer;

    public override void Update()
    {
        phase += speed * Time.deltaTime;
        var p = centre + new Vector3(MathF.Cos(phase) * radius, MathF.Abs(MathF.Sin(phase * 9f)) * 0.12f, MathF.Sin(phase) * radius);
        // The circle's tangent, flipped for negative speed so the walker faces its motion.
        var ahead = new Vector3(-MathF.Sin(phase), 0, MathF.Cos(phase)) * MathF.Sign(speed);
        transform.position = p;
        transform.rotation = Quat.LookRotation(ahead, Vector3.UnitY);
        stepTimer -= Time.deltaTime;
        if (footstep != null && stepTimer <= 0)
        {
            // Limits footsteps to one per 0.35 seconds, independent of the bob.
            stepTimer = 0.35f;
            GetComponent<AudioSource>()?.PlayOneShot(footstep, 0.4f);
        }
    }
}
