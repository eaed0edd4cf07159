using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;

namespace Skirmish.Game.Rules.Maps;

/// <summary>
/// Gives every character on the map a soft shadow on whatever it stands on, shifted the way the
/// sun throws it, so fighters sit on the ground like the baked props around them. Characters
/// come and go (joins, respawns), so it looks for new ones twice a second.
/// </summary>
public sealed class CharacterShadows : Behaviour
{
    private const string ShadowName = "Sun Shadow";
    private float nextLook;

    /// <summary>Horizontal shift of a shadow from the feet, in metres.</summary>
    public Vector3 offset;

    public override void Awake()
    {
        // Down onto the nearest solid below, not onto characters, triggers or water.
        int characterLayer = GameInstance.Singleton?.characterLayer ?? 8;
        int mask = Physics.DefaultRaycastLayers & ~(1 << characterLayer) & ~(1 << MapSceneBuilder.IgnoreRaycastLayer);
        Projector.groundProbe = p => Physics.Raycast(p + new Vector3(0, 0.4f, 0), -Vector3.UnitY, out var hit, 12f, mask, QueryTriggerInteraction.Ignore)
            ? hit.point.Y : null;
    }

    public override void OnDestroy() => Projector.groundProbe = null;

    public override void Update()
    {
        if (Time.time < nextLook)
            return;
        nextLook = Time.time + 0.5f;
        foreach (var character in FindObjectsOfType<CharacterEntity>())
        {
            var t = character.transform;
            if (t.Find(ShadowName) != null)
                continue;
            var go = new GameObject(ShadowName);
            go.transform.SetParent(t, false);
            var shadow = go.AddComponent<Projector>();
            shadow.size = 1.9f;
            shadow.opacity = 0.7f;
            shadow.offset = offset;
        }
    }

    /// <summary>Where a point's shadow falls, relative to the point, for something about 1 m up.</summary>
    public static Vector3 SunOffset(Vector3 sunForward)
    {
        var d = Vector3.Normalize(sunForward);
        if (d.Y > -0.2f)
            d = Vector3.Normalize(d with { Y = -0.2f });
        var flat = new Vector3(d.X, 0, d.Z) / -d.Y;
        return flat * 0.8f;
    }
}
