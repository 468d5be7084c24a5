using EmberHollow.Engine;
using static EmberHollow.Game.ProgressionTabKit;

namespace EmberHollow.Game;

/// <summary>The managers tab: the coin total and one manager for hire per line.</summary>
public static class ManagersTabView
{
    /// <summary>Who runs each line, in line order.</summary>
    public static readonly string[] ManagerNames =
    [
        "Brewmaster Odo", "Hilda the Joiner", "Garrick Anvilhand", "Old Fennick", "Marta Ringweave",
        "Wren Fletcher", "Lady Selenne", "Ysolde Runewright", "Borin Platehand", "Archmage Caldus",
    ];

    public static void Build(SceneObject tab, InGameManager gm)
    {
        gm.managerUpgradesCoinText = CoinBar(tab, gm.managerUpgradesCoinText);
        var content = Scroll(tab, CoinBarHeight, 10);

        for (int i = 0; i < 10; i++)
        {
            var type = (ProductType)i;
            var entry = AddEntry(content, i, type + "Manager", "Hire");
            // The well shows the manager; the line's icon sits on its corner as a badge.
            entry.Icon.Picture = i % 2 == 0 ? "icons/cowled" : "icons/character";
            var badge = new SceneObject("LineIcon", entry.Slot);
            badge.Rect.Place(1, 1, 70, 70, 14, 14, 1, 1);
            var badgeIcon = badge.AddComponent<Image>();
            badgeIcon.Picture = ProductIcons[i];

            var mo = entry.Root.AddComponent<ManagerObject>();
            mo.productType = type;
            mo.Header = ManagerNames[i];
            mo.DescriptionText = entry.Text;
            mo.ClaimButton = entry.Button;
            mo.icon = badgeIcon;
            mo.prod = Row(gm, type);
        }
    }
}
