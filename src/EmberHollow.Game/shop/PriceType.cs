namespace EmberHollow.Game;

/// <summary>How an offer is paid for: gems, money through the store, or nothing (the daily free item).</summary>
public enum PriceType
{
    gem = 0,
    dollars = 1,
    free = 2,
    currency = 3,
}
