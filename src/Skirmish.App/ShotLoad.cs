/*
 * Keep subscribes to scene loading, and each later scene other than the start scene gets a new
 * object carrying this behaviour. Its Start picks a projectile template from the weapon list, and
 * Update tops the live shots up to count. Keep has to run before the match scene loads, or that
 * scene gets no shots.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Modes;

namespace Skirmish.App;

/// <summary>
/// Keeps a number of rifle shots flying across the arena, none of them anyone's, so the frame
/// time can be measured under a heavy fire fight (--bench-shots).
/// </summary>
public sealed class ShotLoad : Behaviour
{
    public int count;
    public float spread = 20f;

    private readonly List<GameObject> live = [];
    private DamageEntity.DamageTemplate? template;

    public static void Keep(int count)
    {
        if (count <= 0)
            return;
        SceneManager.sceneLoaded += (scene, _) =>
        {
            if (scene.name == Skirmish.Game.Modes.MatchSession.StartSceneName)
                return;
            new GameObject("ShotLoad").AddComponent<ShotLoad>().count = count;
        };
    }

    public override void Start()
    {
        foreach (var weapon in GameInstance.Singleton?.weapons ?? [])
        {
            // The first weapon with limited ammo and a moving projectile wins; with no match the
            // template stays null and Update does nothing.
            if (!weapon.unlimitAmmo && DamageEntity.TryGetTemplate(weapon.damagePrefab, out var t) && t.Prototype.speed > 0)
            {
                template = t;
                break;
            }
        }
        Log.Info($"[ShotLoad] keeping {count} shots flying ({template?.Prototype.name ?? "none"})");
    }

    public override void Update()
    {
        if (template == null)
            return;
        // Destroyed shots leave the list first, so the loop below replaces them in the same frame.
        live.RemoveAll(go => go == null || go.IsDestroyed);
        while (live.Count < count)
        {
            var at = new Vector3(Engine.Random.Range(-spread, spread), 1.2f, Engine.Random.Range(-spread, spread));
            var rotation = Quat.Euler(0f, Engine.Random.Range(0f, 360f), 0f);
            live.Add(Instantiate(template.Template, at, rotation));
        }
    }
}
