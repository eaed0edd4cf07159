/*
 * Loads the physics scene by name and makes its invisible colliders visible. Build registers the
 * scene, creates a Dresser object that survives the load, then loads the scene and installs the
 * debug overlay. The Dresser polls each frame until box colliders exist, then adds a camera, a sun
 * and one mesh child per collider, and does nothing afterwards.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.Raylib;

namespace Skirmish.App.Demo;

/// <summary>
/// The physics demo in a window (`--demo physics`): the headless scene dressed with meshes, a
/// camera and a sun, with collider outlines and the walkable grid shown (F3 hides them).
/// </summary>
public static class PhysicsDemoView
{
    public static void Build()
    {
        RenderSettings.Reset();
        // Has to precede LoadScene, which looks the scene up by name.
        PhysicsDemo.Register();
        var view = new GameObject("Physics demo view");
        // Without this the scene load would take the Dresser away before it could dress anything.
        EngineObject.DontDestroyOnLoad(view);
        view.AddComponent<Dresser>();
        SceneManager.LoadScene(PhysicsDemo.SceneName);
        PhysicsDebugOverlay.Install(visible: true);
    }

    /// <summary>Waits for the scene's colliders, then gives each one a look.</summary>
    private sealed class Dresser : Behaviour
    {
        private bool dressed;

        public override void Update()
        {
            if (dressed)
                return;
            var boxes = FindObjectsOfType<BoxCollider>();
            // No boxes means the scene isn't there yet, so it tries again next frame.
            if (boxes.Length == 0)
                return;
            // Set before the work starts, so the scene is dressed only once.
            dressed = true;

            var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            var cam = camGo.AddComponent<Camera>();
            cam.fieldOfView = 50f;
            camGo.transform.position = new Vector3(-4, 14, -17);
            camGo.transform.LookAt(new Vector3(1, 0, 0));
            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.transform.rotation = Quat.Euler(55, -30, 0);

            // One unit cube serves all the boxes: as a child scaled by the collider's size and
            // moved to its center, it takes on that collider's extents.
            var cube = Mesh.CreateBox(1f);
            var solid = new Material("Solid") { color = new Color32(120, 132, 156, 255) };
            var floor = new Material("Floor") { color = new Color32(92, 110, 96, 255) };
            var zone = new Material("Zone") { color = new Color(1f, 0.8f, 0.2f, 0.25f) };
            foreach (var box in boxes)
            {
                // Trigger is tested first, so a trigger named "floor" still gets the translucent
                // zone look.
                var mat = box.isTrigger ? zone : box.name == "floor" ? floor : solid;
                var look = new GameObject(box.name + " look");
                look.transform.SetParent(box.transform, false);
                look.transform.localPosition = box.center;
                look.transform.localScale = box.size;
                look.AddComponent<MeshFilter>().sharedMesh = cube;
                look.AddComponent<MeshRenderer>().sharedMaterial = mat;
            }

            var body = new Material("Walker") { color = new Color32(70, 140, 235, 255) };
            foreach (var cc in FindObjectsOfType<CharacterController>())
            {
                var look = new GameObject("walker look");
                look.transform.SetParent(cc.transform, false);
                look.transform.localPosition = cc.center;
                // Each capsule is built from its controller's own radius and height, because
                // stretching a shared one would distort the round caps.
                look.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateCapsule(cc.radius, cc.height, 16, 6);
                look.AddComponent<MeshRenderer>().sharedMaterial = body;
                cc.gameObject.AddComponent<Projector>().size = 1.4f;
            }
        }
    }
}
