using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The four-hour boost pop-up's countdown and its three buttons.</summary>
public sealed record BoostPanelParts([property: Panel] SceneObject Panel, Label Countdown, Button WatchAd, Button PayGems, Button Close) : IPanelParts;

/// <summary>
/// The boost pop-up's controller: its buttons call the game manager's boost operations. While a boost runs its
/// two buttons do nothing, so they are drawn gray; they still take the press, which changes nothing, as before.
/// </summary>
public sealed class BoostPanelLook : Component, IPanelController
{
    public Button? watchAd, payGems;
    private bool? shownRunning;

    public void Hand(IPanelParts parts, ScreenBinding binding)
    {
        var p = (BoostPanelParts)parts;
        var m = binding.Manager;
        p.WatchAd.OnClick.AddListener(m.WatchAdForBoost);
        p.PayGems.OnClick.AddListener(m.PayGemsForBoost);
        p.Close.OnClick.AddListener(m.CloseBoostTab);
        watchAd = p.WatchAd;
        payGems = p.PayGems;
    }

    protected override void OnFrame()
    {
        if (watchAd == null || payGems == null) return;
        bool running = InGameManager.instance?.data is { } data && data.adBoostTimer > 0;
        if (shownRunning == running) return;
        shownRunning = running;
        if (watchAd.TargetImage is { } ad) ad.Picture = running ? Theme.GrayButton : Theme.GreenButton;
        if (payGems.TargetImage is { } gems) gems.Picture = running ? Theme.GrayButton : Theme.YellowButton;
    }
}

/// <summary>The four-hour boost pop-up: what it gives, the time left, watch an ad or pay with gems, or close.</summary>
public static class BoostPanelView
{
    public static IPanelParts Build(PanelContext c)
    {
        var content = c.Frame.Content;
        var title = Theme.Label("BoostTitle", content, "Double income for four hours", 44, Theme.Text, TextAlign.Center, Theme.TitleFont, wrap: true);
        title.SceneObject.Rect.TopStrip(0, 100);
        var countdown = Theme.Label("PopUpWatchAdForBoost", content, "", 46, Theme.Colour("gold_edge"), TextAlign.Center, Theme.BoldFont);
        countdown.SceneObject.Rect.TopStrip(106, 70);
        var watch = Kit.CardButton(content, "WatchAdForBoostButton", Theme.GreenButton, "Watch ad", 200);
        var pay = Kit.CardButton(content, "PayGemsForBoostButton", Theme.YellowButton, "10 gems", 340);
        var close = Kit.CardButton(content, "CloseBoostTabButton", Theme.GrayButton, "Close", 480);
        return new BoostPanelParts(c.Frame.Panel, countdown, watch, pay, close);
    }
}
