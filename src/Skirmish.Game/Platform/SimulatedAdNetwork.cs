using Skirmish.Engine;

namespace Skirmish.Game.Platform;

/// <summary>How a simulated advert ends when nobody can watch it (headless runs).</summary>
public enum SimulatedAdResult { Completed, Skipped, NoFill, FailedToShow }

/// <summary>How the simulated network behaves.</summary>
public sealed record SimulatedAdSettings
{
    /// <summary>Chance that a load request gets an advert.</summary>
    public float fillRate { get; init; } = 0.9f;
    /// <summary>Chance that a loaded advert fails when shown.</summary>
    public float failureRate { get; init; } = 0.05f;
    public float loadSeconds { get; init; } = 0.6f;
    /// <summary>Length of a rewarded advert; the reward is paid only when it ran out.</summary>
    public float rewardedSeconds { get; init; } = 6f;
    public float interstitialSeconds { get; init; } = 5f;
    /// <summary>When the close button appears (closing a rewarded advert before its end skips it).</summary>
    public float skipAfterSeconds { get; init; } = 3f;
    /// <summary>Answer at once with <see cref="headlessResult"/> instead of drawing anything.</summary>
    public bool headless { get; init; }
    public SimulatedAdResult headlessResult { get; init; } = SimulatedAdResult.Completed;
    public string rewardType { get; init; } = "GOLD";
    public double rewardAmount { get; init; } = 50;
}

/// <summary>
/// An advertising network inside the game: adverts "load" after a short wait with the configured
/// fill rate and play as an overlay in the window (a house advert for the game's own shop, a
/// countdown, a close button after the skip time). Headless, every request answers at once.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    public SimulatedAdSettings Settings { get; }
    private readonly List<SimulatedAdUnit> pendingLoads = [];

    /// <summary>Draws the advert when shown in a window; null headless or in tests (then the advert waits for <see cref="SimulatedAdUnit.Finish"/>).</summary>
    public Func<SimulatedAdUnit, ISimulatedAdView?>? viewFactory { get; set; }

    public SimulatedAdNetwork(SimulatedAdSettings settings) => Settings = settings;

    public void Initialize(Action? completed) => completed?.Invoke();

    public IAdUnit CreateBanner(string unitId, AdSize? size, int? position, int x = 0, int y = 0) =>
        new SimulatedAdUnit(this, unitId, AdFormat.Banner) { Size = size, Position = position, X = x, Y = y };

    public IAdUnit CreateInterstitial(string unitId) => new SimulatedAdUnit(this, unitId, AdFormat.Interstitial);

    public IAdUnit CreateRewarded(string unitId) => new SimulatedAdUnit(this, unitId, AdFormat.Rewarded);

    internal void QueueLoad(SimulatedAdUnit unit)
    {
        if (Settings.headless || Settings.loadSeconds <= 0)
        {
            unit.CompleteLoad();
            return;
        }
        if (!pendingLoads.Contains(unit))
            pendingLoads.Add(unit);
        AdNetworkTicker.Ensure(this);
    }

    /// <summary>Finishes the loads that have waited long enough; called every frame.</summary>
    public void Tick(float now)
    {
        for (int i = pendingLoads.Count - 1; i >= 0; i--)
        {
            var unit = pendingLoads[i];
            if (now >= unit.LoadReadyAt)
            {
                pendingLoads.RemoveAt(i);
                unit.CompleteLoad();
            }
        }
    }

    internal static bool Roll(float chance) => chance >= 1f || (chance > 0f && Engine.Random.value < chance);
}

/// <summary>What draws a shown advert; it calls <see cref="SimulatedAdUnit.Finish"/> when the player is done.</summary>
public interface ISimulatedAdView
{
    void Close();
}

/// <summary>One simulated advert unit.</summary>
public sealed class SimulatedAdUnit : IAdUnit
{
    private readonly SimulatedAdNetwork network;
    private ISimulatedAdView? view;

    public SimulatedAdUnit(SimulatedAdNetwork network, string unitId, AdFormat format)
    {
        this.network = network;
        UnitId = unitId;
        Format = format;
    }

    public string UnitId { get; }
    public AdFormat Format { get; }
    public AdSize? Size { get; init; }
    public int? Position { get; init; }
    public int X { get; init; }
    public int Y { get; init; }
    public bool IsLoaded { get; private set; }
    public bool IsShowing { get; private set; }
    public bool IsDestroyed { get; private set; }
    public float LoadReadyAt { get; private set; }
    public SimulatedAdSettings Settings => network.Settings;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action<string>? FailedToShow;
    public event Action<AdReward>? UserEarnedReward;

    public void Load()
    {
        if (IsDestroyed)
            return;
        LoadReadyAt = Time.unscaledTime + Settings.loadSeconds;
        network.QueueLoad(this);
    }

    internal void CompleteLoad()
    {
        if (IsDestroyed)
            return;
        bool filled = Settings.headless ? Settings.headlessResult != SimulatedAdResult.NoFill : SimulatedAdNetwork.Roll(Settings.fillRate);
        if (!filled)
        {
            IsLoaded = false;
            FailedToLoad?.Invoke("No fill");
            return;
        }
        IsLoaded = true;
        Loaded?.Invoke();
        // A banner shows as soon as it has loaded once it was asked to.
        if (Format == AdFormat.Banner && showRequested)
            Show();
    }

    private bool showRequested;

    public void Show()
    {
        if (IsDestroyed || IsShowing)
            return;
        if (!IsLoaded)
        {
            showRequested = Format == AdFormat.Banner;
            return;
        }
        bool fails = Settings.headless ? Settings.headlessResult == SimulatedAdResult.FailedToShow : SimulatedAdNetwork.Roll(Settings.failureRate);
        if (fails && Format != AdFormat.Banner)
        {
            IsLoaded = false;
            if (Format == AdFormat.Rewarded)
                FailedToShow?.Invoke("The advert could not be played");
            else
                Closed?.Invoke();
            return;
        }
        IsShowing = true;
        if (Format != AdFormat.Banner)
            IsLoaded = false;
        Opening?.Invoke();
        if (Settings.headless)
        {
            if (Format != AdFormat.Banner)
                Finish(Settings.headlessResult == SimulatedAdResult.Completed);
            return;
        }
        view = network.viewFactory?.Invoke(this);
    }

    /// <summary>The player closed the advert; <paramref name="watchedToTheEnd"/> pays a rewarded one.</summary>
    public void Finish(bool watchedToTheEnd)
    {
        if (!IsShowing)
            return;
        IsShowing = false;
        view = null;
        if (watchedToTheEnd && Format == AdFormat.Rewarded)
            UserEarnedReward?.Invoke(new AdReward(Settings.rewardType, Settings.rewardAmount));
        Closed?.Invoke();
    }

    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        IsLoaded = false;
        var shown = view;
        view = null;
        IsShowing = false;
        shown?.Close();
    }
}

/// <summary>Drives the simulated network's loads from the frame loop.</summary>
internal sealed class AdNetworkTicker : Behaviour
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public AdNetworkTicker? instance;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    private SimulatedAdNetwork? network;

    public static void Ensure(SimulatedAdNetwork network)
    {
        if (State.instance != null && !State.instance.IsDestroyed)
        {
            State.instance.network = network;
            return;
        }
        var go = new GameObject("Ad Network");
        DontDestroyOnLoad(go);
        State.instance = go.AddComponent<AdNetworkTicker>();
        State.instance.network = network;
    }

    public override void Update() => network?.Tick(Time.unscaledTime);
}
