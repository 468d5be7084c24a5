namespace EmberHollow.Game;

/// <summary>
/// The ten product lines. Values 0 to 9 double as the line's index in every per-line list;
/// <see cref="all"/> marks an effect on every line and is not a product itself.
/// </summary>
public enum ProductType
{
    all = -1,
    potion = 0,
    woodenShield = 1,
    ironSword = 2,
    quarterstaff = 3,
    mediumArmor = 4,
    longBow = 5,
    magicNecklace = 6,
    enchantingStone = 7,
    heavyArmor = 8,
    eternalSword = 9,
}
