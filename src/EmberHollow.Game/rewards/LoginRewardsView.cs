using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The login calendar's screen parts: four rows of seven slots, the focus frame, the timer, the claim button,
/// and the item details pop-up a slot opens (on the top layer).
/// </summary>
public sealed record LoginRewardsParts(
    Label Header,
    IReadOnlyList<SceneObject> UnclaimedWeek1,
    IReadOnlyList<SceneObject> ClaimedWeek1,
    IReadOnlyList<SceneObject> UnclaimedLoop,
    IReadOnlyList<SceneObject> ClaimedLoop,
    SceneObject Focus,
    Label Timer,
    Button ClaimButton,
    Template ItemDetails,
    TopLayer Top) : IPanelParts;

/// <summary>Builds the login calendar inside a tab's content area.</summary>
public static class LoginRewardsView
{
    public const float SlotWidth = 214, SlotHeight = 330, Gap = 22;

    /// <summary>
    /// Seven slots in two rows (four, then three centred), each place holding the week-1 and the loop slot in
    /// their unclaimed and claimed looks; the calendar shows one of the four at a time.
    /// </summary>
    public static IPanelParts Build(PanelContext c)
    {
        var content = c.Frame.Content;
        var grid = new SceneObject("Calendar", content);
        grid.Rect.TopStrip(40, 2 * SlotHeight + Gap);

        var unclaimedWeek1 = new List<SceneObject>();
        var claimedWeek1 = new List<SceneObject>();
        var unclaimedLoop = new List<SceneObject>();
        var claimedLoop = new List<SceneObject>();
        for (int i = 0; i < LoginCalendar.Days; i++)
        {
            unclaimedWeek1.Add(Slot(grid, "Week1Day" + (i + 1), i, claimed: false));
            claimedWeek1.Add(Slot(grid, "Week1Day" + (i + 1) + "Claimed", i, claimed: true));
            unclaimedLoop.Add(Slot(grid, "LoopDay" + (i + 1), i, claimed: false));
            claimedLoop.Add(Slot(grid, "LoopDay" + (i + 1) + "Claimed", i, claimed: true));
        }

        // A gold rim behind the slots, larger than a slot, so the framed day glows at its edges and its
        // button stays the one under the pointer.
        var focus = new SceneObject("Focus", grid);
        var frame = Theme.Box("Frame", focus, Theme.Colour("gold"), cornerRadius: 22);
        frame.SceneObject.Rect.Stretch(-12, -12, -12, -12);
        focus.SetSiblingIndex(0);

        var timer = Theme.Label("Timer", content, "", Theme.HeadingSize, Theme.Text, TextAlign.Center, Theme.BoldFont, wrap: true);
        timer.SceneObject.Rect.TopStrip(40 + 2 * SlotHeight + Gap + 60, 160, 20, 20);

        var claim = Theme.Button("ClaimButton", content, Theme.GreenButton, "CLAIM", Theme.HeadingSize, out _);
        claim.SceneObject.Rect.Place(0.5f, 0, 460, 130, 0, 40 + 2 * SlotHeight + Gap + 260, 0.5f, 0);

        // A slot's details open on the top layer, above the tab, and own the pointer until closed.
        return new LoginRewardsParts(c.Frame.Title!, unclaimedWeek1, claimedWeek1, unclaimedLoop, claimedLoop, focus, timer, claim,
            ItemDetailView.Template(c.Top), c.Top);
    }

    private static SceneObject Slot(SceneObject grid, string name, int index, bool claimed)
    {
        int row = index < 4 ? 0 : 1;
        int col = index < 4 ? index : index - 4;
        int inRow = row == 0 ? 4 : 3;
        float rowWidth = inRow * SlotWidth + (inRow - 1) * Gap;
        var slot = new SceneObject(name, grid);
        slot.Rect.Place(0.5f, 0, SlotWidth, SlotHeight, -rowWidth / 2 + col * (SlotWidth + Gap), row * (SlotHeight + Gap), 0, 0);
        // Days to come in dark wood; days claimed in grey stone, their item faded under a green mark.
        Theme.MakeButton(slot, claimed ? Theme.RowLockedPicture : Theme.PanelDarkPicture);

        var day = Theme.Label("Day", slot, "Day " + (index + 1), 28, claimed ? Theme.TextLocked : Theme.TextGold,
            TextAlign.Center, Theme.BoldFont);
        day.SceneObject.Rect.TopStrip(8, 54);
        var well = Theme.Panel("Well", slot, Theme.SlotPicture).SceneObject;
        well.Rect.Place(0.5f, 0, 150, 150, 0, 64, 0.5f, 0);
        var icon = Theme.Icon("Icon", well, null);
        icon.SceneObject.Rect.Stretch(16, 16, 16, 16);
        var itemName = Theme.Label("ItemName", slot, "", Theme.TinySize - 2, claimed ? Theme.TextLocked : Theme.TextLight,
            TextAlign.Center, Theme.BodyFont, wrap: true);
        itemName.SceneObject.Rect.TopStrip(222, 96, 12, 12);

        var reward = slot.AddComponent<RewardObject>();
        reward.itemIcon = icon;
        reward.itemNameText = itemName;
        if (claimed)
        {
            icon.Color = Color.White.WithAlpha(0.45f);
            var banner = Theme.Box("ClaimedBanner", slot, Theme.Colour("green_dark"), cornerRadius: 10);
            banner.SceneObject.Rect.At(8, 150, SlotWidth - 16, 50);
            var mark = Theme.Label("Claimed", banner.SceneObject, "Claimed", Theme.TinySize + 2, Theme.TextLight, TextAlign.Center, Theme.BoldFont);
            mark.SceneObject.Rect.Stretch();
        }
        slot.SetActive(false);
        return slot;
    }
}
