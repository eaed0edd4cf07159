/*
 * Measures the object's speed in late update, smooths it, and turns it into lift, faster swaying
 * and a slight roll of the cloth.
 */
using Skirmish.Engine;

namespace Skirmish.Game.Characters.Models;

/// <summary>Sways a piece of cloth back and forth, more while its wearer moves.</summary>
public sealed class Flutter : Behaviour
{
    public Transform? cloth;
    public float amplitude = 7f;
    private System.Numerics.Vector3 lastPosition;
    private float phase, speed;

    public override void LateUpdate()
    {
        if (cloth is null)
            return;
        float dt = Time.deltaTime;
        var p = transform.position;
        if (dt > 0f)
            speed = Mathf.Lerp(speed, (p - lastPosition).Length() / dt, dt * 6f);
        lastPosition = p;
        phase += dt * (3f + speed * 1.5f);
        // Lift reaches its 45 degree cap at 5.625 units a second; the sine term adds 0 to
        // amplitude degrees.
        float lift = Math.Min(speed * 8f, 45f);
        cloth.localRotation = Quat.Euler(lift + amplitude * (0.5f + 0.5f * MathF.Sin(phase)), 0, MathF.Sin(phase * 0.7f) * 3f);
    }
}
