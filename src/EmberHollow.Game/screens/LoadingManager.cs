using System.Collections;
using System.Diagnostics;
using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>
/// The first screen: loads the main scene in the background and switches to it once the minimum display
/// time has passed and the platform reports a network. Offline, it shows the no-connection pop-up and waits
/// for the player to retry, or to play offline (its button, its X or the back key).
/// </summary>
public sealed class LoadingManager : Component
{
    public string sceneToLoad = MainScene.Name;
    public SceneLoadOperation? @async;
    public SceneObject? internetConnectionErrorPopUp;
    public bool connectionDone;
    public bool waitedForAWhile;
    public float minWaitTime = 1.5f;
    /// <summary>The player chose to play without a connection: the switch no longer waits for one.</summary>
    public bool playingOffline;

    /// <summary>The bar under the title; it follows the load, never ahead of the minimum time.</summary>
    public Image? progressFill;

    private float shownSeconds;

    protected override void OnStart()
    {
        StartTask(WaitForMinTime());
        CheckConnection();
        StartTask(LoadAsyncOperation());
    }

    protected override void OnFrame()
    {
        shownSeconds += Time.DeltaTime;
        if (progressFill != null) progressFill.FillAmount = Progress;
        if (Input.BackPressed && internetConnectionErrorPopUp is { ActiveSelf: true }) PlayOffline();
        // The release is repeated until the switch: the load may finish frames after the conditions hold.
        if (@async != null && (connectionDone || playingOffline) && waitedForAWhile) @async.AllowActivation = true;
    }

    protected override void OnDestroyed()
    {
        // Destroyed by the switch itself: log how long the player waited for the game.
        if (@async is not { AllowActivation: true }) return;
        var sinceStart = DeviceClock.Now - Process.GetCurrentProcess().StartTime;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Scene {0} shown {1:0} ms after start.", sceneToLoad, sinceStart.TotalMilliseconds));
    }

    /// <summary>How full the bar is: the load's share, held back by the share of the minimum time still to wait.</summary>
    public float Progress
    {
        get
        {
            float load = @async == null ? 0f : Math.Min(1f, @async.Progress / 0.9f);
            float wait = minWaitTime <= 0 || waitedForAWhile ? 1f : Math.Min(1f, shownSeconds / minWaitTime);
            return Math.Min(load, wait);
        }
    }

    public void CheckConnection()
    {
        if (Services.IsNetworkReachable)
        {
            internetConnectionErrorPopUp?.SetActive(false);
            connectionDone = true;
        }
        else
        {
            Log.Info("Error. Check internet connection!");
            internetConnectionErrorPopUp?.SetActive(true);
            connectionDone = false;
        }
    }

    /// <summary>Bound to the pop-up's Retry button.</summary>
    public void RetryConnection()
    {
        internetConnectionErrorPopUp?.SetActive(false);
        CheckConnection();
    }

    /// <summary>
    /// The pop-up's "Play offline" (its X and the back key too): the shop opens without a connection, and what
    /// needs one says so when pressed.
    /// </summary>
    public void PlayOffline()
    {
        internetConnectionErrorPopUp?.SetActive(false);
        if (playingOffline) return;
        playingOffline = true;
        Log.Info("Playing offline.");
    }

    public IEnumerator WaitForMinTime()
    {
        if (minWaitTime > 0) yield return new WaitSeconds(minWaitTime);
        waitedForAWhile = true;
    }

    public IEnumerator LoadAsyncOperation()
    {
        @async = Scenes.LoadInBackground(sceneToLoad);
        @async.AllowActivation = false;
        yield return @async;
    }
}
