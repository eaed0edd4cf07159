namespace Skirmish.Engine;

/// <summary>Keeps its object turned to the camera (labels, health bars, sprites).</summary>
public sealed class Billboard : Behaviour
{
    /// <summary>Null follows <see cref="Camera.main"/>.</summary>
    public Camera? targetCamera { get; set; }
    /// <summary>Turn about the vertical axis only, staying upright.</summary>
    public bool lockVertical { get; set; }

    public override void LateUpdate()
    {
        var cam = targetCamera ?? Camera.main;
        if (cam == null)
            return;
        if (!lockVertical)
        {
            transform.rotation = cam.transform.rotation;
            return;
        }
        var f = cam.transform.forward;
        f.Y = 0;
        if (f.LengthSquared() > 1e-6f)
            transform.rotation = Quat.LookRotation(f, System.Numerics.Vector3.UnitY);
    }
}
