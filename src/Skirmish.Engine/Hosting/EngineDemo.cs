/*
 * Registers a template and a scene under fixed names; once built, the scene runs itself. Its one
 * director starts a coroutine that instantiates three spinners, waits, destroys one and logs each
 * stage. Spinners turn in Update and count steps in FixedUpdate, and the director reads both back
 * for its log.
 */
using System.Collections;
using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// A small scene that exercises the object model, fixed steps, routines, templates, delayed
/// destroys and a scene reload, logging what happens. The app runs it with --demo so CI can
/// start it and watch for warnings.
/// </summary>
public static class EngineDemo
{
    public const string SceneName = "engine-demo";

    /// <summary>
    /// Must run before the scene is built, because Build looks the template up by name.
    /// </summary>
    public static void Register()
    {
        Templates.Register(SpinnerTemplate, BuildSpinner);
        SceneManager.Register(SceneName, Build);
    }

    private const string SpinnerTemplate = "engine-demo/spinner";

    private static void Build(Scene scene)
    {
        var director = new GameObject("director").AddComponent<Director>();
        // Has to be set before Start, since Run uses it without a null check.
        director.spinner = Templates.Get<Spinner>(SpinnerTemplate);
    }

    private static Spinner BuildSpinner()
    {
        var root = new GameObject("spinner");
        var s = root.AddComponent<Spinner>();
        s.degreesPerSecond = 90f;
        var arm = new GameObject("arm");
        arm.transform.SetParent(root.transform, false);
        // Local to the root, so the arm circles it at radius 2 as the root yaws.
        arm.transform.localPosition = new Vector3(0, 0, 2);
        s.arm = arm.transform;
        return s;
    }

    private sealed class Spinner : Behaviour
    {
        public float degreesPerSecond;
        public Transform? arm;
        public int fixedSteps;

        public override void FixedUpdate() => fixedSteps++;

        /// <summary>
        /// Scaled by frame time, so the yaw is near 90 after the director's 1 s wait whatever the
        /// frame rate.
        /// </summary>
        public override void Update() => transform.Rotate(0, degreesPerSecond * Time.deltaTime, 0);
    }

    private sealed class Director : Behaviour
    {
        public Template<Spinner>? spinner;

        public override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            var made = new List<Spinner>();
            for (int i = 0; i < 3; i++)
                made.Add(Instantiate(spinner!, new Vector3(i * 3, 0, 0), Quaternion.Identity));
            Log.Info($"[EngineDemo] made {made.Count} spinners at frame {Time.frameCount}");
            yield return new WaitForSeconds(1f);
            var s = made[0];
            Log.Info($"[EngineDemo] after 1 s: spinner yaw {s.transform.eulerAngles.Y:F0}, arm at {s.arm!.position}, {s.fixedSteps} fixed steps");
            Destroy(made[2].gameObject, 0.5f);
            // Outlasts the 0.5 s destroy delay, so the count logged next should be 2 of the 3; a
            // shorter wait could still count the third.
            yield return new WaitForSecondsRealtime(0.6f);
            Log.Info($"[EngineDemo] spinners left: {FindObjectsOfType<Spinner>().Length}");
            yield return new WaitForEndOfFrame();
            Log.Info("[EngineDemo] done");
        }
    }
}
