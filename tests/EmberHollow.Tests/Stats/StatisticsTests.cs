using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Numerics;
using EmberHollow.Tests.Core;

namespace EmberHollow.Tests.Stats;

/// <summary>The statistics follow real play: batches paid, levels bought, a raiders claim, a restart.</summary>
public class StatisticsTests : MainSceneTest
{
    private Statistics Stats => Game.Find<Statistics>()!;

    private void PayOnePotionBatch()
    {
        Assert.True(Row(ProductType.potion).collectButton.Click());
        // Far longer than a potion batch: the line pays once and waits for the next press.
        Frames(300, 0.05f);
    }

    [Fact]
    public void Payouts_levels_and_a_raiders_claim_are_counted_where_they_belong()
    {
        PayOnePotionBatch();
        var paid = M.data.cumulativeCoins;
        Assert.True(paid > 0);
        Assert.Equal(paid, Stats.CoinsThisRun);
        Assert.Equal(paid, Stats.CoinsTotal);

        SetCoins(1e6);
        Assert.True(Row(ProductType.potion).buyLevelButton.Click());
        Frames(1);
        Assert.Equal(new LargeNumber(1), Stats.LevelsBought);
        Assert.True(Stats.TimePlayedSeconds >= 15);

        // A claim resets the run's figures but not the all-time ones.
        M.data.cumulativeCoins = PrestigeManager.ClaimThreshold * 10;
        M.data.raiders = 5;
        Frames(1);
        var total = Stats.CoinsTotal;
        Game.Find<Navigator>()!.Open("raiders");
        Frames(1);
        Game.Find<PrestigeManager>()!.ClaimPrestige();
        Frames(1);
        Assert.Equal(new LargeNumber(0), Stats.CoinsThisRun);
        Assert.Equal(total, Stats.CoinsTotal);
        Assert.Equal(new LargeNumber(1), Stats.LevelsBought); // the levels the reset took are not "bought" back

        PayOnePotionBatch();
        Assert.Equal(M.data.cumulativeCoins, Stats.CoinsThisRun);
        Assert.Equal(total + M.data.cumulativeCoins, Stats.CoinsTotal);
    }

    [Fact]
    public void Samples_take_the_coins_per_second_of_their_window_and_survive_a_restart()
    {
        M.data.cumulativeCoins = 0;
        Frames(1);
        // 10 s of game time in which 500 coins are earned: one sample of 50 coins a second.
        for (int i = 0; i < 10; i++)
        {
            M.data.cumulativeCoins += 50;
            Frames(60, 1f / 60f);
        }
        var samples = Stats.Samples();
        Assert.Single(samples);
        Near(50, samples[0], 1e-3);

        Game.Focus(false); // the focus-lost path writes the figures
        var played = Stats.TimePlayedSeconds;
        var reloaded = Game.Find<InGameManager>()!.SceneObject.AddComponent<Statistics>();
        Assert.Equal(played, reloaded.TimePlayedSeconds);
        Assert.Equal(Stats.CoinsTotal, reloaded.CoinsTotal);
        Near(50, reloaded.Samples().Single(), 1e-3);
    }

    [Fact]
    public void Coins_that_arrive_beside_the_payouts_count_and_spending_does_not_take_them_back()
    {
        Frames(1);
        var before = Stats.CoinsTotal;
        M.data.coins += 36000; // time away, say: the balance grows with no payout
        Frames(1);
        Assert.Equal(before + 36000, Stats.CoinsTotal);
        M.data.coins -= 1000;  // a purchase
        Frames(1);
        Assert.Equal(before + 36000, Stats.CoinsTotal);
    }

    [Fact]
    public void Damaged_figures_in_the_prefs_start_from_zero()
    {
        Prefs.SetString(Statistics.TimePlayedKey, "abc");
        Prefs.SetString(Statistics.CoinsTotalKey, "-5");
        Prefs.SetString(Statistics.SamplesKey, "1;x;NaN;2");
        var s = Game.Find<InGameManager>()!.SceneObject.AddComponent<Statistics>();
        Assert.Equal(0, s.TimePlayedSeconds);
        Assert.Equal(new LargeNumber(0), s.CoinsTotal);
        Assert.Equal([new LargeNumber(1), new LargeNumber(2)], s.Samples());
    }

    [Fact]
    public void The_open_panel_shows_the_figures_and_a_bar_per_group_of_samples()
    {
        Game.Find<Navigator>()!.Open("statistics");
        M.data.cumulativeCoins = 0;
        Frames(1);
        for (int i = 0; i < 20; i++)
        {
            M.data.cumulativeCoins += i < 10 ? 10 : 40; // 10 coins a second for 10 s, then 40
            Frames(60, 1f / 60f);
        }
        var panel = Game.Find<StatisticsPanel>()!;
        Frames(1);
        Assert.Equal(StatisticsView.PlayTime(Stats.TimePlayedSeconds), panel.parts.Values[0].Text);
        // The bar is the mean of its samples.
        Assert.Equal("peak " + EmberHollow.Game.Notation.NotateNumberAndText(25, 2) + "/s", panel.parts.GraphScale.Text);
        var heights = panel.parts.Bars.Select(b => b.SceneObject.Rect.Size.Y).ToArray();
        // Six samples make one bar; two samples so far share the last one, the rest are empty.
        Assert.All(heights[..^1], h => Assert.Equal(0, h));
        Assert.Equal(StatisticsView.GraphHeight, heights[^1]);
    }

    [Theory]
    [InlineData(0, "0h 00m")]
    [InlineData(59, "0h 00m")]
    [InlineData(3599, "0h 59m")]
    [InlineData(97_500, "27h 05m")]
    [InlineData(-3, "0h 00m")]
    public void Time_played_reads_in_hours_and_minutes(double seconds, string text) =>
        Assert.Equal(text, StatisticsView.PlayTime(seconds));
}
