using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Game.Network;

/// <summary>
/// A view of an online match for a map scene that brings no camera of its own: it follows the
/// local player's character from above and behind (or looks over the map before it exists).
/// </summary>
public class UINetworkSpectatorCamera : Behaviour
{
    public Vector3 offset = new(0, 11, -12);
    public float follow = 4f;

    /// <summary>Adds one when the scene has no camera.</summary>
    public static void EnsureCamera()
    {
        if (FindObjectOfType<Camera>() != null)
            return;
        var go = new GameObject("Spectator Camera");
        go.AddComponent<Camera>().fieldOfView = 55;
        go.AddComponent<UINetworkSpectatorCamera>();
        go.transform.position = new Vector3(0, 26, -26);
        go.transform.LookAt(Vector3.Zero);
    }

    public override void LateUpdate()
    {
        if (BaseNetworkGameCharacter.Local is not { } local)
            return;
        var target = local.transform.position;
        var wanted = target + offset;
        float t = 1f - MathF.Exp(-follow * Time.unscaledDeltaTime);
        transform.position = Vector3.Lerp(transform.position, wanted, t);
        transform.LookAt(target + new Vector3(0, 1.2f, 0));
    }
}
