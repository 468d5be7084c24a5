using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>One achievement's row in the panel: its back, icon, title, text and the mark of a new one.</summary>
public sealed record AchievementRowParts(Achievement Achievement, Image Back, Image Icon, Label Title, Label Text, SceneObject NewMark);

/// <summary>The achievements panel's count line and its rows, one per achievement in content order.</summary>
public sealed record AchievementsTabParts(Label Summary, IReadOnlyList<AchievementRowParts> Rows) : IPanelParts;

/// <summary>The achievements panel: how many are unlocked, then every achievement in a scrolling list.</summary>
public static class AchievementsTabView
{
    public const string Key = "achievements";
    public const string Hidden = "???";
    public const string HiddenIcon = "icons/padlock";
    public const string NewText = "NEW";
    public const float SummaryHeight = 80;

    /// <summary>The look of a locked achievement: greyed, as the main screen greys a line still to be bought.</summary>
    public static readonly Color LockedIcon = new(150, 144, 136, 150);
    public static readonly Color LockedBack = new(170, 164, 156);

    public static IPanelParts Build(PanelContext c)
    {
        var all = AchievementCatalogue.Shipped.All;
        var summary = Theme.Label("Summary", c.Frame.Content, "", Theme.BodySize + 4, Theme.Text, TextAlign.Center, Theme.BoldFont);
        summary.SceneObject.Rect.TopStrip(0, SummaryHeight - 10);

        var content = Kit.ScrollList(c.Frame.Content, SummaryHeight, all.Count);
        var rows = new List<AchievementRowParts>(all.Count);
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            var entry = Kit.EntryRow(content, i, "Achievement_" + a.Id, null);
            // Sized as the unlocks' entries: room for the largest text scale.
            var title = Theme.Label("Title", entry.Root, "", 36, Theme.TextGold, TextAlign.Left, Theme.BoldFont);
            title.SceneObject.Rect.TopStrip(8, 62, Kit.EntryTextLeft, 150);
            entry.Text.SceneObject.Rect.Stretch(Kit.EntryTextLeft, 72, 24, 8);
            entry.Text.FontSize = 30;
            var mark = Theme.Label("New", entry.Root, NewText, Theme.SmallSize, Theme.Colour("red_light"), TextAlign.Right, Theme.BoldFont).SceneObject;
            mark.Rect.Place(1, 0, 130, 58, -24, 16, 1, 0);
            mark.SetActive(false);
            rows.Add(new AchievementRowParts(a, entry.Root.GetComponent<Image>()!, entry.Icon, title, entry.Text, mark));
        }
        return new AchievementsTabParts(summary, rows);
    }

    /// <summary>"12 of 30 unlocked".</summary>
    public static string SummaryText(int unlocked, int total) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{unlocked} of {total} unlocked");
}

/// <summary>
/// The achievements panel's controller: shows each row unlocked, locked with its progress, or hidden as "???";
/// what was new when the panel opened carries a mark, and opening it counts everything as seen, which puts out
/// the menu entry's badge. It reads the game while shown, when the game's version moved.
/// </summary>
public sealed class AchievementsTab : Component, IPanelController
{
    private AchievementTracker? tracker;
    private AchievementsTabParts parts = null!;
    private SceneObject? badge;
    private readonly HashSet<string> newOnes = new(StringComparer.Ordinal);
    private int shownVersion = -1;
    private bool stale = true;
    // What each row last showed, so a row is only written when its look or progress moved.
    private RowLook[] shown = [];
    private LargeNumber[] shownValues = [];
    private readonly LargeNumber[] kindValues = new LargeNumber[Enum.GetValues<AchievementKind>().Length];

    private enum RowLook { None, Unlocked, UnlockedNew, Locked, Hidden }

    public void Hand(IPanelParts handed, ScreenBinding binding)
    {
        parts = (AchievementsTabParts)handed;
        shown = new RowLook[parts.Rows.Count];
        shownValues = new LargeNumber[parts.Rows.Count];
        badge = binding.Panels.MenuEntries.FirstOrDefault(e => e.Key == AchievementsTabView.Key)?.Badge;
        Follow(binding.Manager.GetComponent<AchievementTracker>());
    }

    private void Follow(AchievementTracker? source)
    {
        if (tracker != null) tracker.Changed -= OnChanged;
        tracker = source;
        if (tracker != null) tracker.Changed += OnChanged;
        OnChanged();
    }

    protected override void OnDestroyed() => Follow(null);

    protected override void OnEnabled()
    {
        if (tracker == null) return;
        // What is new is marked while the panel shows; from now on it counts as seen.
        newOnes.Clear();
        foreach (var id in tracker.UnlockedIds) if (tracker.IsUnseen(id)) newOnes.Add(id);
        tracker.MarkAllSeen();
        stale = true;
    }

    private void OnChanged()
    {
        if (tracker == null)
        {
            badge?.SetActive(false);
            return;
        }
        // Unlocked while the panel shows: seen at once, and marked as new.
        if (SceneObject.ActiveInHierarchy && tracker.HasUnseen)
        {
            foreach (var id in tracker.UnlockedIds) if (tracker.IsUnseen(id)) newOnes.Add(id);
            tracker.MarkAllSeen();
        }
        badge?.SetActive(tracker.HasUnseen);
        stale = true;
    }

    protected override void OnFrame()
    {
        var game = InGameManager.instance;
        if (tracker == null || game == null) return;
        if (!stale && game.Session.Version == shownVersion) return;
        stale = false;
        shownVersion = game.Session.Version;
        Refresh();
    }

    private void Refresh()
    {
        var t = tracker!;
        for (int k = 0; k < kindValues.Length; k++) kindValues[k] = t.Value((AchievementKind)k);
        parts.Summary.Text = AchievementsTabView.SummaryText(t.UnlockedCount, parts.Rows.Count);
        for (int i = 0; i < parts.Rows.Count; i++)
        {
            var row = parts.Rows[i];
            var a = row.Achievement;
            var look = t.IsUnlocked(a.Id) ? (newOnes.Contains(a.Id) ? RowLook.UnlockedNew : RowLook.Unlocked)
                : a.Hidden ? RowLook.Hidden : RowLook.Locked;
            if (look == RowLook.Locked)
            {
                // Only a locked row's progress moves with play.
                var value = kindValues[(int)a.Kind];
                if (shown[i] == look && value == shownValues[i]) continue;
                shownValues[i] = value;
            }
            else if (shown[i] == look) continue;
            shown[i] = look;
            Show(row, look, t);
        }
    }

    private static void Show(AchievementRowParts row, RowLook look, AchievementTracker t)
    {
        var a = row.Achievement;
        bool unlocked = look is RowLook.Unlocked or RowLook.UnlockedNew;
        row.NewMark.SetActive(look == RowLook.UnlockedNew);
        row.Back.Color = unlocked ? Color.White : AchievementsTabView.LockedBack;
        row.Icon.Color = unlocked ? Color.White : AchievementsTabView.LockedIcon;
        row.Title.Color = unlocked ? Theme.TextGold : Theme.Colour("gray_light");
        row.Text.Color = unlocked ? Theme.TextLight : Theme.Colour("gray_light");
        if (look == RowLook.Hidden)
        {
            row.Icon.Picture = AchievementsTabView.HiddenIcon;
            row.Title.Text = AchievementsTabView.Hidden;
            row.Text.Text = AchievementsTabView.Hidden;
            return;
        }
        row.Icon.Picture = a.Icon;
        row.Title.Text = a.Title;
        var progress = unlocked ? null : t.Progress(a);
        row.Text.Text = progress == null ? a.Description
            : a.Description + "\n<size=34><color=#F2B93B>" + progress + "</color></size>";
    }
}
