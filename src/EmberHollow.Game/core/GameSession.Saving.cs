using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>Why the game is written to disk; the log says it at every save.</summary>
public enum SaveReason
{
    /// <summary>A minute of play has passed.</summary>
    Autosave,
    /// <summary>The window was minimised (the app went to the background).</summary>
    FocusLost,
    /// <summary>The game is closing.</summary>
    Close,
    /// <summary>A purchase was credited.</summary>
    Purchase,
    /// <summary>A timed reward was granted.</summary>
    Reward,
    /// <summary>Another game was imported.</summary>
    Import,
    /// <summary>The player deleted the save and a new game began.</summary>
    Delete,
}

public sealed partial class GameSession
{
    /// <summary>Raised after a save: why, and whether all its files were written.</summary>
    public event Action<SaveReason, bool>? Saved;

    /// <summary>
    /// The one way the game is saved, whatever asked: the save files, then the last-activity stamp from the
    /// trusted clock (never waiting on the network), then the prefs, all in this frame. False when the save files
    /// could not be written (logged; the whole previous save stays).
    /// </summary>
    public bool Save(SaveReason reason)
    {
        Log.Info("Saving the game: " + Describe(reason));
        bool saved = WriteSaveFiles();
        PrefKeys.SetSeconds(PrefKeys.LastActivityTime, NowSeconds());
        Prefs.Save();
        Saved?.Invoke(reason, saved);
        return saved;
    }

    /// <summary>The save files alone (and the packed time nobody reads), as the game manager's save has always written them.</summary>
    public bool WriteSaveFiles()
    {
        // Only written: nothing reads it back.
        PrefKeys.SetDateTime(PrefKeys.OfflineTime, DeviceClock.Now);
        bool saved = SaveManager.Save(data);
        if (saved) FilesSaved?.Invoke();
        return saved;
    }

    /// <summary>Raised after the save files were all written: what was in memory is now on the disk.</summary>
    public event Action? FilesSaved;

    /// <summary>Reads the save over the game record and the ten product records.</summary>
    public void Load()
    {
        SaveManager.Load(ref data);
        Changed();
    }

    private static string Describe(SaveReason reason) => reason switch
    {
        SaveReason.Autosave => "a minute of play has passed",
        SaveReason.FocusLost => "the window was put away",
        SaveReason.Close => "the game is closing",
        SaveReason.Purchase => "a purchase was credited",
        SaveReason.Reward => "a reward was granted",
        SaveReason.Import => "a save was imported",
        SaveReason.Delete => "the save was deleted and a new game begins",
        _ => reason.ToString(),
    };
}
