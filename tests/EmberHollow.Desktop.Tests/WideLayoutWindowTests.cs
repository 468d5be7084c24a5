using System.Numerics;
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Desktop.Tests;

/// <summary>The wide and the tall layout drawn in a real window: an open tab stands beside the rows, or over them.</summary>
[Collection("window")]
public sealed class WideLayoutWindowTests
{
    /// <summary>Set to a folder to keep the frames there (layout-WxH.png, with the upgrades tab open).</summary>
    private const string ShotFolderVariable = "EMBERHOLLOW_TEST_SHOTS";

    [WindowTheory]
    [InlineData(1280, 800, true)]
    [InlineData(540, 960, false)]
    public void Opening_a_tab_leaves_the_rows_in_sight_only_in_a_wide_window(int width, int height, bool wide)
    {
        using var window = new InProcessWindow("Ember Hollow layout test", width, height);
        var game = window.Game;
        window.Renderer.CacheFrames = false;
        game.Frames(5, 1 / 60f);
        var closed = window.Grab();

        game.Find<Navigator>()!.OpenUpgrades();
        game.Frames(5, 1 / 60f);
        var shot = Environment.GetEnvironmentVariable(ShotFolderVariable);
        var open = window.Grab(string.IsNullOrEmpty(shot) ? null : Path.Combine(shot, $"layout-{width}x{height}.png"));

        // The rows' part of the window: the left column when wide, the whole window when tall.
        var rows = game.Find<InGameManager>()!.productsScroll!.Rect.CanvasRect;
        var (scale, offset) = Renderer.Fit(width, height);
        int same = 0, samples = 0;
        for (float y = rows.Y + 20; y < rows.Bottom - 20; y += 16)
            for (float x = rows.X + 20; x < rows.Right - 20; x += 16)
            {
                int i = (int)(y * scale + offset.Y) * width + (int)(x * scale + offset.X);
                samples++;
                if (closed[i] == open[i]) same++;
            }
        // The fps label and the timers may change a few pixels between the two frames.
        if (wide) Assert.True(same > samples * 0.97, $"only {same} of {samples} row pixels stayed: the tab covers the rows");
        else Assert.True(same < samples * 0.3, $"{same} of {samples} row pixels stayed: the tab is not over the rows");
    }

    [WindowTheory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void A_pc_window_shows_all_ten_rows_with_their_buttons_beside_a_docked_tab_and_leaves_no_canvas_empty(int width, int height)
    {
        using var window = new InProcessWindow("Ember Hollow layout test", width, height);
        var game = window.Game;
        window.Renderer.CacheFrames = false;
        game.Frame(1 / 60f); // the game starts: its records are loaded
        var m = game.Find<InGameManager>()!;
        using (game.Enter())
        {
            // Every line bought, none managed: each row shows its collect and its buy button.
            foreach (var p in m.ProductsList) (p.unlocked, p.loading) = (true, false);
            m.data.coins = 1e9;
            m.RefreshUI();
        }
        game.Frames(5, 1 / 60f);

        var layout = game.Find<ScreenLayout>()!;
        var nav = game.Find<Navigator>()!;
        Assert.Equal(ScreenLayout.Arrangement.ThreeColumns, layout.Current);
        Assert.Same(nav.UpgradesTab, nav.TopPanel); // docked from the start
        var canvas = new CanvasRect(0, 0, RectTransform.CanvasWidth, RectTransform.CanvasHeight);
        var list = m.productsScroll!;
        Assert.Equal(0, list.GetComponent<ScrollView>()!.ScrollRange); // nothing to scroll
        using (game.Enter())
        {
            foreach (var row in m.ProductsList.Select(m.DataToObject))
            {
                foreach (var button in new[] { row.collectButton, row.buyLevelButton })
                {
                    var r = button.SceneObject.Rect.CanvasRect;
                    Assert.True(Inside(r, canvas) && Inside(r, list.Rect.CanvasRect), $"{row.productName}'s {button.SceneObject.Name} at {r} is out of view");
                    Assert.True(button.IsActiveAndEnabled, $"{row.productName}'s {button.SceneObject.Name} is not shown");
                    Assert.Same(button, Pointer.HitTest(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)).Button);
                }
            }
        }

        // The backdrop painted a colour nothing else has: wherever it shows, the canvas would have no content.
        var backdrop = game.FindObject("Backdrop")!.GetComponent<Image>()!;
        backdrop.Color = new Color(255, 0, 255);
        backdrop.SceneObject.SetActive(true);
        var pixels = window.Grab();
        int empty = pixels.Count(p => p == 0xFF00FF);
        // The rounded corners of the tab's frame let a few pixels through; an empty column would be a third of them all.
        Assert.True(empty <= width * height / 1000, $"{empty} pixels of the {width}x{height} window show no content");
    }

    private static bool Inside(CanvasRect inner, CanvasRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Y >= outer.Y - 0.5f && inner.Bottom <= outer.Bottom + 0.5f;
}
