/*
 * Random draws as many attributes as there are non-null entries, hands them out in order and hides
 * the entries left without one. Each UIRandomAttribute shows its pick and, on a click, passes the
 * attribute's hash id to its UIGameplay. That reference has to be set before the click, for all
 * entries at once through the uiGameplay setter or on the entry itself; otherwise the click does
 * nothing.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Assets;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Screens;

/// <summary>The choice of attributes offered while stat points are left: each entry a different one.</summary>
public class UIRandomAttributes : UIBase
{
    public UIRandomAttribute?[] randomAttributes = [];

    public UIGameplay? uiGameplay
    {
        set
        {
            foreach (var entry in randomAttributes)
                if (entry != null)
                    entry.uiGameplay = value;
        }
    }

    public void Random()
    {
        // Without a GameplayManager the pool is empty, so Draw returns nothing and the entries are
        // hidden.
        var pool = GameplayManager.Singleton?.Attributes.Values ?? (IEnumerable<CharacterAttributes>)[];
        var picks = Draw(pool, randomAttributes.Count(e => e != null));
        // Advances only when an entry takes a pick: with entries A, null, B and two picks, A gets
        // the first and B the second.
        int next = 0;
        foreach (var entry in randomAttributes)
        {
            if (entry == null)
                continue;
            if (next < picks.Count)
            {
                entry.gameObject.SetActive(true);
                entry.SetAttribute(picks[next++]);
            }
            else
                entry.gameObject.SetActive(false);
        }
    }

    /// <summary>Up to <paramref name="count"/> distinct attributes, each drawn by its weight from those not drawn yet.</summary>
    public static List<CharacterAttributes> Draw(IEnumerable<CharacterAttributes> attributes, int count)
    {
        // A working copy of the weights, which the loop can shrink without touching the caller's
        // collection. An attribute passed in twice takes up one key and can be drawn once.
        var table = new Dictionary<CharacterAttributes, int>();
        foreach (var a in attributes)
            table[a] = a.randomWeight;
        var result = new List<CharacterAttributes>();
        while (result.Count < count && table.Count > 0)
        {
            var pick = WeightedRandomizer.From(table).TakeOne();
            // Removing the pick keeps it from being drawn again and lets the loop end early: with
            // 3 attributes and a count of 5, the table runs empty and 3 come back.
            table.Remove(pick);
            result.Add(pick);
        }
        return result;
    }
}

/// <summary>One offered attribute; a click takes it.</summary>
public class UIRandomAttribute : Behaviour
{
    public Text? textTitle;
    public Text? textDescription;
    public RawImage? icon;
    public Animator? animator;
    public string animatorStateName = "";
    public UIGameplay? uiGameplay;
    public CharacterAttributes? _attributes;

    public void SetAttribute(CharacterAttributes attributes)
    {
        _attributes = attributes;
        if (textTitle != null)
            textTitle.text = attributes.title;
        if (textDescription != null)
            textDescription.text = attributes.description;
        if (icon != null)
            icon.texture = IconLibrary.Get(attributes.icon);
        if (animator != null && !string.IsNullOrEmpty(animatorStateName))
            animator.Play(animatorStateName);
    }

    public void OnClickAddAttribute()
    {
        if (_attributes != null)
            uiGameplay?.AddAttribute(_attributes.GetHashId());
    }
}
