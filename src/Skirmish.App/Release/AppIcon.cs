/*
 * Renders a single character to a square texture, lays it over a rounded plate and writes the
 * result as icon files, then quits the game. Build sets up the model, light and camera and hands
 * them to an AppIcon component, whose Start launches the Capture coroutine. Capture re-aims the
 * camera through Frame while the pose settles, reads the pixels back, lets OnPlate recolour them
 * in place and saves them. The game content must be loaded before Build is called.
 */
using System.Collections;
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Data;
using Skirmish.Game.Screens;

namespace Skirmish.App.Release;

/// <summary>
/// --render-icon: the first character of the catalog, with its head and a rifle, drawn by the
/// game's renderer and set on a plate in the game's colours, written out as the builds' icon files.
/// </summary>
internal sealed class AppIcon : Behaviour
{
    public const int Size = 256;
    // The walk-in pose needs a few frames to settle into the idle one.
    private const int SettleFrames = 12;

    private string folder = "";
    private Camera? shot;
    private GameObject? stage;

    /// <summary>The files were written this run.</summary>
    public static bool Written { get; private set; }

    /// <summary>Builds the shot; the game quits once the files are written (see <see cref="Written"/>).</summary>
    public static void Build(string folder)
    {
        var catalog = GameInstance.Singleton ?? throw new InvalidOperationException("the icon needs the game content loaded");
        // Must precede the FindBody and Find lookups below, which pick the body, head and weapon
        // by model name.
        ModelLibrary.Register(catalog);
        RenderSettings.Reset();
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Color(0.55f, 0.57f, 0.64f);

        var stage = new GameObject("Icon Stage");
        var body = catalog.characters.FirstOrDefault(c => ModelLibrary.FindBody(c.modelObject) != null)
            ?? throw new InvalidOperationException("no character has a model to draw");
        var model = Instantiate(ModelLibrary.FindBody(body.modelObject)!, stage.transform);
        model.transform.localRotation = Quat.Euler(0, 200, 0);
        if (catalog.heads.FirstOrDefault() is { } head)
            model.SetHeadModel(ModelLibrary.Find(head.modelObject));
        // The match on "rifle" is case-sensitive; without one, the first weapon whose right-hand
        // model is found is used, and with neither the hands stay empty.
        var weapon = catalog.weapons.FirstOrDefault(w => w.rightHandObject?.Contains("rifle", StringComparison.Ordinal) == true)
            ?? catalog.weapons.FirstOrDefault(w => ModelLibrary.Find(w.rightHandObject) != null);
        if (weapon != null)
            model.SetWeaponModel(ModelLibrary.Find(weapon.rightHandObject), ModelLibrary.Find(weapon.leftHandObject), ModelLibrary.Find(weapon.shieldObject));
        model.gameObject.SetActive(true);

        var sun = new GameObject("Icon Sun").AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(35, -30, 0);
        sun.intensity = 1.2f;

        var camGo = new GameObject("Icon Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 24f;
        cam.targetTexture = new RenderTexture(Size, Size) { name = "app_icon" };
        cam.clearFlags = CameraClearFlags.SolidColor;
        // Alpha 0 matters: OnPlate uses each pixel's alpha as the figure's weight, so an opaque
        // background would hide the plate.
        cam.backgroundColor = new Color(0, 0, 0, 0);

        var icon = new GameObject("App Icon").AddComponent<AppIcon>();
        // Capture and Frame read these fields, so they have to be set before Start runs.
        icon.folder = folder;
        icon.shot = cam;
        icon.stage = stage;
    }

    public override void Start() => StartCoroutine(Capture());

    private IEnumerator Capture()
    {
        for (int i = 0; i < SettleFrames; i++)
        {
            Frame();
            yield return null;
        }
        // Aims once more for the frame that is read, since the pose may have moved after the last
        // yield; the pixels are ready only at that frame's end.
        Frame();
        yield return new WaitForEndOfFrame();
        var target = (RenderTexture)shot!.targetTexture!;
        var picture = new Texture2D(Size, Size);
        var previous = RenderTexture.active;
        RenderTexture.active = target;
        picture.ReadPixels(new Rect(0, 0, Size, Size), 0, 0);
        RenderTexture.active = previous;
        OnPlate(picture.RawPixels);
        try
        {
            IconFiles.WriteAll(folder, picture.RawPixels, Size);
            Written = true;
            Log.Info($"[AppIcon] Icon written to {Path.GetFullPath(folder)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[AppIcon] Cannot write the icon to {folder}: {e.Message}");
        }
        Application.Quit();
    }

    /// <summary>Head and shoulders, which still read at the smallest icon sizes, followed as the pose moves.</summary>
    private void Frame()
    {
        if (shot == null || stage == null)
            return;
        var bounds = MenuIcons.BoundsOf(stage);
        float height = bounds.size.Y;
        var center = new Vector3(bounds.center.X, bounds.max.Y - height * 0.3f, bounds.center.Z);
        // The view reaches from just above the top of the bounds to 62% of the height below it.
        // For a height of 2, radius is 0.64 and distance about 3.01. The 0.05 floor keeps the
        // distance above zero when the bounds are empty.
        float radius = Math.Max(0.05f, height * 0.32f);
        float distance = radius / MathF.Tan(shot.fieldOfView * 0.5f * MathF.PI / 180f);
        var direction = Vector3.Transform(Vector3.UnitZ, Quat.Euler(8, 0, 0));
        shot.transform.position = center - direction * distance;
        shot.transform.LookAt(center);
        shot.nearClipPlane = Math.Max(0.01f, distance - radius * 3);
        shot.farClipPlane = distance + radius * 3;
    }

    /// <summary>The character over a rounded plate in the splash's colours, with its orange stripe.</summary>
    private static void OnPlate(Span<Color32> pixels)
    {
        const float corner = Size * 0.18f;
        Color top = UiTheme.Rgb(0x2A, 0x6F, 0xD6), bottom = UiTheme.Rgb(0x12, 0x2A, 0x4F), stripe = UiTheme.Rgb(0xFF, 0x9F, 0x1C);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Distance outside the rounded square, for a soft one-pixel edge.
                float qx = Math.Max(Math.Abs(x + 0.5f - Size / 2f) - (Size / 2f - corner), 0);
                float qy = Math.Max(Math.Abs(y + 0.5f - Size / 2f) - (Size / 2f - corner), 0);
                // Corner is 46.08, so pixel (0, 128) has qx 45.58 and coverage 1, while pixel (0,
                // 0) lies 64.5 out and gets 0.
                float coverage = Math.Clamp(corner - MathF.Sqrt(qx * qx + qy * qy) + 0.5f, 0, 1);
                float t = y / (Size - 1f);
                Color plate = Color.Lerp(bottom, top, t);
                // At size 256 the bounds truncate to 25 and 35, so rows 26 to 34 are striped, near
                // the end where t is 0.
                if (y is > (int)(Size * 0.1f) and < (int)(Size * 0.14f))
                    plate = stripe;
                Color fig = pixels[y * Size + x];
                var c = Color.Lerp(plate, new Color(fig.r, fig.g, fig.b, 1), fig.a);
                pixels[y * Size + x] = new Color(c.r, c.g, c.b, coverage);
            }
    }
}
