using System.Globalization;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Every key the game keeps in the preference store, and the two text forms its timestamps use.
/// Components read and write these keys only through the names here.
/// </summary>
public static class PrefKeys
{
    /// <summary>Trusted seconds when the player last left the app; its presence starts the offline check.</summary>
    public const string LastActivityTime = "LastActivityTime";
    /// <summary>Trusted seconds: start of the free-gem cooldown.</summary>
    public const string LastGemClaimTime = "LastGemClaimTime";
    /// <summary>Trusted seconds: start of the one-hour-boost cooldown.</summary>
    public const string LastOneHourClaimTime = "LastOneHourClaimTime";
    /// <summary>Trusted seconds: start of the free-shop-item cooldown.</summary>
    public const string LastFreeShopItemClaimTime = "LastFreeShopItemClaimTime";
    /// <summary>Packed local date-time of the last daily reward claim.</summary>
    public const string LastDailyRewardTime = "LastDailyRewardTime";
    /// <summary>Packed local date-time written at every save; nothing reads it.</summary>
    public const string OfflineTime = "OfflineTime";
    /// <summary>Integer 1 once the first start has happened (presence only).</summary>
    public const string FirstTimeLogin = "FirstTimeLogin";
    /// <summary>Integer 0 or 1: whether the first-run tutorial is done.</summary>
    public const string TutorialCompleted = "TutorialCompleted";
    /// <summary>Integer 1 once the tutorial's potion-purchase step is done.</summary>
    public const string PotionBuyTotorial = "PotionBuyTotorial";
    /// <summary>Trusted seconds of this game's first start: no stamp of it can be older.</summary>
    public const string FirstStartTime = "FirstStartTime";

    /// <summary>Every key above, for tools and checks that need the whole table.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        LastActivityTime, LastGemClaimTime, LastOneHourClaimTime, LastFreeShopItemClaimTime,
        LastDailyRewardTime, OfflineTime, FirstTimeLogin, TutorialCompleted, PotionBuyTotorial, FirstStartTime,
    ];

    // The achievements live here, not in the save files, whose format stays as it is.

    /// <summary>The unlocked achievements' ids, in the order they were unlocked, joined by commas.</summary>
    public const string AchievementsUnlocked = "AchievementsUnlocked";
    /// <summary>The ids unlocked and not yet seen in the achievements panel, joined by commas.</summary>
    public const string AchievementsUnseen = "AchievementsUnseen";
    /// <summary>Integer: batches started by hand (counted up to the largest target that asks for them).</summary>
    public const string AchievementBatches = "AchievementBatches";
    /// <summary>Integer: raiders claims made.</summary>
    public const string AchievementRaidersClaims = "AchievementRaidersClaims";
    /// <summary>Integer: store purchases credited.</summary>
    public const string AchievementPurchases = "AchievementPurchases";
    /// <summary>Integer: double-income boosts started.</summary>
    public const string AchievementBoosts = "AchievementBoosts";
    /// <summary>Integer: seconds of time away paid for.</summary>
    public const string AchievementSecondsAway = "AchievementSecondsAway";
    /// <summary>Integer: daily rewards claimed in a row.</summary>
    public const string AchievementLoginStreak = "AchievementLoginStreak";
    /// <summary>Packed local date-time of the last daily claim the streak counted (the device clock, as the calendar's).</summary>
    public const string AchievementLastLoginClaim = "AchievementLastLoginClaim";

    /// <summary>Every key the achievements keep.</summary>
    public static readonly IReadOnlyList<string> Achievements =
    [
        AchievementsUnlocked, AchievementsUnseen, AchievementBatches, AchievementRaidersClaims, AchievementPurchases,
        AchievementBoosts, AchievementSecondsAway, AchievementLoginStreak, AchievementLastLoginClaim,
    ];

    /// <summary>
    /// Stores whole seconds as plain decimal digits (no fraction, no separators, no exponent).
    /// A value that is not a finite number is not stored, so a bad reading never poisons the key.
    /// </summary>
    public static void SetSeconds(string key, double seconds)
    {
        if (!double.IsFinite(seconds) || Math.Abs(seconds) >= 9.2e18)
        {
            Log.Warn($"Not storing {key}: {seconds.ToString(CultureInfo.InvariantCulture)} is not a time in seconds");
            return;
        }
        Prefs.SetString(key, FormatSeconds(seconds));
    }

    /// <summary>The text <see cref="SetSeconds"/> stores for <paramref name="seconds"/>.</summary>
    public static string FormatSeconds(double seconds) =>
        ((long)Math.Floor(seconds)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads seconds stored by <see cref="SetSeconds"/> ('.' as decimal point whatever the locale).
    /// A missing key gives false; a value that does not parse counts as missing, with a log line.
    /// </summary>
    public static bool TryGetSeconds(string key, out double seconds)
    {
        seconds = 0;
        if (!TryGetStored(key, out var text)) return false;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) && double.IsFinite(parsed))
        {
            seconds = parsed;
            return true;
        }
        ReportUnreadable(key, text, "a number of seconds");
        return false;
    }

    /// <summary>The stored seconds, or <paramref name="fallback"/> when the key is missing or unreadable.</summary>
    public static double GetSeconds(string key, double fallback = 0) =>
        TryGetSeconds(key, out var seconds) ? seconds : fallback;

    /// <summary>Whether the key holds readable seconds (an unreadable value counts as absent).</summary>
    public static bool HasSeconds(string key) => TryGetSeconds(key, out _);

    /// <summary>
    /// Stores a date-time in the packed 64-bit form (<see cref="DateTime.ToBinary"/>) as decimal text;
    /// a local time is kept as UTC with its kind bit, so it reads back as the same instant.
    /// </summary>
    public static void SetDateTime(string key, DateTime value) =>
        Prefs.SetString(key, FormatDateTime(value));

    /// <summary>The text <see cref="SetDateTime"/> stores for <paramref name="value"/>.</summary>
    public static string FormatDateTime(DateTime value) =>
        value.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a packed date-time (a local one comes back in the device's local time).
    /// A missing key gives false; a value that does not parse counts as missing, with a log line.
    /// </summary>
    public static bool TryGetDateTime(string key, out DateTime value)
    {
        value = default;
        if (!TryGetStored(key, out var text)) return false;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var packed))
        {
            try
            {
                value = DateTime.FromBinary(packed);
                return true;
            }
            catch (ArgumentException)
            {
                // ticks outside the calendar: fall through to the log line
            }
        }
        ReportUnreadable(key, text, "a packed date-time");
        return false;
    }

    private sealed class Reported { public readonly HashSet<(string Key, string Text)> Values = new(); }

    // Some readers ask every frame (the badges): one line per bad value is enough.
    private static void ReportUnreadable(string key, string text, string expected)
    {
        var reported = EngineWorld.Current.Local<Reported>().Values;
        lock (reported)
        {
            if (reported.Count > 100) reported.Clear();
            if (!reported.Add((key, text))) return;
        }
        Log.Warn($"Ignoring stored {key}: '{text}' is not {expected}");
    }

    // Reading a key never throws out of a start or focus step, whatever the store holds.
    private static bool TryGetStored(string key, out string text)
    {
        text = "";
        try
        {
            if (!Prefs.HasKey(key)) return false;
            text = Prefs.GetString(key, "").Trim();
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or InvalidCastException)
        {
            Log.Warn($"Ignoring stored {key}: {e.Message}");
            return false;
        }
    }
}
