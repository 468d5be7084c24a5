using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The managers tab's coin total and its entries (with the line icon on each well's corner), in line order.</summary>
public sealed record ManagersTabParts(Label Coins, SceneObject List, IReadOnlyList<(EntryParts Entry, Image LineIcon, ManagerObject Manager)> Entries)
    : IPanelParts;

/// <summary>The managers tab: the coin total and one manager for hire per line.</summary>
public static class ManagersTabView
{
    /// <summary>Who runs each line, in line order.</summary>
    public static readonly string[] ManagerNames =
    [
        "Brewmaster Odo", "Hilda the Joiner", "Garrick Anvilhand", "Old Fennick", "Marta Ringweave",
        "Wren Fletcher", "Lady Selenne", "Ysolde Runewright", "Borin Platehand", "Archmage Caldus",
    ];

    /// <summary>The portrait of line <paramref name="index"/>'s manager (content/portraits/, drawn by tools/draw-portraits.sh).</summary>
    public static string Portrait(int index) => "portraits/" + ManagerNames[index].ToLowerInvariant().Replace(' ', '-');

    public static IPanelParts Build(PanelContext c)
    {
        var area = c.Frame.Content;
        var coins = Kit.CoinBar(area, "ManagerUpgradesCoin");
        var content = Kit.ScrollList(area, Kit.CoinBarHeight, ManagerNames.Length);
        var entries = new List<(EntryParts, Image, ManagerObject)>();
        for (int i = 0; i < ManagerNames.Length; i++)
        {
            var entry = Kit.EntryRow(content, i, (ProductType)i + "Manager", "Hire");
            // The well shows the manager's portrait; the line's icon sits on its corner.
            entry.Icon.Picture = Portrait(i);
            var lineIcon = Theme.Icon("LineIcon", entry.Slot, null);
            lineIcon.SceneObject.Rect.Place(1, 1, 72, 72, 16, 16, 1, 1);
            var mo = entry.Root.AddComponent<ManagerObject>();
            mo.productType = (ProductType)i;
            mo.Header = ManagerNames[i];
            mo.DescriptionText = entry.Text;
            mo.ClaimButton = entry.Button!;
            mo.icon = lineIcon;
            Tooltips.Attach(entry.Root, mo.TooltipText);
            entries.Add((entry, lineIcon, mo));
        }
        return new ManagersTabParts(coins, content, entries);
    }
}

/// <summary>
/// The managers tab's controller: gives each entry its row, and brings back a manager's entry that was hidden
/// because the save had it hired, once a raiders claim has let the manager go; without it the line could not
/// be managed again until the game restarts.
/// </summary>
public sealed class ManagerEntryList : Component, IPanelController
{
    public readonly List<ManagerObject> entries = new();
    /// <summary>The list the entries stand in.</summary>
    public SceneObject? list;
    private int shownMask = -1;

    public void Hand(IPanelParts parts, ScreenBinding binding)
    {
        var tab = (ManagersTabParts)parts;
        list = tab.List;
        entries.Clear();
        foreach (var (_, _, manager) in tab.Entries)
        {
            manager.prod = binding.Row(manager.productType);
            entries.Add(manager);
        }
    }

    protected override void OnFrame()
    {
        int mask = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (!entry.SceneObject.ActiveSelf)
            {
                var record = ProductLookup.Record(entry.productType);
                if (record != null && !record.manager) entry.SceneObject.SetActive(true);
            }
            if (entry.SceneObject.ActiveSelf) mask |= 1 << i;
        }
        if (mask != shownMask) CloseUp(mask);
    }

    // The entries still for hire stand one under the other: a hired manager leaves no gap in the list.
    private void CloseUp(int mask)
    {
        shownMask = mask;
        const float pitch = Kit.EntryHeight + Kit.EntryGap;
        int shown = 0;
        for (int i = 0; i < entries.Count; i++)
            if ((mask & 1 << i) != 0) entries[i].SceneObject.Rect.TopStrip(shown++ * pitch, Kit.EntryHeight);
        (list ?? SceneObject).Rect.TopStrip(0, shown * pitch);
    }
}
