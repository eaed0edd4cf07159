using System.Collections;
using System.Diagnostics;
using Skirmish.Engine;

namespace Skirmish.App;

/// <summary>Logs how long after the process started a scene's first frame was drawn: the start-up a player waits through.</summary>
internal sealed class FirstFrameLog : Behaviour
{
    private string scene = "", shown = "";

    /// <param name="shown">What the scene is to a player ("the menu").</param>
    public static void Install(string scene, string shown)
    {
        var log = new GameObject("First Frame Log").AddComponent<FirstFrameLog>();
        log.scene = scene;
        log.shown = shown;
        DontDestroyOnLoad(log.gameObject);
    }

    public override void Start() => StartCoroutine(AfterFirstFrame());

    private IEnumerator AfterFirstFrame()
    {
        while (SceneManager.GetActiveScene().name != scene)
            yield return null;
        yield return new WaitForEndOfFrame();
        double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Log.Info($"[App] The first frame of {shown} was drawn {seconds:0.00} s after the process started");
        Destroy(gameObject);
    }
}
