/*
 * Lays out the raiders tab from top to bottom and hands its live parts to a PrestigeManager. Build
 * places the party picture, the description card, the three counts and the claim button at fixed
 * offsets from Margin, then adds the manager to the same screen object and assigns the labels and
 * the button to it. The texts that change start empty; nothing here fills them.
 */
using EmberHollow.Engine;
using static EmberHollow.Game.ProgressionTabKit;

namespace EmberHollow.Game;

/// <summary>The raiders tab: what a claim gives, the three counts and the claim button.</summary>
public static class RaidersTabView
{
    public static PrestigeManager Build(SceneObject tab)
    {
        var screen = new SceneObject("Raiders", tab);
        screen.Rect.Stretch();

        // A raiding party across the top, on the wood of the header.
        var party = new SceneObject("Party", screen);
        // The blocks are stacked by hand: the party ends at Margin + 250, the card runs from 270
        // to 600, the counts from 620 to 950, and the button starts at 1000. Changing one height
        // means moving the blocks below it.
        party.Rect.TopStrip(Margin, 250, Margin, Margin);
        var partyBack = party.AddComponent<Image>();
        partyBack.Picture = "ui/panel_dark";
        partyBack.SliceBorder = 32;
        for (int i = 0; i < 3; i++)
        {
            var figure = new SceneObject("Raider" + i, party);
            float size = i == 1 ? 210 : 170;
            // The offsets are -230, 0 and 230, which leaves 40 between the large middle figure and
            // its neighbours. The smaller two sit 14 lower, so their feet come within 6 of the
            // middle one's.
            figure.Rect.Place(0.5f, 0.5f, size, size, (i - 1) * 230, i == 1 ? 0 : 14);
            figure.AddComponent<Image>().Picture = i == 1 ? "icons/character" : "icons/cowled";
        }

        var card = new SceneObject("Description", screen);
        card.Rect.TopStrip(Margin + 270, 330, Margin, Margin);
        var cardBack = card.AddComponent<Image>();
        cardBack.Picture = "ui/panel";
        cardBack.SliceBorder = 32;
        var descObj = new SceneObject("Text", card);
        descObj.Rect.Stretch(40, 30, 40, 30);
        var description = AddLabel(descObj, "", 42, Paint("text"), TextAlign.Center);
        description.Wrap = true;

        var stats = new SceneObject("Counts", screen);
        stats.Rect.TopStrip(Margin + 620, 330, Margin, Margin);
        var statsBack = stats.AddComponent<Image>();
        statsBack.Picture = "ui/row";
        statsBack.SliceBorder = 28;
        var claimed = StatLine(stats, "ClaimedRaiders", 0);
        var pending = StatLine(stats, "Raiders", 1);
        var boost = StatLine(stats, "RaiderBoost", 2);

        var buttonObj = new SceneObject("ClaimButton", screen);
        buttonObj.Rect.Place(0.5f, 0, 560, 150, 0, Margin + 1000, 0.5f, 0);
        var buttonImage = buttonObj.AddComponent<Image>();
        buttonImage.Picture = "ui/button_gray";
        buttonImage.SliceBorder = 30;
        var button = buttonObj.AddComponent<Button>();
        button.TargetImage = buttonImage;
        var captionObj = new SceneObject("Caption", buttonObj);
        captionObj.Rect.Stretch(10, 0, 10, 8);
        AddLabel(captionObj, "Claim Raiders", 54, Paint("text_on_green"), TextAlign.Center, "bold");

        // Each label must land in its matching field, since the three stat lines are built alike
        // and a swap would show only as wrong numbers on screen.
        var pm = screen.AddComponent<PrestigeManager>();
        pm.totalClaimedRaidersText = claimed;
        pm.raidersText = pending;
        pm.totalMultiplierText = boost;
        pm.descriptionText = description;
        pm.claimPrestigeButton = button;
        return pm;
    }

    /// <summary>
    /// Three lines fit the 330-high box: index 2 starts at 25 + 190 = 215 and ends at 305, which
    /// leaves the same 25 below as above. That last line, the boost, is the one in gold.
    /// </summary>
    private static Label StatLine(SceneObject stats, string name, int index)
    {
        var line = new SceneObject(name, stats);
        line.Rect.TopStrip(25 + index * 95, 90, 40, 40);
        return AddLabel(line, "", 46, Paint(index == 2 ? "gold_edge" : "text"), TextAlign.Center, "bold");
    }
}
