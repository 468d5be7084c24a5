namespace EmberHollow.Game;

/// <summary>
/// How a stored trusted-seconds stamp (the last activity, a claim time) is judged against the trusted clock,
/// so a stamp poisoned in the prefs, or written from one bad clock reading, never pays years.
/// </summary>
public static class Stamps
{
    /// <summary>2000-01-01 00:00 UTC in seconds since 1900: no stamp of this game can be older.</summary>
    public const double EarliestSeconds = 3_155_673_600;

    /// <summary>How far a stamp may lie ahead of the clock (clocks disagree by seconds, time zones by hours).</summary>
    public const double AheadToleranceSeconds = 86_400;

    public enum Verdict
    {
        /// <summary>The stamp stands: time since it counts.</summary>
        Good,
        /// <summary>Not a number, before this game's first start, or more than a day ahead: it pays nothing and is renewed.</summary>
        Damaged,
        /// <summary>The clock reads before this game's first start: the clock is wrong, not the stamp, which is kept; nothing is paid.</summary>
        ClockBehind,
    }

    public static Verdict Judge(double stored, double now, double firstStart)
    {
        if (!double.IsFinite(stored) || stored < firstStart) return Verdict.Damaged;
        // A clock that went back before the first start would make every stamp look a day ahead; renewing them to
        // its reading would poison them for the next honest start, so they stay as they are.
        if (now < firstStart - AheadToleranceSeconds) return Verdict.ClockBehind;
        if (stored > now + AheadToleranceSeconds) return Verdict.Damaged;
        return Verdict.Good;
    }

    /// <summary>Why <see cref="Judge"/> found a stamp damaged, in a few words for the log.</summary>
    public static string Damage(double stored, double now, double firstStart) =>
        !double.IsFinite(stored) ? "it is not a number"
        : stored < firstStart ? "it is before this game's first start"
        : stored > now + AheadToleranceSeconds ? "it is more than a day ahead of the trusted clock"
        : "it is in order";

    /// <summary>The stamp keys measured on the trusted clock, whose earliest stands for the first start of an older game.</summary>
    public static readonly IReadOnlyList<string> TrustedKeys =
    [
        PrefKeys.LastActivityTime, PrefKeys.LastGemClaimTime, PrefKeys.LastOneHourClaimTime, PrefKeys.LastFreeShopItemClaimTime,
    ];
}
