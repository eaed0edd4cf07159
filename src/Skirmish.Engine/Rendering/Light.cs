namespace Skirmish.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>
/// The scene's sun: the brightest enabled directional light shines along its transform's +Z.
/// Ambient light comes from <see cref="RenderSettings.ambientLight"/>. Point lights show as a
/// pool of their colour on the ground below them (see <see cref="LightGlow"/>); spot lights are
/// accepted but not drawn.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = new(1f, 0.96f, 0.88f);
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;

    public override void OnEnable() => RenderSystem.Add(RenderSystem.Current.lights, this);
    public override void OnDisable() => RenderSystem.Current.lights.Remove(this);
}
