using EmberHollow.Engine;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>The in-window ad's parts: the overlay, the test-mode tag, the countdown, the skip control and the click area.</summary>
public sealed record AdOverlayParts(SceneObject Overlay, Label TestTag, Label Countdown, Button Skip, Button ClickArea);

/// <summary>
/// Draws an ad that the ad service plays in the game's own window (the local stand-in's): clearly an ad of our
/// own ("Hollow Ads"), a countdown to the reward, a skip control that ends it unwatched and a click area. The
/// service's playback events show and hide it. It sits on the top layer, so it owns input while shown; the
/// back key skips. The game runs on beneath it, and the countdown is game time, so it stops while the window
/// is minimised.
/// </summary>
public class AdOverlay : Component
{
    public const string Brand = "Hollow Ads";

    public AdOverlayParts parts = null!;
    public TopLayer layer = null!;

    private IRewardedAdService? service;
    private IAdPlayback? showing;
    private int shownSeconds = -1;

    protected override void OnCreate()
    {
        service = Services.Ads;
        service.PlaybackStarted += Started;
        service.PlaybackEnded += Ended;
    }

    protected override void OnDestroyed()
    {
        if (service == null) return;
        service.PlaybackStarted -= Started;
        service.PlaybackEnded -= Ended;
    }

    private void Started(IAdPlayback ad)
    {
        showing = ad;
        shownSeconds = -1;
        parts.TestTag.SceneObject.SetActive(ad.TestMode);
        layer.Show(parts.Overlay);
        Refresh();
    }

    private void Ended(IAdPlayback ad)
    {
        if (showing != ad) return;
        showing = null;
        shownSeconds = -1;
        layer.Hide(parts.Overlay);
    }

    protected override void OnFrame() => Refresh();

    /// <summary>Counts the ad on screen down, a whole second at a time.</summary>
    public void Refresh()
    {
        if (showing == null) return;
        int seconds = (int)Math.Ceiling(showing.Remaining);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        parts.Countdown.Text = CountdownText(seconds);
    }

    public static string CountdownText(int seconds) => $"Reward in {seconds} s";

    /// <summary>The skip control (and the back key): ends the ad; before the countdown is over it pays nothing.</summary>
    public void Skip() => showing?.Close();

    public void ClickAd() => showing?.Click();

    /// <summary>Builds the overlay on the top layer and the component that runs it (on the layer, which is always shown).</summary>
    public static AdOverlay Build(TopLayer layer)
    {
        var overlay = layer.Add("AdOverlay");
        var screen = Theme.Box("AdScreen", overlay, Theme.Colour("wood_darkest"), blocksPointer: true).SceneObject;
        screen.Rect.Stretch();

        var bar = Theme.Box("AdBar", overlay, Theme.Colour("blue_edge")).SceneObject;
        bar.Rect.TopStrip(0, 170);
        Theme.Label("AdBrand", bar, Brand, Theme.HeadingSize, Theme.TextOnBlue, TextAlign.Left, Theme.TitleFont)
            .SceneObject.Rect.Stretch(48, 20, 420, 20);
        var tag = Theme.Label("TestTag", bar, "test ad", Theme.SmallSize, Theme.Colour("gold_light"), TextAlign.Left, Theme.BoldFont);
        tag.SceneObject.Rect.Place(0, 0.5f, 200, 60, 340, 0, 0, 0.5f);
        var skip = Theme.Button("SkipButton", bar, Theme.GrayButton, "Skip", Theme.BodySize, out _);
        skip.SceneObject.Rect.Place(1, 0.5f, 220, 110, -40, 0, 1, 0.5f);

        // The advert itself: one big click area, as an ad network's creative would be.
        var click = Theme.MakeButton(new SceneObject("AdClickArea", overlay), Theme.PanelDarkPicture);
        click.SceneObject.Rect.Stretch(70, 260, 70, 420);
        var art = new SceneObject("AdArt", click.SceneObject);
        art.Rect.Stretch(60, 60, 60, 60);
        Theme.Panel("AdArtBack", art, Theme.PanelPicture).SceneObject.Rect.Stretch();
        Theme.Icon("AdIcon", art, "icons/health-potion").SceneObject.Rect.Place(0.5f, 0, 380, 380, 0, 120, 0.5f, 0);
        Theme.Label("AdHeadline", art, "The Hollow Market", Theme.TitleSize, Theme.Text, TextAlign.Center, Theme.TitleFont)
            .SceneObject.Rect.TopStrip(560, 100, 30, 30);
        Theme.Label("AdLine", art, "Potions, shields and swords for every adventurer. Click to visit!", Theme.BodySize,
            Theme.TextSoft, TextAlign.Center, Theme.BodyFont, wrap: true).SceneObject.Rect.TopStrip(680, 140, 60, 60);

        var countdown = Theme.Label("AdCountdown", overlay, CountdownText(0), Theme.HeadingSize, Theme.TextGold, TextAlign.Center, Theme.BoldFont);
        countdown.SceneObject.Rect.Place(0.5f, 1, 900, 120, 0, -200, 0.5f, 1);

        var component = layer.SceneObject.AddComponent<AdOverlay>();
        component.layer = layer;
        component.parts = new AdOverlayParts(overlay, tag, countdown, skip, click);
        skip.OnClick.AddListener(component.Skip);
        click.OnClick.AddListener(component.ClickAd);
        layer.SetBackAction(overlay, component.Skip);
        return component;
    }
}
