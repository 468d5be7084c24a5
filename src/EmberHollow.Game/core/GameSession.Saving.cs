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
        StampActivity(NowSeconds());
        Prefs.Save();
        Saved?.Invoke(reason, saved);
        return saved;
    }

    // ---- the last-activity stamp ----

    private enum AwayState { Paid, Checking, Owed }

    // Time away that the offline check has not paid yet. While it is being checked the stamp stays where the time
    // away began; once the check knows how long it was but could not pay (no connection), a save writes the stamp
    // that long before now, so the time away is kept whole and the time played since is not paid as time away.
    private AwayState away = AwayState.Paid;
    private double owedSeconds;
    // Whether a save has written the unpaid time away into the stamp since it was measured.
    private bool owedInStamp;
    private bool reportedBackwards;

    /// <summary>The offline check began measuring time away from the stored stamp.</summary>
    public void AwayCheckStarted() => away = AwayState.Checking;

    /// <summary>The offline check measured <paramref name="seconds"/> of time away but could not pay them.</summary>
    public void AwayOwed(double seconds)
    {
        away = AwayState.Owed;
        owedSeconds = Math.Max(0, seconds);
        owedInStamp = false;
    }

    /// <summary>The time away was paid, or there was none to pay: the stamp follows the clock again.</summary>
    public void AwayPaid() => away = AwayState.Paid;

    /// <summary>The time away measured but not paid yet, if any.</summary>
    public bool TryGetOwedAway(out double seconds)
    {
        seconds = owedSeconds;
        return away == AwayState.Owed;
    }

    /// <summary>
    /// Whether the stored stamp already stands that unpaid time before the last save, so a check that measures
    /// from it counts the time away since that save as well.
    /// </summary>
    public bool OwedAwayIsInStamp => away == AwayState.Owed && owedInStamp;

    /// <summary>
    /// Stores the last-activity stamp for a save at <paramref name="now"/>: never earlier than the stamp stored
    /// (one bad reading must not make a later honest start pay for years), and never past time away not paid.
    /// </summary>
    private void StampActivity(double now)
    {
        // A game that closes before its clock's first reading is logged still records its first start here.
        if (TimeManager.HasReading) FirstStart(now);
        if (away == AwayState.Checking) return;
        double stamp = away == AwayState.Owed ? now - owedSeconds : now;
        if (PrefKeys.TryGetSeconds(PrefKeys.LastActivityTime, out double stored) && stamp < stored)
        {
            if (!reportedBackwards)
                Log.Warn($"The trusted clock reads {PrefKeys.FormatSeconds(stamp)}, earlier than the stored {PrefKeys.LastActivityTime} {PrefKeys.FormatSeconds(stored)}; the stamp stays");
            reportedBackwards = true;
            return;
        }
        reportedBackwards = false;
        PrefKeys.SetSeconds(PrefKeys.LastActivityTime, stamp);
        if (away == AwayState.Owed) owedInStamp = true;
    }

    // ---- judging stored stamps ----

    /// <summary>What a stored stamp came to.</summary>
    public enum StampReading { Missing, Good, Renewed, ClockBehind }

    /// <summary>
    /// Reads a trusted-seconds stamp by the game's rule (see <see cref="Stamps.Judge"/>): a damaged one (not a
    /// number, before the first start, more than a day ahead) is logged and renewed to now, and
    /// <paramref name="seconds"/> is then now, so it pays nothing. Read against a settled clock only.
    /// </summary>
    public StampReading ReadStamp(string key, out double seconds)
    {
        seconds = 0;
        if (!Prefs.HasKey(key)) return StampReading.Missing;
        double stored = PrefKeys.TryGetSeconds(key, out double parsed) ? parsed : double.NaN;
        return JudgeStamp(key, stored, NowSeconds(), out seconds);
    }

    /// <summary>Judges a stamp read earlier (the offline check keeps the one it began with) against <paramref name="now"/>.</summary>
    public StampReading JudgeStamp(string key, double stored, double now, out double seconds)
    {
        double first = FirstStart(now);
        seconds = stored;
        switch (Stamps.Judge(stored, now, first))
        {
            case Stamps.Verdict.Damaged:
                Log.Warn($"Stored {key} {(double.IsFinite(stored) ? PrefKeys.FormatSeconds(stored) : Prefs.GetString(key))} is damaged ({Stamps.Damage(stored, now, first)}): it pays nothing and is renewed");
                PrefKeys.SetSeconds(key, now);
                seconds = now;
                return StampReading.Renewed;
            case Stamps.Verdict.ClockBehind:
                Log.Warn($"The trusted clock reads {PrefKeys.FormatSeconds(now)}, before this game's first start {PrefKeys.FormatSeconds(first)}; {key} is kept and no time is counted from it");
                return StampReading.ClockBehind;
            default:
                return StampReading.Good;
        }
    }

    /// <summary>
    /// The trusted seconds of this game's first start, recorded the first time they are asked for: a game saved
    /// before they were kept takes the earliest stamp it holds, so its time away still pays.
    /// </summary>
    public double FirstStart(double now)
    {
        if (PrefKeys.TryGetSeconds(PrefKeys.FirstStartTime, out double kept) && kept >= Stamps.EarliestSeconds) return kept;
        bool damaged = Prefs.HasKey(PrefKeys.FirstStartTime);
        double first = now;
        string from = "the clock now";
        foreach (var key in Stamps.TrustedKeys)
        {
            // Only stamps that could be true stand for the first start; a poisoned one would let itself through.
            if (PrefKeys.TryGetSeconds(key, out double stamp) && stamp >= Stamps.EarliestSeconds
                && stamp <= now + Stamps.AheadToleranceSeconds && stamp < first)
            {
                first = stamp;
                from = "the earliest stamp this game holds, " + key;
            }
        }
        PrefKeys.SetSeconds(PrefKeys.FirstStartTime, first);
        // A new game's first start is no news; one taken from older stamps, or put back after damage, is.
        string line = $"This game's first start is recorded as {PrefKeys.FormatSeconds(first)} ({from})";
        if (damaged) Log.Warn($"Stored {PrefKeys.FirstStartTime} is damaged; " + line);
        else if (first != now) Log.Info(line);
        return first;
    }

    /// <summary>The save files alone (and the packed time nobody reads), as the game manager's save has always written them.</summary>
    public bool WriteSaveFiles()
    {
        // Only written: nothing reads it back.
        PrefKeys.SetDateTime(PrefKeys.OfflineTime, DeviceClock.Now);
        bool saved = SaveManager.Save(data);
        lastSaveFailed = !saved;
        if (saved) FilesSaved?.Invoke();
        return saved;
    }

    // Set while the newest state lives only in memory: reading the save back would go back to an older game.
    private bool lastSaveFailed;

    /// <summary>Raised after the save files were all written: what was in memory is now on the disk.</summary>
    public event Action? FilesSaved;

    /// <summary>The store transactions credited to this game; saved in the same commit as the gems they brought.</summary>
    public CreditedPurchases Purchases { get; } = new();

    /// <summary>Whether the store transaction's gems were credited already (in this run, or in the save it loaded).</summary>
    public bool IsCredited(string transactionId) => Purchases.Contains(transactionId);

    /// <summary>Notes a credited transaction; the next save carries it with the gems.</summary>
    public void RecordCredited(string transactionId)
    {
        if (Purchases.Add(transactionId)) Changed();
    }

    /// <summary>
    /// Reads the save over the game record and the ten product records; after a save that failed it keeps the
    /// game in memory, which is newer than anything on the disk.
    /// </summary>
    public void Load()
    {
        if (lastSaveFailed)
        {
            Log.Warn("Not reading the save back: the last save could not be written, so the game in memory is the newer one");
            return;
        }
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
