/*
 * Connects a button to the monetization manager: a click asks for an advert and the result is
 * passed on through onShowAdResult. Update keeps the button usable only while the manager reports
 * adverts ready for the placement.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;

namespace Skirmish.Game.Economy.Ads;

/// <summary>A button that asks the monetization manager for an advert of a placement.</summary>
public class UIWatchAdsButton : Behaviour
{
    public enum WatchAdsButtonType { RewardCurrency = 0, Custom = 1 }

    public string adsPlacement = "";
    public WatchAdsButtonType buttonType;
    public readonly UiEvent<MonetizationManager.RemakeShowResult> onShowAdResult = new();
    public Button? button;

    /// <summary>
    /// The fallback "rewardedVideo" applies only to the currency type, when there is no manager or
    /// it names no placement; a custom placement is returned as it stands, even if empty.
    /// </summary>
    public string AdsPlacement => buttonType == WatchAdsButtonType.Custom
        ? adsPlacement
        : MonetizationManager.Singleton?.rewardVideoPlacement ?? "rewardedVideo";

    public override void Awake()
    {
        // A button assigned beforehand wins over the component lookup.
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(OnClick);
    }

    public override void Update()
    {
        if (button != null)
            button.interactable = MonetizationManager.IsAdsReady(AdsPlacement);
    }

    public void OnClick()
    {
        if (buttonType == WatchAdsButtonType.Custom)
            MonetizationManager.ShowAd(adsPlacement, Report);
        else
            MonetizationManager.ShowRewardedAd(Report);
    }

    private void Report(MonetizationManager.RemakeShowResult result) => onShowAdResult.Invoke(result);
}
