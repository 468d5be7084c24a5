using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The raiders tab's texts and its claim button, for the prestige component.</summary>
public sealed record RaidersTabParts(SceneObject Screen, SceneObject Counts, Label Claimed, Label Pending, Label Boost, Label Description, Button Claim)
    : IPanelParts;

/// <summary>The raiders tab: what a claim gives, the three counts and the claim button.</summary>
public static class RaidersTabView
{
    public static IPanelParts Build(PanelContext c)
    {
        var screen = new SceneObject("Raiders", c.Frame.Content);
        screen.Rect.Stretch();

        // A raiding party across the top, on the wood of the header.
        var party = Theme.Panel("Party", screen, Theme.PanelDarkPicture).SceneObject;
        party.Rect.TopStrip(0, 320);
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 260 : 200;
            var figure = Theme.Icon("Raider" + i, party, i == 1 ? "icons/character" : "icons/cowled").SceneObject;
            figure.Rect.Place(0.5f, 0.5f, size, size, (i - 1) * 270, i == 1 ? 0 : 22);
        }

        var card = Theme.Panel("Description", screen, Theme.RowPicture).SceneObject;
        card.Rect.TopStrip(360, 380);
        var description = Theme.Label("Text", card, "", Theme.BodySize + 6, Theme.Text, TextAlign.Center, Theme.BodyFont, wrap: true);
        description.SceneObject.Rect.Stretch(36, 24, 36, 24);

        var counts = Theme.Panel("Counts", screen, Theme.RowPicture).SceneObject;
        counts.Rect.TopStrip(780, 360);
        var claimed = CountLine(counts, "ClaimedRaiders", 0, Theme.Text);
        var pending = CountLine(counts, "Raiders", 1, Theme.Text);
        var boost = CountLine(counts, "RaiderBoost", 2, Theme.Colour("gold_edge"));

        var button = Theme.Button("ClaimButton", screen, Theme.GrayButton, "Claim Raiders", 56, out _, Theme.TextOnGreen);
        button.SceneObject.Rect.Place(0.5f, 0, 620, 170, 0, 1220, 0.5f, 0);
        return new RaidersTabParts(screen, counts, claimed, pending, boost, description, button);
    }

    private static Label CountLine(SceneObject counts, string name, int index, Color colour)
    {
        var label = Theme.Label(name, counts, "", Theme.HeadingSize - 4, colour, TextAlign.Center, Theme.BoldFont);
        label.SceneObject.Rect.TopStrip(36 + index * 100, 90, 30, 30);
        return label;
    }
}
