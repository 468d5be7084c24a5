using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The network error panel's parts: the panel, its Retry and Close buttons and the card's close button.</summary>
public sealed record NetworkErrorPanelParts(SceneObject Overlay, Button Retry, Button Close, Button CardClose);

/// <summary>Shown when a reward needs the network and it is not there: a short text, Retry and Close.</summary>
public static class NetworkErrorPanelView
{
    public static NetworkErrorPanelParts Build(TopLayer layer)
    {
        var overlay = layer.Add("NetworkErrorPanel");
        var card = Kit.Card(overlay, "No Connection", 860, 760);
        Theme.Label("Message", card.Content, "Check your connection and try again.", Theme.BodySize, Theme.Text,
            TextAlign.Center, Theme.BodyFont, wrap: true).SceneObject.Rect.TopStrip(20, 140, 20, 20);
        var retry = Kit.CardButton(card.Content, "RetryButton", Theme.YellowButton, "Retry", 190);
        var close = Kit.CardButton(card.Content, "CloseButton", Theme.GrayButton, "Close", 340);
        return new NetworkErrorPanelParts(overlay, retry, close, card.CloseButton!);
    }

    public static void Bind(NetworkErrorPanelParts parts, InGameManager m, TopLayer layer)
    {
        if (m.GetComponent<InternetCheck>() is { } check) parts.Retry.OnClick.AddListener(check.RetryNetworkConnection);
        parts.Close.OnClick.AddListener(() => layer.Hide(parts.Overlay));
        parts.CardClose.OnClick.AddListener(() => layer.Hide(parts.Overlay));
    }
}
