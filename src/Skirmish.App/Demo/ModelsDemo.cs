using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Characters;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Data;

namespace Skirmish.App.Demo;

/// <summary>
/// The character models line-up (`--demo models`): every body in a row of its own, once with each
/// head, each holding a different weapon and wearing some equipment. They turn on the spot and
/// play every animation state in turn, staggered so the line-up shows them all at once; attacks
/// launch shots from the weapon's muzzle, and launchers end in an explosion.
/// </summary>
public static class ModelsDemo
{
    public static void Build()
    {
        RenderSettings.Reset();
        var catalog = GameInstance.Singleton;
        var missing = catalog != null ? ModelLibrary.Register(catalog) : [];
        foreach (var name in missing)
            Log.Warning($"[ModelsDemo] No model for {name}");
        if (catalog == null)
            ModelLibrary.RegisterAll();
        ModelLibrary.Register("model_shield");

        var bodies = catalog?.characters.ToList() ?? [];
        var heads = catalog?.heads.ToList() ?? [];
        var weapons = catalog?.weapons.ToList() ?? [];
        var equipment = catalog?.customEquipments.ToList() ?? [];

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 38f;
        cam.farClipPlane = 200f;
        cam.backgroundColor = new Color(0.55f, 0.78f, 0.95f);
        cam.clearFlags = CameraClearFlags.SolidColor;
        camGo.transform.position = new Vector3(0, 12.5f, -14.5f);
        camGo.transform.LookAt(new Vector3(0, 0.4f, 0.9f));
        camGo.AddComponent<AudioListener>();
        camGo.AddComponent<ModelsDemoCamera>();

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(52, -28, 0);
        sun.intensity = 1.1f;

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = Mesh.CreatePlane(200, 200, 20);
        var checker = Texture2D.CreateChecker(256, 8, new Color32(168, 214, 128, 255), new Color32(150, 198, 112, 255));
        checker.filterMode = FilterMode.Trilinear;
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material("Ground") { mainTexture = checker, mainTextureScale = new Vector2(50f, 50f) };

        const float spacingX = 2.4f, spacingZ = 2.7f;
        int columns = Math.Max(1, heads.Count);
        int index = 0;
        for (int row = 0; row < bodies.Count; row++)
        {
            var body = bodies[row];
            var template = ModelLibrary.FindBody(body.modelObject);
            if (template == null)
                continue;
            for (int col = 0; col < columns; col++, index++)
            {
                var pos = new Vector3((col - (columns - 1) / 2f) * spacingX, 0, ((bodies.Count - 1) / 2f - row) * spacingZ);
                var actor = new GameObject($"{body.title} {col}");
                actor.transform.position = pos;
                var model = EngineObject.Instantiate(template, actor.transform);
                model.gameObject.SetActive(true);
                var head = col < heads.Count ? heads[col] : null;
                model.SetHeadModel(ModelLibrary.Find(head?.modelObject));
                var weapon = weapons.Count > 0 ? weapons[index % weapons.Count] : null;
                // Blades get a shield when their weapon brings none, to show the shield container.
                var shield = weapon?.shieldObject ?? (weapon?.weaponAnimId == 1 ? "model_shield" : null);
                model.SetWeaponModel(ModelLibrary.Find(weapon?.rightHandObject), ModelLibrary.Find(weapon?.leftHandObject), ModelLibrary.Find(shield));
                // Two pieces of equipment each, on different containers, so every item shows somewhere.
                foreach (var item in equipment.Where((_, i) => i % 2 == (index % 2) && (i / 2 + index) % 3 != 2))
                    model.SetCustomModel(item.containerIndex, ModelLibrary.Find(item.modelObject));
                actor.AddComponent<Projector>().size = 1.3f;
                var bar = FloatingBar.Build(actor.transform, 2.5f);
                var driver = actor.AddComponent<ModelsDemoActor>();
                driver.model = model;
                driver.weapon = weapon;
                driver.bar = bar;
                driver.title = head != null ? $"{body.title} · {head.title}" : body.title;
                // Staggered along rows and columns, so neighbours show different states.
                driver.offset = col * 2.55f + row * 1.3f;
                driver.turnSpeed = (index % 2 == 0 ? 1 : -1) * (24f + row * 5f);
            }
        }
        var hud = UiFactory.ScreenCanvas("Models Demo HUD");
        var caption = UiFactory.Label(hud.rectTransform, $"{bodies.Count} bodies × {heads.Count} heads · {weapons.Count} weapons · wheel: zoom · arrows/WASD: move", 18, TextAnchor.MiddleLeft, Color.white);
        caption.shadowColor = new Color(0, 0, 0, 0.7f);
        UiFactory.Place(caption.rectTransform, TextAnchor.UpperLeft, new Vector2(20, -14), new Vector2(900, 28));
        Log.Info($"[ModelsDemo] {index} characters: {bodies.Count} bodies × {heads.Count} heads, {weapons.Count} weapons, {equipment.Count} equipment");
    }
}
