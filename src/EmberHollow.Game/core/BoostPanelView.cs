using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The four-hour boost pop-up's countdown and its two buttons.</summary>
public sealed record BoostPanelParts(SceneObject Panel, Label Countdown, Button PayGems, Button Close) : IPanelParts
{
    public void Bind(ScreenBinding binding)
    {
        var m = binding.Manager;
        m.boostWithAdPanel = Panel;
        m.popUpWatchAdforBoostText = Countdown;
        PayGems.OnClick.AddListener(m.PayGemsForBoost);
        Close.OnClick.AddListener(m.CloseBoostTab);
    }
}

/// <summary>The four-hour boost pop-up: what it gives, the time left, pay with gems or close.</summary>
public static class BoostPanelView
{
    public static IPanelParts Build(PanelContext c)
    {
        var content = c.Frame.Content;
        var title = Theme.Label("BoostTitle", content, "Double income for four hours", 44, Theme.Text, TextAlign.Center, Theme.TitleFont, wrap: true);
        title.SceneObject.Rect.TopStrip(10, 110);
        var countdown = Theme.Label("PopUpWatchAdForBoost", content, "", 46, Theme.Colour("gold_edge"), TextAlign.Center, Theme.BoldFont);
        countdown.SceneObject.Rect.TopStrip(130, 70);
        var pay = Kit.CardButton(content, "PayGemsForBoostButton", Theme.YellowButton, "10 gems", 240);
        var close = Kit.CardButton(content, "CloseBoostTabButton", Theme.GrayButton, "Close", 400);
        return new BoostPanelParts(c.Frame.Panel, countdown, pay, close);
    }
}
