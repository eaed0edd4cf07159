using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Characters;
using Skirmish.Game.Inputs;
using Color = Skirmish.Engine.Color;

namespace Skirmish.Game.Screens;

/// <summary>
/// The camera setting in a match: its key switches between the two views, the local player follows
/// the setting at once, the pointer is free whenever a panel needs it, and behind the shoulder a
/// crosshair marks the middle of the screen that shots fly to.
/// </summary>
public class ViewModeSwitch : Behaviour
{
    public const string KeyName = "ChangeView";

    private GameObject? crosshair;
    private PausePanel? pause;
    private ViewMode? told;

    public override void Start()
    {
        pause = GetComponent<PausePanel>();
        var canvas = UiFactory.ScreenCanvas("Crosshair", sortingOrder: 5);
        canvas.transform.SetParent(transform.root, false);
        var root = UiFactory.CreateElement("Crosshair", canvas.rectTransform).GetComponent<RectTransform>()!;
        UiFactory.Place(root, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(28, 28));
        Bar(root, new Vector2(0, 0), new Vector2(24, 3));
        Bar(root, new Vector2(0, 0), new Vector2(3, 24));
        crosshair = canvas.gameObject;
        crosshair.SetActive(false);
    }

    private static void Bar(RectTransform parent, Vector2 at, Vector2 size)
    {
        var image = UiFactory.CreateElement("Bar", parent).AddComponent<Image>();
        image.color = new Color(1f, 1f, 1f, 0.85f);
        image.raycastTarget = false;
        UiFactory.Place(image.rectTransform, TextAnchor.MiddleCenter, at, size);
    }

    public override void Update()
    {
        bool paused = pause != null && pause.IsOpen;
        if (!paused && !CharacterEntity.IsTyping() && InputManager.GetButtonDown(KeyName))
        {
            GameSettings.ViewMode = GameSettings.ViewMode == ViewMode.TopDown ? ViewMode.ThirdPerson : ViewMode.TopDown;
            Log.Info($"[ViewModeSwitch] Camera {GameSettings.ViewModeTitle(GameSettings.ViewMode)}");
        }
        if (CharacterEntity.Local is not CharacterEntity local || local.IsBot)
        {
            crosshair?.SetActive(false);
            return;
        }
        var mode = GameSettings.ViewMode;
        if (local.viewMode != mode)
            local.viewMode = mode;
        MobileControls.SwipeTurnsCamera = mode == ViewMode.ThirdPerson;
        // Once the camera took the view: what it is set to, for whoever reads the log.
        if (told != mode && local.dirtyViewMode == mode && local.followCameraControls is { } camera)
        {
            told = mode;
            Log.Info(FormattableString.Invariant($"[ViewModeSwitch] Camera {GameSettings.ViewModeTitle(mode)}: pitch {camera.xRotation:0}°, {camera.zoomDistance:0.0} m from the fighter"));
        }
        // Behind the shoulder the player's own name and bar would hang in front of the view; the HUD shows them.
        if (local.CacheTransform.Find("FloatingBar") is { } bar && bar.gameObject.activeSelf != (mode == ViewMode.TopDown))
            bar.gameObject.SetActive(mode == ViewMode.TopDown);
        // A panel in front (pause, respawn) needs the pointer; the view takes it back once they are gone.
        local.doNotLockCursor = paused || local.IsDead;
        crosshair?.SetActive(mode == ViewMode.ThirdPerson && !paused && !local.IsDead);
    }
}
