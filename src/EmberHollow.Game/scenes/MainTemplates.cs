/*
 * Defines two templates whose callbacks build a short-lived object under the parent they are
 * given, one for a coin effect and one for a notification. Both attach an Animation with a single
 * clip that starts when the object is enabled and destroys it at the end, so a reference to a copy
 * must not be kept beyond the clip's duration.
 */
using System.Numerics;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The main screen's one-shot templates: each copy plays once and then removes itself.</summary>
public static class MainTemplates
{
    public const float CoinEffectSeconds = 0.6f;
    public const float NotificationSeconds = 3f;

    /// <summary>A coin that rises from a product icon and fades out.</summary>
    public static Template CoinEffect() => new("CoinEffect", parent =>
    {
        var obj = new SceneObject("CoinEffect", parent);
        obj.Rect.Place(0.5f, 0.5f, 70, 70);
        obj.AddComponent<Image>().Picture = "ui/coin";
        var animation = obj.AddComponent<Animation>();
        // Offsets grow downwards, so the coin starts 60 units below its place and rises to it
        // while it fades from 1 to 0.
        animation.AddClip(new AnimationClip
        {
            Name = "rise",
            Duration = CoinEffectSeconds,
            SlideFrom = new Vector2(0, 60),
            FadeFrom = 1f,
            FadeTo = 0f,
            ScaleFrom = 0.6f,
            DestroyAtEnd = true,
        });
        // Starts the clip without a call from outside. The removal depends on it too, since
        // DestroyAtEnd only acts once the clip has played.
        animation.PlayOnEnable = true;
        return obj;
    });

    /// <summary>The milestone notification: product name, icon and what the milestone gave.</summary>
    public static Template Notification() => new("Notification", parent =>
    {
        var obj = new SceneObject("Notification", parent);
        obj.Rect.Place(0.5f, 0, 900, 150, 0, 0, 0.5f, 0);
        var note = obj.AddComponent<NotificationObject>();
        MainScreenView.Box(obj, "NotificationBack", Color.Hex("#FBF1DC")).SceneObject.Rect.Stretch();
        var icon = new SceneObject("NotificationIcon", obj);
        icon.Rect.Place(0, 0.5f, 120, 120, 15, 0);
        note.productIcon = icon.AddComponent<Image>();
        note.productNameText = MainScreenView.Text(obj, "NotificationProductName", 40, TextAlign.Left);
        note.productNameText.SceneObject.Rect.Place(0, 0, 700, 60, 160, 15);
        note.descriptionText = MainScreenView.Text(obj, "NotificationDescription", 36, TextAlign.Left);
        note.descriptionText.SceneObject.Rect.Place(0, 0, 700, 60, 160, 80);
        var animation = obj.AddComponent<Animation>();
        // The negative offset makes the note drop in from 80 units above. It fades only to 0.6, so
        // it disappears by being destroyed, not by fading out.
        animation.AddClip(new AnimationClip
        {
            Name = "show",
            Duration = NotificationSeconds,
            SlideFrom = new Vector2(0, -80),
            FadeFrom = 1f,
            FadeTo = 0.6f,
            DestroyAtEnd = true,
        });
        animation.PlayOnEnable = true;
        return obj;
    });
}
