using System.Collections;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// One timed reward: a claim time kept under <see cref="Key"/>, a cooldown, the text its button shows, whether a
/// claim waits for the online check before it acts, and the claim under way. The free gems, the one-hour grant
/// and the free shop item are each this, with what they grant.
/// </summary>
public sealed class TimedReward
{
    public TimedReward(string key, int cooldown, string readyText, bool waitsForProbe)
    {
        Timer = new ClaimTimer(key, cooldown, readyText);
        WaitsForProbe = waitsForProbe;
    }

    public ClaimTimer Timer { get; }
    public string Key => Timer.Key;
    public int Cooldown => Timer.Cooldown;

    /// <summary>Whether a claim needs the online check to pass before it acts; otherwise the check only reports.</summary>
    public bool WaitsForProbe { get; }

    /// <summary>A claim is under way: from the press until the online check fails, or the reward is granted or refused.</summary>
    public bool Claiming { get; private set; }

    /// <summary>A claim is allowed exactly while the button shows the ready text.</summary>
    public bool Ready => Timer.Ready;

    /// <summary>What the reward's button shows: the time left, or the ready text.</summary>
    public string Text => Timer.Text;

    /// <summary>Reads the stored claim time again (at creation and on every return), once the clock has settled.</summary>
    public IEnumerator ReRead() => Timer.ReReadWhenSettled();

    /// <summary>One frame of the countdown.</summary>
    public void Tick(float deltaTime) => Timer.Tick(deltaTime);

    /// <summary>
    /// Starts a claim on <paramref name="owner"/>'s tasks: when the reward is ready (unless told not to look) and
    /// no claim is under way. A reward that waits for the online check acts once it passes; one that does not
    /// acts at once and lets the check show its error panel alone. False when no claim was started.
    /// </summary>
    /// <param name="check">The owner's own check-before-action task for this claim; unset, the plain one.</param>
    public bool Claim(Component owner, Action act, bool checkReady = true, Func<IEnumerator>? check = null)
    {
        if (Claiming || (checkReady && !Ready)) return false;
        if (!WaitsForProbe)
        {
            owner.StartTask(check?.Invoke() ?? InternetCheck.BeforeAction(null));
            act();
            return true;
        }
        Claiming = true;
        owner.StartTask(check?.Invoke() ?? InternetCheck.BeforeAction(act, offline: Ended));
        return true;
    }

    /// <summary>The claim ended without a grant (the ad was skipped, the check failed, the price was short).</summary>
    public void Ended() => Claiming = false;

    /// <summary>Stores now as the claim time, as the one who grants does just before the grant.</summary>
    public void StoreClaimTime() => GameSession.Current.TimedRewardClaimed(Key);

    /// <summary>The reward was granted: the countdown starts at once (not at the next return), and the game is saved with it.</summary>
    public void Granted()
    {
        Claiming = false;
        Timer.Restart();
        RewardSaves.SaveNow();
    }
}
