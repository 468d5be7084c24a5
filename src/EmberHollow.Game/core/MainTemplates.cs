using System.Numerics;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The main screen's one-shot templates: each copy plays once and then removes itself.</summary>
public static class MainTemplates
{
    public const float CoinEffectSeconds = 0.9f;
    public const float NotificationInSeconds = 0.35f;
    public const float NotificationStaySeconds = 2f;
    public const float NotificationOutSeconds = 0.4f;
    public const float NotificationSeconds = NotificationInSeconds + NotificationStaySeconds + NotificationOutSeconds;
    /// <summary>A card fits the rows' middle, between the collect icons and the buy buttons.</summary>
    public const float NotificationWidth = MainScreenView.RowMiddleRight - MainScreenView.RowMiddleLeft, NotificationHeight = 150;

    // Where each coin of the burst ends (from the icon's centre) and how long it takes to get there.
    private static readonly (float X, float Y, float Seconds)[] coins =
    [
        (-46, -150, 0.70f), (10, -190, 0.85f), (56, -140, 0.62f), (-8, -120, 0.55f),
    ];

    /// <summary>A few coins that rise from a product icon and fade out, then the burst removes itself.</summary>
    public static Template CoinEffect() => new("CoinEffect", parent =>
    {
        var obj = new SceneObject("CoinEffect", parent);
        obj.Rect.Place(0.5f, 0.5f, 0, 0);
        for (int i = 0; i < coins.Length; i++)
        {
            var (x, y, seconds) = coins[i];
            var coin = new SceneObject("Coin" + i, obj);
            coin.Rect.Place(0.5f, 0.5f, 64, 64, x, y);
            coin.AddComponent<Image>().Picture = Theme.CoinPicture;
            var animation = coin.AddComponent<Animation>();
            animation.AddClip(new AnimationClip
            {
                Name = "rise",
                Duration = seconds,
                SlideFrom = new Vector2(-x * 0.7f, -y), // starts at the icon, drifts apart as it rises
                FadeFrom = 1f,
                FadeTo = 0f,
                ScaleFrom = 0.5f,
            });
            animation.PlayOnEnable = true;
        }
        obj.AddComponent<Expire>().seconds = CoinEffectSeconds;
        return obj;
    });

    /// <summary>
    /// The milestone notification: a wooden card with the line's icon, its name and what the milestone gave.
    /// It slides in, stays about two seconds, fades and removes itself; the panel shows one at a time.
    /// </summary>
    public static Template Notification() => new("Notification", parent =>
    {
        var obj = new SceneObject("Notification", parent);
        obj.Rect.Place(0.5f, 0, NotificationWidth, NotificationHeight, 0, 0, 0.5f, 0);
        var note = obj.AddComponent<NotificationObject>();

        // The card moves and fades inside the slot the panel gives the notification.
        var card = new SceneObject("Card", obj);
        card.Rect.Stretch();
        var shadow = Theme.Box("Shadow", card, Theme.Shadow, 30);
        shadow.SceneObject.Rect.Stretch(6, 10, -6, -12);
        Theme.Panel("NotificationBack", card, Theme.PanelDarkPicture).SceneObject.Rect.Stretch();

        var well = Theme.Panel("IconWell", card, Theme.SlotPicture).SceneObject;
        well.Rect.At(14, 14, 122, 122);
        var icon = Theme.Icon("NotificationIcon", well, null);
        icon.SceneObject.Rect.Stretch(10, 10, 10, 10);
        note.productIcon = icon;

        note.productNameText = Theme.Label("NotificationProductName", card, "", 42, Theme.Colour("gold_light"), TextAlign.Left, Theme.TitleFont);
        note.productNameText.SceneObject.Rect.At(150, 14, NotificationWidth - 168, 62);
        note.descriptionText = Theme.Label("NotificationDescription", card, "", 38, Theme.TextLight, TextAlign.Left, Theme.BoldFont);
        note.descriptionText.SceneObject.Rect.At(150, 80, NotificationWidth - 168, 56);

        var animation = card.AddComponent<Animation>();
        animation.AddClip(new AnimationClip
        {
            Name = "in",
            Duration = NotificationInSeconds,
            SlideFrom = new Vector2(NotificationWidth, 0),
            FadeFrom = 0f,
            FadeTo = 1f,
        });
        animation.AddClip(new AnimationClip { Name = "out", Duration = NotificationOutSeconds, FadeFrom = 1f, FadeTo = 0f });
        animation.PlayOnEnable = true;

        var expire = obj.AddComponent<Expire>();
        expire.seconds = NotificationSeconds;
        expire.closing = animation;
        expire.closingClip = "out";
        expire.closingSeconds = NotificationOutSeconds;
        expire.held = true; // the panel's queue lets its life start when its turn comes
        return obj;
    });
}
