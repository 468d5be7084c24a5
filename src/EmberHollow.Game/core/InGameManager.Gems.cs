using EmberHollow.Engine;

namespace EmberHollow.Game;

public partial class InGameManager
{
    /// <summary>
    /// The one way gems are credited: a positive amount, saturating at the largest count a save can hold, and
    /// the gem labels refreshed. Anything else is refused with a log line, so no price can turn into a grant.
    /// </summary>
    public bool AddGems(int amount)
    {
        if (amount <= 0)
        {
            Log.Warn($"Not adding {amount} gems: only a positive amount can be credited");
            return false;
        }
        data.gems = (int)Math.Min((long)data.gems + amount, int.MaxValue);
        RefreshGemsText();
        return true;
    }

    /// <summary>Takes <paramref name="cost"/> gems when the player has them; a negative cost is refused.</summary>
    public bool SpendGems(int cost)
    {
        if (cost < 0)
        {
            Log.Warn($"Refusing a price of {cost} gems");
            return false;
        }
        if (data.gems < cost) return false;
        data.gems -= cost;
        RefreshGemsText();
        return true;
    }
}
