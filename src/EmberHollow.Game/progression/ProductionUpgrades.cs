using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>One production upgrade: what it costs and the multiplier it grants.</summary>
public readonly struct ProductionUpgrades
{
    public readonly LargeNumber cost;
    public readonly float mult;

    // Only recorded: the list an upgrade sits in decides what it affects, never this field.
    private readonly ProductType targetType;

    public ProductionUpgrades(LargeNumber cost, float mult, ProductType targetType)
    {
        this.cost = cost;
        this.mult = mult;
        this.targetType = targetType;
    }

    /// <summary>The line the upgrade was written for; read by the catalogue checks.</summary>
    public ProductType TargetType => targetType;
}
