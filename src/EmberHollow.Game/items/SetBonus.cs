namespace EmberHollow.Game;

/// <summary>The bonus for wearing all three pieces of one set; built in code at start, never saved.</summary>
public class SetBonus
{
    public ProductType productType;
    public float setMultiplier;
    public ItemSet itemSet;
    public string description;
    public string name;

    // The name comes before the description here, the other way round from the fields.
    public SetBonus(ProductType productType, float setMultiplier, ItemSet itemSet, string name, string description)
    {
        this.productType = productType;
        this.setMultiplier = setMultiplier;
        this.itemSet = itemSet;
        this.name = name;
        this.description = description;
    }
}
