using System.Collections;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Online checks: each operation starts a task that probes once, without blocking the frame, and records
/// the outcome in <see cref="InGameManager.hasInternetConnection"/>. Components that grant something only
/// while online run <see cref="BeforeAction"/> as their own task.
/// </summary>
public class InternetCheck : Component
{
    /// <summary>Records the outcome; shows nothing.</summary>
    public void CheckNetworkConnection() => StartTask(Probe(onOnline: null, showPanelOnFailure: false, hidePanelOnSuccess: false));

    /// <summary>The error panel's Retry: online hides the panel, still offline leaves it as it is.</summary>
    public void RetryNetworkConnection() => StartTask(Probe(onOnline: null, showPanelOnFailure: false, hidePanelOnSuccess: true));

    /// <summary>Offline shows the error panel.</summary>
    public void CheckNetworkBeforeAction() => StartTask(BeforeAction(null));

    /// <summary>
    /// The check-before-action task: probe; offline shows the network error panel and does nothing else (the
    /// action is not queued: the player starts it again); online runs <paramref name="action"/> in the same step.
    /// </summary>
    public static IEnumerator BeforeAction(Action? action) =>
        Probe(action, showPanelOnFailure: true, hidePanelOnSuccess: false);

    /// <summary>The same with an action for the offline case too (a claim that must let go of its press).</summary>
    public static IEnumerator BeforeAction(Action? action, Action? offline) =>
        Probe(action, showPanelOnFailure: true, hidePanelOnSuccess: false, onOffline: offline);

    private static IEnumerator Probe(Action? onOnline, bool showPanelOnFailure, bool hidePanelOnSuccess, Action? onOffline = null)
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
            manager?.offline?.ConnectionReturned();
            if (onOnline == null) yield break;
            // The action reads the trusted clock: a reading asked for at start or on return settles first.
            yield return new WaitTask(TimeManager.Settled);
            onOnline();
        }
        else
        {
            if (showPanelOnFailure && manager?.NetworkErrorPanel is { } panel) TopLayer.ShowOnTop(panel);
            onOffline?.Invoke();
        }
    }
}
