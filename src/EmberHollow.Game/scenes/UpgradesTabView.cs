using EmberHollow.Engine;
using static EmberHollow.Game.ProgressionTabKit;

namespace EmberHollow.Game;

/// <summary>The upgrades tab: the coin total, then the all-lines entry and one entry per line in line order.</summary>
public static class UpgradesTabView
{
    public static void Build(TabPanel tab, InGameManager gm)
    {
        var area = Take(tab);
        gm.productUpgradesCoinText = CoinBar(area, gm.productUpgradesCoinText);
        var content = Scroll(area, CoinBarHeight, 11);

        var all = AddEntry(content, 0, "AllUpgrade", "Buy");
        all.Icon.Picture = "icons/histogram";
        Wire(all, ProductType.all, null);

        for (int i = 0; i < 10; i++)
        {
            var type = (ProductType)i;
            Wire(AddEntry(content, i + 1, type + "Upgrade", "Buy"), type, Row(gm, type));
        }
    }

    private static void Wire(Entry entry, ProductType type, Products? prod)
    {
        var uo = entry.Root.AddComponent<UpgradeObject>();
        uo.productType = type;
        uo.DescriptionText = entry.Text;
        uo.ClaimButton = entry.Button;
        uo.icon = entry.Icon;
        uo.prod = prod;
    }
}
