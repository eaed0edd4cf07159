/*
 * Fades a black CanvasGroup in or out, one Step per frame on unscaled time, so a changed time
 * scale does not affect it. FadeIn and FadeOut only set flags; the next Step resets the cover to
 * its starting alpha, and later ones move it until the end is near enough to snap to. The matching
 * handlers are then raised once for that fade.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Screens;

/// <summary>A full-screen black cover that fades in (to black) and out (to clear).</summary>
public class UIBlackFade : Behaviour
{
    public enum FadeState
    {
        None = 0,
        FadeInDone = 1,
        FadeOutDone = 2,
    }

    public CanvasGroup? blackFade;
    public float fadeInSpeed = 5f;
    public float fadeOutSpeed = 3f;
    public readonly List<Action> onFadeIn = [];
    public readonly List<Action> onFadeOut = [];
    public bool isFadeIn;
    public bool isFadeOut;
    public bool isInitFadeIn;
    public bool isInitFadeOut;

    /// <summary>
    /// Names the last fade that finished; starting a new one does not reset it.
    /// </summary>
    public FadeState CurrentFadeState { get; private set; }

    public override void Awake()
    {
        // The cover starts opaque and stays so until a fade is requested.
        if (blackFade != null)
            blackFade.alpha = 1f;
    }

    public void FadeIn()
    {
        // Clearing the init flag makes the fade start over from its first alpha, even when the
        // same fade is already running.
        isInitFadeIn = false;
        isFadeIn = true;
        isFadeOut = false;
    }

    public void FadeOut()
    {
        isInitFadeOut = false;
        isFadeOut = true;
        isFadeIn = false;
    }

    public override void Update() => Step(Time.unscaledDeltaTime);

    /// <summary>One frame of fading over <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        if (blackFade == null)
            return;
        if (isFadeIn)
        {
            // The first step only sets the starting alpha and blocks clicks; the movement begins
            // with the next one.
            if (!isInitFadeIn)
            {
                isInitFadeIn = true;
                blackFade.alpha = 0f;
                blackFade.blocksRaycasts = true;
                return;
            }
            // Each step covers a share of what is left, so the fade slows towards its end. At
            // speed 5 and 0.02 s the share is 0.1: alpha goes 0, 0.1, 0.19 and so on. The 0.95
            // threshold below ends an approach that would otherwise drag on.
            blackFade.alpha = Mathf.Lerp(blackFade.alpha, 1f, fadeInSpeed * deltaTime);
            if (blackFade.alpha >= 0.95f)
            {
                blackFade.alpha = 1f;
                // The flag is cleared before the handlers run, so a handler can start another fade
                // without having it cancelled here.
                isFadeIn = false;
                CurrentFadeState = FadeState.FadeInDone;
                Raise(onFadeIn);
            }
        }
        else if (isFadeOut)
        {
            if (!isInitFadeOut)
            {
                isInitFadeOut = true;
                blackFade.alpha = 1f;
                blackFade.blocksRaycasts = true;
                return;
            }
            blackFade.alpha = Mathf.Lerp(blackFade.alpha, 0f, fadeOutSpeed * deltaTime);
            if (blackFade.alpha <= 0.05f)
            {
                blackFade.alpha = 0f;
                // Clicks reach what lies beneath only once the cover is fully clear, not during
                // the fade.
                blackFade.blocksRaycasts = false;
                isFadeOut = false;
                CurrentFadeState = FadeState.FadeOutDone;
                Raise(onFadeOut);
            }
        }
    }

    private static void Raise(List<Action> handlers)
    {
        // The copy lets a handler remove itself while it runs, as one-time handlers do.
        foreach (var h in handlers.ToArray())
            h();
    }
}
