using System.Collections;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The cooldown the free gems, the free shop item and the one-hour grant share: counted from a claim time
/// stored under <see cref="Key"/> in trusted seconds, advanced by the frame time in between re-reads. Its owner
/// copies <see cref="Text"/> to the label the screen gave it.
/// </summary>
public sealed class ClaimTimer
{
    public string Key { get; }
    public int Cooldown { get; }
    public string ReadyText { get; }

    /// <summary>Seconds since the last claim, as the timer knows it; stops growing at the cooldown.</summary>
    public double timePassed;

    // The label changes once a minute: the text is only rebuilt when the shown minute does.
    private long shownMinute = long.MinValue;
    private string text;

    public ClaimTimer(string key, int cooldown, string readyText)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cooldown);
        Key = key;
        Cooldown = cooldown;
        ReadyText = readyText;
        text = readyText;
    }

    /// <summary>Whether a claim time is stored (an unreadable one counts as none).</summary>
    public bool IsStored
    {
        get
        {
            // Asked every frame: the stored text is read again only after the prefs changed.
            int v = Prefs.Version;
            if (v != storedVersion)
            {
                stored = PrefKeys.HasSeconds(Key);
                storedVersion = v;
            }
            return stored;
        }
    }
    private bool stored;
    private int storedVersion = -1;

    /// <summary>A claim is allowed exactly while the label shows the ready text.</summary>
    public bool Ready => !IsStored || timePassed >= Cooldown;

    /// <summary>What the label shows: the hours and minutes left, or the ready text.</summary>
    public string Text => text;

    /// <summary>
    /// Takes the time since the stored claim from the trusted clock. A claim time ahead of the clock counts
    /// as a claim made now, so a clock that went back never makes anyone wait longer than one cooldown.
    /// </summary>
    public void ReRead()
    {
        if (!PrefKeys.TryGetSeconds(Key, out var claimed)) return;
        timePassed = Math.Max(0, FrameClock.NowSeconds() - claimed);
    }

    /// <summary>
    /// Re-reads now, and again once the clock has asked the time server: until then the trusted time is only
    /// an estimate (the device clock's at first), which a claim time from the server must not be measured against.
    /// </summary>
    public IEnumerator ReReadWhenSettled()
    {
        ReRead();
        // Joins the exchange the clock starts at creation and on regaining focus, whichever component asks first.
        var reading = TimeManager.Refresh();
        if (!reading.IsCompleted) yield return reading;
        // Against a settled clock the stored time is judged too: a damaged one is renewed, so it grants nothing early.
        if (GameSession.Current.ReadStamp(Key, out var claimed) != GameSession.StampReading.Missing)
            timePassed = Math.Max(0, FrameClock.NowSeconds() - claimed);
    }

    /// <summary>One frame: counts down while a claim is stored and the cooldown runs, and updates <see cref="Text"/>.</summary>
    public void Tick(float deltaTime)
    {
        if (IsStored && timePassed < Cooldown)
        {
            timePassed += deltaTime;
            ShowRemaining((float)(Cooldown - timePassed));
        }
        else
        {
            text = ReadyText;
            shownMinute = long.MinValue;
        }
    }

    /// <summary>Starts the countdown from the full cooldown, as right after a claim.</summary>
    public void Restart() => timePassed = 0;

    private void ShowRemaining(float remaining)
    {
        // The minute count as the time notation rounds it (to the millisecond, halves away from zero).
        long minute = (long)Math.Round((double)remaining * 1000.0, MidpointRounding.AwayFromZero) / 60_000;
        if (minute != shownMinute)
        {
            shownMinute = minute;
            text = Notation.NotateHMTime(remaining);
        }
    }
}
