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
    public void Production_and_windfalls_are_sampled_apart_and_survive_a_restart()
    {
        var potion = Line(ProductType.potion);
        potion.manager = true;
        potion.loading = true;
        Frames(1);
        Stats.SampleNow();
        var paidBefore = M.data.cumulativeCoins;
        var totalBefore = Stats.CoinsTotal;

        // Eight seconds of a managed line, with an hour of time away paid in the middle and a purchase.
        Frames(240);
        M.Session.GrantCoins(36000, CoinSource.TimeAway);
        M.data.coins -= 10;
        Frames(240);
        Stats.SampleNow();

        var produced = M.data.cumulativeCoins - paidBefore;
        Assert.True(produced > 0);
        Near(produced.ToDouble() / 8, Stats.Samples()[^1], 1e-3);
        Assert.Equal(new LargeNumber(36000), Stats.Windfalls()[^1]);
        Assert.Equal(totalBefore + produced + 36000, Stats.CoinsTotal);
        // Coins that only appear in the balance (an import, a test) were earned nowhere.
        M.data.coins += 1_000_000;
        Frames(1);
        Assert.Equal(totalBefore + produced + 36000, Stats.CoinsTotal);

        Game.Focus(false); // the focus-lost path writes the figures
        var reloaded = M.SceneObject.AddComponent<Statistics>();
        Assert.Equal(Stats.TimePlayedSeconds, reloaded.TimePlayedSeconds);
        Assert.Equal(Stats.CoinsTotal, reloaded.CoinsTotal);
        Assert.Equal(Stats.Samples(), reloaded.Samples());
        Assert.Equal(Stats.Windfalls(), reloaded.Windfalls());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(1.2, 2)]
    [InlineData(2, 2)]
    [InlineData(2.01, 5)]
    [InlineData(7, 10)]
    [InlineData(40, 50)]
    [InlineData(0.03, 0.05)]
    [InlineData(1.5e21, 2e21)]
    public void The_scale_tops_out_at_one_two_or_five_times_a_power_of_ten(double peak, double top) =>
        Near(top, StatisticsView.ScaleTop(peak), 1e-12);

    [Theory]
    [InlineData(2000, "2,000/s")]
    [InlineData(0.05, "0.05/s")]
    [InlineData(323.64, "323.64/s")]
    public void A_rate_carries_decimals_only_where_it_has_them(double rate, string text) =>
        Assert.Equal(text, StatisticsView.PerSecond(rate));

    [Fact]
    public void Damaged_figures_in_the_prefs_start_from_zero()
    {
        Prefs.SetString(Statistics.TimePlayedKey, "abc");
        Prefs.SetString(Statistics.CoinsTotalKey, "-5");
        Prefs.SetString(Statistics.SamplesKey, "1;x;NaN;2;Infinity");
        Prefs.SetString(Statistics.WindfallsKey, "5");
        var s = M.SceneObject.AddComponent<Statistics>();
        Assert.Equal(0, s.TimePlayedSeconds);
        Assert.Equal(new LargeNumber(0), s.CoinsTotal);
        Assert.Equal([new LargeNumber(1), new LargeNumber(2)], s.Samples());
        // The newest samples are the last of both lists.
        Assert.Equal([new LargeNumber(0), new LargeNumber(5)], s.Windfalls());
    }

    [Fact]
    public void The_open_panel_draws_production_against_its_scale_and_windfalls_as_marks_of_their_own()
    {
        Game.Find<Navigator>()!.Open("statistics");
        // Two minutes of samples: 10 coins a second, then 40, with one windfall far above both.
        var production = Enumerable.Repeat(new LargeNumber(10), 6).Concat(Enumerable.Repeat(new LargeNumber(40), 6)).ToList();
        var windfalls = Enumerable.Repeat(new LargeNumber(0), 12).ToList();
        windfalls[3] = 3_600_000;
        Stats.Restore(Stats.Figures() with { Production = production, Windfalls = windfalls });
        Frames(1);

        var parts = Game.Find<StatisticsPanel>()!.parts;
        Assert.Equal(StatisticsView.PlayTime(Stats.TimePlayedSeconds), parts.Values[0].Text);
        Assert.Equal(["50/s", "25/s", "0/s"], parts.AxisValues.Select(l => l.Text));
        float Height(Image i) => i.SceneObject.Rect.Size.Y;
        var bars = parts.Bars.Select(Height).ToArray();
        Assert.All(bars[..^2], h => Assert.Equal(0, h));
        Assert.Equal(StatisticsView.GraphHeight * 10 / 50, bars[^2], 3);
        Assert.Equal(StatisticsView.GraphHeight * 40 / 50, bars[^1], 3); // the windfall does not flatten the bars
        var marks = parts.Marks.Select(Height).ToArray();
        Assert.True(marks[^2] > 0);
        Assert.All(marks.Where((_, i) => i != marks.Length - 2), h => Assert.Equal(0, h));
        Assert.Contains(EmberHollow.Game.Notation.NotateNumberAndText(3_600_000, 0), parts.WindfallSummary.Text);

        // A mouse resting on a minute names it, its production and its windfall.
        Game.PointAt(parts.Columns[^2]);
        Frames(40);
        var tip = Pointer.HoveredTip?.Text?.Invoke();
        Assert.NotNull(tip);
        Assert.Contains("1 minute ago", tip);
        Assert.Contains(StatisticsView.PerSecond(10), tip);
        Assert.Contains("Windfalls", tip);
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
