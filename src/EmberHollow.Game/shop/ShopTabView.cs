using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The shop tab's coin and gem totals and the free item's label.</summary>
public sealed record ShopTabParts(Label Coins, Label Gems, FreeOfferParts FreeOffer, Label Placeholder) : IPanelParts
{
    public void Bind(ScreenBinding binding)
    {
        binding.Manager.shopCoinText = Coins;
        binding.Manager.shopGemsText = Gems;
        // The free offer's caption is the label the shop badge reads.
        binding.Manager.freeShopItemText = FreeOffer.Caption;
        FreeOffer.Bind(binding);
    }
}

/// <summary>The shop tab: the coin total, the gems, the free item's state.</summary>
public static class ShopTabView
{
    public static IPanelParts Build(PanelContext c)
    {
        var area = c.Frame.Content;
        var coins = Kit.CoinBar(area, "ShopCoin");
        var gems = Theme.Label("ShopGems", area, "", 40, Theme.Text, TextAlign.Right, Theme.BoldFont);
        gems.SceneObject.Rect.Place(1, 0, 300, 60, -20, 20);
        var free = RewardViews.FreeOffer(area, Kit.CoinBarHeight);
        var line = Kit.Placeholder(area, "The gem shop opens here soon.", Kit.CoinBarHeight + Kit.EntryHeight + 30);
        return new ShopTabParts(coins, gems, free, line);
    }
}
