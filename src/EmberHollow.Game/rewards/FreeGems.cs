using System.Collections;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Three gems for an ad every four hours: shows the time left on the main screen and in the pop-up, and
/// checks that the device is online before it asks for the ad. The ad wrapper grants the gems.
/// </summary>
public class FreeGems : Component
{
    public const string ReadyText = "READY";

    public Label? freeGemTimerText;
    public Label? popUpTimerText;
    public int freeGemCooldown = 14400;
    [Panel] public SceneObject? popUp;
    /// <summary>The free-gem ad wrapper; the one on this object unless the scene set another.</summary>
    public RewardedAdFreeGem? rewardedAdFreeGem;

    private TimedReward reward = null!;

    /// <summary>Seconds since the last claim, as the timer knows it.</summary>
    public double timePassed { get => reward.Timer.timePassed; set => reward.Timer.timePassed = value; }

    public ClaimTimer Timer => reward.Timer;
    public TimedReward Reward => reward;

    /// <summary>A claim is under way: from the press until the probe fails or the ad ends.</summary>
    public bool Claiming => reward.Claiming;

    protected override void OnCreate()
    {
        reward = new TimedReward(PrefKeys.LastGemClaimTime, freeGemCooldown, ReadyText, waitsForProbe: true);
        rewardedAdFreeGem ??= GetComponent<RewardedAdFreeGem>()
            ?? throw new InvalidOperationException("Free gems need the free-gem ad wrapper.");
        rewardedAdFreeGem.ShowEnded += AdEnded;
        StartTask(reward.ReRead());
    }

    protected override void OnDestroyed()
    {
        if (rewardedAdFreeGem != null) rewardedAdFreeGem.ShowEnded -= AdEnded;
    }

    protected override void OnFocus(bool hasFocus)
    {
        if (hasFocus) StartTask(reward.ReRead());
    }

    protected override void OnFrame()
    {
        reward.Tick(Time.DeltaTime);
        if (freeGemTimerText != null) freeGemTimerText.Text = reward.Text;
        if (popUpTimerText != null) popUpTimerText.Text = reward.Text;
    }

    public void OpenPopUP() => Navigator.ShowPanel(popUp);

    /// <summary>What a claim would meet now: refused while one is under way or the gems are not ready.</summary>
    public Refusal ClaimRefusal() => reward.Claiming || !reward.Ready ? Refusal.Refused : Refusal.None;

    /// <summary>Why a claim would be refused now, or null.</summary>
    public string? RefusalText() =>
        reward.Claiming ? "A claim is under way." : reward.Ready ? null : "Free gems again in " + reward.Text + ".";

    /// <summary>Starts the online check and then the ad, when the gems are ready and no claim is under way.</summary>
    public void ClaimGem() => reward.Claim(this, ShowAd, check: CheckConnectionBeforeActionNumerator);

    /// <summary>The online check and the ad, without looking at the timer.</summary>
    public void CheckNetworkBeforeAction() => reward.Claim(this, ShowAd, checkReady: false, check: CheckConnectionBeforeActionNumerator);

    private IEnumerator CheckConnectionBeforeActionNumerator() =>
        InternetCheck.BeforeAction(ShowAd, offline: reward.Ended, need: InternetCheck.FreeGemsNeed);

    private void ShowAd()
    {
        rewardedAdFreeGem!.ShowAd();
        Navigator.HidePanel(popUp);
    }

    private void AdEnded(bool rewarded)
    {
        // The wrapper stored the claim time; counting from it now, not at the next focus change, keeps a
        // second ad from paying again.
        if (rewarded) reward.Granted();
        else reward.Ended();
    }
}
