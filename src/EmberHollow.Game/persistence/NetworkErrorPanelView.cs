using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The network error panel's parts: the panel, its message, its Retry and Close buttons and the card's close button.</summary>
public sealed record NetworkErrorPanelParts(SceneObject Overlay, Label Message, Button Retry, Button Close, Button CardClose);

/// <summary>Shown when something needs the network and it is not there: what needed it, Retry and Close.</summary>
public static class NetworkErrorPanelView
{
    public const string CheckConnectionText = "Check your connection and try again.";

    public static NetworkErrorPanelParts Build(TopLayer layer)
    {
        var overlay = layer.Add("NetworkErrorPanel");
        var card = Kit.Card(overlay, "No Connection", 860, 760);
        var message = Theme.Label("Message", card.Content, CheckConnectionText, Theme.BodySize, Theme.Text,
            TextAlign.Center, Theme.BodyFont, wrap: true);
        message.SceneObject.Rect.TopStrip(0, 210, 10, 10);
        var retry = Kit.CardButton(card.Content, "RetryButton", Theme.YellowButton, "Retry", 230);
        var close = Kit.CardButton(card.Content, "CloseButton", Theme.GrayButton, "Close", 376);
        return new NetworkErrorPanelParts(overlay, message, retry, close, card.CloseButton!);
    }

    /// <summary>The message for <paramref name="need"/> (what needed the connection), or the plain one without it.</summary>
    public static string MessageFor(string? need) => need == null ? CheckConnectionText : need + " " + CheckConnectionText;

    public static void Bind(NetworkErrorPanelParts parts, InGameManager m, TopLayer layer)
    {
        if (m.GetComponent<InternetCheck>() is { } check) parts.Retry.OnClick.AddListener(check.RetryNetworkConnection);
        parts.Close.OnClick.AddListener(() => layer.Hide(parts.Overlay));
        parts.CardClose.OnClick.AddListener(() => layer.Hide(parts.Overlay));
    }
}
