namespace EmberHollow.Game;

public partial class InGameManager
{
    /// <summary>
    /// Credits gems through the game's one way to credit them: a positive amount, saturating at the largest count
    /// a save can hold, and the gem labels refreshed. Anything else is refused with a log line.
    /// </summary>
    public bool AddGems(int amount, string reason = "a grant")
    {
        if (!Session.CreditGems(amount, reason)) return false;
        RefreshGemsText();
        return true;
    }

    /// <summary>Takes <paramref name="cost"/> gems when the player has them; a negative cost is refused.</summary>
    public bool SpendGems(int cost, string reason = "a purchase")
    {
        if (!Session.SpendGems(cost, reason)) return false;
        RefreshGemsText();
        return true;
    }
}
