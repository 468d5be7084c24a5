using System.Globalization;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Saves the game every <see cref="autosaveSeconds"/> of play, so a crash loses at most that much. The save
/// goes through the game's one saver, whose last-activity stamp never waits on the network, so time played is
/// never paid as time away.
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

    /// <summary>Writes the save files, stamps "LastActivityTime" and writes the prefs, for the autosave's reason.</summary>
    public void SaveNow()
    {
        if (InGameManager.instance is not { } manager) return;
        manager.Session.Save(SaveReason.Autosave);
    }
}
