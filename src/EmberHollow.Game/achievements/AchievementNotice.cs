using System.Collections;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The short notice of an unlocked achievement on the hint layer: its icon, "Achievement unlocked" and its
/// title, with a fanfare. One at a time; unlocks that come meanwhile wait their turn. It takes no pointer input.
/// </summary>
public sealed class AchievementNotice : Component
{
    public const float ShowSeconds = 4f;
    public const string SoundName = "achievement";
    public const string Caption = "Achievement unlocked";

    public SceneObject card = null!;
    public Image icon = null!;
    public Label title = null!;

    private AchievementTracker? tracker;
    private readonly Queue<Achievement> waiting = new();

    /// <summary>The achievement on screen now, or null.</summary>
    public Achievement? Showing { get; private set; }

    /// <summary>How many unlocks wait for the one on screen to go.</summary>
    public int Waiting => waiting.Count;

    /// <summary>Shows the unlocks of <paramref name="source"/> from now on.</summary>
    public void Follow(AchievementTracker? source)
    {
        if (tracker != null) tracker.Unlocked -= Announce;
        tracker = source;
        if (tracker != null) tracker.Unlocked += Announce;
    }

    protected override void OnDestroyed() => Follow(null);

    /// <summary>Shows the achievement now, or after the ones before it.</summary>
    public void Announce(Achievement a)
    {
        if (Showing != null) waiting.Enqueue(a);
        else Show(a);
    }

    private void Show(Achievement a)
    {
        Showing = a;
        icon.Picture = a.Icon;
        title.Text = a.Title;
        card.SetActive(true);
        Sound.Play(SoundName);
        StartTask(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitSeconds(ShowSeconds);
        card.SetActive(false);
        Showing = null;
        if (waiting.TryDequeue(out var next)) Show(next);
    }

    /// <summary>Where the notice stands: a strip across the top that on every screen covers only labels (the coin and gem
    /// counts of the main screen, a tab's title), never a button; a wide window puts it over the main screen's column.</summary>
    public const float Left = 170, Top = 24, Width = 730, Height = 126;

    /// <summary>The notice, hidden until an unlock.</summary>
    public static AchievementNotice Build(SceneObject hintLayer, AchievementTracker? tracker)
    {
        var holder = new SceneObject("AchievementNotice", hintLayer);
        holder.Rect.At(Left, Top, Width, Height);
        var card = Theme.Panel("AchievementCard", holder, Theme.PanelDarkPicture).SceneObject;
        card.Rect.Stretch();
        card.AddComponent<Animation>().AddClip(new AnimationClip
        {
            Name = "in",
            Duration = 0.25f,
            SlideFrom = new System.Numerics.Vector2(0, -30),
            FadeFrom = 0f,
            FadeTo = 1f,
        }).PlayOnEnable = true;
        var rim = Theme.Box("Rim", card, Theme.Colour("gold").WithAlpha(0.35f), cornerRadius: 20);
        rim.SceneObject.Rect.Stretch(6, 6, 6, 6);

        var well = Theme.Panel("IconWell", card, Theme.SlotPicture).SceneObject;
        well.Rect.Place(0, 0.5f, 100, 100, 16, 0);
        var icon = Theme.Icon("Icon", well, null);
        icon.SceneObject.Rect.Stretch(10, 10, 10, 10);

        var caption = Theme.Label("Caption", card, Caption, Theme.TinySize + 2, Theme.TextGold, TextAlign.Left, Theme.BoldFont);
        caption.SceneObject.Rect.TopStrip(12, 38, 136, 24);
        var title = Theme.Label("Title", card, "", Theme.HeadingSize, Theme.TextLight, TextAlign.Left, Theme.TitleFont);
        title.SceneObject.Rect.TopStrip(50, 64, 136, 24);
        card.SetActive(false);

        var notice = holder.AddComponent<AchievementNotice>();
        notice.card = card;
        notice.icon = icon;
        notice.title = title;
        notice.Follow(tracker);
        return notice;
    }
}
