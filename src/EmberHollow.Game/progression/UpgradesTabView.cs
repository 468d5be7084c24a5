using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The upgrades tab's coin total and its entries: the all-lines entry, then one per line in line order.</summary>
public sealed record UpgradesTabParts(Label Coins, IReadOnlyList<(ProductType Type, EntryParts Entry, UpgradeObject Upgrade)> Entries) : IPanelParts;

/// <summary>The upgrades tab's controller: gives each line's entry the row whose name and icon it shows.</summary>
public sealed class UpgradesTab : Component, IPanelController
{
    public void Hand(IPanelParts parts, ScreenBinding binding)
    {
        foreach (var (type, _, upgrade) in ((UpgradesTabParts)parts).Entries) upgrade.prod = binding.Row(type);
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

        var entries = new List<(ProductType, EntryParts, UpgradeObject)>();
        var all = Kit.EntryRow(content, 0, "AllUpgrade", "Buy");
        all.Icon.Picture = "icons/histogram";
        entries.Add((ProductType.all, all, Entry(all, ProductType.all)));
        foreach (var line in GameContent.Shipped.Lines)
        {
            var entry = Kit.EntryRow(content, (int)line.Type + 1, line.Type + "Upgrade", "Buy");
            entries.Add((line.Type, entry, Entry(entry, line.Type)));
        }
        return new UpgradesTabParts(coins, entries);
    }

    private static UpgradeObject Entry(EntryParts entry, ProductType type)
    {
        var uo = entry.Root.AddComponent<UpgradeObject>();
        uo.productType = type;
        uo.DescriptionText = entry.Text;
        uo.ClaimButton = entry.Button!;
        uo.icon = entry.Icon;
        Tooltips.Attach(entry.Root, uo.TooltipText);
        return uo;
    }
}
