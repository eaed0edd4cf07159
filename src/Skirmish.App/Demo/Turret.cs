/*
 * Faces its target every frame and, each time the cooldown runs out, builds a projectile from the
 * mesh, material and sounds set on it. The shot then flies on its own through the Projectile
 * component, so the turret keeps no reference to it. Without a target it neither turns nor counts
 * down.
 */
using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.App.Demo;

/// <summary>Turns towards a target and fires glowing projectiles with trails at it.</summary>
public sealed class Turret : Behaviour
{
    public Transform? target { get; set; }
    public float interval { get; set; } = 0.6f;
    public Material? projectileMaterial { get; set; }
    public Mesh? projectileMesh { get; set; }
    public AudioClip? shot { get; set; }
    public AudioClip? impact { get; set; }
    public Color trailColor { get; set; } = new(1f, 0.7f, 0.3f);
    /// <summary>
    /// Starts at zero, so the first shot goes off in the first frame with a target.
    /// </summary>
    private float cooldown;

    public override void Update()
    {
        if (target == null)
            return;
        var aim = target.position + new Vector3(0, 1, 0) - transform.position;
        // Turns about the vertical axis only; a target directly overhead leaves no direction, so
        // the old rotation is kept.
        aim.Y = 0;
        if (aim.LengthSquared() > 1e-4f)
            transform.rotation = Quat.LookRotation(aim, Vector3.UnitY);
        cooldown -= Time.deltaTime;
        if (cooldown > 0)
            return;
        cooldown = interval;
        var muzzle = transform.TransformPoint(new Vector3(0, 0.9f, 1.0f));
        var go = new GameObject("Projectile");
        go.transform.position = muzzle;
        go.AddComponent<MeshFilter>().sharedMesh = projectileMesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = projectileMaterial;
        go.transform.localScale = new Vector3(0.22f);
        var trail = go.AddComponent<TrailRenderer>();
        trail.startColor = trailColor;
        trail.endColor = new Color(trailColor.r, trailColor.g * 0.5f, trailColor.b * 0.3f, 0);
        trail.startWidth = 0.3f;
        trail.time = 0.35f;
        var p = go.AddComponent<Projectile>();
        // Aims from the muzzle to one unit above the target's origin, height included, unlike the
        // turret's own turn. At 22 units/s and the default 0.9 s life, a shot reaches about 19.8
        // units.
        p.velocity = Vector3.Normalize(target.position + new Vector3(0, 1f, 0) - muzzle) * 22f;
        p.impact = impact;
        p.color = trailColor;
        AudioSource.PlayClipAtPoint(shot, muzzle, 0.5f);
    }
}
