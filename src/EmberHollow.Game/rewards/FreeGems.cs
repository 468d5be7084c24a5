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
    public SceneObject? popUp;
    /// <summary>The free-gem ad wrapper; the one on this object unless the scene set another.</summary>
    public RewardedAdFreeGem? rewardedAdFreeGem;

    private ClaimTimer timer = null!;
    private bool claiming;

    /// <summary>Seconds since the last claim, as the timer knows it.</summary>
    public double timePassed { get => timer.timePassed; set => timer.timePassed = value; }

    public ClaimTimer Timer => timer;

    /// <summary>A claim is under way: from the press until the probe fails or the ad ends.</summary>
    public bool Claiming => claiming;

    protected override void OnCreate()
    {
        timer = new ClaimTimer(PrefKeys.LastGemClaimTime, freeGemCooldown, ReadyText);
        rewardedAdFreeGem ??= GetComponent<RewardedAdFreeGem>()
            ?? throw new InvalidOperationException("Free gems need the free-gem ad wrapper.");
        rewardedAdFreeGem.ShowEnded += AdEnded;
        StartTask(timer.ReReadWhenSettled());
    }

    protected override void OnDestroyed()
    {
        if (rewardedAdFreeGem != null) rewardedAdFreeGem.ShowEnded -= AdEnded;
    }

    protected override void OnFocus(bool hasFocus)
    {
        if (hasFocus) StartTask(timer.ReReadWhenSettled());
    }

    protected override void OnFrame()
    {
        timer.Tick(Time.DeltaTime);
        if (freeGemTimerText != null) freeGemTimerText.Text = timer.Text;
        if (popUpTimerText != null) popUpTimerText.Text = timer.Text;
    }

    public void OpenPopUP() => popUp?.SetActive(true);

    /// <summary>Starts the online check and then the ad, when the gems are ready and no claim is under way.</summary>
    public void ClaimGem()
    {
        if (claiming || !timer.Ready) return;
        CheckNetworkBeforeAction();
    }

    /// <summary>The online check and the ad, without looking at the timer.</summary>
    public void CheckNetworkBeforeAction()
    {
        if (claiming) return;
        claiming = true;
        StartTask(CheckConnectionBeforeActionNumerator());
    }

    private IEnumerator CheckConnectionBeforeActionNumerator() =>
        InternetCheck.BeforeAction(ShowAd, offline: () => claiming = false);

    private void ShowAd()
    {
        rewardedAdFreeGem!.ShowAd();
        popUp?.SetActive(false);
    }

    private void AdEnded(bool rewarded)
    {
        claiming = false;
        if (!rewarded) return;
        // The wrapper stored the claim time; counting from it now, not at the next focus change, keeps a
        // second ad from paying again.
        timer.Restart();
        RewardSaves.SaveNow();
    }
}
