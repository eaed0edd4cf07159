using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.App.Demo;

/// <summary>
/// Animates the demo gauges and handles its keys (F1 fades the widget panel). It logs where some
/// widgets are once laid out, and every change of the status line, so a scripted run can find a
/// widget, act on it and see the result.
/// </summary>
public sealed class UiDemoDriver : Behaviour
{
    public CanvasGroup? panel;
    public Image? cooldown;
    public Image? hp;
    public Image? worldHp;
    public Text? status;
    public Transform? target;
    /// <summary>Widgets whose place is logged once the layout has run.</summary>
    public List<(string name, RectTransform rect)> reported = new();
    private bool panelShown = true;
    private int frames;
    private string? lastStatus;

    public override void Update()
    {
        float t = Time.unscaledTime;
        if (cooldown != null)
            cooldown.fillAmount = t * 0.25f % 1f;
        if (hp != null)
            hp.fillAmount = 0.55f + 0.4f * MathF.Sin(t * 0.7f);
        if (worldHp != null)
            worldHp.fillAmount = 0.5f + 0.45f * MathF.Cos(t * 0.9f);
        if (target != null)
            target.position = new System.Numerics.Vector3(MathF.Sin(t * 0.5f) * 1.5f, 0, 0);
        if (Input.GetKeyDown(KeyCode.F1))
        {
            panelShown = !panelShown;
            if (status != null)
                status.text = panelShown ? "Panel shown" : "Panel hidden (F1)";
        }
        if (panel != null)
        {
            panel.alpha = Mathf.MoveTowards(panel.alpha, panelShown ? 1 : 0, Time.unscaledDeltaTime * 6);
            panel.interactable = panelShown;
            panel.blocksRaycasts = panelShown;
        }
        if (Input.GetMouseButtonDown(0) && !EventSystem.IsPointerOverUI && status != null)
            status.text = "Clicked the world (not the UI)";
        // The first frames lay the canvas out; after them the places hold until the window is resized.
        if (++frames == 3)
            ReportPlaces();
        if (status != null && status.text != lastStatus)
        {
            if (lastStatus != null)
                Log.Info($"[UiDemo] status: {status.text}");
            lastStatus = status.text;
        }
    }

    private void ReportPlaces()
    {
        var corners = new System.Numerics.Vector3[4];
        foreach (var (name, rect) in reported)
        {
            rect.GetWorldCorners(corners);
            // Corners go anticlockwise from the bottom left, in screen pixels with y up; the log speaks window pixels, y down.
            float x = (corners[0].X + corners[2].X) / 2, y = Screen.height - (corners[0].Y + corners[2].Y) / 2;
            Log.Info($"[UiDemo] {name} at {x:0},{y:0} ({corners[2].X - corners[0].X:0}x{corners[2].Y - corners[0].Y:0}) in a {Screen.width}x{Screen.height} window");
        }
    }
}
