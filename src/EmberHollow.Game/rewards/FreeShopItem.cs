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

    private TimedReward reward = null!;

    /// <summary>Seconds since the last claim, as the timer knows it.</summary>
    public double timePassed { get => reward.Timer.timePassed; set => reward.Timer.timePassed = value; }

    public ClaimTimer Timer => reward.Timer;
    public TimedReward Reward => reward;

    protected override void OnCreate()
    {
        reward = new TimedReward(PrefKeys.LastFreeShopItemClaimTime, freeItemCooldown, ReadyText, waitsForProbe: false);
        StartTask(reward.ReRead());
    }

    protected override void OnFocus(bool hasFocus)
    {
        if (hasFocus) StartTask(reward.ReRead());
    }

    protected override void OnFrame()
    {
        reward.Tick(Time.DeltaTime);
        if (claimTimerText != null) claimTimerText.Text = reward.Text;
    }

    /// <summary>Gives the free item when the day has passed; otherwise does nothing.</summary>
    public void ClaimFreeItem()
    {
        if (InGameManager.instance is null || freeItem is null) return;
        // Its failure shows the error panel; the item is given either way.
        reward.Claim(this, Give, check: () => InternetCheck.BeforeAction(null));
    }

    private void Give()
    {
        GameSession.Current.GrantItem(freeItem!.ID, "the free shop item");
        reward.StoreClaimTime();
        reward.Granted();
    }

    /// <summary>The plain connectivity check: an offline device gets the error panel, nothing more.</summary>
    public void CheckNetworkBeforeAction() => StartTask(InternetCheck.BeforeAction(null));
}
