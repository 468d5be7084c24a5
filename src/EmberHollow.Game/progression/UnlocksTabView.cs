using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The unlocks tab's entries, one per line in line order, each with its unlock component.</summary>
public sealed record UnlocksTabParts(IReadOnlyList<EntryParts> Entries, IReadOnlyList<UnlockObject> Unlocks) : IPanelParts
{
    /// <summary>The ladder record of each line, in line order.</summary>
    public static readonly IReadOnlyList<string> LadderNames = [.. GameContent.Shipped.Lines.Select(l => l.LadderRecord)];
}

/// <summary>
/// The unlocks tab's controller: gives each entry the game's own ladder of its line (the one the rules read:
/// the entry only shows it) and its row, and lists the entries for the game manager.
/// </summary>
public sealed class UnlocksTab : Component, IPanelController
{
    public void Hand(IPanelParts parts, ScreenBinding binding)
    {
        var unlocks = ((UnlocksTabParts)parts).Unlocks;
        foreach (var uo in unlocks)
        {
            uo.unlocksList = binding.Manager.Session.LadderOf(uo.productType);
            uo.prod = binding.Row(uo.productType);
        }
        binding.Manager.unlockObjects = [.. unlocks];
    }
}

/// <summary>The unlocks tab: one entry per line showing its next milestone, under the line's name.</summary>
public static class UnlocksTabView
{
    public static IPanelParts Build(PanelContext c)
    {
        var content = Kit.ScrollList(c.Frame.Content, 0, MainScreenView.Lines.Count);
        var entries = new List<EntryParts>();
        var unlocks = new List<UnlockObject>();
        for (int i = 0; i < MainScreenView.Lines.Count; i++)
        {
            string name = MainScreenView.Lines[i].Name;
            var entry = Kit.EntryRow(content, i, "Unlock" + i + "_" + name.Replace(" ", ""), null);
            // The milestone's two lines sit under the line's name.
            var title = Theme.Label("Title", entry.Root, name + " Unlock", 36, Theme.TextGold, TextAlign.Left, Theme.BoldFont);
            title.SceneObject.Rect.TopStrip(8, 62, Kit.EntryTextLeft, 24);
            entry.Text.SceneObject.Rect.Stretch(Kit.EntryTextLeft, 72, 24, 8);
            entry.Text.FontSize = 30;
            entries.Add(entry);
            var uo = entry.Root.AddComponent<UnlockObject>();
            uo.productType = (ProductType)i;
            uo.icon = entry.Icon;
            uo.DescriptionText = entry.Text;
            unlocks.Add(uo);
        }
        return new UnlocksTabParts(entries, unlocks);
    }
}
