/*
 * Builds the whole showcase scene in code, through one call to Build. Cameras, light and ground
 * come first, then helpers create the props and actors and return the transforms of those that
 * move. Build hands these lists on: turrets aim at the walkers, the minimap tracks all three
 * groups, and their objects finally move to the actor layer. That layer and the ground's are
 * hidden from the map camera, so its single picture shows the fixed scenery over a plain
 * background. Most objects go through Shape, which sets up one mesh with its material and
 * placement.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.App.Demo;

/// <summary>
/// The engine showcase: a checkered arena under a soft sun, walking characters with blob
/// shadows, turrets firing projectiles with trails, a fountain of sparks, floating pickups, a
/// ring of <c>meshCount</c> props and a minimap in the top-right corner (the arena taken once
/// from above, with live markers).
/// </summary>
public static class DemoScene
{
    /// <summary>Background of the minimap; the window smoke test looks for it in the top-right corner.</summary>
    public static readonly Color MinimapBackground = Rgb(24, 40, 72);

    /// <summary>
    /// Kept off the map camera, so MinimapBackground shows where the ground would be.
    /// </summary>
    private const int GroundLayer = 8;
    /// <summary>Things that move: left out of the minimap's picture, shown there as markers instead.</summary>
    private const int ActorLayer = 9;

    private static Color Rgb(byte r, byte g, byte b) => new Color32(r, g, b, 255);

    public static void Build(int meshCount)
    {
        RenderSettings.Reset();
        // A fixed seed gives the same arena on each run.
        var rng = new System.Random(7);

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 300f;
        camGo.AddComponent<OrbitCamera>();
        camGo.AddComponent<AudioListener>();

        var mapGo = new GameObject("Minimap Camera");
        var map = mapGo.AddComponent<Camera>();
        map.orthographic = true;
        map.orthographicSize = 40f;
        map.targetTexture = new RenderTexture(512, 512, 16);
        // The texture is square but the view is 256 × 194. Rendering with the view's ratio (about
        // 1.32) squeezes the picture sideways, and the view stretches it back to true proportions.
        map.aspect = MinimapSize.X / MinimapSize.Y;
        map.clearFlags = CameraClearFlags.SolidColor;
        map.backgroundColor = MinimapBackground;
        // Bits 8 and 9 are cleared and the rest stay set, so a new layer appears on the map unless
        // it is added here.
        map.cullingMask = ~((1 << GroundLayer) | (1 << ActorLayer));
        mapGo.transform.position = new Vector3(0, 60, 0);
        mapGo.transform.rotation = Quat.Euler(90, 0, 0);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(50, -35, 0);
        sun.intensity = 1.05f;

        var ground = new GameObject("Ground") { layer = GroundLayer };
        ground.AddComponent<MeshFilter>().sharedMesh = Mesh.CreatePlane(1000, 1000, 40);
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material("Ground")
        {
            mainTexture = Texture2D.CreateChecker(256, 8, Rgb(142, 168, 120), Rgb(120, 146, 102)),
            mainTextureScale = new Vector2(125f, 125f),
        };
        ((Texture2D)ground.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture!).filterMode = FilterMode.Trilinear;

        Props(meshCount, rng);
        // Walkers must exist before the turrets, which take their targets from this list.
        var walkers = Characters(rng);
        var turrets = Turrets(walkers);
        Fountain();
        var pickups = Pickups();
        UiDemoPanel.Build();

        var minimap = MinimapHud(map);
        foreach (var p in pickups)
            minimap.Track(p, Rgb(120, 255, 160), 7, 3.5f);
        foreach (var t in turrets)
            minimap.Track(t, Rgb(200, 206, 220), 11, 2.5f);
        // The same colours in the same order as in Characters, so each marker matches its walker's
        // body; walkers 4 and 5 reuse the first two.
        Color[] teams = [Rgb(230, 86, 70), Rgb(70, 140, 235), Rgb(240, 196, 60), Rgb(110, 200, 120)];
        for (int i = 0; i < walkers.Count; i++)
            minimap.Track(walkers[i], teams[i % teams.Length], 12, 6);
        // Runs after the children are attached, because SetLayer reaches only those present at the
        // time. It must also happen before the minimap's capture at the end of the first frame, or
        // the actors would be frozen into the picture.
        foreach (var go in walkers.Concat(turrets).Concat(pickups))
            SetLayer(go, ActorLayer);
    }

    /// <summary>Size of the minimap on the 1280×720 reference canvas (top-right corner, 26 × 22 px in).</summary>
    public static readonly Vector2 MinimapSize = new(256, 194);

    private static Minimap MinimapHud(Camera map)
    {
        var theme = UiTheme.current;
        var canvas = UiFactory.ScreenCanvas("Minimap");
        var frame = UiFactory.Panel(canvas.rectTransform, "Minimap Frame");
        // The frame is 12 larger than the view each way, a border of 6 per side. With the offset
        // of 20 and 16, the view itself lies 26 and 22 in from the corner.
        UiFactory.Place(frame.rectTransform, TextAnchor.UpperRight, new Vector2(-20, -16), MinimapSize + new Vector2(12, 12));
        frame.cornerRadius = theme.smallRadius + 2;
        var view = UiFactory.CreateElement("Minimap", frame.rectTransform).AddComponent<RawImage>();
        // Shows the live render texture at first; Minimap replaces it with the captured copy.
        view.texture = map.targetTexture;
        view.raycastTarget = false;
        UiFactory.Place(view.rectTransform, TextAnchor.MiddleCenter, Vector2.Zero, MinimapSize);
        var minimap = canvas.gameObject.AddComponent<Minimap>();
        minimap.mapCamera = map;
        // Must be set before Build calls Track, which adds no marker while view is null.
        minimap.view = view;
        return minimap;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++)
            SetLayer(t.GetChild(i), layer);
    }

    /// <summary>
    /// Position, rotation and scale are relative to the parent, or to the world when there is none.
    /// </summary>
    private static MeshRenderer Shape(string name, Mesh mesh, Material mat, Vector3 pos, Quaternion rot, Vector3 scale, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null)
            go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        go.transform.localRotation = rot;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        return r;
    }

    /// <summary>Crates, pillars, barrels and rocks in rings around the arena (they never move, so they merge).</summary>
    private static void Props(int count, System.Random rng)
    {
        // The order matters: the switches below pick size and height by index (1 cylinder, 3 cone,
        // 4 capsule).
        Mesh[] meshes = [Mesh.CreateBox(1f), Mesh.CreateCylinder(0.5f, 1f, 8), Mesh.CreateSphere(0.5f, 9, 6), Mesh.CreateCone(0.5f, 1f, 8), Mesh.CreateCapsule(0.5f, 2f, 8, 3)];
        Color[] palette =
        [
            Rgb(196, 120, 74), Rgb(120, 130, 150), Rgb(90, 150, 200),
            Rgb(214, 186, 96), Rgb(150, 104, 170), Rgb(96, 168, 120),
        ];
        var mats = palette.Select((c, i) => new Material("Prop" + i) { color = c }).ToArray();
        for (int i = 0; i < count; i++)
        {
            // Seven rings from 14 to 27.2, each with up to 1 of random spread, which keeps props
            // outside the turrets' circle of 11.
            float ring = 14f + (i % 7) * 2.2f + (float)rng.NextDouble();
            // Each prop turns about 137.5 degrees from the last, so neighbours in the sequence
            // land far apart.
            float a = i * 2.39996f;
            var pos = new Vector3(MathF.Cos(a) * ring, 0, MathF.Sin(a) * ring);
            int kind = i % meshes.Length;
            float s = 0.6f + (float)rng.NextDouble() * 0.9f;
            var scale = kind switch
            {
                1 => new Vector3(s * 0.8f, s * 2.2f, s * 0.8f),
                4 => new Vector3(s * 0.6f),
                _ => new Vector3(s),
            };
            // Stands each prop on the ground. The cone's origin is at its base; the others are
            // centred, so they rise by half their height. A cylinder with s = 1 is 2.2 tall and
            // sits at 1.1; the capsule mesh is 2 tall, so its half height equals scale.Y.
            pos.Y = kind switch { 3 => 0, 1 => scale.Y / 2, 4 => scale.Y, _ => scale.Y / 2 };
            // The colour changes after each run of five shapes, so 30 props cover every pairing of
            // shape and colour. Prop 7 is a sphere (7 % 5 = 2) in colour 1 (7 / 5).
            Shape("Prop", meshes[kind], mats[(i / meshes.Length) % mats.Length], pos, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a), scale);
        }
    }

    private static List<Transform> Characters(System.Random rng)
    {
        var body = Mesh.CreateCapsule(0.4f, 1.7f, 16, 6);
        var head = Mesh.CreateSphere(0.5f, 16, 10);
        var visor = Mesh.CreateBox(1f);
        var step = Synth.Footstep();
        Color[] teams = [Rgb(230, 86, 70), Rgb(70, 140, 235), Rgb(240, 196, 60), Rgb(110, 200, 120)];
        var skin = new Material("Skin") { color = Rgb(236, 200, 170) };
        var visorMat = new Material("Visor") { color = Rgb(30, 34, 44), emissionColor = new Color(0.05f, 0.25f, 0.35f) };
        var list = new List<Transform>();
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject("Character " + i);
            var w = go.AddComponent<Walker>();
            // Radii run from 4 to 10.5, a separate circle for each walker.
            w.radius = 4f + i * 1.3f;
            // Even walkers go one way and odd ones the other, each a little faster: 0.35, -0.40,
            // 0.45 and so on to -0.60.
            w.speed = (i % 2 == 0 ? 1 : -1) * (0.35f + 0.05f * i);
            w.phase = i * 1.1f;
            var src = go.AddComponent<AudioSource>();
            src.spatialBlend = 1f;
            src.minDistance = 3f;
            // Two walkers get the footstep sound; the others keep null.
            w.footstep = i < 2 ? step : null;
            var mat = new Material("Team" + i) { color = teams[i % teams.Length] };
            // The body is 1.7 tall and centred at 0.85, which puts the feet at the root's own
            // height.
            Shape("Body", body, mat, new Vector3(0, 0.85f, 0), Quaternion.Identity, Vector3.One, go.transform);
            Shape("Head", head, skin, new Vector3(0, 1.95f, 0), Quaternion.Identity, new Vector3(0.55f), go.transform);
            // The visor's front reaches z = 0.28, just beyond the head's radius of 0.275, so it
            // shows on the +Z side.
            Shape("Visor", visor, visorMat, new Vector3(0, 1.98f, 0.22f), Quaternion.Identity, new Vector3(0.42f, 0.14f, 0.12f), go.transform);
            var shadow = go.AddComponent<Projector>();
            shadow.size = 1.4f;
            list.Add(go.transform);
        }
        return list;
    }

    private static List<Transform> Turrets(List<Transform> targets)
    {
        var list = new List<Transform>();
        var baseMesh = Mesh.CreateCylinder(0.7f, 0.6f, 20);
        var barrel = Mesh.CreateBox(1f);
        var ball = Mesh.CreateSphere(0.5f, 10, 7);
        var metal = new Material("Turret") { color = Rgb(80, 86, 100) };
        var shot = Synth.Gunshot();
        var hit = Synth.Noise(0.15f, 0.6f, new Envelope(0.001f, 0.03f, 0.2f, 0.1f), 3000f, 5, "impact");
        Color[] colors = [new(1f, 0.65f, 0.25f), new(0.35f, 0.8f, 1f), new(1f, 0.35f, 0.6f)];
        for (int i = 0; i < 3; i++)
        {
            // Three turrets 120 degrees apart on a circle of 11.
            float a = i * MathF.Tau / 3f + 0.5f;
            var go = new GameObject("Turret " + i);
            go.transform.position = new Vector3(MathF.Cos(a) * 11f, 0, MathF.Sin(a) * 11f);
            Shape("Base", baseMesh, metal, new Vector3(0, 0.3f, 0), Quaternion.Identity, Vector3.One, go.transform);
            Shape("Barrel", barrel, metal, new Vector3(0, 0.9f, 0.5f), Quaternion.Identity, new Vector3(0.25f, 0.25f, 1.1f), go.transform);
            go.AddComponent<Projector>().size = 2f;
            var t = go.AddComponent<Turret>();
            // Picks walkers 0, 2 and 4. The remainder wraps a shorter list, but an empty one would
            // divide by zero.
            t.target = targets[i * 2 % targets.Count];
            // Intervals of 0.5, 0.65 and 0.8 keep the turrets from firing in step.
            t.interval = 0.5f + i * 0.15f;
            t.projectileMesh = ball;
            t.trailColor = colors[i];
            t.projectileMaterial = new Material("Bolt" + i) { color = colors[i], emissionColor = colors[i] * 0.9f, lit = false };
            t.shot = shot;
            t.impact = hit;
            list.Add(go.transform);
        }
        return list;
    }

    private static void Fountain()
    {
        var go = new GameObject("Fountain");
        var stone = new Material("Stone") { color = Rgb(170, 170, 180) };
        Shape("Basin", Mesh.CreateCylinder(1.6f, 0.5f, 28), stone, new Vector3(0, 0.25f, 0), Quaternion.Identity, Vector3.One, go.transform);
        // The cone's base rests on the basin's top at 0.5 and its tip is at 2.1, where the sparks
        // start.
        Shape("Spire", Mesh.CreateCone(0.5f, 1.6f, 16), stone, new Vector3(0, 0.5f, 0), Quaternion.Identity, Vector3.One, go.transform);
        // Set here because the fountain is not in the lists that Build passes to SetLayer.
        var fx = new GameObject("Sparks") { layer = ActorLayer };
        fx.transform.SetParent(go.transform, false);
        fx.transform.localPosition = new Vector3(0, 2.1f, 0);
        // Tips the emitter's forward axis from level to straight up.
        fx.transform.localRotation = Quat.Euler(-90, 0, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.rateOverTime = 90f;
        ps.startSpeed = 6f;
        ps.startLifetime = 1.4f;
        ps.startSize = 0.45f;
        ps.shapeAngle = 16f;
        ps.gravityModifier = 0.8f;
        ps.startColor = new Color(1f, 0.75f, 0.3f);
        ps.endColor = new Color(1f, 0.25f, 0.1f, 0f);
        ps.endSizeMultiplier = 0.3f;
    }

    private static List<Transform> Pickups()
    {
        var list = new List<Transform>();
        var gem = Mesh.CreateSphere(0.5f, 8, 4);
        var mat = new Material("Pickup") { color = Rgb(120, 255, 160), emissionColor = new Color(0.1f, 0.45f, 0.2f) };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var go = new GameObject("Pickup " + i);
            // Set before Bobber's Start, which takes this position as the centre of its motion.
            go.transform.position = new Vector3(MathF.Cos(a) * 8.5f, 0, MathF.Sin(a) * 8.5f);
            go.transform.localScale = new Vector3(0.6f, 0.9f, 0.6f);
            go.AddComponent<MeshFilter>().sharedMesh = gem;
            go.AddComponent<MeshRenderer>().sharedMaterial = mat;
            // A different phase for each pickup, so they do not bob and spin together.
            go.AddComponent<Bobber>().phase = i;
            go.AddComponent<Projector>().size = 0.8f;
            list.Add(go.transform);
        }
        return list;
    }
}
