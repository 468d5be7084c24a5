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

    public static void Build(TabPanel tab, InGameManager gm)
    {
        var area = Take(tab);
        gm.managerUpgradesCoinText = CoinBar(area, gm.managerUpgradesCoinText);
        var content = Scroll(area, CoinBarHeight, 10);
        var list = content.AddComponent<ManagerEntryList>();

        for (int i = 0; i < 10; i++)
        {
            var type = (ProductType)i;
            var entry = AddEntry(content, i, type + "Manager", "Hire");
            // The well shows the manager; the line's icon sits on its corner.
            entry.Icon.Picture = i % 2 == 0 ? "icons/cowled" : "icons/character";
            var lineIcon = Theme.Icon("LineIcon", entry.Slot, null);
            lineIcon.SceneObject.Rect.Place(1, 1, 72, 72, 16, 16, 1, 1);

            var mo = entry.Root.AddComponent<ManagerObject>();
            mo.productType = type;
            mo.Header = ManagerNames[i];
            mo.DescriptionText = entry.Text;
            mo.ClaimButton = entry.Button;
            mo.icon = lineIcon;
            mo.prod = Row(gm, type);
            list.entries.Add(mo);
        }
    }
}

/// <summary>
/// Brings back a manager's entry that was hidden because the save had it hired, once a raiders claim
/// has let the manager go; without it the line could not be managed again until the game restarts.
/// </summary>
public sealed class ManagerEntryList : Component
{
    public readonly List<ManagerObject> entries = new();

    protected override void OnFrame()
    {
        foreach (var entry in entries)
        {
            if (entry.SceneObject.ActiveSelf) continue;
            var record = ProductLookup.Record(entry.productType);
            if (record != null && !record.manager) entry.SceneObject.SetActive(true);
        }
    }
}
