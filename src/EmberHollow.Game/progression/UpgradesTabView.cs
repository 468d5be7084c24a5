using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The upgrades tab's coin total and its entries: the all-lines entry, then one per line in line order.</summary>
public sealed record UpgradesTabParts(Label Coins, IReadOnlyList<(ProductType Type, EntryParts Entry)> Entries) : IPanelParts
{
    public void Bind(ScreenBinding binding)
    {
        binding.Manager.productUpgradesCoinText = Coins;
        foreach (var (type, entry) in Entries)
        {
            var uo = entry.Root.AddComponent<UpgradeObject>();
            uo.productType = type;
            uo.DescriptionText = entry.Text;
            uo.ClaimButton = entry.Button!;
            uo.icon = entry.Icon;
            uo.prod = binding.Row(type);
            Tooltips.Attach(entry.Root, uo.TooltipText);
        }
    }
}

/// <summary>The upgrades tab: the coin total, then the all-lines entry and one entry per line in line order.</summary>
public static class UpgradesTabView
{
    public static IPanelParts Build(PanelContext c)
    {
        var area = c.Frame.Content;
        var coins = Kit.CoinBar(area, "ProductUpgradesCoin");
        var content = Kit.ScrollList(area, Kit.CoinBarHeight, 11);

        var entries = new List<(ProductType, EntryParts)>();
        var all = Kit.EntryRow(content, 0, "AllUpgrade", "Buy");
        all.Icon.Picture = "icons/histogram";
        entries.Add((ProductType.all, all));
        for (int i = 0; i < 10; i++)
        {
            var type = (ProductType)i;
            entries.Add((type, Kit.EntryRow(content, i + 1, type + "Upgrade", "Buy")));
        }
        return new UpgradesTabParts(coins, entries);
    }
}
