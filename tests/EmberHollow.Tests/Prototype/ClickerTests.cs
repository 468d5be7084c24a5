/*
 * Runs the prototype clicker scene without a window and checks its coins, prices, texts, tabs and
 * fill bars. The constructor starts a HeadlessGame on the prototype scene, and the tests then set
 * the coin balance directly, tap real buttons and read back text objects and the shared Data. C, U
 * and D are shortcuts into that running scene through static instances, so they are usable only
 * once the game has started. An entry can be tapped only after its tab is open, and texts or bars
 * that change per frame need a Frame call before they are read.
 */
using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Game.Prototype;
using EmberHollow.Numerics;
using EmberHollow.Tests.Engine;

namespace EmberHollow.Tests.Prototype;

/// <summary>The clicker scene, driven by taps on its own buttons.</summary>
public class ClickerTests : EngineTest
{
    private readonly HeadlessGame game;
    private Controller C => Controller.instance!;
    private UpgradesManagerV1 U => UpgradesManagerV1.instance!;
    private Data D => C.data;

    /// <summary>
    /// xUnit constructs the class once per test case, so each theory row drives a game of its own.
    /// The frame passes zero seconds, which lets the scene settle without time-based income.
    /// </summary>
    public ClickerTests()
    {
        game = HeadlessGame.Start(DataDir, PrototypeScene.Name);
        game.Frame(0f); // creation, start and a first refresh of the texts
    }

    /// <summary>
    /// The game goes before the base class because it was started on DataDir, which the base
    /// provides.
    /// </summary>
    public override void Dispose()
    {
        game.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Tab 0 is click power, 1 production and 2 generators; id is the position in that tab's list,
    /// from 0.
    /// </summary>
    private Upgrades Entry(int tab, int id) => U.UpgradeHandlers[tab].Upgrades[id];
    private void TapEntry(int tab, int id) => game.Tap(Entry(tab, id));
    /// <summary>
    /// Tabs are looked up by object name, so "Production" finds "ProductionTab". Renaming that
    /// object in the scene breaks the tests that switch tabs.
    /// </summary>
    private void TapTab(string name) => game.Tap(game.FindObject(name + "Tab")!);

    [Fact]
    public void Starts_from_nothing_with_every_tab_priced()
    {
        Assert.Equal("0.00 Coins", C.totalCoinsText.Text);
        Assert.Equal("0.00/s", C.coinsPerSecondText.Text);
        Assert.Equal("+1 Coins", C.coinClickPowerText.Text);
        Assert.Equal(
            ["Click Power +1", "Click Power +5", "Click Power +10", "Click Power +25"],
            U.UpgradeHandlers[0].Upgrades.Select(e => e.nameText.Text));
        Assert.Equal("Cost: 10.00 Coins", Entry(0, 0).costText.Text);
        Assert.Equal("Cost: 1.00 Coins", Entry(2, 0).costText.Text);
        Assert.Equal("Produces +0.1 \"+1 Coin/s\" Upgrades/s", Entry(2, 0).nameText.Text);
        Assert.Equal("Produces +0.01 \"+100 Coins/s\" Upgrades/s", Entry(2, 3).nameText.Text);
        Assert.Equal("0.00", Entry(1, 3).levelText.Text);
        Assert.Equal([0, 1, 2, 3], U.UpgradeHandlers[1].Upgrades.Select(e => e.upgradeID));
        Assert.Equal(1f, U.UpgradeHandlers[0].UpgradesScroll.NormalizedPosition); // the list's top
    }

    // (coins, tab, entry, taps) → coins left, level, next cost text
    [Theory]
    [InlineData(38.125, 0, 0, 3, 0.0, 3, "Cost: 19.53 Coins")] // 10, 12.5, then 15.625
    [InlineData(9.99, 0, 0, 1, 9.99, 0, "Cost: 10.00 Coins")]  // short by a hundredth: nothing changes
    [InlineData(30, 1, 0, 2, 5.0, 1, "Cost: 37.50 Coins")]     // 25, then 37.5 is out of reach
    [InlineData(1e6, 2, 3, 1, 0.0, 1, "Cost: 2500000.00 Coins")]
    public void Buying_takes_the_price_raises_the_level_and_reprices(double coins, int tab, int id, int taps, double left, int level, string cost)
    {
        D.coins = coins;
        TapTab(new[] { "Click", "Production", "Generator" }[tab]); // an entry is under the pointer only while its tab is open
        // Each tap pays the price left by the one before. In the first row 10 + 12.5 + 15.625 uses
        // up the 38.125 coins exactly, and a further rise by a quarter gives 19.53125, shown as
        // 19.53.
        for (int i = 0; i < taps; i++) TapEntry(tab, id);
        Assert.Equal(left, D.coins.ToDouble(), 9);
        // Levels are shown with two decimals because generators can add fractions of a level, so a
        // bought level 3 reads "3.00".
        Assert.Equal(level.ToString("F2", CultureInfo.InvariantCulture), Entry(tab, id).levelText.Text);
        Assert.Equal(cost, Entry(tab, id).costText.Text);
    }

    [Fact]
    public void Two_click_power_levels_make_a_tap_worth_three()
    {
        // Exactly the first two prices, 10 + 12.5, so the balance is zero before the tap and the 3
        // coins afterwards come from the tap alone: 1 base plus 2 levels of +1.
        D.coins = 22.5;
        TapEntry(0, 0);
        TapEntry(0, 0);
        game.Tap(game.FindObject("TapTarget")!);
        game.Frame(0f);
        Assert.Equal(3, C.ClickPower().ToDouble());
        Assert.Equal("3.00 Coins", C.totalCoinsText.Text);
        Assert.Equal("+3 Coins", C.coinClickPowerText.Text);
    }

    [Fact]
    public void Ten_seconds_of_the_first_generator_add_a_free_production_level()
    {
        // The one coin pays for the first generator in full, so the coins counted at the end all
        // come from production.
        D.coins = 1;
        TapTab("Generator");
        TapEntry(2, 0);
        TapTab("Production");
        // Forty frames of a quarter second at 0.1 levels a second add 0.025 levels each, reaching
        // 1 after ten seconds.
        game.Frames(40, 0.25f);
        Assert.Equal("1.00", Entry(1, 0).levelText.Text);       // generated, not bought
        // Compared to five decimals, since forty additions of 0.025 need not land exactly on 1.
        Assert.Equal(1, C.CoinsPerSecond().ToDouble(), 5);
        Assert.Equal("Cost: 25.00 Coins", Entry(1, 0).costText.Text);
        // Production grew from zero over the ten seconds; each frame pays the rate it started with.
        Assert.Equal(4.875, D.coins.ToDouble(), 9);
    }

    [Theory]
    [InlineData(0.0, 25.0, 0f)]
    [InlineData(0.0249, 25.0, 0f)]      // below a thousandth of the price
    [InlineData(0.025, 25.0, 0.001f)]
    [InlineData(12.5, 25.0, 0.5f)]
    [InlineData(25.0, 25.0, 1f)]
    [InlineData(1e300, 25.0, 1f)]
    public void The_fill_shows_the_way_to_the_price(double coins, double price, float expected)
    {
        // The result is coins divided by price, cut to 0 below 0.001 and capped at 1: 0.0249 / 25
        // is 0.000996 and gives 0, while 0.025 / 25 gives 0.001.
        Assert.Equal(expected, Methods.Fill(coins, price), 5);
    }

    [Fact]
    public void Only_the_open_production_tab_drives_its_fill_bars()
    {
        D.coins = 12.5;
        game.Frame(0f);
        Assert.Equal(0f, Entry(1, 0).fill.FillAmount);           // production tab hidden
        TapTab("Production");
        game.Frame(0f);
        // 12.5 coins are half of the first entry's price of 25 and an eighth of the second's.
        Assert.Equal(0.5f, Entry(1, 0).fill.FillAmount, 5);
        Assert.Equal(0.125f, Entry(1, 1).fill.FillAmount, 5);
        Assert.Equal(0f, Entry(0, 0).fill.FillAmount);           // click bars are never driven
    }

    // location → shown tab (-1 none)
    [Theory]
    [InlineData("Click", 0)]
    [InlineData("Production", 1)]
    [InlineData("Generator", 2)]
    [InlineData("generator", -1)]
    [InlineData("Shop", -1)]
    public void Switching_shows_one_list_one_marker_and_one_white_title(string location, int shown)
    {
        var nav = game.Find<Navigation>()!;
        // Opening the generator tab first gives the unknown names something to switch off:
        // "generator" must hide that list, not leave it showing. The match is case-sensitive.
        nav.SwitchUpgrades("Generator");
        nav.SwitchUpgrades(location);
        var markers = new[] { nav.clickUpgradesSelected, nav.productionUpgradesSelected, nav.generatorUpgradesSelected };
        var titles = new[] { nav.clickUpgradesTitleText, nav.productionUpgradesTitleText, nav.generatorUpgradesTitleText };
        for (int t = 0; t < 3; t++)
        {
            Assert.Equal(t == shown, U.UpgradeHandlers[t].UpgradesScroll.SceneObject.ActiveSelf);
            Assert.Equal(t == shown, markers[t].ActiveSelf);
            Assert.Equal(t == shown ? Color.White : Navigation.TitleGray, titles[t].Color);
        }
    }

    [Fact]
    public void Unknown_types_and_indexes_outside_a_tab_change_nothing()
    {
        D.coins = 1e9;
        // A tab has ids 0 to 3, so 4 is the first one past the end. The balance would cover a real
        // purchase, which leaves the type or index as the reason nothing is bought.
        U.BuyUpgrade("click", 4);
        U.BuyUpgrade("click", -1);
        U.BuyUpgrade("prestige", 0);
        U.UpdateUpgradeUI("click", 7);
        // An index outside the tab gives NaN as its price, not zero, which would read as free.
        Assert.True(double.IsNaN(U.UpgradeCost("click", 9).ToDouble()));
        Assert.Equal(1e9, D.coins.ToDouble());
        Assert.All(D.clickUpgradeLevel, l => Assert.Equal(0, l));
    }

    [Fact]
    public void Texts_do_not_follow_the_machine_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes 12,50 with a comma, so a text built with the current
            // culture would fail the comparisons below. The finally block restores the culture for
            // whatever runs next on this thread.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            D.coins = 12.5;
            TapEntry(0, 0);
            game.Frame(0f);
            Assert.Equal("2.50 Coins", C.totalCoinsText.Text);
            Assert.Equal("Cost: 12.50 Coins", Entry(0, 0).costText.Text);
            Assert.Equal("1.00", Entry(0, 0).levelText.Text);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Methods_make_and_pad_lists_of_zeros()
    {
        Assert.Equal([0, 0, 0], Methods.CreateList<int>(3));
        var list = new List<LargeNumber> { 5 };
        Methods.UpgradeCheck(list, 3);
        // The list already holds three values here; asking for two must not shorten it.
        Methods.UpgradeCheck(list, 2);
        Assert.Equal([new LargeNumber(5), LargeNumber.Zero, LargeNumber.Zero], list);
    }
}
