using System.Collections;
using Skirmish.Engine;

namespace Skirmish.Game.Screens;

/// <summary>The splash overlay: hides itself 4.5 seconds after it first starts, however long loading takes.</summary>
public class LoadingInicio : Behaviour
{
    public const float Seconds = 4.5f;

    public override void Start() => StartCoroutine(StartGame());

    private IEnumerator StartGame()
    {
        yield return new WaitForSecondsRealtime(Seconds);
        gameObject.SetActive(false);
        Log.Info("[LoadingInicio] Splash done");
    }
}
