namespace Skirmish.Game.Platform;

/// <summary>The three advert formats.</summary>
public enum AdFormat { Banner, Interstitial, Rewarded }

/// <summary>What a watched rewarded advert hands out: a type text and an amount.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>Banner sizes, in points.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize IabBanner = new(468, 60);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize Leaderboard = new(728, 90);
    /// <summary>As wide as the screen; the height follows the screen's size.</summary>
    public static readonly AdSize SmartBanner = new(-1, 50);
}

/// <summary>
/// One advert unit of the advertising network: it loads, shows and is destroyed, and tells its
/// listeners what happened. Events arrive on the game's main thread.
/// </summary>
public interface IAdUnit
{
    string UnitId { get; }
    AdFormat Format { get; }
    bool IsLoaded { get; }

    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    /// <summary>Rewarded adverts only.</summary>
    event Action<string>? FailedToShow;
    /// <summary>Rewarded adverts only: the player watched to the end.</summary>
    event Action<AdReward>? UserEarnedReward;

    void Load();
    void Show();
    void Destroy();
}

/// <summary>The advertising network the advert manager drives.</summary>
public interface IAdNetwork
{
    void Initialize(Action? completed);

    /// <param name="position">A position code 0 to 6 (top, bottom, top-left, top-right, bottom-left, bottom-right, centre), or null for <paramref name="x"/>, <paramref name="y"/>.</param>
    IAdUnit CreateBanner(string unitId, AdSize? size, int? position, int x = 0, int y = 0);
    IAdUnit CreateInterstitial(string unitId);
    IAdUnit CreateRewarded(string unitId);
}

/// <summary>The network in use; the simulated one unless the boot code puts another here.</summary>
public static class AdNetwork
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public IAdNetwork? current;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    public static IAdNetwork Current
    {
        get => State.current ??= new SimulatedAdNetwork(new SimulatedAdSettings());
        set => State.current = value;
    }
}
