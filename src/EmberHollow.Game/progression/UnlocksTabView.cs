using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The unlocks tab's entries, one per line in line order; binding gives each its line's ladder.</summary>
public sealed record UnlocksTabParts(IReadOnlyList<EntryParts> Entries) : IPanelParts
{
    /// <summary>The ladder record of each line, in line order.</summary>
    public static readonly IReadOnlyList<string> LadderNames = [.. GameContent.Shipped.Lines.Select(l => l.LadderRecord)];

    public void Bind(ScreenBinding binding)
    {
        var unlockObjects = new List<UnlockObject>(Entries.Count);
        for (int i = 0; i < Entries.Count; i++)
        {
            var type = (ProductType)i;
            var uo = Entries[i].Root.AddComponent<UnlockObject>();
            uo.productType = type;
            // The game's own ladder, the one its rules read: the entry only shows it.
            uo.unlocksList = binding.Manager.Session.LadderOf(type);
            uo.prod = binding.Row(type);
            uo.icon = Entries[i].Icon;
            uo.DescriptionText = Entries[i].Text;
            unlockObjects.Add(uo);
        }
        binding.Manager.unlockObjects = unlockObjects;
    }
}

/// <summary>The unlocks tab: one entry per line showing its next milestone, under the line's name.</summary>
public static class UnlocksTabView
{
    public static IPanelParts Build(PanelContext c)
    {
        var content = Kit.ScrollList(c.Frame.Content, 0, MainScreenView.Lines.Count);
        var entries = new List<EntryParts>();
        for (int i = 0; i < MainScreenView.Lines.Count; i++)
        {
            string name = MainScreenView.Lines[i].Name;
            var entry = Kit.EntryRow(content, i, "Unlock" + i + "_" + name.Replace(" ", ""), null);
            // The milestone's two lines sit under the line's name.
            var title = Theme.Label("Title", entry.Root, name + " Unlock", 44, Theme.TextGold, TextAlign.Left, Theme.BoldFont);
            title.SceneObject.Rect.TopStrip(16, 58, 192, 24);
            entry.Text.SceneObject.Rect.Stretch(192, 76, 24, 12);
            entry.Text.FontSize = 44;
            entries.Add(entry);
        }
        return new UnlocksTabParts(entries);
    }
}
