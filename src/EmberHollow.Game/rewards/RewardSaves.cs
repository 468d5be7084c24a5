using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>Writes a granted reward and its claim time to disk together.</summary>
public static class RewardSaves
{
    /// <summary>
    /// The save files and the preference store, in this frame: left to the autosave and the store's own
    /// delay, a crash between the two would keep the claim and lose the reward, or the reverse.
    /// </summary>
    public static void SaveNow()
    {
        var manager = InGameManager.instance;
        if (manager is null || manager.IsDestroyed)
        {
            Prefs.Save();
            return;
        }
        manager.Session.Save(SaveReason.Reward);
    }
}
