using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>One offer of the shop tab as it ships in content/Shop/Offers.json.</summary>
public sealed class ShopOffer
{
    /// <summary>Names the offer for the screen and the free-item timer ("freeItem").</summary>
    public string key = "";
    public int itemId;
    public int itemQuantity;
    public PriceType priceType;
    /// <summary>Price in gems, for a gem offer.</summary>
    public int itemCost;
    /// <summary>Store product identifier, for an offer sold for money.</summary>
    public string productId = "";
    /// <summary>Price as the money buy control shows it.</summary>
    public string priceText = "";
    /// <summary>Whether the buy control opens the gem buying pop-up.</summary>
    public bool buyPopUp;

    public bool IsMoney => priceType is PriceType.dollars or PriceType.currency;
}

/// <summary>The shop's offers, in the order the tab lists them.</summary>
public sealed class ShopOffers
{
    public const string RecordName = "Shop/Offers";

    public List<ShopOffer> offers = new();

    public static ShopOffers Load() => Content.Load<ShopOffers>(RecordName);
}
