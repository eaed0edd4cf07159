/*
 * Wraps one advert unit of the network in a settings object that creates, loads, shows and drops
 * it, and passes its events on to listeners. Init creates the unit once and hooks its events to
 * the handler methods; a further call only loads again. ShowAd runs Init itself, so callers need
 * not. Dropping the unit also clears IsInit, which makes the next Init create a new one. An
 * interstitial asked for before it has loaded sets willShowOnLoaded, and the loaded event then
 * shows it.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Economy.Ads;

/// <summary>One advert unit of the advertising network, with the listeners screens hang on it.</summary>
public abstract class BaseMobileAdsAdSetting
{
    public const string UnexpectedPlatform = "unexpected_platform";

    public string androidUnitId = "";
    public string iosUnitId = "";
    public bool showOnStart;
    /// <summary>Kept for authored settings; the network is not told about them.</summary>
    public string[] testDevices = [];
    public readonly UiEvent onAdLoaded = new();
    public readonly UiEvent onAdFailedToLoad = new();
    public readonly UiEvent onAdOpening = new();
    public readonly UiEvent onAdClosed = new();
    public readonly UiEvent onShowAdNotLoaded = new();
    public bool willShowOnLoaded;

    /// <summary>The network the unit is created on; the process-wide one unless set.</summary>
    public IAdNetwork? network;

    protected IAdNetwork Network => network ?? AdNetwork.Current;

    /// <summary>
    /// Read when a unit is created, so a changed id takes effect only once the current unit has
    /// been dropped and Init runs again. Platforms other than Android and iPhone get the
    /// UnexpectedPlatform text as their id.
    /// </summary>
    public string UnitId => Application.platform switch
    {
        RuntimePlatform.Android => androidUnitId,
        RuntimePlatform.IPhonePlayer => iosUnitId,
        _ => UnexpectedPlatform,
    };

    public virtual void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        onAdLoaded.Invoke();
        if (willShowOnLoaded)
        {
            // Cleared before ShowAd, because ShowAd may set it again when the unit still isn't
            // loaded; clearing it afterwards would lose that request.
            willShowOnLoaded = false;
            ShowAd();
        }
    }

    public virtual void HandleOnAdFailedToLoad(object? sender, EventArgs args) => onAdFailedToLoad.Invoke();

    public virtual void HandleOnAdOpened(object? sender, EventArgs args) => onAdOpening.Invoke();

    public virtual void HandleOnAdClosed(object? sender, EventArgs args) => onAdClosed.Invoke();

    public abstract void Init();
    public abstract void ShowAd();
    public abstract void HideAd();
}

public enum EAdSize { BANNER = 0, IAB_BANNER = 1, MEDIUM_RECTANGLE = 2, FULL_WIDTH = 3, LEADERBOARD = 4, SMART_BANNER = 5, CUSTOM = 6 }

/// <summary>
/// These numbers are not the network's position codes: TOP is 4 here but 0 there, and BOTTOM is 0
/// here but 1 there. Convert with PositionCodeOf, not with a cast.
/// </summary>
public enum EAdPosition { BOTTOM = 0, BOTTOM_LEFT = 1, BOTTOM_RIGHT = 2, CENTER = 3, TOP = 4, TOP_LEFT = 5, TOP_RIGHT = 6, CUSTOM = 7 }

/// <summary>A banner: created when first shown, destroyed when hidden.</summary>
public class MobileAdsBannerAdSetting : BaseMobileAdsAdSetting
{
    public EAdSize adSize;
    /// <summary>
    /// Width and height count only when adSize is CUSTOM, as the X and Y below count only when
    /// adPosition is CUSTOM.
    /// </summary>
    public int customWidth;
    public int customHeight;
    public EAdPosition adPosition;
    public int customPositionX;
    public int customPositionY;
    public AdSize? size;
    public int? positionCode;
    public IAdUnit? bannerView;
    public bool IsInit;

    /// <summary>The network's size for a banner size; full width has none.</summary>
    public static AdSize? SizeOf(EAdSize size, int customWidth, int customHeight) => size switch
    {
        EAdSize.BANNER => AdSize.Banner,
        EAdSize.IAB_BANNER => AdSize.IabBanner,
        EAdSize.MEDIUM_RECTANGLE => AdSize.MediumRectangle,
        EAdSize.LEADERBOARD => AdSize.Leaderboard,
        EAdSize.SMART_BANNER => AdSize.SmartBanner,
        EAdSize.CUSTOM => new AdSize(customWidth, customHeight),
        _ => null,
    };

    /// <summary>The network's position code; null for a custom position.</summary>
    public static int? PositionCodeOf(EAdPosition position) => position switch
    {
        EAdPosition.BOTTOM => 1,
        EAdPosition.BOTTOM_LEFT => 4,
        EAdPosition.BOTTOM_RIGHT => 5,
        EAdPosition.CENTER => 6,
        EAdPosition.TOP => 0,
        EAdPosition.TOP_LEFT => 2,
        EAdPosition.TOP_RIGHT => 3,
        _ => null,
    };

    public override void Init()
    {
        if (!IsInit)
        {
            IsInit = true;
            size = SizeOf(adSize, customWidth, customHeight);
            positionCode = PositionCodeOf(adPosition);
            // A custom position has no code, so null goes in its place and the X and Y values
            // place the banner.
            bannerView = adPosition == EAdPosition.CUSTOM
                ? Network.CreateBanner(UnitId, size, null, customPositionX, customPositionY)
                : Network.CreateBanner(UnitId, size, positionCode);
            // Hooked before Load below, so that a network answering at once is still heard, and
            // only on creation, so that repeated Init calls don't make listeners hear an event
            // twice.
            bannerView.Loaded += () => HandleOnAdLoaded(this, EventArgs.Empty);
            bannerView.FailedToLoad += _ => HandleOnAdFailedToLoad(this, EventArgs.Empty);
            bannerView.Opening += () => HandleOnAdOpened(this, EventArgs.Empty);
            bannerView.Closed += () => HandleOnAdClosed(this, EventArgs.Empty);
        }
        bannerView?.Load();
    }

    public override void ShowAd()
    {
        Init();
        bannerView?.Show();
    }

    /// <summary>
    /// Does nothing to the network when no banner exists. IsInit must fall together with the
    /// reference: left true, Init would skip creation and a later ShowAd would quietly show
    /// nothing.
    /// </summary>
    public override void HideAd()
    {
        bannerView?.Destroy();
        bannerView = null;
        IsInit = false;
    }
}

/// <summary>A full-screen advert between screens; destroyed when closed.</summary>
public class MobileAdsInterstitialAdSetting : BaseMobileAdsAdSetting
{
    public IAdUnit? interstitialAd;
    public bool IsInit;

    public override void Init()
    {
        if (!IsInit)
        {
            IsInit = true;
            interstitialAd = Network.CreateInterstitial(UnitId);
            interstitialAd.Loaded += () => HandleOnAdLoaded(this, EventArgs.Empty);
            interstitialAd.FailedToLoad += _ => HandleOnAdFailedToLoad(this, EventArgs.Empty);
            interstitialAd.Opening += () => HandleOnAdOpened(this, EventArgs.Empty);
            interstitialAd.Closed += () => HandleOnAdClosed(this, EventArgs.Empty);
        }
        interstitialAd?.Load();
    }

    /// <summary>
    /// Shows at once only when the unit is already loaded. Otherwise the request is remembered,
    /// onShowAdNotLoaded tells listeners about the wait, and HandleOnAdLoaded calls back here when
    /// the load completes.
    /// </summary>
    public override void ShowAd()
    {
        Init();
        if (interstitialAd is { IsLoaded: true })
        {
            interstitialAd.Show();
            return;
        }
        willShowOnLoaded = true;
        onShowAdNotLoaded.Invoke();
    }

    public override void HideAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
        IsInit = false;
    }

    /// <summary>
    /// Listeners run first, while the closed unit is still held; HideAd then destroys it, so the
    /// next Init or ShowAd starts with a new one.
    /// </summary>
    public override void HandleOnAdClosed(object? sender, EventArgs args)
    {
        onAdClosed.Invoke();
        HideAd();
    }
}
