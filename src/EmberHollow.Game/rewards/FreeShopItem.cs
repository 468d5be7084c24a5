using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The shop's free item, once a day: the offer's button shows the time left or "CLAIM", and a press while
/// ready puts the item into the inventory at once. No ad, and no wait for the connectivity check.
/// </summary>
public class FreeShopItem : Component
{
    public const string ReadyText = "CLAIM";

    /// <summary>The offer's caption; the shop badge reads the same label.</summary>
    public Label? claimTimerText;
    public int freeItemCooldown = 86400;
    /// <summary>The item given away: the shop's free offer's.</summary>
    public Item? freeItem;
    public Button? claimButton;

    private ClaimTimer timer = null!;

    /// <summary>Seconds since the last claim, as the timer knows it.</summary>
    public double timePassed { get => timer.timePassed; set => timer.timePassed = value; }

    public ClaimTimer Timer => timer;

    protected override void OnCreate()
    {
        timer = new ClaimTimer(PrefKeys.LastFreeShopItemClaimTime, freeItemCooldown, ReadyText);
        StartTask(timer.ReReadWhenSettled());
    }

    protected override void OnFocus(bool hasFocus)
    {
        if (hasFocus) StartTask(timer.ReReadWhenSettled());
    }

    protected override void OnFrame()
    {
        timer.Tick(Time.DeltaTime);
        if (claimTimerText != null) claimTimerText.Text = timer.Text;
    }

    /// <summary>Gives the free item when the day has passed; otherwise does nothing.</summary>
    public void ClaimFreeItem()
    {
        var manager = InGameManager.instance;
        if (manager is null || freeItem is null || !timer.Ready) return;
        // Its failure shows the error panel; the item is given either way.
        CheckNetworkBeforeAction();
        manager.data.InventoryID.Add(freeItem.ID);
        PrefKeys.SetSeconds(PrefKeys.LastFreeShopItemClaimTime, FrameClock.NowSeconds());
        timer.Restart();
        RewardSaves.SaveNow();
    }

    /// <summary>The plain connectivity check: an offline device gets the error panel, nothing more.</summary>
    public void CheckNetworkBeforeAction() => StartTask(InternetCheck.BeforeAction(null));
}
