/*
 * Walks one window through the main screen, each panel of PanelTable, the network error, the
 * offline pop-up and the milestone card. At each stop, Check lays out the visible labels again and
 * measures their smallest glyph in window pixels. Texts that are too small are gathered in a list
 * and asserted once at the end, so a single run reports them together.
 */
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Desktop.Tests;

/// <summary>Every text the player can see, in every panel, laid out with the game's fonts at the default window size.</summary>
[Collection("window")]
public sealed class ReadabilityTests
{
    private const float SmallestPixels = 11;

    [WindowFact]
    public void No_text_is_drawn_smaller_than_eleven_pixels_at_the_default_window_size()
    {
        using var window = new InProcessWindow("Ember Hollow readability test");
        var game = window.Game;
        game.Frame(1 / 60f);
        var m = game.Find<InGameManager>()!;
        var nav = game.Find<Navigator>()!;
        var top = game.Find<TopLayer>()!;
        // Late-game amounts make the longest texts: every line unlocked, a run's worth of coins.
        m.data.coins = 1.234e45;
        foreach (var p in m.ProductsList.Skip(5)) p.unlocked = true;
        m.RefreshUI();
        var (scale, _) = Renderer.Fit(window.Width, window.Height);

        var small = new List<string>();
        void Check(string where)
        {
            game.Frames(3, 1 / 60f);
            foreach (var label in game.FindAll<Label>())
            {
                // Hidden, disabled and blank labels show the player nothing, so they are not
                // measured.
                if (!label.IsActiveAndEnabled || label.PlainText.Trim().Length == 0) continue;
                var r = label.SceneObject.Rect.CanvasRect;
                var layout = new TextLayout();
                // Built from the label's own box, font and settings, so any shrinking to fit
                // counts in the glyph sizes read below.
                layout.Build(label.Runs, window.Fonts.Get(label.Font), r.Width, r.Height, label.Alignment,
                    label.VerticalAlignment, label.Wrap, label.ShrinkToFit, label.FontSize);
                // A layout without glyphs keeps this value and is not reported. Otherwise sizes go
                // from canvas units to pixels: size 20 at a scale of 0.5 is 10 px, which is under
                // the limit.
                float smallest = float.MaxValue;
                for (int i = 0; i < layout.Count; i++) smallest = MathF.Min(smallest, layout.Glyphs[i].Size * scale);
                if (smallest < SmallestPixels)
                    small.Add($"{where}: '{label.SceneObject.Name}' {smallest:0.0} px \"{label.PlainText.Replace('\n', '|')}\"");
            }
        }

        Check("main screen");
        foreach (var row in PanelTable.Rows)
        {
            nav.Open(row.Key);
            Check(row.Key);
        }
        nav.CloseDropdownMenu();
        top.Show(m.NetworkErrorPanel!);
        Check("network error");
        top.Hide(m.NetworkErrorPanel!);
        top.Show(m.offlinePopUp!);
        Check("offline");
        top.Hide(m.offlinePopUp!);
        var potion = m.ProductsList[0];
        // One level short of the ladder's first threshold, so the single purchase below reaches it
        // and brings up the card. The coins set at the start pay for it.
        potion.productLevel = m.LadderOf(potion.productType)[0].tresholdLevel - 1;
        m.BuyLevel(0);
        Assert.NotNull(game.Find<NotificationObject>());
        Check("milestone card");

        // Entries begin with the place, so Distinct merges repeats within one panel but keeps the
        // same text found in two.
        Assert.True(small.Count == 0, "texts under 11 px:\n" + string.Join("\n", small.Distinct()));
    }
}
