using System.Globalization;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The login-rewards tab: a seven-day calendar. Each claim gives the current day's item and moves the calendar
/// one day on, once more than a day has passed since the previous claim. The first seven claims use the week-1
/// row, after which the loop row repeats for good. Time is the device's own clock, not the trusted one.
/// </summary>
public class LoginRewardsManager : Component, IPanelController
{
    public List<SceneObject> unclaimedObjectsWeek1 = new();
    public List<SceneObject> claimedObjectsWeek1 = new();
    public List<SceneObject> unclaimedObjectsLoop = new();
    public List<SceneObject> claimedObjectsLoop = new();
    public Button? claimButton;
    public SceneObject focusObj = null!;
    private SceneObject? currentObject;
    public Label headerText = null!;
    public Label timerText = null!;
    private const float OneDayToSec = 86400f;
    public Template? itemDetailTemplate;
    public SceneObject? panelTransform;

    private long shownSecond = long.MinValue;

    /// <summary>The unclaimed slot of the current day, as the last refresh found it.</summary>
    public SceneObject? CurrentObject => currentObject;

    /// <summary>
    /// The calendar's slots (each unclaimed one with its day's item from the calendar's content), its controls
    /// and its details pop-up. The calendar runs on the tab: created when the tab is first shown, refreshed
    /// every time it is shown again.
    /// </summary>
    public void Hand(IPanelParts parts, ScreenBinding binding)
    {
        var p = (LoginRewardsParts)parts;
        var items = binding.Manager.itemManager;
        var content = LoginCalendar.Load();
        for (int i = 0; i < LoginCalendar.Days; i++)
        {
            Reward(p.UnclaimedWeek1[i]).RewardItem = ShippedItems.Find(items, content.week1[i]);
            Reward(p.UnclaimedLoop[i]).RewardItem = ShippedItems.Find(items, content.loop[i]);
        }
        unclaimedObjectsWeek1 = [.. p.UnclaimedWeek1];
        claimedObjectsWeek1 = [.. p.ClaimedWeek1];
        unclaimedObjectsLoop = [.. p.UnclaimedLoop];
        claimedObjectsLoop = [.. p.ClaimedLoop];
        focusObj = p.Focus;
        headerText = p.Header;
        timerText = p.Timer;
        claimButton = p.ClaimButton;
        itemDetailTemplate = p.ItemDetails;
        panelTransform = p.Top.SceneObject;
        HonestButton.On(p.ClaimButton, Theme.GreenButton, () => RewardReady() ? Refusal.None : Refusal.Refused, ClaimRefusalText);
    }

    /// <summary>Why a claim would be refused now (the day has not passed yet), or null.</summary>
    public static string? ClaimRefusalText()
    {
        if (!TryGetElapsed(out float elapsed) || elapsed > OneDayToSec) return null;
        long seconds = (long)Math.Round((double)(OneDayToSec - elapsed) * 1000.0, MidpointRounding.AwayFromZero) / 1000;
        return string.Create(CultureInfo.InvariantCulture,
            $"Today's reward is claimed.\nThe next one is ready in {seconds / 3600:00}:{seconds / 60 % 60:00}:{seconds % 60:00}.");
    }

    /// <summary>Whether the scene handed the calendar its slots and controls.</summary>
    public bool IsBound => claimButton != null && unclaimedObjectsWeek1.Count == LoginCalendar.Days;

    protected override void OnStart()
    {
        // A tab shown in a scene that bound nothing (the navigation on its own) is only a frame.
        if (!IsBound) return;
        SetButtons();
        claimButton!.OnClick.AddListener(ClaimReward);
        for (int i = 0; i < LoginCalendar.Days; i++)
        {
            Reward(claimedObjectsWeek1[i]).RewardItem = Reward(unclaimedObjectsWeek1[i]).RewardItem;
            Reward(claimedObjectsLoop[i]).RewardItem = Reward(unclaimedObjectsLoop[i]).RewardItem;
        }
        RefreshUI();
    }

    protected override void OnEnabled()
    {
        // The first showing refreshes at start, once the claimed slots have their items.
        if (IsStarted && IsBound) RefreshUI();
    }

    protected override void OnFrame()
    {
        if (IsBound) RefreshTimer();
    }

    /// <summary>Claims the current day's item when more than a day has passed since the last claim.</summary>
    public void ClaimReward()
    {
        var manager = InGameManager.instance;
        if (manager is null || !IsBound) return;
        var data = manager.data;

        bool granted = !TryGetElapsed(out float elapsed) || elapsed > OneDayToSec;
        var slot = granted ? Slots(data).Unclaimed[CurrentDay(data) - 1] : null;
        var item = slot is null ? null : Reward(slot).RewardItem;
        if (slot is not null && item is null)
        {
            Log.Error($"The login reward slot {slot.Name} names no item; nothing is claimed.");
            granted = false;
        }

        if (granted)
        {
            PrefKeys.SetDateTime(PrefKeys.LastDailyRewardTime, DeviceClock.Now);
            manager.Session.GrantItem(item!.ID, "the daily login reward");
            Prefs.SetInt(PrefKeys.FirstTimeLogin, 1);
            data.dailyLoginRewardDay++;
            if (data.dailyLoginRewardDay > LoginCalendar.Days)
            {
                if (data.fistWeek) data.fistWeek = false;
                data.dailyLoginRewardDay = 1;
            }
            manager.Session.LoginRewardClaimed();
            RewardSaves.SaveNow();
        }
        RefreshUI();
    }

    /// <summary>Opens the item detail pop-up for a slot's item, read-only: no approve button, Close destroys it.</summary>
    public ItemDetailObject? ShowDetails(Item? item)
    {
        if (item is null || itemDetailTemplate is null || panelTransform is null) return null;
        var popUp = itemDetailTemplate.Instantiate(panelTransform);
        var details = popUp.GetComponent<ItemDetailObject>()!;
        details.item = item;
        details.approveButton.SceneObject.SetActive(false);
        details.closeButton.OnClick.AddListener(() => CloseDetailPopUp(popUp));
        details.itemNameText.Text = item.ItemName ?? "";
        details.itemIcon.Picture = item.ItemIcon;
        details.itemDescriptionText.Text = item.ItemDescription ?? "";
        details.itemTypeText.Text = item.itemType.ToString();
        return details;
    }

    /// <summary>Closes a detail pop-up opened from a slot.</summary>
    public void CloseDetailPopUp(SceneObject details) => details.Destroy();

    /// <summary>
    /// Seconds since the last claim on the device clock, measured between the two instants (so a day across a
    /// daylight-saving change is still 24 hours). False when no claim is stored. A claim dated after now (the
    /// clock went back) is moved to now, with a log line, so the wait never exceeds one day. The menu badge
    /// reads the same.
    /// </summary>
    public static bool TryGetElapsed(out float elapsed)
    {
        elapsed = -1;
        if (!PrefKeys.TryGetDateTime(PrefKeys.LastDailyRewardTime, out var last)) return false;
        var now = DeviceClock.UtcNow;
        double seconds = (now - last.ToUniversalTime()).TotalSeconds;
        if (seconds < 0)
        {
            Log.Info("The last daily reward claim is dated after the device clock; the next claim is one day from now.");
            PrefKeys.SetDateTime(PrefKeys.LastDailyRewardTime, now.ToLocalTime());
            seconds = 0;
        }
        elapsed = (float)seconds;
        return true;
    }

    /// <summary>Whether a claim would be granted now: none stored, or more than a day since the last.</summary>
    public static bool RewardReady() => !TryGetElapsed(out float elapsed) || elapsed > OneDayToSec;

    /// <summary>The timer text for that many seconds since the last claim: the rest of the day in total hours.</summary>
    public static string TimerText(float elapsed)
    {
        float remaining = OneDayToSec - elapsed;
        if (!(remaining > 0)) return "";
        long ms = (long)Math.Round((double)remaining * 1000.0, MidpointRounding.AwayFromZero);
        long seconds = ms / 1000;
        return string.Create(CultureInfo.InvariantCulture, $"REMAINING TIME\n {seconds / 3600:00}:{seconds / 60 % 60:00}:{seconds % 60:00}");
    }

    private void RefreshTimer()
    {
        if (!TryGetElapsed(out float elapsed))
        {
            timerText.Text = "";
            shownSecond = long.MinValue;
            return;
        }
        // The text changes once a second; it is only rebuilt then.
        float remaining = OneDayToSec - elapsed;
        long second = remaining > 0 ? (long)Math.Round((double)remaining * 1000.0, MidpointRounding.AwayFromZero) / 1000 : -1;
        if (second == shownSecond) return;
        shownSecond = second;
        timerText.Text = TimerText(elapsed);
    }

    private void RefreshUI()
    {
        var manager = InGameManager.instance;
        if (manager is null) return;
        var data = manager.data;
        int day = CurrentDay(data);
        headerText.Text = "Daily Login Rewards <color=#f6e19c>" + day.ToString(CultureInfo.InvariantCulture) + "</color>/ 7";

        foreach (var list in (List<SceneObject>[])[unclaimedObjectsWeek1, claimedObjectsWeek1, unclaimedObjectsLoop, claimedObjectsLoop])
            foreach (var slot in list) slot.SetActive(false);

        var (unclaimed, claimed) = Slots(data);
        for (int i = day - 1; i < LoginCalendar.Days; i++) ShowSlot(unclaimed[i]);
        for (int i = 0; i <= day - 2; i++) ShowSlot(claimed[i]);
        currentObject = unclaimed[day - 1];
        PlaceFocus(currentObject);
    }

    private (List<SceneObject> Unclaimed, List<SceneObject> Claimed) Slots(GameData data) =>
        data.fistWeek ? (unclaimedObjectsWeek1, claimedObjectsWeek1) : (unclaimedObjectsLoop, claimedObjectsLoop);

    // A day outside the week (a damaged or edited save) would index past the slots.
    private static int CurrentDay(GameData data)
    {
        int day = data.dailyLoginRewardDay;
        if (day is < 1 or > LoginCalendar.Days)
        {
            Log.Warn($"dailyLoginRewardDay {day.ToString(CultureInfo.InvariantCulture)} is not a day of the calendar; the calendar goes on from day 1.");
            data.dailyLoginRewardDay = 1;
        }
        return data.dailyLoginRewardDay;
    }

    private static void ShowSlot(SceneObject slot)
    {
        var reward = Reward(slot);
        if (reward.itemIcon != null) reward.itemIcon.Picture = reward.RewardItem?.ItemIcon;
        if (reward.itemNameText != null) reward.itemNameText.Text = reward.RewardItem?.ItemName ?? "";
        slot.SetActive(true);
    }

    private void PlaceFocus(SceneObject slot)
    {
        var target = slot.Rect.CanvasRect;
        var parent = focusObj.Parent?.Rect.CanvasRect ?? new CanvasRect(0, 0, RectTransform.CanvasWidth, RectTransform.CanvasHeight);
        focusObj.Rect.Place(0, 0, target.Width, target.Height, target.X - parent.X, target.Y - parent.Y);
    }

    private void SetButtons()
    {
        foreach (var list in (List<SceneObject>[])[unclaimedObjectsWeek1, claimedObjectsWeek1, unclaimedObjectsLoop, claimedObjectsLoop])
        {
            foreach (var slot in list)
            {
                var reward = Reward(slot);
                // Read at the click: the claimed slots receive their items after the buttons are bound.
                slot.GetComponent<Button>()?.OnClick.AddListener(() => ShowDetails(reward.RewardItem));
            }
        }
    }

    private static RewardObject Reward(SceneObject slot) =>
        slot.GetComponent<RewardObject>() ?? throw new InvalidOperationException($"The login reward slot {slot.Name} has no RewardObject.");
}
