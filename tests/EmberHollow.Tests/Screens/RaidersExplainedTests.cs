using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Tests.Core;

namespace EmberHollow.Tests.Screens;

/// <summary>What the raiders tab's tooltips tell: the run's production, the next raider, what a claim needs, the boost.</summary>
public class RaidersExplainedTests : MainSceneTest
{
    [Theory]
    // earned this run, claimed before, boost now → lines the tooltip of the claim button holds
    [InlineData(1e11, 0, 1, "Claim now: 0.500 raiders", "Raider 1 comes at 400.000 Billion coins earned", "Raider boost x1.000, after a claim x1.005")]
    [InlineData(4e13, 10, 1.1, "Not yet: a claim needs 90.000 Trillion coins earned", "Raider 11 comes at 48.400 Trillion coins earned",
        "Raider boost x1.100, after a claim x1.200")]
    [InlineData(1e10, 0, 1, "Not yet: a claim needs 44.444 Billion coins earned", "Raider 1 comes at 400.000 Billion", "after a claim x1.002")]
    public void The_claim_button_says_what_raiders_need_and_what_a_claim_gives(double earned, double claimed, double boost,
        string heading, string nextRaider, string boosts)
    {
        M.data.cumulativeCoins = earned;
        M.data.claimedRaiders = claimed;
        M.data.prestigeMultiplier = boost;
        string text = PrestigeManager.Explanation(M.data, forClaim: true);
        Assert.StartsWith("<color=#FFD77A>" + heading + "</color>", text);
        Assert.Contains("Coins earned by production this run: " + EmberHollow.Game.Notation.NotateNumberAndText(earned, 0), text);
        Assert.Contains(nextRaider, text);
        Assert.Contains("Coins from time skips, offline pay and ads do not count.", text);
        Assert.Contains(boosts, text);
        M.Session.CalculatePendingRaiders();
        Assert.Equal(heading.StartsWith("Claim now", StringComparison.Ordinal), PrestigeManager.CanClaim(M.data));
    }

    [Fact]
    public void Coins_granted_outside_production_leave_the_figure_raiders_count_on_as_the_tooltip_says()
    {
        M.data.cumulativeCoins = 1e12;
        string before = PrestigeManager.Explanation(M.data, forClaim: false);
        M.Session.GrantCoins(5e12, CoinSource.TimeSkip); // a sandglass
        Assert.Equal(before, PrestigeManager.Explanation(M.data, forClaim: false));

        // Resting over the counts shows it.
        Game.Find<Navigator>()!.Open("raiders");
        Frames(1);
        var counts = Game.FindAll<Tooltip>().Single(t => t.SceneObject.Name == "Counts");
        Assert.StartsWith("<color=#FFD77A>Raiders</color>", counts.Text!());
    }

    [Fact]
    public void The_leaderboard_says_its_score_is_the_power_of_ten_of_the_coins_and_its_example_holds()
    {
        Game.Find<LeaderboardScreen>()!.Show();
        Frames(1);
        var caption = Game.FindAll<Label>().Single(l => l.SceneObject.Name == "ScoreMeaning");
        Assert.True(caption.IsActiveAndEnabled);
        Assert.Equal(GameServicesSetup.ScoreMeaning, caption.Text);
        Assert.Contains("1.5 Million coins score 6", caption.Text);
        Assert.Equal(6, LeaderboardManager.ScoreOf(1.5e6));
    }
}
