using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The offline pop-up's parts: the time away, the gain, the doubled gain, and the two claim buttons.</summary>
public sealed record OfflinePopUpParts(SceneObject Overlay, Label TimeAway, Label Gains, Label Gains2x, Button Claim,
    Button Claim2x, Button Close);

/// <summary>"Welcome Back": how long the player was away, what the shop earned, and the offer to double it with an ad.</summary>
public static class OfflinePopUpView
{
    public static OfflinePopUpParts Build(TopLayer layer)
    {
        var overlay = layer.Add("OfflinePopUp");
        var card = Kit.Card(overlay, "Welcome Back", 900, 1080);
        var content = card.Content;

        Theme.Label("AwayCaption", content, "You were away for", Theme.BodySize, Theme.TextSoft, TextAlign.Center)
            .SceneObject.Rect.TopStrip(10, 60);
        var timeAway = Theme.Label("TimeAway", content, "", Theme.HeadingSize, Theme.Text, TextAlign.Center, Theme.BoldFont);
        timeAway.SceneObject.Rect.TopStrip(70, 80, 10, 10);

        Theme.Label("EarnedCaption", content, "Your shop earned", Theme.BodySize, Theme.TextSoft, TextAlign.Center)
            .SceneObject.Rect.TopStrip(190, 60);
        var gainRow = new SceneObject("GainRow", content);
        gainRow.Rect.TopStrip(250, 110, 20, 20);
        Theme.Icon("CoinIcon", gainRow, Theme.CoinPicture).SceneObject.Rect.Place(0, 0.5f, 100, 100, 20, 0, 0, 0.5f);
        var gains = Theme.Label("Gains", gainRow, "", Theme.TitleSize, Theme.Colour("gold_edge"), TextAlign.Center, Theme.TitleFont);
        gains.SceneObject.Rect.Stretch(130, 0, 130, 0);

        var claim2x = Kit.CardButton(content, "ClaimOffline2XButton", Theme.YellowButton, "Watch an ad: 2x", 420);
        var gains2x = Theme.Label("Gains2x", content, "", Theme.BodySize, Theme.TextSoft, TextAlign.Center, Theme.BoldFont);
        gains2x.SceneObject.Rect.TopStrip(554, 60);
        var claim = Kit.CardButton(content, "ClaimOfflineButton", Theme.GrayButton, "Claim", 650);

        return new OfflinePopUpParts(overlay, timeAway, gains, gains2x, claim, claim2x, card.CloseButton!);
    }

    /// <summary>Hands the parts to the offline earnings; closing the card or the back key claims as the plain button does.</summary>
    public static void Bind(OfflinePopUpParts parts, InGameManager m, TopLayer layer)
    {
        var offline = m.offline;
        offline.timeAwayText = parts.TimeAway;
        offline.gainsText = parts.Gains;
        offline.gains2xText = parts.Gains2x;
        offline.claimOfflineButton = parts.Claim;
        offline.claimOffline2XButton = parts.Claim2x;
        parts.Close.OnClick.AddListener(offline.CloseOfflinePopUp);
        layer.SetBackAction(parts.Overlay, offline.CloseOfflinePopUp);
    }
}
