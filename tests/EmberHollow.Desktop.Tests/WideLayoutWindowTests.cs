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
}
