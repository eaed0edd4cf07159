using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;

namespace Skirmish.Game.Screens;

/// <summary>The rank of the last match and what it earned, shown when the reward is paid.</summary>
public class UILastMatchResult : UIBase, IMatchResultView
{
    /// <summary>Makes one currency entry under the given parent (a simple line until the shop's entries exist).</summary>
    public Func<Transform, InGameCurrency, GameObject>? uiCurrencyPrefab;
    public Func<Transform, InGameProductData, GameObject>? uiProductPrefab;
    public Transform? container;
    public Text? textRank;

    public override void Show()
    {
        base.Show();
        if (container != null)
        {
            for (int i = container.childCount - 1; i >= 0; i--)
                Destroy(container.GetChild(i).gameObject);
        }
        if (textRank != null)
            textRank.text = MatchRewardHandler.lastMatchRank.ToString("N0");
        var reward = MatchRewardHandler.lastMatchReward;
        if (reward == null || container == null)
            return;
        foreach (var currency in reward.currencies)
            Place(uiCurrencyPrefab?.Invoke(container, currency));
        foreach (var product in reward.items)
            Place(uiProductPrefab?.Invoke(container, product));
    }

    private static void Place(GameObject? entry)
    {
        if (entry == null)
            return;
        entry.transform.localScale = System.Numerics.Vector3.One;
    }
}
