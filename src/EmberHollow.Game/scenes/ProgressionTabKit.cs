using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The pieces the upgrades, unlocks, managers and raiders tabs share, in the main screen's look.</summary>
public static class ProgressionTabKit
{
    public const float EntryHeight = 190f;
    public const float EntryGap = 14f;
    public const float CoinBarHeight = 120f;

    /// <summary>The main-screen row of a line (null if the scene has none).</summary>
    public static Products? Row(InGameManager gm, ProductType type) =>
        type is >= ProductType.potion and <= ProductType.eternalSword ? gm.DataToObject(type) : null;

    /// <summary>Empties a tab's content area of its placeholder and hands it over.</summary>
    public static SceneObject Take(TabPanel tab)
    {
        tab.ClearPlaceholder();
        return tab.Content;
    }

    /// <summary>
    /// The coin total at the top of a tab. A label the main screen already placed in this tab stays as it is;
    /// one placed elsewhere is moved into a wooden strip here, and without one a new label is made.
    /// Returns the label to hand to the game manager.
    /// </summary>
    public static Label CoinBar(SceneObject parent, Label? existing)
    {
        if (existing != null && IsUnder(existing.SceneObject, parent)) return existing;
        var bar = Theme.Panel("CoinBar", parent, Theme.PanelDarkPicture).SceneObject;
        bar.Rect.TopStrip(0, CoinBarHeight - 20);
        var coin = Theme.Icon("Coin", bar, "icons/two-coins").SceneObject;
        coin.Rect.Place(0, 0.5f, 76, 76, 22, 0);

        var label = existing ?? new SceneObject("CoinText", bar).AddComponent<Label>();
        label.SceneObject.SetParent(bar);
        label.SceneObject.SetActive(true);
        label.SceneObject.Rect.Stretch(116, 8, 24, 8);
        Theme.Style(label, null, Theme.HeadingSize, Theme.TextGold, TextAlign.Left, Theme.BoldFont);
        return label;
    }

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj.Parent; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    /// <summary>A vertical scroll view under <paramref name="top"/> whose content fits <paramref name="count"/> entries.</summary>
    public static SceneObject Scroll(SceneObject parent, float top, int count)
    {
        var view = new SceneObject("Scroll", parent);
        view.Rect.Stretch(0, top, 0, 0);
        var content = new SceneObject("Entries", view);
        content.Rect.TopStrip(0, count * (EntryHeight + EntryGap));
        view.AddComponent<ScrollView>().Content = content;
        return content;
    }

    /// <summary>The parts of one tab entry, for the caller to wire to its component.</summary>
    public sealed record Entry(SceneObject Root, SceneObject Slot, Image Icon, Label Text, Button Button);

    /// <summary>
    /// One entry row: an icon well on the left, a two-line text, a green/gray button on the right.
    /// An object built elsewhere (<paramref name="root"/>, with its icon and text) is moved in and dressed instead.
    /// </summary>
    public static Entry AddEntry(SceneObject content, int index, string name, string? buttonText,
        SceneObject? root = null, Image? existingIcon = null, Label? existingText = null)
    {
        if (root == null) root = new SceneObject(name, content);
        else root.SetParent(content);
        root.Rect.TopStrip(index * (EntryHeight + EntryGap), EntryHeight);
        // Wood rows: the grey second line of an entry's text needs a dark ground to read.
        Theme.Picture(root, Theme.PanelDarkPicture);

        var slot = Theme.Panel("Slot", root, Theme.SlotPicture).SceneObject;
        slot.Rect.Place(0, 0.5f, 150, 150, 20, 0);
        var icon = existingIcon ?? new SceneObject("Icon", slot).AddComponent<Image>();
        icon.SceneObject.SetParent(slot);
        icon.SceneObject.Rect.Stretch(14, 14, 14, 14);

        var text = existingText ?? new SceneObject("Description", root).AddComponent<Label>();
        text.SceneObject.SetParent(root);
        text.SceneObject.Rect.Stretch(192, 12, buttonText != null ? 286 : 24, 12);
        Theme.Style(text, null, 46, Theme.TextLight, TextAlign.Left, Theme.BodyFont, wrap: true);

        Button button = null!;
        if (buttonText != null)
        {
            button = Theme.Button("Button", root, Theme.GrayButton, buttonText, 46, out _, Theme.TextOnGreen);
            button.SceneObject.Rect.Place(1, 0.5f, 240, 120, -22, 0);
        }
        return new Entry(root, slot, icon, text, button);
    }
}

