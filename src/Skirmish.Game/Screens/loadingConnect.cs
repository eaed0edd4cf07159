using System.Collections;
using Skirmish.Engine;

namespace Skirmish.Game.Screens;

#pragma warning disable IDE1006 // the overlay keeps its established name
/// <summary>The connecting overlay: hides itself 14 seconds after each time it is shown.</summary>
public class loadingConnect : Behaviour
#pragma warning restore IDE1006
{
    public const float Seconds = 14f;

    public override void OnEnable() => StartCoroutine(Falhou());

    private IEnumerator Falhou()
    {
        yield return new WaitForSecondsRealtime(Seconds);
        gameObject.SetActive(false);
    }
}
