using System.Collections;
using EmberHollow.Engine;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>
/// Online checks: each operation starts a task that probes once, without blocking the frame, and records
/// the outcome in <see cref="InGameManager.hasInternetConnection"/>. Components that grant something only
/// while online run <see cref="BeforeAction(Action?)"/> as their own task; what needs the connection without
/// checking first asks <see cref="SaysOffline"/> when pressed.
/// </summary>
public class InternetCheck : Component
{
    // What the panel names when a press finds no connection.
    public const string AdsNeed = "Ads need a network connection.";
    public const string FreeGemsNeed = "Free gems come with an ad, which needs a network connection.";
    public const string OneHourNeed = "The one-hour grant needs a network connection.";
    public const string GameServicesNeed = "Game services need a network connection.";
    public const string OfflineEarningsNeed = "Your earnings while away are paid once the game is back online; the time is kept until then.";

    /// <summary>Records the outcome; shows nothing.</summary>
    public void CheckNetworkConnection() => StartTask(Probe(onOnline: null, showPanelOnFailure: false, hidePanelOnSuccess: false));

    /// <summary>The error panel's Retry: online hides the panel (and pays a time away a failed check kept), still offline leaves it as it is.</summary>
    public void RetryNetworkConnection() => StartTask(Probe(onOnline: null, showPanelOnFailure: false, hidePanelOnSuccess: true));

    /// <summary>Offline shows the error panel.</summary>
    public void CheckNetworkBeforeAction() => StartTask(BeforeAction(null));

    /// <summary>
    /// The check-before-action task: probe; offline shows the network error panel and does nothing else (the
    /// action is not queued: the player starts it again); online runs <paramref name="action"/> in the same step.
    /// </summary>
    public static IEnumerator BeforeAction(Action? action) =>
        Probe(action, showPanelOnFailure: true, hidePanelOnSuccess: false);

    /// <summary>
    /// The same with an action for the offline case too (a claim that must let go of its press), and what the
    /// panel names as needing the connection.
    /// </summary>
    public static IEnumerator BeforeAction(Action? action, Action? offline, string? need = null) =>
        Probe(action, showPanelOnFailure: true, hidePanelOnSuccess: false, onOffline: offline, need: need);

    /// <summary>
    /// For a press that needs the connection and checks nothing first: when the machine reports no network, the
    /// network error panel says what needed it and the press does nothing else (true). The player retries from
    /// the panel or presses again once back online.
    /// </summary>
    public static bool SaysOffline(string need)
    {
        if (Services.IsNetworkReachable) return false;
        ShowNetworkError(need);
        return true;
    }

    /// <summary>Shows the network error panel above every other overlay, naming what needed the connection.</summary>
    public static void ShowNetworkError(string? need = null)
    {
        if (InGameManager.instance?.NetworkError is not { } parts) return;
        parts.Message.Text = NetworkErrorPanelView.MessageFor(need);
        TopLayer.ShowOnTop(parts.Overlay);
    }

    private static IEnumerator Probe(Action? onOnline, bool showPanelOnFailure, bool hidePanelOnSuccess, Action? onOffline = null,
        string? need = null)
    {
        Task<bool> probe;
        try { probe = Connectivity.Probe.IsOnlineAsync(); }
        catch (Exception e)
        {
            // A probe must not throw; one that does counts as offline rather than killing the caller's task.
            Log.Warn("Connectivity probe failed to start: " + e.Message);
            probe = Task.FromResult(false);
        }
        // Always across at least one frame, so the caller's own step finishes before the outcome acts.
        yield return new WaitTask(probe);
        bool online = probe.IsCompletedSuccessfully && probe.Result;

        var manager = InGameManager.instance;
        if (manager != null) manager.hasInternetConnection = online;
        if (online)
        {
            if (hidePanelOnSuccess) TopLayer.HideFromTop(manager?.NetworkErrorPanel);
            // Time away that went unpaid for want of a connection is paid as soon as one is seen.
            manager?.offline?.PayKeptTimeAway();
            if (onOnline == null) yield break;
            // The action reads the trusted clock: a reading asked for at start or on return settles first.
            yield return new WaitTask(TimeManager.Settled);
            onOnline();
        }
        else
        {
            if (showPanelOnFailure) ShowNetworkError(need);
            onOffline?.Invoke();
        }
    }
}
