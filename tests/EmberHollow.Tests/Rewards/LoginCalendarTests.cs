/*
 * Drives the daily login calendar in the main scene against a device clock read from the field
 * now. A test prepares the stored claim stamp or the save's day, opens the tab, claims, then
 * checks the inventory, the next day, the stamp and the texts. Time moves when a test assigns now;
 * the badge and timer are checked after a frame has run or the tab has opened. The clock, the log
 * event and the time zone are process-wide, so each change is undone when the test ends.
 */
using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Tests.Core;

namespace EmberHollow.Tests.Rewards;

/// <summary>The login calendar through its tab, on a device clock the test sets.</summary>
[Collection(ProcessWideCollection.Name)]
public class LoginCalendarTests : MainSceneTest, IDisposable
{
    private static readonly DateTime Start = new(2026, 6, 10, 9, 30, 0, DateTimeKind.Utc);
    /// <summary>
    /// The clock delegate reads this field on each call, so assigning it moves the game's time at
    /// once without installing a new clock.
    /// </summary>
    private DateTime now = Start;
    private readonly List<string> log = [];

    /// <summary>
    /// The base constructor has already run by the time the clock is replaced and log collecting
    /// starts, so lines logged before that are not in the list.
    /// </summary>
    public LoginCalendarTests()
    {
        DeviceClock.Use(() => now);
        Log.LineWritten += Collect;
    }

    /// <summary>
    /// The base Dispose is hidden, not overridden. Naming IDisposable again on the class is what
    /// makes a call through the interface, as xUnit does it, land here; without it the test clock
    /// and the log handler would outlive the test.
    /// </summary>
    public new void Dispose()
    {
        Log.LineWritten -= Collect;
        DeviceClock.Use(null);
        base.Dispose();
    }

    /// <summary>
    /// Writer and reader take the same lock, and LogLines hands out a copy, so a line logged
    /// meanwhile cannot disturb a test that is enumerating.
    /// </summary>
    private void Collect(string line) { lock (log) log.Add(line); }
    private List<string> LogLines() { lock (log) return [.. log]; }

    private LoginRewardsManager OpenCalendar()
    {
        Game.Find<Navigator>()!.OpenLoginRewards();
        Frames(1);
        return Game.Find<LoginRewardsManager>() ?? throw new InvalidOperationException("No login calendar on the tab.");
    }

    /// <summary>
    /// The pref holds local time while the tests reckon in UTC, so this converts on the way in and
    /// StoredClaim converts back on the way out.
    /// </summary>
    private static void StoreClaim(DateTime utc) => PrefKeys.SetDateTime(PrefKeys.LastDailyRewardTime, utc.ToLocalTime());

    private static DateTime StoredClaim()
    {
        Assert.True(PrefKeys.TryGetDateTime(PrefKeys.LastDailyRewardTime, out var stamp));
        return stamp.ToUniversalTime();
    }

    private static int ItemOf(SceneObject slot) => slot.GetComponent<RewardObject>()!.RewardItem!.ID;

    /// <summary>
    /// A null age stores no stamp at all. A negative age puts the stamp ahead of the clock: -3600
    /// at 09:30 UTC is stored as 10:30 UTC.
    /// </summary>
    [Theory]
    [InlineData(null, true)]        // the very first claim
    [InlineData(86400.0, false)]    // exactly a day is not more than a day
    [InlineData(86401.0, true)]
    [InlineData(-3600.0, false)]    // a claim dated an hour ahead of the clock
    public void A_claim_needs_more_than_a_day_since_the_last(double? secondsAgo, bool granted)
    {
        if (secondsAgo is { } ago) StoreClaim(now.AddSeconds(-ago));
        var calendar = OpenCalendar();
        var week1 = LoginCalendar.Load().week1;

        Game.Tap(calendar.claimButton!);
        Frames(1);

        if (granted)
        {
            Assert.Equal([week1[0]], M.data.InventoryID);
            Assert.Equal(2, M.data.dailyLoginRewardDay);
            Assert.Equal(now, StoredClaim());
            Assert.Equal(1, Prefs.GetInt(PrefKeys.FirstTimeLogin));
        }
        else
        {
            Assert.Empty(M.data.InventoryID);
            Assert.Equal(1, M.data.dailyLoginRewardDay);
        }
        // The future-dated case belongs here too: opening the tab rewrites such a stamp to now, so
        // it is zero seconds old, just as after a grant. The 86400 case matches neither condition
        // and its timer is not checked.
        if (granted || secondsAgo < 0)
        {
            // The wait starts now and is shown in total hours, a whole day of it.
            Assert.Equal("REMAINING TIME\n 24:00:00", calendar.timerText.Text);
            Assert.False(M.loginRewardsNotify!.ActiveSelf);
        }
    }

    /// <summary>
    /// Opening the tab is enough to pull the stamp back to now. Had the stamp three days ahead been
    /// kept, the claim 86401 seconds later would still be refused.
    /// </summary>
    [Fact]
    public void A_stamp_in_the_future_waits_one_day_from_now_not_until_it_comes()
    {
        StoreClaim(now.AddDays(3));
        var calendar = OpenCalendar();
        Assert.Equal(now, StoredClaim());
        Assert.Contains(LogLines(), l => l.Contains("dated after the device clock"));

        now = now.AddSeconds(86401);
        // The badge and the timer text follow the clock only when a frame runs.
        Frames(1);
        Assert.True(M.loginRewardsNotify!.ActiveSelf);
        Assert.Equal("", calendar.timerText.Text);
        calendar.claimButton!.Click();
        Assert.Single(M.data.InventoryID);
    }

    /// <summary>
    /// Day n takes slot n - 1 of the list in force. Day 7 of the first week gives week1[6], then
    /// clears fistWeek and returns to day 1; day 9 of the loop is read as day 1, gives loop[0] and
    /// leaves day 2.
    /// </summary>
    [Theory]
    [InlineData(true, 1, true, 2, false, 0)]
    [InlineData(true, 7, false, 1, false, 6)]  // the seventh claim switches to the loop for good
    [InlineData(false, 3, false, 4, true, 2)]
    [InlineData(false, 7, false, 1, true, 6)]  // the loop starts again
    [InlineData(false, 9, false, 2, true, 0)]  // a day outside the week in a save counts as day 1
    [InlineData(true, -2, true, 2, false, 0)]
    public void A_claim_gives_the_days_item_and_moves_the_calendar_on(
        bool firstWeek, int day, bool nextFirstWeek, int nextDay, bool fromLoop, int slot)
    {
        M.data.fistWeek = firstWeek;
        M.data.dailyLoginRewardDay = day;
        var calendar = LoginCalendar.Load();
        int expected = (fromLoop ? calendar.loop : calendar.week1)[slot];

        // No stamp is stored in this test, so the claim counts as a first one and only the day and
        // the week decide the item.
        OpenCalendar().ClaimReward();

        Assert.Equal([expected], M.data.InventoryID);
        Assert.Equal(nextFirstWeek, M.data.fistWeek);
        Assert.Equal(nextDay, M.data.dailyLoginRewardDay);
        // The warning must appear for days outside 1 to 7 and must be absent for days inside.
        Assert.Equal(day is < 1 or > 7, LogLines().Any(l => l.Contains("is not a day of the calendar")));
    }

    [Fact]
    public void Fourteen_claims_a_day_apart_walk_the_first_week_then_the_loop()
    {
        var calendar = OpenCalendar();
        var content = LoginCalendar.Load();
        // With this copy the expected inventory has 15 entries, the first item twice, which would
        // fail if a claim skipped items already held.
        M.data.InventoryID.Add(content.week1[0]); // an item already held is given again
        for (int claim = 0; claim < 14; claim++)
        {
            // No frame runs between claims, so ClaimReward has to judge the wait from the clock
            // itself and not from a value left by the last frame.
            calendar.ClaimReward();
            now = now.AddSeconds(86401);
        }
        Assert.Equal([content.week1[0], .. content.week1, .. content.loop], M.data.InventoryID);
        Assert.False(M.data.fistWeek);
        Assert.Equal(1, M.data.dailyLoginRewardDay);
        Assert.Equal("Daily Login Rewards <color=#f6e19c>1</color>/ 7", calendar.headerText.Text);
    }

    [Fact]
    public void The_tab_shows_past_days_claimed_and_frames_the_current_one()
    {
        var calendar = OpenCalendar();
        Assert.All(calendar.claimedObjectsWeek1, s => Assert.False(s.ActiveSelf));
        Assert.All(calendar.unclaimedObjectsWeek1, s => Assert.True(s.ActiveSelf));
        Assert.Same(calendar.unclaimedObjectsWeek1[0], calendar.CurrentObject);
        Assert.Equal(calendar.unclaimedObjectsWeek1[0].Rect.CanvasRect, calendar.focusObj.Rect.CanvasRect);
        Assert.Equal("Daily Login Rewards <color=#f6e19c>1</color>/ 7", calendar.headerText.Text);

        // The tab is closed before the save changes because the slots are refreshed when it is
        // shown again.
        Game.Find<Navigator>()!.CloseTabs();
        M.data.fistWeek = false;
        M.data.dailyLoginRewardDay = 7;
        calendar = OpenCalendar(); // showing the tab again refreshes it

        Assert.All(calendar.unclaimedObjectsWeek1.Concat(calendar.claimedObjectsWeek1), s => Assert.False(s.ActiveSelf));
        // On day 7 the six earlier days, slots 0 to 5, show as claimed, and only slot 6 shows as
        // unclaimed.
        Assert.Equal(6, calendar.claimedObjectsLoop.Count(s => s.ActiveSelf));
        Assert.Equal([6], calendar.unclaimedObjectsLoop.Select((s, i) => (s, i)).Where(p => p.s.ActiveSelf).Select(p => p.i));
        Assert.Same(calendar.unclaimedObjectsLoop[6], calendar.CurrentObject);
        Assert.Equal(calendar.unclaimedObjectsLoop[6].Rect.CanvasRect, calendar.focusObj.Rect.CanvasRect);
        // Claimed slots show the items of their days.
        for (int i = 0; i < 6; i++) Assert.Equal(ItemOf(calendar.unclaimedObjectsLoop[i]), ItemOf(calendar.claimedObjectsLoop[i]));
        Assert.Equal("Daily Login Rewards <color=#f6e19c>7</color>/ 7", calendar.headerText.Text);
    }

    [Fact]
    public void A_slot_opens_its_items_details_on_the_top_layer_without_an_action()
    {
        var calendar = OpenCalendar();
        var day3 = calendar.unclaimedObjectsWeek1[2];
        var item = day3.GetComponent<RewardObject>()!.RewardItem!;

        Game.Tap(day3);
        Frames(1);
        var details = Assert.Single(Game.FindAll<ItemDetailObject>());
        Assert.Same(item, details.item);
        Assert.Equal(item.ItemName, details.itemNameText.Text);
        Assert.Equal(item.ItemIcon, details.itemIcon.Picture);
        Assert.Equal(item.itemType.ToString(), details.itemTypeText.Text);
        Assert.False(details.approveButton.SceneObject.ActiveInHierarchy);
        Assert.Same(TopLayer.Current, details.SceneObject.Parent!.GetComponent<TopLayer>());

        // The same tap is repeated once the pop-up is closed and then grants, which shows that the
        // pop-up, not the wait, stopped this one.
        Game.Tap(calendar.claimButton!); // the pop-up owns the pointer: no claim through it
        Assert.Empty(M.data.InventoryID);

        Game.Tap(details.closeButton);
        Frames(1);
        Assert.Empty(Game.FindAll<ItemDetailObject>());
        Game.Tap(calendar.claimButton!);
        Assert.Single(M.data.InventoryID);
    }

    [Fact]
    public void A_granted_claim_reaches_the_save_file_and_the_prefs_file_in_the_same_frame()
    {
        var calendar = OpenCalendar();
        // The files are read with no frame in between, so a save put off to a later frame would
        // fail here.
        calendar.ClaimReward();

        var dataDir = DataDirectory.Path;
        var player = File.ReadAllText(Path.Combine(SaveManager.path, "playerData.txt"));
        Assert.Contains($"\"InventoryID\":[{LoginCalendar.Load().week1[0]}]", player);
        Assert.Contains("\"dailyLoginRewardDay\":2", player);
        var prefs = File.ReadAllText(Path.Combine(dataDir, Prefs.FileName));
        Assert.Contains(PrefKeys.FormatDateTime(now.ToLocalTime()), prefs);
    }

    /// <summary>
    /// Fractions of a second are dropped: 86400 - 3600.7 leaves 82799.3, shown as 22:59:59. Half a
    /// second left still shows zeros, and the text empties at 86400.
    /// </summary>
    [Theory]
    [InlineData(0f, "REMAINING TIME\n 24:00:00")]
    [InlineData(3600.7f, "REMAINING TIME\n 22:59:59")]
    [InlineData(86399.5f, "REMAINING TIME\n 00:00:00")]
    [InlineData(86400f, "")]
    public void The_timer_shows_the_rest_of_the_day(float elapsed, string text) =>
        Assert.Equal(text, LoginRewardsManager.TimerText(elapsed));

    /// <summary>
    /// In UTC the spring pair is 11:00 to 10:00 the next day, 23 hours, and the autumn pair 10:00
    /// to 10:30, 24.5 hours. Subtracting the local times would give 24 and 23.5 hours and turn both
    /// results round.
    /// </summary>
    [Theory]
    // Spring forward: 12:00 to 12:00 on the clock is 23 hours.
    [InlineData("2026-03-28T12:00:00", "2026-03-29T12:00:00", false, "REMAINING TIME\n 01:00:00")]
    // Fall back: 12:00 to 11:30 on the clock is 24.5 hours.
    [InlineData("2026-10-24T12:00:00", "2026-10-25T11:30:00", true, "")]
    public void A_day_across_a_clock_change_is_24_hours(string claimedLocal, string nowLocal, bool granted, string timer)
    {
        var zone = Environment.GetEnvironmentVariable("TZ");
        Environment.SetEnvironmentVariable("TZ", "Europe/Berlin");
        // TimeZoneInfo caches the local zone, so the cache is cleared after the variable is set
        // and again after it is restored. The assertion below stops the test where the variable
        // has no effect.
        TimeZoneInfo.ClearCachedData();
        try
        {
            Assert.Equal("Europe/Berlin", TimeZoneInfo.Local.Id);
            var claimed = DateTime.Parse(claimedLocal, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal);
            now = DateTime.Parse(nowLocal, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal).ToUniversalTime();
            PrefKeys.SetDateTime(PrefKeys.LastDailyRewardTime, claimed);

            var calendar = OpenCalendar();
            Assert.Equal(timer, calendar.timerText.Text);
            Assert.Equal(granted, M.loginRewardsNotify!.ActiveSelf);
            calendar.ClaimReward();
            Assert.Equal(granted ? 1 : 0, M.data.InventoryID.Count);
        }
        finally
        {
            // If TZ was not set before, zone is null, and setting null removes the variable again.
            Environment.SetEnvironmentVariable("TZ", zone);
            TimeZoneInfo.ClearCachedData();
        }
    }
}
