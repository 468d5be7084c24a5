using EmberHollow.Game;

namespace EmberHollow.Desktop.Tests;

/// <summary>The top layer in a real window: an error panel raised while a tab is open is drawn over the tab.</summary>
[Collection("window")]
public sealed class TopLayerWindowTests
{
    /// <summary>Set to a folder to keep the drawn frame there as network-error-over-tab.png.</summary>
    private const string ShotFolderVariable = "EMBERHOLLOW_TEST_SHOTS";

    [WindowFact]
    public void The_network_error_panel_is_drawn_over_an_open_tab()
    {
        using var window = new InProcessWindow("Ember Hollow top layer test");
        var game = window.Game;
        window.Renderer.CacheFrames = false;
        game.Frame(1 / 60f);
        var m = game.Find<InGameManager>()!;
        game.Find<Navigator>()!.OpenUpgrades();
        game.Frames(20, 1 / 60f);
        var tabOnly = window.Grab();

        game.Find<TopLayer>()!.Show(m.NetworkErrorPanel!);
        game.Frame(1 / 60f);
        var shot = Environment.GetEnvironmentVariable(ShotFolderVariable);
        var withError = window.Grab(string.IsNullOrEmpty(shot) ? null : Path.Combine(shot, "network-error-over-tab.png"));

        // The card's middle shows the panel, not the tab; beyond the card the tab is still seen, dimmed.
        var (scale, offset) = Renderer.Fit(540, 960);
        int Px(float x, float y) => (int)(y * scale + offset.Y) * 540 + (int)(x * scale + offset.X);
        int changed = 0, darker = 0, outside = 0;
        for (float y = 760; y < 1160; y += 8)
            for (float x = 400; x < 680; x += 8)
                if (tabOnly[Px(x, y)] != withError[Px(x, y)]) changed++;
        for (float y = 400; y < 600; y += 8)
            for (float x = 40; x < 1040; x += 8)
            {
                outside++;
                if (Brightness(withError[Px(x, y)]) < Brightness(tabOnly[Px(x, y)])) darker++;
            }
        Assert.True(changed > 500, $"only {changed} pixels of the card's middle changed: the panel is not drawn over the tab");
        Assert.True(darker > outside * 0.9, $"only {darker} of {outside} pixels around the card are dimmed");
    }

    private static int Brightness(int rgb) => (rgb >> 16 & 0xFF) + (rgb >> 8 & 0xFF) + (rgb & 0xFF);
}
