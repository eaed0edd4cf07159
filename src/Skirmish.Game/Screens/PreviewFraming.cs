using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Screens;

/// <summary>Slides the menu camera sideways so the preview stands in the middle of the space the panels leave free, at any window shape.</summary>
public class PreviewFraming : Behaviour
{
    public RectTransform? area;
    public Transform? target;
    private readonly Vector3[] corners = new Vector3[4];
    private Vector3 home;
    private bool started;

    public override void LateUpdate()
    {
        var camera = GetComponent<Camera>();
        if (area == null || target == null || camera == null || Screen.width <= 0)
            return;
        if (!started)
        {
            started = true;
            home = transform.position;
        }
        area.GetWorldCorners(corners);
        float fraction = (corners[0].X + corners[2].X) / 2 / Screen.width;
        float distance = Vector3.Distance(new Vector3(0, home.Y, home.Z), new Vector3(0, target.position.Y, target.position.Z));
        float width = 2 * distance * MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f) * camera.aspect;
        transform.position = home + new Vector3(-(fraction - 0.5f) * width, 0, 0);
    }
}
