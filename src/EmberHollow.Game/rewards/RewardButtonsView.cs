using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The main screen's two reward buttons, their pop-ups' contents and the shop's free offer.</summary>
public static class RewardButtonsView
{
    public sealed record MainButtons(Button FreeGems, Label FreeGemsTimer, Button OneHour, Label OneHourTimer);
    public sealed record FreeGemsPopUp(Label Timer, Button Claim);
    public sealed record OneHourPopUp(Label Coins, Label Timer, Button WatchAd, Button PayGems);
    public sealed record FreeOffer(Button Claim, Label Timer);

    /// <summary>Two buttons between the menu and the buy-mode buttons, each with its timer label.</summary>
    public static MainButtons Build(SceneObject screen)
    {
        var bar = new SceneObject("RewardButtons", screen);
        bar.Rect.Place(0.5f, 0, 430, 110, 0, 312, 0.5f, 0);
        var (gems, gemsTimer) = RewardButton(bar, "FreeGemsButton", "icons/cut-diamond", 0);
        var (hour, hourTimer) = RewardButton(bar, "OneHourButton", "icons/hourglass", 220);
        return new MainButtons(gems, gemsTimer, hour, hourTimer);
    }

    private static (Button, Label) RewardButton(SceneObject bar, string name, string icon, float x)
    {
        var obj = new SceneObject(name, bar);
        obj.Rect.At(x, 0, 210, 110);
        var button = Theme.MakeButton(obj, Theme.BlueButton);
        Theme.Icon("Icon", obj, icon).SceneObject.Rect.Place(0, 0.5f, 64, 64, 14, -4);
        var timer = Theme.Label("Timer", obj, "", Theme.TinySize + 2, Theme.TextOnBlue, TextAlign.Center, Theme.BoldFont);
        timer.SceneObject.Rect.Stretch(80, 8, 10, 16);
        return (button, timer);
    }

    public static FreeGemsPopUp FillFreeGemsPopUp(TabPanel panel)
    {
        panel.ClearPlaceholder();
        var content = panel.Content;
        Theme.Label("Offer", content, "Watch an ad for 3 free gems.", Theme.BodySize, Theme.Text, TextAlign.Center, wrap: true)
            .SceneObject.Rect.TopStrip(30, 120, 20, 20);
        var timer = Theme.Label("Timer", content, "", Theme.HeadingSize, Theme.Text, TextAlign.Center, Theme.BoldFont);
        timer.SceneObject.Rect.TopStrip(190, 80);
        var claim = Theme.Button("ClaimGemButton", content, Theme.GreenButton, "Watch ad", Theme.BodySize, out _);
        claim.SceneObject.Rect.Place(0.5f, 0, 400, 120, 0, 330, 0.5f, 0);
        return new FreeGemsPopUp(timer, claim);
    }

    public static OneHourPopUp FillOneHourPopUp(TabPanel panel)
    {
        panel.ClearPlaceholder();
        var content = panel.Content;
        Theme.Label("Offer", content, "Take an hour of income at once:", Theme.BodySize, Theme.Text, TextAlign.Center, wrap: true)
            .SceneObject.Rect.TopStrip(20, 70, 20, 20);
        var coins = Theme.Label("Coins", content, "", Theme.HeadingSize, Theme.Colour("gold_dark"), TextAlign.Center, Theme.BoldFont);
        coins.SceneObject.Rect.TopStrip(100, 80);
        var timer = Theme.Label("Timer", content, "", Theme.HeadingSize, Theme.Text, TextAlign.Center, Theme.BoldFont);
        timer.SceneObject.Rect.TopStrip(200, 80);
        var watch = Theme.Button("WatchAdButton", content, Theme.GreenButton, "Watch ad", Theme.BodySize, out _);
        watch.SceneObject.Rect.Place(0.5f, 0, 340, 120, -185, 340, 0.5f, 0);
        var pay = Theme.Button("PayGemsButton", content, Theme.YellowButton, "10 gems", Theme.BodySize, out _);
        pay.SceneObject.Rect.Place(0.5f, 0, 340, 120, 185, 340, 0.5f, 0);
        return new OneHourPopUp(coins, timer, watch, pay);
    }

    /// <summary>
    /// The free offer at the top of the shop: the item and a button whose caption is the time left or "CLAIM".
    /// The caption is <paramref name="badgeLabel"/> itself, the label the shop badge reads.
    /// </summary>
    public static FreeOffer BuildFreeOffer(SceneObject shopContent, Item item, Label badgeLabel)
    {
        var card = Theme.Panel("FreeOffer", shopContent, Theme.RowPicture).SceneObject;
        card.Rect.TopStrip(0, 200);
        var well = Theme.Panel("IconWell", card, Theme.SlotPicture).SceneObject;
        well.Rect.Place(0, 0.5f, 150, 150, 24, 0);
        Theme.Icon("Icon", well, item.ItemIcon).SceneObject.Rect.Stretch(14, 14, 14, 14);
        Theme.Label("Title", card, "Free today", Theme.SmallSize, Theme.TextSoft, TextAlign.Left, Theme.BoldFont)
            .SceneObject.Rect.At(200, 30, 380, 50);
        Theme.Label("Name", card, item.ItemName ?? "", Theme.BodySize, Theme.Text, TextAlign.Left, Theme.BoldFont)
            .SceneObject.Rect.At(200, 90, 380, 70);

        var buttonObj = new SceneObject("FreeShopItemButton", card);
        buttonObj.Rect.Place(1, 0.5f, 260, 120, -24, 0);
        var claim = Theme.MakeButton(buttonObj, Theme.GreenButton);
        badgeLabel.SceneObject.SetParent(buttonObj);
        Theme.Style(badgeLabel, null, Theme.BodySize, Theme.TextOnGreen, TextAlign.Center, Theme.BoldFont);
        Theme.LiftAboveLip(badgeLabel.SceneObject, Theme.GreenButton);
        return new FreeOffer(claim, badgeLabel);
    }
}
