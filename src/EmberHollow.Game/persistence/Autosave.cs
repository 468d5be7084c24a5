using System.Globalization;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Saves the game every <see cref="autosaveSeconds"/> of play, so a crash loses at most that much.
/// The last-activity stamp comes from the clock's estimate (last trusted reading plus monotonic time
/// since), so an autosave never waits on the network, and time played is never paid as time away.
/// </summary>
public class Autosave : Component
{
    public const string IntervalSetting = "autosaveSeconds";
    public const double DefaultIntervalSeconds = 60;

    /// <summary>Seconds of play between saves, from the setting.</summary>
    public double autosaveSeconds = DefaultIntervalSeconds;

    private double sinceSave;

    protected override void OnCreate()
    {
        if (!Settings.Has(IntervalSetting)) return;
        // A value that is no number at all gets the same warning as one that is no positive number.
        string text = Settings.GetString(IntervalSetting);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double configured)
            && double.IsFinite(configured) && configured > 0)
        {
            autosaveSeconds = configured;
        }
        else
        {
            Log.Warn($"{IntervalSetting} = {text} is not a positive number of seconds; saving every {DefaultIntervalSeconds.ToString(CultureInfo.InvariantCulture)}");
            autosaveSeconds = DefaultIntervalSeconds;
        }
    }

    protected override void OnFrame()
    {
        // Frames stop while the window is minimised, so only time actually played counts.
        sinceSave += Time.DeltaTime;
        if (sinceSave < autosaveSeconds) return;
        sinceSave = 0;
        SaveNow();
    }

    protected override void OnFocus(bool hasFocus)
    {
        // Losing focus has just saved through the game manager; count the next interval from here.
        if (!hasFocus) sinceSave = 0;
    }

    /// <summary>Writes the save files and stamps "LastActivityTime" without touching the network.</summary>
    public void SaveNow()
    {
        var manager = InGameManager.instance;
        if (manager is null) return;
        manager.SaveJson();
        PrefKeys.SetSeconds(PrefKeys.LastActivityTime, Math.Floor(TimeManager.EstimatedNow() / 1000));
        Prefs.Save();
    }
}
