/*
 * Builds the pause menu once in Start, on a canvas of its own, and keeps it hidden until the
 * Cancel button is pressed. Update turns that press into Open or Close, depending on whether the
 * panel is showing. The camera button only changes GameSettings.ViewMode; its label follows
 * through the ViewModeChanged event.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Inputs;

namespace Skirmish.Game.Screens;

/// <summary>Esc in a match: a panel with Resume and Leave match. The match goes on behind it.</summary>
public class PausePanel : Behaviour
{
    public const string CancelButton = "Cancel";

    private UIBase? panel;

    public bool IsOpen => panel != null && panel.IsVisible();

    public override void Start()
    {
        var canvas = UiFactory.ScreenCanvas("Pause", sortingOrder: 50);
        // Put under the same root as this component, so the canvas is destroyed along with it.
        canvas.transform.SetParent(transform.root, false);
        var root = canvas.rectTransform;
        var dim = UiFactory.CreateElement("Dim", root).AddComponent<Image>();
        dim.color = new Color(0, 0, 0, 0.55f);
        UiFactory.Stretch(dim.rectTransform);
        var box = GameplayHud.Area(root, "PauseBox", TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(360, 314), raised: true);
        GameplayHud.Text(box, "Paused", UiTheme.current.headingSize, TextAnchor.UpperCenter, new Vector2(0, -18), new Vector2(320, 40), UiTheme.current.text, bold: true, anchor: TextAnchor.UpperCenter);
        GameplayHud.Text(box, "The match goes on while this is open", 14, TextAnchor.UpperCenter, new Vector2(0, -58), new Vector2(320, 20), UiTheme.current.textMuted, anchor: TextAnchor.UpperCenter);
        var resume = UiFactory.Button(box, "Resume", Close, 48, primary: true);
        UiFactory.Place(resume.GetComponent<RectTransform>()!, TextAnchor.UpperCenter, new Vector2(0, -96), new Vector2(280, 48));
        var view = UiFactory.Button(box, "", SwitchView, 48);
        view.gameObject.name = "CameraView";
        viewLabel = MenuStyle.LabelOf(view);
        UiFactory.Place(view.GetComponent<RectTransform>()!, TextAnchor.UpperCenter, new Vector2(0, -160), new Vector2(280, 48));
        var leave = UiFactory.Button(box, "Leave match", Matches.Leave, 48);
        leave.gameObject.name = "LeaveMatch";
        UiFactory.Place(leave.GetComponent<RectTransform>()!, TextAnchor.UpperCenter, new Vector2(0, -224), new Vector2(280, 48));
        // Called by hand once, since the event reports only later changes and the button was made
        // with an empty label.
        ShowView(GameSettings.ViewMode);
        GameSettings.ViewModeChanged += ShowView;
        panel = dim.gameObject.AddComponent<UIBase>();
        // With the canvas as root, showing and hiding covers the dimmed background and the box
        // together.
        panel.root = canvas.gameObject;
        canvas.gameObject.SetActive(false);
    }

    public override void Update()
    {
        // The panel is null until Start has run, so an early press is ignored.
        if (panel == null || !InputManager.GetButtonDown(CancelButton))
            return;
        if (IsOpen)
            Close();
        else
            Open();
    }

    public void Open()
    {
        panel?.Show();
        // Frees the pointer so that the buttons can be clicked.
        Input.cursorLocked = false;
        Input.cursorVisible = true;
    }

    public void Close() => panel?.Hide();

    private Text? viewLabel;

    /// <summary>
    /// The event belongs to GameSettings and outlives the match; without this it would keep calling
    /// a destroyed panel. Removing a handler that was not added does nothing.
    /// </summary>
    public override void OnDestroy() => GameSettings.ViewModeChanged -= ShowView;

    private void SwitchView() =>
        GameSettings.ViewMode = GameSettings.ViewMode == Characters.ViewMode.TopDown ? Characters.ViewMode.ThirdPerson : Characters.ViewMode.TopDown;

    private void ShowView(Characters.ViewMode mode)
    {
        if (viewLabel != null)
            viewLabel.text = "Camera: " + GameSettings.ViewModeTitle(mode);
    }
}
