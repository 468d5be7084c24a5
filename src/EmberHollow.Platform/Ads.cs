using EmberHollow.Engine;

namespace EmberHollow.Platform;

public enum AdInitializationError { Unknown, ServiceFault, MissingGameId }
public enum AdLoadError { Unknown, ServiceStarting, NoAdAvailable, ServiceFault, MissingAdUnit, TimedOut }
public enum AdShowError { Unknown, ServiceNotStarted, NoAdLoaded, PlaybackFailed, MissingAdUnit, Offline, AnotherAdShowing, ServiceFault }
public enum AdShowCompletionState { Skipped, Completed, Unknown }

public interface IAdInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(AdInitializationError error, string message);
}

public interface IAdLoadListener
{
    void OnAdLoaded(string adUnitId);
    void OnAdFailedToLoad(string adUnitId, AdLoadError error, string message);
}

public interface IAdShowListener
{
    void OnAdShowFailure(string adUnitId, AdShowError error, string message);
    void OnAdShowStart(string adUnitId);
    void OnAdShowClick(string adUnitId);
    void OnAdShowComplete(string adUnitId, AdShowCompletionState showCompletionState);
}

/// <summary>
/// The rewarded-video ad service. Every callback arrives on the main thread, inside the frame loop, and
/// only on the listener named by the request it answers.
/// </summary>
public interface IRewardedAdService
{
    /// <summary>The service's name, as the game's log lines put it.</summary>
    string Name { get; }
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode, IAdInitializationListener listener);
    void Load(string adUnitId, IAdLoadListener listener);
    void Show(string adUnitId, IAdShowListener listener);
}

/// <summary>
/// The local ad stand-in: initialises and loads after a moment of game time, and "plays" an ad for
/// <see cref="AdSeconds"/> of game time before reporting it completed. <see cref="Close"/> ends it early
/// as skipped (the skip control of the in-window ad the game draws over <see cref="Showing"/>).
/// </summary>
public sealed class LocalRewardedAdService : IRewardedAdService
{
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);
    private bool initializing;
    private int showSerial;

    public string Name => "Hollow Ads";
    public bool IsInitialized { get; private set; }
    public bool TestMode { get; private set; }
    public string? GameId { get; private set; }
    /// <summary>How long an ad plays before it counts as watched.</summary>
    public float AdSeconds { get; set; } = 5f;
    /// <summary>Game time the service takes to answer an initialise or a load.</summary>
    public float ResponseSeconds { get; set; } = 0.2f;
    /// <summary>The ad on screen, or null.</summary>
    public ShowingAd? Showing { get; private set; }

    public sealed record ShowingAd(string AdUnitId, IAdShowListener Listener, float Seconds, double StartedAt, int Serial)
    {
        public float Remaining => (float)Math.Max(0, StartedAt + Seconds - Time.GameTime);
    }

    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (string.IsNullOrWhiteSpace(gameId))
        {
            MainThread.After(0, () => listener.OnInitializationFailed(AdInitializationError.MissingGameId, "No game identifier"));
            return;
        }
        GameId = gameId;
        TestMode = testMode;
        initializing = true;
        MainThread.After(ResponseSeconds, () =>
        {
            initializing = false;
            IsInitialized = true;
            listener.OnInitializationComplete();
        });
    }

    public void Load(string adUnitId, IAdLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            MainThread.After(0, () => listener.OnAdFailedToLoad(adUnitId ?? "", AdLoadError.MissingAdUnit, "No ad unit"));
            return;
        }
        if (!IsInitialized && !initializing)
        {
            MainThread.After(0, () => listener.OnAdFailedToLoad(adUnitId, AdLoadError.ServiceStarting, "The ad service is not initialized"));
            return;
        }
        loading.Add(adUnitId);
        MainThread.After(ResponseSeconds, () =>
        {
            loading.Remove(adUnitId);
            if (!IsInitialized)
            {
                listener.OnAdFailedToLoad(adUnitId, AdLoadError.ServiceStarting, "The ad service is not initialized");
                return;
            }
            loaded.Add(adUnitId);
            listener.OnAdLoaded(adUnitId);
        });
    }

    public bool IsLoaded(string adUnitId) => loaded.Contains(adUnitId);

    public void Show(string adUnitId, IAdShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        AdShowError? error = !IsInitialized ? AdShowError.ServiceNotStarted
            : Showing != null ? AdShowError.AnotherAdShowing
            : !loaded.Contains(adUnitId) ? AdShowError.NoAdLoaded
            : null;
        if (error is { } e)
        {
            var message = e switch
            {
                AdShowError.ServiceNotStarted => "The ad service is not initialized",
                AdShowError.AnotherAdShowing => "An ad is already showing",
                _ => "No ad is ready for " + adUnitId,
            };
            MainThread.After(0, () => listener.OnAdShowFailure(adUnitId, e, message));
            return;
        }
        loaded.Remove(adUnitId);
        int serial = ++showSerial;
        Showing = new ShowingAd(adUnitId, listener, AdSeconds, Time.GameTime, serial);
        MainThread.After(0, () => listener.OnAdShowStart(adUnitId));
        MainThread.After(AdSeconds, () => Finish(serial, AdShowCompletionState.Completed));
    }

    /// <summary>The player clicked the ad.</summary>
    public void Click()
    {
        if (Showing is { } s) s.Listener.OnAdShowClick(s.AdUnitId);
    }

    /// <summary>The player closed the ad: watched to the end it is completed, otherwise skipped.</summary>
    public void Close()
    {
        if (Showing is { } s) Finish(s.Serial, s.Remaining <= 0 ? AdShowCompletionState.Completed : AdShowCompletionState.Skipped);
    }

    private void Finish(int serial, AdShowCompletionState state)
    {
        if (Showing is not { } s || s.Serial != serial) return; // already closed
        Showing = null;
        s.Listener.OnAdShowComplete(s.AdUnitId, state);
    }
}
