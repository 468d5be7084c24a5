using System.Globalization;
using System.Numerics;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// A short notice on the hint layer for every grant the player may not have watched happen: an item put into the
/// inventory, gems credited, a boost started. Fed by the game session's events; one notice at a time, over the
/// header's income (where nothing can be pressed), and nothing on it takes the pointer.
/// </summary>
public sealed class GrantNotices : Component
{
    public const float Width = 650, Height = 116;
    public const float InSeconds = 0.3f, StaySeconds = 2.4f, OutSeconds = 0.4f;

    /// <summary>Where the notices come one at a time.</summary>
    public SceneObject panel = null!;

    private GameSession? session;

    /// <summary>
    /// The notices' panel on the hint layer, over the header's income (the achievements' notice takes the strip
    /// above it), and the component that fills it.
    /// </summary>
    public static GrantNotices Build(SceneObject hintLayer)
    {
        var panel = new SceneObject("GrantNotices", hintLayer);
        panel.Rect.At(MainScreenView.Margin + 12, MainScreenView.Margin + 160, Width, Height);
        panel.AddComponent<CardQueue>();
        var notices = hintLayer.AddComponent<GrantNotices>();
        notices.panel = panel;
        return notices;
    }

    // The session can be replaced under a running scene (a new game): the notices follow the current one.
    protected override void OnFrame()
    {
        var current = GameSession.Current;
        if (ReferenceEquals(current, session)) return;
        Unsubscribe();
        session = current;
        session.ItemGranted += OnItem;
        session.GemsChanged += OnGems;
        session.BoostAdded += OnBoost;
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        if (session == null) return;
        session.ItemGranted -= OnItem;
        session.GemsChanged -= OnGems;
        session.BoostAdded -= OnBoost;
        session = null;
    }

    private void OnItem(Item item, string reason) => Show(item.ItemIcon, (item.ItemName ?? "An item") + "\nis in your inventory");

    private void OnGems(GemChange change)
    {
        if (change.Amount <= 0) return; // a price the player paid is no grant
        Show("icons/cut-diamond", "+" + change.Amount.ToString(CultureInfo.InvariantCulture)
            + (change.Amount == 1 ? " gem" : " gems") + "\nYou have " + change.Balance.ToString(CultureInfo.InvariantCulture));
    }

    // Every boost is the four-hour one.
    private void OnBoost() =>
        Show("icons/hourglass", "Double income\nfor " + Notation.NotateHMTime(GameSession.FourHourBoostSeconds).Replace(" 0m", "", StringComparison.Ordinal));

    /// <summary>Puts a notice in the queue: shown once the ones before it have gone.</summary>
    public SceneObject Show(string? icon, string text)
    {
        var card = new SceneObject("Notice", panel);
        card.Rect.Stretch();
        var look = new SceneObject("Look", card);
        look.Rect.Stretch();
        Theme.Box("Shadow", look, Theme.Shadow, 26).SceneObject.Rect.Stretch(6, 10, -6, -12);
        Theme.Panel("Back", look, Theme.PanelDarkPicture).SceneObject.Rect.Stretch();
        var well = Theme.Panel("IconWell", look, Theme.SlotPicture).SceneObject;
        well.Rect.At(12, 12, Height - 24, Height - 24);
        Theme.Icon("Icon", well, icon).SceneObject.Rect.Stretch(8, 8, 8, 8);
        var label = Theme.Label("Text", look, text, 36, Theme.Colour("gold_light"), TextAlign.Left, Theme.BoldFont);
        label.SceneObject.Rect.Stretch(Height + 4, 8, 18, 8);

        var animation = look.AddComponent<Animation>();
        animation.AddClip(new AnimationClip { Name = "in", Duration = InSeconds, SlideFrom = new Vector2(0, -40), FadeFrom = 0f, FadeTo = 1f });
        animation.AddClip(new AnimationClip { Name = "out", Duration = OutSeconds, FadeFrom = 1f, FadeTo = 0f });
        animation.PlayOnEnable = true;
        var expire = card.AddComponent<Expire>();
        expire.seconds = InSeconds + StaySeconds + OutSeconds;
        expire.closing = animation;
        expire.closingClip = "out";
        expire.closingSeconds = OutSeconds;
        expire.held = true; // the queue lets its life start when its turn comes
        return card;
    }
}
