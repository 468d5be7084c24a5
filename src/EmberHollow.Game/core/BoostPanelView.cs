using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The four-hour boost pop-up's countdown and its three buttons.</summary>
public sealed record BoostPanelParts([property: Panel] SceneObject Panel, Label Countdown, Button WatchAd, Button PayGems, Button Close) : IPanelParts;

/// <summary>
/// The boost pop-up's controller: its buttons call the game manager's boost operations. While a boost runs its
/// two buttons would change nothing, and the gem button nothing while the gems fall short: they are drawn
/// disabled and say why (short of gems, the gem button offers the shop's gem packs).
/// </summary>
public sealed class BoostPanelLook : Component, IPanelController
{
    public HonestButton? watchAd, payGems;

    public void Hand(IPanelParts parts, ScreenBinding binding)
    {
        var p = (BoostPanelParts)parts;
        var m = binding.Manager;
        p.WatchAd.OnClick.AddListener(m.WatchAdForBoost);
        p.PayGems.OnClick.AddListener(m.PayGemsForBoost);
        p.Close.OnClick.AddListener(m.CloseBoostTab);
        watchAd = HonestButton.On(p.WatchAd, Theme.GreenButton, m.BoostAdRefusal, () => m.BoostRefusalText(withGems: false));
        payGems = HonestButton.On(p.PayGems, Theme.YellowButton, m.BoostGemRefusal, () => m.BoostRefusalText(withGems: true),
            binding.OpenGemPacks);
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
        var countdown = Theme.Label("PopUpWatchAdForBoost", content, "", 40, Theme.Colour("gold_edge"), TextAlign.Center, Theme.BoldFont);
        countdown.SceneObject.Rect.TopStrip(102, 74);
        var watch = Kit.CardButton(content, "WatchAdForBoostButton", Theme.GreenButton, "Watch ad", 200);
        var pay = Kit.CardButton(content, "PayGemsForBoostButton", Theme.YellowButton, "10 gems", 340);
        var close = Kit.CardButton(content, "CloseBoostTabButton", Theme.GrayButton, "Close", 480);
        return new BoostPanelParts(c.Frame.Panel, countdown, watch, pay, close);
    }
}
