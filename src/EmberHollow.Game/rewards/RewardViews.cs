using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The main screen's two reward buttons, each with its timer label.</summary>
public sealed record RewardButtonsParts(Button FreeGems, Label FreeGemsTimer, Button OneHour, Label OneHourTimer)
{
    public void Bind(ScreenBinding binding)
    {
        var gems = RewardsSetup.Component<FreeGems>(binding);
        gems.freeGemTimerText = FreeGemsTimer;
        FreeGems.OnClick.AddListener(gems.OpenPopUP);
        var hour = RewardsSetup.Component<OneHourBoostManager>(binding);
        hour.freeOneHourBoostTimerText = OneHourTimer;
        OneHour.OnClick.AddListener(hour.OpenPopUP);
    }
}

/// <summary>The free-gems pop-up: what it gives, the time left and the claim button.</summary>
public sealed record FreeGemsPanelParts([property: Panel] SceneObject Panel, Label Timer, Button Claim) : IPanelParts;

/// <summary>The free-gems pop-up's controller: hands its parts to the free gems, which run on the game manager's object.</summary>
public sealed class FreeGemsPanel : Component, IPanelController
{
    public void Hand(IPanelParts parts, ScreenBinding binding)
    {
        var p = (FreeGemsPanelParts)parts;
        var gems = RewardsSetup.Component<FreeGems>(binding);
        gems.popUp = p.Panel;
        gems.popUpTimerText = p.Timer;
        p.Claim.OnClick.AddListener(gems.ClaimGem);
        HonestButton.On(p.Claim, Theme.GreenButton, gems.ClaimRefusal, gems.RefusalText);
    }
}

/// <summary>The one-hour pop-up: the coins on offer, the time left, and the ad and gem buttons.</summary>
public sealed record OneHourPanelParts([property: Panel] SceneObject Panel, Label Coins, Label Timer, Button WatchAd, Button PayGems) : IPanelParts;

/// <summary>The one-hour pop-up's controller: hands its parts to the one-hour grant, which runs on the game manager's object.</summary>
public sealed class OneHourPanel : Component, IPanelController
{
    public void Hand(IPanelParts parts, ScreenBinding binding)
    {
        var p = (OneHourPanelParts)parts;
        var hour = RewardsSetup.Component<OneHourBoostManager>(binding);
        hour.oneHourPopUp = p.Panel;
        hour.popUpCoinText = p.Coins;
        hour.popUpTimerText = p.Timer;
        p.WatchAd.OnClick.AddListener(hour.ClaimBoost);
        p.PayGems.OnClick.AddListener(hour.ClaimBoostWithGems);
        HonestButton.On(p.WatchAd, Theme.GreenButton, hour.AdRefusal, () => hour.RefusalText(withGems: false));
        HonestButton.On(p.PayGems, Theme.YellowButton, hour.GemRefusal, () => hour.RefusalText(withGems: true), binding.OpenGemPacks);
    }
}

/// <summary>Builds the reward buttons and the two reward pop-ups, and binds the shop's free offer.</summary>
public static class RewardViews
{
    /// <summary>Two yellow buttons side by side in the toolbar's middle, between the menu and the buy mode.</summary>
    public static RewardButtonsParts Buttons(SceneObject screen, float left, float top, float height, float width)
    {
        var (gems, gemsTimer) = RewardButton(screen, "FreeGemsButton", "icons/cut-diamond", left, top, height, width);
        var (hour, hourTimer) = RewardButton(screen, "OneHourButton", "icons/hourglass", left + width + 12, top, height, width);
        return new RewardButtonsParts(gems, gemsTimer, hour, hourTimer);
    }

    // The icon and the timer kept together in the button's middle, the timer clear of the icon at any text scale.
    private static (Button, Label) RewardButton(SceneObject screen, string name, string icon, float left, float top, float height, float width)
    {
        var obj = new SceneObject(name, screen);
        obj.Rect.At(left, top, width, height);
        var button = Theme.MakeButton(obj, Theme.YellowButton);
        float iconSize = height - 36;
        Theme.Icon("Icon", obj, icon).SceneObject.Rect.Place(0.5f, 0, iconSize, iconSize, -116, 14, 0, 0);
        var timer = Theme.Label("Timer", obj, "", 30, Theme.TextOnYellow, TextAlign.Center, Theme.BoldFont);
        timer.SceneObject.Rect.Place(0.5f, 0, 168, height - 8 - Theme.ButtonLip, 30, 4, 0.5f, 0);
        return (button, timer);
    }

    public static IPanelParts FreeGemsPanel(PanelContext c)
    {
        var content = c.Frame.Content;
        var offer = Theme.Label("FreeGemsOffer", content, "Watch an ad and take 3 gems, every four hours.", 38, Theme.Text,
            TextAlign.Center, Theme.TitleFont, wrap: true);
        offer.SceneObject.Rect.TopStrip(4, 136);
        Theme.Icon("GemIcon", content, "icons/cut-diamond").SceneObject.Rect.Place(0.5f, 0, 110, 110, 0, 150, 0.5f, 0);
        var timer = Theme.Label("PopUpTimer", content, "", 40, Theme.Colour("gold_edge"), TextAlign.Center, Theme.BoldFont);
        timer.SceneObject.Rect.TopStrip(266, 74);
        var claim = Kit.CardButton(content, "ClaimGemButton", Theme.GreenButton, "Watch ad", 400);
        return new FreeGemsPanelParts(c.Frame.Panel, timer, claim);
    }

    public static IPanelParts OneHourPanel(PanelContext c)
    {
        var content = c.Frame.Content;
        var offer = Theme.Label("OneHourOffer", content, "An hour of income at once, every twelve hours:", 36, Theme.Text,
            TextAlign.Center, Theme.TitleFont, wrap: true);
        offer.SceneObject.Rect.TopStrip(0, 132);
        var coins = Theme.Label("PopUpCoins", content, "", 50, Theme.Colour("gold_dark"), TextAlign.Center, Theme.TitleFont);
        coins.SceneObject.Rect.TopStrip(134, 90);
        var timer = Theme.Label("PopUpTimer", content, "", 40, Theme.Colour("gold_edge"), TextAlign.Center, Theme.BoldFont);
        timer.SceneObject.Rect.TopStrip(228, 74);
        var watch = Theme.Button("WatchAdButton", content, Theme.GreenButton, "Watch ad", 46, out _);
        watch.SceneObject.Rect.Place(0.5f, 0, 360, 124, -192, 380, 0.5f, 0);
        var pay = Theme.Button("PayGemsButton", content, Theme.YellowButton, "10 gems", 46, out _);
        pay.SceneObject.Rect.Place(0.5f, 0, 360, 124, 192, 380, 0.5f, 0);
        return new OneHourPanelParts(c.Frame.Panel, coins, timer, watch, pay);
    }

    /// <summary>
    /// The shop's daily free offer is served by the free item: its buy button claims, its price label (the one
    /// the shop badge reads) shows the time left or "CLAIM", and its item is the one given away.
    /// </summary>
    public static void BindFreeOffer(ScreenBinding binding, OfferParts offer)
    {
        var free = RewardsSetup.Component<FreeShopItem>(binding);
        free.freeItem = offer.Item;
        free.claimTimerText = offer.PriceText;
        free.claimButton = offer.Buy;
        offer.Buy.OnClick.AddListener(free.ClaimFreeItem);
        HonestButton.On(offer.Buy, Theme.YellowButton, () => free.Reward is { Ready: false } ? Refusal.Refused : Refusal.None,
            () => "Claimed today: the free item is back in " + free.Reward.Text + ".",
            ready: () => "Free once a day: click to put it in your inventory.");
    }
}
