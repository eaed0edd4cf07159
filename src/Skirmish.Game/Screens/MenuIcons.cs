/*
 * Renders the item icons at run time by photographing the models themselves. Render claims the job
 * through ItemIcons, then calls Shoot for the catalog's items; a build callback places the model
 * on a stage, and a camera is fitted to its bounds. The render texture is filed in ItemIcons at
 * once, before anything is drawn into it, so users may hold an icon that fills in a little later.
 * Packages come last because they borrow icons already filed. LateUpdate then removes cameras,
 * stages and the studio, while the textures stay with ItemIcons.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>
/// Photographs every body, head, weapon and piece of gear once, each on its own little stage far
/// from the menu with a camera that sees only that layer, and files the pictures in
/// <see cref="ItemIcons"/>. The stages are taken down after the pictures were drawn.
/// </summary>
public class MenuIcons : Behaviour
{
    /// <summary>
    /// Used both as the models' layer and as the bit in the camera mask (1 &lt;&lt; 30). Other
    /// objects on this layer could show up in the icons.
    /// </summary>
    public const int IconLayer = 30;
    public const int IconSize = 160;
    private const float Spacing = 40f;

    /// <summary>
    /// What LateUpdate has to take down. Items whose model wasn't found are not in it.
    /// </summary>
    private readonly List<(Camera Camera, GameObject Stage)> stages = [];
    private int frames;

    public static void Render(GameInstance? catalog, IReadOnlyList<InGamePackageData>? packages)
    {
        // The null check comes first, so a call without a catalog doesn't use up the claim and a
        // later one can still render.
        if (catalog == null || !ItemIcons.ClaimRendering())
            return;
        var studio = new GameObject("Icon Studio").AddComponent<MenuIcons>();
        int slot = 0;
        var firstHead = catalog.heads.FirstOrDefault();
        foreach (var body in catalog.characters)
            studio.Shoot(body, slot++, stage =>
            {
                var template = ModelLibrary.FindBody(body.modelObject);
                if (template == null)
                    return false;
                var model = Instantiate(template, stage);
                // Bodies are all shown with the catalog's first head, or with whatever a null
                // template gives if there are no heads.
                model.SetHeadModel(ModelLibrary.Find(firstHead?.modelObject));
                model.gameObject.SetActive(true);
                return true;
            }, yaw: 200, pitch: 8);
        foreach (var head in catalog.heads)
            studio.Shoot(head, slot++, stage => Place(ModelLibrary.Find(head.modelObject), stage), yaw: 205, pitch: 10);
        foreach (var weapon in catalog.weapons)
            studio.Shoot(weapon, slot++, stage =>
                Place(ModelLibrary.Find(weapon.rightHandObject) ?? ModelLibrary.Find(weapon.leftHandObject) ?? ModelLibrary.Find(weapon.shieldObject), stage),
                yaw: 270, pitch: 20);
        foreach (var equipment in catalog.customEquipments)
            studio.Shoot(equipment, slot++, stage => Place(ModelLibrary.Find(equipment.modelObject), stage), yaw: 150, pitch: 20);
        // A bundle shows its first item, else the currency it gives.
        foreach (var package in packages ?? [])
        {
            // Falls through to the first currency also when the first item has no icon. With
            // neither, the package gets no picture.
            var shown = package.items.FirstOrDefault();
            if (shown != null && ItemIcons.IconOf(shown) is { } icon)
                ItemIcons.Set(package.GetId(), icon);
            else if (package.currencies.Count > 0 && ItemIcons.Find(package.currencies[0].id) is { } coin)
                ItemIcons.Set(package.GetId(), coin);
        }
    }

    private static bool Place(Template? template, Transform stage)
    {
        if (template == null)
            return false;
        var copy = Instantiate(template, stage);
        copy.transform.localPosition = Vector3.Zero;
        copy.SetActive(true);
        return true;
    }

    /// <summary>
    /// Stages, frames and files one item's picture. If the build callback returns false, the stage
    /// is dropped and no icon is filed; the slot number stays used, which only leaves a gap.
    /// </summary>
    private void Shoot(ItemData item, int slot, Func<Transform, bool> build, float yaw, float pitch)
    {
        var stage = new GameObject("Icon Stage " + item.GetId());
        // Stages stand side by side along X: slot 0 at 1000, slot 3 at 1120. A model wider than
        // the spacing could reach into its neighbour's picture.
        stage.transform.position = new Vector3(1000 + slot * Spacing, -500, 0);
        if (!build(stage.transform))
        {
            Destroy(stage);
            return;
        }
        // Has to follow the build, since the camera sees only this layer and the model's objects
        // are new.
        SetLayer(stage, IconLayer);
        var bounds = BoundsOf(stage);
        var target = new RenderTexture(IconSize, IconSize) { name = "icon_" + item.GetId() };
        var camGo = new GameObject("Icon Camera " + item.GetId());
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 24f;
        cam.targetTexture = target;
        cam.cullingMask = 1 << IconLayer;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0, 0, 0, 0);
        var e = bounds.extents;
        // Half the largest side plus 15 percent, and at least 0.05 so that a tiny model doesn't
        // put the camera on top of it. Extents of (0.3, 0.9, 0.3) give a radius of 1.035 and, with
        // half the view angle at 12 degrees, a distance of about 4.97.
        float radius = Math.Max(0.05f, Math.Max(e.Y, Math.Max(e.X, e.Z)) * 1.15f);
        float distance = radius / MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f) * 1.02f;
        var direction = Vector3.Transform(Vector3.UnitZ, Quat.Euler(pitch, yaw, 0));
        camGo.transform.position = bounds.center - direction * distance;
        camGo.transform.LookAt(bounds.center);
        cam.nearClipPlane = Math.Max(0.01f, distance - radius * 2);
        cam.farClipPlane = distance + radius * 2;
        stages.Add((cam, stage));
        ItemIcons.Set(item.GetId(), target);
        // Filed under the texture name as well, so a lookup by either key finds the picture.
        if (!string.IsNullOrEmpty(item.iconTexture))
            ItemIcons.Set(item.iconTexture, target);
    }

    private static void SetLayer(GameObject root, int layer)
    {
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
            t.gameObject.layer = layer;
    }

    /// <summary>The box around every renderer under <paramref name="root"/> (a unit box at it when there is none).</summary>
    public static Bounds BoundsOf(GameObject root)
    {
        Bounds? all = null;
        foreach (var r in root.GetComponentsInChildren<Renderer>(true))
        {
            var b = r.bounds;
            // An empty box would still stretch the result to its position and make the model look
            // small.
            if (b.size == Vector3.Zero)
                continue;
            if (all is { } a)
            {
                a.Encapsulate(b);
                all = a;
            }
            else
                all = b;
        }
        return all ?? new Bounds(root.transform.position, Vector3.One);
    }

    public override void LateUpdate()
    {
        // The pictures are drawn at the end of the first frames; after that the stages only cost time.
        if (++frames < 3)
            return;
        foreach (var (camera, stage) in stages)
        {
            // Switched off as well as destroyed, so it can't draw again even if the destruction
            // takes effect later.
            camera.enabled = false;
            Destroy(camera.gameObject);
            Destroy(stage);
        }
        stages.Clear();
        Destroy(gameObject);
    }
}
