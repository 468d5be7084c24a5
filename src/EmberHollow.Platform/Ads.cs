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
/// An ad a service plays inside the game's own window, which the game draws: how long is left, whether it is
/// a test ad, and the player's two controls.
/// </summary>
public interface IAdPlayback
{
    string AdUnitId { get; }
    bool TestMode { get; }
    /// <summary>Seconds of the ad left before it counts as watched.</summary>
    float Remaining { get; }
    /// <summary>The player closed the ad: watched to the end it is completed, otherwise skipped.</summary>
    void Close();
    /// <summary>The player clicked the ad.</summary>
    void Click();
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

    /// <summary>
    /// Raised on the main thread when an ad starts that the game must draw itself (a service that plays its ads
    /// in the game's window); a service with a screen of its own never raises it.
    /// </summary>
    event Action<IAdPlayback>? PlaybackStarted { add { } remove { } }
    /// <summary>Raised on the main thread when such an ad has ended, however it ended.</summary>
    event Action<IAdPlayback>? PlaybackEnded { add { } remove { } }
}

/// <summary>
/// The local ad stand-in: initialises and loads after a moment of game time, and "plays" an ad in the game's
/// window for <see cref="AdSeconds"/> of game time (the <c>adSeconds</c> setting) before reporting it completed.
/// <see cref="Close"/> ends it early as skipped (the skip control of the in-window ad the game draws).
/// </summary>
public sealed class LocalRewardedAdService : IRewardedAdService
{
    public const string AdSecondsSetting = "adSeconds";
    public const float DefaultAdSeconds = 5f;

    public event Action<IAdPlayback>? PlaybackStarted;
    public event Action<IAdPlayback>? PlaybackEnded;

    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);
    private bool initializing;
    private int showSerial;

    public string Name => "Hollow Ads";
    public bool IsInitialized { get; private set; }
    public bool TestMode { get; private set; }
    public string? GameId { get; private set; }
    /// <summary>How long an ad plays before it counts as watched; unset, the setting decides when the service starts.</summary>
    public float AdSeconds { get; set; } = float.NaN;
    /// <summary>Game time the service takes to answer an initialise or a load.</summary>
    public float ResponseSeconds { get; set; } = 0.2f;
    /// <summary>The ad on screen, or null.</summary>
    public ShowingAd? Showing { get; private set; }

    public sealed record ShowingAd(LocalRewardedAdService Service, string AdUnitId, IAdShowListener Listener, float Seconds, double StartedAt, int Serial)
        : IAdPlayback
    {
        public float Remaining => (float)Math.Max(0, StartedAt + Seconds - Time.GameTime);
        public bool TestMode => Service.TestMode;
        public void Close() => Service.CloseShow(Serial);
        public void Click() { if (Service.Showing == this) Listener.OnAdShowClick(AdUnitId); }
    }

    /// <summary>How long the stand-in's ads play, from the <c>adSeconds</c> setting (0 to 600 seconds).</summary>
    public static float ConfiguredAdSeconds()
    {
        double seconds = Settings.GetDouble(AdSecondsSetting, DefaultAdSeconds);
        if (double.IsFinite(seconds) && seconds >= 0 && seconds <= 600) return (float)seconds;
        Log.Warn($"{AdSecondsSetting} = {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a usable ad length; using {DefaultAdSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return DefaultAdSeconds;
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
        if (float.IsNaN(AdSeconds)) AdSeconds = ConfiguredAdSeconds();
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
        float seconds = float.IsNaN(AdSeconds) ? DefaultAdSeconds : AdSeconds;
        var showing = new ShowingAd(this, adUnitId, listener, seconds, Time.GameTime, serial);
        Showing = showing;
        PlaybackStarted?.Invoke(showing);
        MainThread.After(0, () => listener.OnAdShowStart(adUnitId));
        MainThread.After(seconds, () => Finish(serial, AdShowCompletionState.Completed));
    }

    /// <summary>The player clicked the ad.</summary>
    public void Click()
    {
        if (Showing is { } s) s.Listener.OnAdShowClick(s.AdUnitId);
    }

    /// <summary>The player closed the ad: watched to the end it is completed, otherwise skipped.</summary>
    public void Close()
    {
        if (Showing is { } s) CloseShow(s.Serial);
    }

    private void CloseShow(int serial)
    {
        if (Showing is { } s && s.Serial == serial)
            Finish(serial, s.Remaining <= 0 ? AdShowCompletionState.Completed : AdShowCompletionState.Skipped);
    }

    private void Finish(int serial, AdShowCompletionState state)
    {
        if (Showing is not { } s || s.Serial != serial) return; // already closed
        Showing = null;
        PlaybackEnded?.Invoke(s);
        s.Listener.OnAdShowComplete(s.AdUnitId, state);
    }
}
