/*
 * Checks the accessibility options from the settings buttons to what the screens show. A click
 * changes GameSettings and the prefs, and the engine's Look answers at once with swapped colours
 * and pictures or with motion switched off. Other tests set GameSettings directly and watch the
 * menu, the notices and a turning object over counted frames. The last one checks the palette
 * files and swapped pictures themselves, without clicking anything.
 */
using System.Numerics;
using System.Text.Json;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Tests.Core;

namespace EmberHollow.Tests.Screens;

/// <summary>The settings tab's Accessibility options: kept in the prefs, followed by every screen at once.</summary>
public class AccessibilityOptionsTests : MainSceneTest
{
    private Navigator Nav => Game.Find<Navigator>()!;

    /// <summary>
    /// Opens the tab and runs a frame before looking for the controls. Single throws unless exactly
    /// one settings object is found.
    /// </summary>
    private AccessibilityControls Controls()
    {
        Nav.OpenSettings();
        Frames(1);
        return Game.FindAll<AccessibilitySettings>().Single().controls;
    }

    [Fact]
    public void Each_option_steps_from_its_button_shows_its_state_is_kept_in_the_prefs_and_read_at_the_next_start()
    {
        var c = Controls();
        Assert.Equal(("Off", "Off", "Off", "Standard"), (c.ColourBlind.Text.Text, c.ReduceMotion.Text.Text, c.HighContrast.Text.Text, c.NoticeTime.Text.Text));
        Assert.True(Look.IsPlain);

        Assert.True(c.ColourBlind.Button.Click());
        Assert.True(c.ReduceMotion.Button.Click());
        Assert.True(c.HighContrast.Button.Click());
        Assert.True(c.NoticeTime.Button.Click());
        // The notice time is a ring of four steps: two clicks from Standard reach 10 s, and the
        // two further clicks near the end of the test come back to 0, which shows as Standard.
        Assert.True(c.NoticeTime.Button.Click());
        Frames(1);
        Assert.Equal(("On", "On", "On", "10 s"), (c.ColourBlind.Text.Text, c.ReduceMotion.Text.Text, c.HighContrast.Text.Text, c.NoticeTime.Text.Text));
        Assert.Equal(1, Prefs.GetInt(GameSettings.HighContrastKey));

        // Taken up by the engine's look at once: the next frame drawn is drawn in it.
        Assert.True(Look.ReduceMotion);
        // With both options on, a picture may come from either folder: the green button has a
        // version for the combination, while the panel uses the high-contrast one.
        Assert.Equal(AccessibleLook.BothFolder + "/button_green", Look.Picture(Theme.GreenButton));
        Assert.Equal(AccessibleLook.ContrastFolder + "/panel", Look.Picture(Theme.PanelPicture));
        Assert.Equal(Color.Hex("#000000"), Look.Colour(Theme.Text));
        Assert.Equal(Theme.Overlay.A, Look.Colour(Theme.Overlay).A); // a dim stays a dim
        Assert.True(Look.IsHatched(Theme.GrayButton));

        // A start reads them again (the look is per game: a fresh one starts plain until the prefs say otherwise).
        Prefs.Save();
        // The look is emptied by hand and the prefs are reloaded after the save, so whatever Apply
        // restores must have come through the stored prefs.
        Look.Swap(null, null);
        Look.ReduceMotion = false;
        Prefs.Reload();
        GameSettings.Apply();
        Assert.True(Look.ReduceMotion && !Look.IsPlain);

        for (int i = 0; i < 2; i++) Assert.True(c.NoticeTime.Button.Click());
        Assert.True(c.HighContrast.Button.Click());
        Assert.True(c.ColourBlind.Button.Click());
        Assert.Equal(0, GameSettings.NoticeSeconds); // round the list, back to each notice's own time
        // Reduced motion is still on here, so IsPlain speaks only of colours and pictures.
        Assert.True(Look.IsPlain);
        Assert.Equal(Theme.GreenButton, Look.Picture(Theme.GreenButton));
    }

    [Fact]
    public void With_motion_reduced_the_menu_appears_at_once_a_card_lands_in_its_place_and_nothing_spins_or_swells()
    {
        GameSettings.ReduceMotion = true;
        Nav.OpenDropdownMenu();
        var menu = Nav.DropdownMenu!;
        // No frame has run since the menu was opened, so these values are set by the opening
        // itself and not by a very short animation.
        Assert.Equal(1f, menu.Alpha);
        Assert.Equal(Vector2.Zero, menu.Rect.Position); // no slide from above
        Assert.Equal(Vector2.One, menu.Rect.Scale);
        Nav.CloseDropdownMenu();

        var potion = Line(ProductType.potion);
        // One level below the first threshold, so that the single purchase reaches the milestone
        // and brings up its card; the coins only make sure it can be paid for.
        potion.productLevel = M.LadderOf(potion.productType)[0].tresholdLevel - 1;
        SetCoins(1e9);
        M.BuyLevel(0);
        Frames(1);
        var card = Game.Find<NotificationObject>()!.SceneObject.FindChild("Card")!;
        Assert.Equal(1f, card.Alpha);
        Assert.Equal(Vector2.Zero, card.Rect.Position); // not sliding in from the side

        var hand = Game.Find<HandPointer>()!;
        var turning = new SceneObject("Coin", M.SceneObject).AddComponent<Rotate2D>();
        turning.speedRotate = 90;
        Frames(20);
        Assert.Equal(0f, turning.SceneObject.Rect.Rotation);
        Assert.Equal(Vector2.One, hand.SceneObject.Rect.Scale);

        // The same object must turn now, which proves that the zero rotation above came from the
        // option and not from a component that never ran.
        GameSettings.ReduceMotion = false; // and moving again once it is off
        Frames(5);
        Assert.NotEqual(0f, turning.SceneObject.Rect.Rotation);
    }

    // Puts one notice of each kind on the hint layer; answers whether it still shows.
    private Func<bool> Notice(string kind)
    {
        // Each branch returns a check that looks at the live state whenever it is called, so one
        // delegate serves both before and after the notice ends.
        switch (kind)
        {
            case "milestone":
                var potion = Line(ProductType.potion);
                potion.productLevel = M.LadderOf(potion.productType)[0].tresholdLevel - 1;
                SetCoins(1e9);
                M.BuyLevel(0);
                return () => Notifications > 0;
            case "grant":
                var card = Game.Find<GrantNotices>()!.Show(null, "+5 gems");
                return () => !card.IsDestroyed;
            // Any other kind ends up here, so a misspelt kind in the test data would quietly test
            // the achievement notice.
            default:
                var notice = Game.Find<AchievementNotice>()!;
                notice.Announce(AchievementCatalogue.Shipped.All[0]);
                return () => notice.Showing != null;
        }
    }

    /// <summary>
    /// Zero keeps each notice's own time. Otherwise the setting replaces only the stay of the
    /// milestone and grant cards, with sliding in and out added to it, but it is the whole lifetime
    /// of an achievement notice: 10 means 10 seconds in all.
    /// </summary>
    [Theory]
    [InlineData("milestone", 0, MainTemplates.NotificationSeconds)]
    [InlineData("milestone", 10, MainTemplates.NotificationInSeconds + 10 + MainTemplates.NotificationOutSeconds)]
    [InlineData("grant", 0, GrantNotices.InSeconds + GrantNotices.StaySeconds + GrantNotices.OutSeconds)]
    [InlineData("grant", 20, GrantNotices.InSeconds + 20 + GrantNotices.OutSeconds)]
    [InlineData("achievement", 0, AchievementNotice.ShowSeconds)]
    [InlineData("achievement", 10, 10)]
    public void A_notice_stays_as_long_as_the_notice_time_says(string kind, int seconds, float lifetime)
    {
        GameSettings.NoticeSeconds = seconds;
        var shows = Notice(kind);
        Frames(1);
        Assert.True(shows());
        // For a lifetime of 10 this runs about 98 frames of 0.1 s, to roughly 9.8 s; the cast
        // rounds down, so it cannot overshoot. The five frames after it pass the end by about 0.3
        // s.
        Frames((int)((lifetime - 0.2f) * 10), 0.1f);
        Assert.True(shows(), "gone before its time"); // still showing just before its time is up
        Frames(5, 0.1f);
        Assert.False(shows(), "still there after its time");
    }

    [Fact]
    public void Every_look_names_only_palette_colours_and_pictures_there_are_and_a_shared_colour_keeps_one_swap()
    {
        // The palette with both options off is the reference: its names are the only ones a look's
        // file may use.
        var plain = AccessibleLook.Palette(false, false);
        foreach (var file in new[] { AccessibleLook.ColourBlindPalette, AccessibleLook.ContrastPalette, AccessibleLook.BothPalette })
        {
            using var doc = JsonDocument.Parse(Content.ReadText(file)!);
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                Assert.True(plain.ContainsKey(entry.Name), $"{file} names '{entry.Name}', which the palette has not");
                Assert.True(Color.TryParseHex(entry.Value.GetString(), out _), $"{file}: '{entry.Name}' is no colour");
            }
        }
        foreach (var (cb, hc) in new[] { (true, false), (false, true), (true, true) })
        {
            // Opacity is levelled to 255 on both sides, so two names with the same red, green and
            // blue but different alpha still count as sharing a colour and must be swapped to the
            // same one.
            var chosen = AccessibleLook.Palette(cb, hc);
            // Colours are swapped by value, so names that share a colour must be given one colour between them.
            foreach (var shared in plain.GroupBy(p => p.Value with { A = 255 }).Where(g => g.Count() > 1))
                Assert.True(shared.Select(p => chosen[p.Key] with { A = 255 }).Distinct().Count() == 1,
                    $"look {(cb, hc)}: {string.Join(", ", shared.Select(p => p.Key))} share a colour but are swapped apart");
            // A swap names its target as a picture path, so each target is looked up on disk; all
            // three looks must have a picture list.
            foreach (var (from, to) in AccessibleLook.For(cb, hc).Pictures!)
                Assert.True(File.Exists(Content.PicturePath(to)), $"{from} is swapped for {to}, which is not there");
        }
    }
}
