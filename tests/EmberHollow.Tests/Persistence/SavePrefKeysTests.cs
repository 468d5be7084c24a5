using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Tests.Persistence;

public class SavePrefKeysTests : SaveTest
{
    [Theory]
    [InlineData(3777186432.0, "3777186432")]
    [InlineData(3777186432.9, "3777186432")]
    [InlineData(0.0, "0")]
    [InlineData(4294967295.0, "4294967295")]
    public void Seconds_are_stored_as_plain_digits_whatever_the_locale(double seconds, string stored)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");   // ',' decimal point, '.' thousands
            PrefKeys.SetSeconds(PrefKeys.LastActivityTime, seconds);
            Assert.Equal(stored, Prefs.GetString(PrefKeys.LastActivityTime));
            Assert.True(PrefKeys.TryGetSeconds(PrefKeys.LastActivityTime, out var read));
            Assert.Equal(Math.Floor(seconds), read);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("3777186432", true, 3777186432.0)]
    [InlineData("3777186432.5", true, 3777186432.5)]   // an older build wrote the double's own text
    [InlineData(" 12 ", true, 12.0)]
    [InlineData("abc", false, 0.0)]
    [InlineData("", false, 0.0)]
    [InlineData("1,5", false, 0.0)]
    [InlineData("NaN", false, 0.0)]
    [InlineData("Infinity", false, 0.0)]
    [InlineData("1e999", false, 0.0)]
    public void Stored_seconds_that_do_not_parse_count_as_absent(string stored, bool readable, double expected)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            Prefs.SetString(PrefKeys.LastGemClaimTime, stored);
            Assert.Equal(readable, PrefKeys.TryGetSeconds(PrefKeys.LastGemClaimTime, out var seconds));
            Assert.Equal(expected, seconds);
            Assert.Equal(readable, PrefKeys.HasSeconds(PrefKeys.LastGemClaimTime));
            Assert.Equal(readable ? expected : -1, PrefKeys.GetSeconds(PrefKeys.LastGemClaimTime, -1));
            // One line however often it is read (the badges read every frame).
            Assert.Equal(readable ? 0 : 1, NewLog().Count(l => l.Contains(PrefKeys.LastGemClaimTime)));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_missing_key_or_a_value_of_the_other_kind_reads_as_absent_without_throwing()
    {
        Assert.False(PrefKeys.TryGetSeconds(PrefKeys.LastOneHourClaimTime, out _));
        Assert.Empty(NewLog());
        Prefs.SetInt(PrefKeys.LastOneHourClaimTime, 5);
        Assert.False(PrefKeys.TryGetSeconds(PrefKeys.LastOneHourClaimTime, out _));
        Assert.False(PrefKeys.TryGetDateTime(PrefKeys.LastDailyRewardTime, out _));
    }

    [Fact]
    public void A_time_that_is_not_finite_is_not_stored()
    {
        PrefKeys.SetSeconds(PrefKeys.LastActivityTime, 100);
        PrefKeys.SetSeconds(PrefKeys.LastActivityTime, double.NaN);
        Assert.Equal("100", Prefs.GetString(PrefKeys.LastActivityTime));
        Assert.Contains(NewLog(), l => l.Contains(PrefKeys.LastActivityTime));
    }

    [Fact]
    public void A_local_date_time_round_trips_in_the_packed_form()
    {
        var now = new DateTime(2026, 12, 23, 9, 30, 15, 123, DateTimeKind.Local).AddTicks(4567);
        PrefKeys.SetDateTime(PrefKeys.LastDailyRewardTime, now);

        string stored = Prefs.GetString(PrefKeys.LastDailyRewardTime);
        Assert.Equal(now.ToBinary().ToString(CultureInfo.InvariantCulture), stored);
        Assert.True(long.Parse(stored, CultureInfo.InvariantCulture) < 0);   // the top bit marks a local time
        Assert.True(PrefKeys.TryGetDateTime(PrefKeys.LastDailyRewardTime, out var read));
        Assert.Equal(DateTimeKind.Local, read.Kind);
        Assert.Equal(now, read);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("12.5")]
    [InlineData("")]
    [InlineData("9223372036854775807")]   // ticks past the end of the calendar
    public void A_packed_date_time_that_does_not_parse_counts_as_absent(string stored)
    {
        Prefs.SetString(PrefKeys.OfflineTime, stored);
        Assert.False(PrefKeys.TryGetDateTime(PrefKeys.OfflineTime, out _));
        Assert.Contains(NewLog(), l => l.Contains(PrefKeys.OfflineTime));
    }

    [Fact]
    public void A_store_that_cannot_be_read_is_kept_aside_and_not_overwritten()
    {
        Prefs.SetString(PrefKeys.LastGemClaimTime, "3777186432");
        Prefs.Save();
        string path = Prefs.FilePath, stored = File.ReadAllText(path);
        Prefs.Reload();

        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))   // another program holds it
            Assert.False(Prefs.HasKey(PrefKeys.LastGemClaimTime));
        Prefs.SetInt(PrefKeys.TutorialCompleted, 0);
        Prefs.Save();

        var aside = Assert.Single(Directory.GetFiles(DataDir, Prefs.FileName + ".corrupt-*"));
        Assert.Equal(stored, File.ReadAllText(aside));
        Assert.Contains(NewLog(), l => l.Contains(Path.GetFileName(aside)));
    }

    [Fact]
    public void The_key_table_has_every_key_once()
    {
        Assert.Equal(
            ["LastActivityTime", "LastGemClaimTime", "LastOneHourClaimTime", "LastFreeShopItemClaimTime", "LastDailyRewardTime",
             "OfflineTime", "FirstTimeLogin", "TutorialCompleted", "PotionBuyTotorial", "FirstStartTime"],
            PrefKeys.All);
    }
}
