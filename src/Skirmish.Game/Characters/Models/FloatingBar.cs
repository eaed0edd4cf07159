using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Characters.Models;

/// <summary>
/// The floating display above a character: the name, a level badge and the hit point bar with
/// its numbers, on a world-space canvas that follows the character and always faces the viewer.
/// </summary>
public sealed class FloatingBar
{
    private FloatingBar(Canvas canvas, GameObject hpBarContainer, Image hpFillImage, Text hpText, Text nameText, Text levelText)
    {
        this.canvas = canvas;
        this.hpBarContainer = hpBarContainer;
        this.hpFillImage = hpFillImage;
        this.hpText = hpText;
        this.nameText = nameText;
        this.levelText = levelText;
    }

    public Canvas canvas { get; }
    public GameObject hpBarContainer { get; }
    public Image hpFillImage { get; }
    public Text hpText { get; }
    public Text nameText { get; }
    public Text levelText { get; }

    public static readonly Color HpColor = new(0.35f, 0.9f, 0.35f);
    public static readonly Color HpColorLow = new(1f, 0.35f, 0.3f);

    /// <summary>Builds the display <paramref name="height"/> above <paramref name="anchor"/>.</summary>
    public static FloatingBar Build(Transform anchor, float height = 2.35f)
    {
        var canvas = UiFactory.WorldCanvas("FloatingBar", anchor, new Vector3(0, height, 0), new Vector2(128, 42));
        canvas.scaleWithDistance = true;
        canvas.referenceDistance = 16f;
        canvas.minDistanceScale = 0.55f;
        // Behind the shoulder a fighter a step away is 2 m from the camera; its bar stays readable, not screen-filling.
        canvas.maxDistanceScale = 1.4f;
        // Sized for a 720-pixel-high window and grown with it (at 1080 a fixed size read as a smudge),
        // never smaller: lower windows keep the size that still reads.
        canvas.referenceScreenHeight = 720f;
        canvas.minScreenScale = 1f;
        // Seen through a translucent HUD panel a name reads as drawn over it: the HUD hides it instead.
        canvas.hideUnderOverlays = true;
        canvas.gameObject.AddComponent<SimpleBillboard>();
        var root = canvas.rectTransform;

        var name = UiFactory.Label(root, "", 14, TextAnchor.MiddleCenter, Color.white);
        name.fontStyle = FontStyle.Bold;
        name.shadowColor = new Color(0, 0, 0, 0.8f);
        name.horizontalOverflow = HorizontalWrapMode.Overflow;
        UiFactory.Place(name.rectTransform, TextAnchor.UpperCenter, new Vector2(0, 0), new Vector2(128, 18));

        var badge = UiFactory.CreateElement("Level", root).AddComponent<Image>();
        badge.color = new Color(1f, 0.74f, 0.15f);
        badge.cornerRadius = 9f;
        badge.outlineWidth = 1.5f;
        badge.outlineColor = new Color(0, 0, 0, 0.6f);
        badge.raycastTarget = false;
        UiFactory.Place(badge.rectTransform, TextAnchor.LowerLeft, new Vector2(4, 0), new Vector2(22, 18));
        var level = UiFactory.Label(badge.rectTransform, "1", 12, TextAnchor.MiddleCenter, new Color(0.12f, 0.08f, 0.02f));
        level.fontStyle = FontStyle.Bold;
        UiFactory.Stretch(level.rectTransform);

        var barGo = UiFactory.CreateElement("HpBar", root);
        UiFactory.Place(barGo.GetComponent<RectTransform>()!, TextAnchor.LowerLeft, new Vector2(28, 0), new Vector2(98, 18));
        var fill = UiFactory.Bar(barGo.GetComponent<RectTransform>()!, HpColor, 1f, 5f);
        UiFactory.Stretch(fill.transform.parent!.GetComponent<RectTransform>()!);
        // Large enough to read at the camera's usual distance (the canvas shrinks with it).
        var hp = UiFactory.Label(barGo.GetComponent<RectTransform>()!, "", 14, TextAnchor.MiddleCenter, Color.white);
        hp.fontStyle = FontStyle.Bold;
        hp.shadowColor = new Color(0, 0, 0, 0.9f);
        UiFactory.Stretch(hp.rectTransform);
        return new FloatingBar(canvas, barGo, fill, hp, name, level);
    }

    /// <summary>Shows the values the way the character's frame step does (hp as "hp/max", the level grouped).</summary>
    public void Show(string playerName, int level, int hp, int maxHp)
    {
        nameText.text = playerName;
        levelText.text = level.ToString("N0");
        hpBarContainer.SetActive(hp > 0);
        float rate = maxHp > 0 ? Math.Clamp((float)hp / maxHp, 0f, 1f) : 0f;
        hpFillImage.fillAmount = rate;
        hpFillImage.color = rate > 0.3f ? HpColor : HpColorLow;
        hpText.text = hp + "/" + maxHp;
    }
}
