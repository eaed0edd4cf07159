using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.App.Demo;

/// <summary>Animates the demo gauges and handles its keys (F1 fades the widget panel).</summary>
public sealed class UiDemoDriver : Behaviour
{
    public CanvasGroup? panel;
    public Image? cooldown;
    public Image? hp;
    public Image? worldHp;
    public Text? status;
    public Transform? target;
    private bool panelShown = true;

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
    }
}
