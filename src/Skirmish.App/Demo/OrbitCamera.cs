using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.App.Demo;

/// <summary>Circles a point at a fixed height, looking at it; the mouse wheel zooms (unless the UI has the pointer).</summary>
public sealed class OrbitCamera : Behaviour
{
    public Vector3 target { get; set; } = new(0, 1, 0);
    public float distance { get; set; } = 26f;
    public float height { get; set; } = 11f;
    /// <summary>Degrees per second.</summary>
    public float speed { get; set; } = 9f;
    public float angle { get; set; } = 35f;

    public override void LateUpdate()
    {
        angle += speed * Time.deltaTime;
        if (!EventSystem.IsPointerOverUI)
            distance = Math.Clamp(distance - Input.mouseScrollDelta.Y * 1.5f, 8f, 60f);
        float a = angle * Mathf.Deg2Rad;
        var pos = target + new Vector3(MathF.Sin(a) * distance, height, MathF.Cos(a) * distance);
        transform.position = pos;
        transform.rotation = Quat.LookRotation(target - pos, Vector3.UnitY);
    }
}
