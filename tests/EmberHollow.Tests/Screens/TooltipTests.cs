/*
 * Checks tooltips from two sides. The hover tests place the pointer over the headless main screen,
 * run frames at 60 a second to let the rest time pass, and look at the TooltipView's visibility,
 * text and position. The text tests set the game data by hand and compare the strings built by
 * Tooltips or by an upgrade entry. Pointer, canvas size and culture are shared beyond a single
 * call, so tests that resize the canvas put it back to the reference width, and disposal restores
 * the culture.
 */
using System.Globalization;
using System.Numerics;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Numerics;
using EmberHollow.Tests.Core;

namespace EmberHollow.Tests.Screens;

/// <summary>The tooltips as a desktop player meets them: after a short rest of the mouse, never from a tap, always on screen.</summary>
public class TooltipTests : MainSceneTest, IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the culture from before
    /// the switch to the invariant one.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public TooltipTests()
    {
        EmberHollow.Game.Notation.Scientific = false;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture; // small amounts are grouped in the player's culture
    }

    /// <summary>
    /// The class lists IDisposable again, so a dispose through the interface lands here rather than
    /// in the base class. The plain Dispose call is the inherited method, not this one, because an
    /// explicit implementation cannot be reached by its simple name.
    /// </summary>
    void IDisposable.Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        Dispose();
    }

    /// <summary>
    /// Yields every matching component, several from one object if it has them, first the object's
    /// own and then those of its children.
    /// </summary>
    private static IEnumerable<T> Under<T>(SceneObject obj) where T : class
    {
        foreach (var c in obj.Components) if (c is T t) yield return t;
        foreach (var child in obj.Children) foreach (var t in Under<T>(child)) yield return t;
    }

    private TooltipView View => Game.Find<TooltipView>()!;
    /// <summary>
    /// The label's parent is the object the pointer rests on to get the income tooltip.
    /// </summary>
    private SceneObject IncomeWell => M.incomeText.SceneObject.Parent!;
    private string Shown => View.TextLabel.Text;

    /// <summary>
    /// Reads card and canvas size at the time of the call, so it also holds after the window was
    /// resized. Touching an edge counts as inside.
    /// </summary>
    private void AssertInsideTheScreen()
    {
        var card = View.Card.Rect.CanvasRect;
        var screen = new CanvasRect(0, 0, RectTransform.CanvasWidth, RectTransform.CanvasHeight);
        Assert.True(card.X >= screen.X && card.Y >= screen.Y && card.Right <= screen.Right && card.Bottom <= screen.Bottom,
            $"the tooltip {card} leaves the screen {screen}");
    }

    [Fact]
    public void A_pointer_left_resting_where_a_new_layout_puts_something_opens_no_tooltip_until_it_moves()
    {
        Game.PointAt(Row(ProductType.woodenShield).unlockButton);
        // Forty frames are about 0.67 s, comfortably past the half second of rest a tooltip needs.
        Frames(40);
        Assert.StartsWith("<color=#FFD77A>Unlock Wooden Shield", Shown);

        // The window turns wide: the rows move, the pointer stays where it was.
        RectTransform.FitCanvas(1280, 800);
        // As long a wait as before, so a tooltip would have opened if the row sliding under the
        // still pointer counted as a hover.
        Frames(40);
        Assert.False(View.IsShown);
        // Aims at the button's new place, which moves the pointer and so starts a real hover.
        Game.PointAt(Row(ProductType.woodenShield).unlockButton);
        Frames(40);
        Assert.True(View.IsShown);
        // The canvas size is static; later tests expect the reference width.
        RectTransform.FitCanvas(RectTransform.ReferenceWidth, RectTransform.CanvasHeight);
    }

    [Fact]
    public void A_tooltip_opens_after_half_a_second_of_rest_beside_the_pointer_and_closes_when_it_moves_away()
    {
        Game.PointAt(IncomeWell);
        Frames(24);                                              // 0.4 s
        Assert.False(View.IsShown);
        // Together with the 24 frames before, this makes 32, or about 0.53 s, just past the half
        // second.
        Frames(8);
        Assert.True(View.IsShown);
        Assert.StartsWith("<color=#FFD77A>Income ", Shown);
        AssertInsideTheScreen();
        // Canvas Y grows downwards, so a larger value means lower on the screen.
        Assert.True(View.Card.Rect.CanvasRect.Y > Pointer.Position.Y, "the card hangs below the pointer");

        // The potion's buy button is at the right edge: the card turns to the left to stay on screen.
        Game.PointAt(Row(ProductType.potion).buyLevelButton);
        Frames(1);
        Assert.False(View.IsShown);                              // another thing: the wait starts again
        // With the frame above, the pointer has rested 32 frames on the new button; time spent on
        // the income does not count towards it.
        Frames(31);
        Assert.StartsWith("<color=#FFD77A>Buy x1: ", Shown);
        AssertInsideTheScreen();
        Assert.True(View.Card.Rect.CanvasRect.X < Pointer.Position.X, "the card did not turn to the left");

        Game.PointAt(Row(ProductType.potion).productIconUnlocked);    // the collect icon: the row speaks for it
        Frames(32);
        Assert.StartsWith("<color=#FFD77A>Healing Potion</color>\nNext milestone: level ", Shown);

        Pointer.Move(new Vector2(540, 8));                       // the screen's edge, where nothing has a tooltip
        Frames(1);
        Assert.False(View.IsShown);
    }

    [Fact]
    public void A_click_hides_the_tooltip_and_a_tap_never_opens_one()
    {
        var buy = Row(ProductType.potion).buyLevelButton;
        Game.PointAt(buy);
        Frames(40);
        Assert.True(View.IsShown);
        Game.Tap(buy);
        Frames(1);
        Assert.False(View.IsShown);
        // A full second, twice the rest a fresh hover needs, so a tooltip that was only delayed
        // would show up here.
        Frames(60);
        Assert.False(View.IsShown);                              // resting after the click is not a new hover

        // Clears what the hover left in the pointer, so the tap that follows stands alone like a
        // finger on glass.
        Pointer.Reset();
        Game.Tap(IncomeWell);                                    // a touch: press and release, no move between
        Frames(60);
        Assert.False(View.IsShown);
    }

    [Fact]
    public void The_card_takes_no_pointer_so_what_lies_beneath_it_stays_clickable()
    {
        Game.PointAt(IncomeWell);
        Frames(40);
        Assert.True(View.IsShown);
        var card = View.Card.Rect.CanvasRect;
        // Tests the middle of the card, where a hit on the card itself would be most certain.
        var hit = Pointer.HitTest(new Vector2(card.X + card.Width / 2, card.Y + card.Height / 2));
        // Climbs from the hit object to the root, so a hit on any child of the card fails as well.
        // With nothing hit, the loop does not run and the check passes.
        for (var o = hit.Target?.SceneObject; o != null; o = o.Parent) Assert.NotSame(View.Card, o);
        Assert.Empty(Under<Button>(View.Card));
        Assert.DoesNotContain(Under<Image>(View.Card), i => i.BlocksPointer);
    }

    [Fact]
    public void On_a_wide_window_a_tooltip_over_the_open_tab_stays_beside_the_pointer()
    {
        RectTransform.FitCanvas(1920, 1080);
        // The wide canvas is static, so it is undone even when an assertion throws.
        try
        {
            Frames(1);
            Game.Find<Navigator>()!.OpenUpgrades();
            Frames(1);
            var entry = Game.FindAll<UpgradeObject>().Single(e => e.productType == ProductType.ironSword);
            Game.PointAt(entry);
            Frames(32);
            Assert.True(View.IsShown);
            Assert.Equal(entry.TooltipText(), Shown);
            AssertInsideTheScreen();
            // Beside the pointer over the tab, not squeezed into the rows' column where the hint layer lies.
            var card = View.Card.Rect.CanvasRect;
            // The card stands next to the pointer, not over it, so up to 50 canvas units of gap
            // are allowed on either side.
            Assert.True(card.X - 50 <= Pointer.Position.X && Pointer.Position.X <= card.Right + 50,
                $"the card {card} is far from the pointer at {Pointer.Position}");
        }
        finally { RectTransform.FitCanvas(RectTransform.ReferenceWidth, RectTransform.CanvasHeight); }
    }

    /// <summary>
    /// The wait is the missing coins divided by the income: 1000 / 10 is 100 s, or 1 minute 40
    /// seconds, and 5 / 10 is half a second. Coins equal to the price are enough. 1e12 / 0.001 is
    /// 1e15 s, far beyond 999 days, and an income of 0 gets words of its own. The last shortfall,
    /// 2,499,900, rounds to 2.500 Million.
    /// </summary>
    [Theory]
    [InlineData(500, 500, 10, "Affordable now")]
    [InlineData(0, 1000, 10, "1,000 coins short: affordable in 1 minute 40 seconds!")]
    [InlineData(995, 1000, 10, "5 coins short: affordable in under a second")]
    [InlineData(0, 1e12, 0.001, "1.000 Trillion coins short: more than 999 days at this income")]
    [InlineData(100, 2_500_000, 0, "2.500 Million coins short; no income yet (a manager earns while you wait)")]
    public void Affordability_reads_the_wait_at_the_current_income(double coins, double price, double income, string expected)
    {
        M.data.coins = coins;
        M.data.income = income;
        Assert.Equal(expected, Tooltips.Affordability(M.data, price));
    }

    [Fact]
    public void A_row_tells_its_next_milestone_and_what_it_gives()
    {
        var p = Line(ProductType.potion);
        // Replaces the line's milestones with two known ones, so the expected texts do not depend
        // on the game's own ladder.
        M.LadderOf(ProductType.potion).Clear();
        M.LadderOf(ProductType.potion).AddRange([
            new UnlockObject.UnlockUpgrades(0, 25, 2, UnlockObject.UnlockType.speed),
            new UnlockObject.UnlockUpgrades(1, 50, 3, UnlockObject.UnlockType.profit),
        ]);
        p.timerCap = 1.2f;
        p.totalProduction = 10;

        // One level below the first milestone, which also covers the singular "1 level". Speed x2
        // halves the batch time from 1.2 to 0.6.
        p.productLevel = 24;
        Assert.Equal("<color=#FFD77A>Healing Potion</color>\nNext milestone: level 25 (1 level to go)\nReward: 2x speed\nBatch time 1.2 becomes 0.6",
            Tooltips.Milestone(M, 0));

        p.productLevel = 30;
        // The level was assigned directly, so the factor that the level 25 milestone would have
        // given is set by hand too.
        p.unlockSpeedMultiplier = 2;
        Assert.Equal("<color=#FFD77A>Healing Potion</color>\nNext milestone: level 50 (20 levels to go)\nReward: 3x profit\nEach batch 10 becomes 30",
            Tooltips.Milestone(M, 0));

        // A level equal to the last milestone counts as having reached it, so no next one is
        // named.
        p.productLevel = 50;
        p.unlockProfitMultiplier = 3;
        Assert.Equal("<color=#FFD77A>Healing Potion</color>\nEvery milestone collected\nSpeed x2, profit x3", Tooltips.Milestone(M, 0));
    }

    [Fact]
    public void The_buy_and_unlock_buttons_give_their_price_and_the_wait()
    {
        M.data.income = 2;
        SetCoins(0);
        // 7 coins at 2 a second take 3.5 s, which the text gives as 3 seconds: the fraction is cut
        // off, not rounded.
        Line(ProductType.potion).currentUpgradeCost = 7;
        Assert.Equal("<color=#FFD77A>Buy x1: 7 coins</color>\n7 coins short: affordable in 3 seconds!", Tooltips.Buy(M, 0));
        var shield = Line(ProductType.woodenShield);
        // Built from the shield's own cost, so the test checks how the text is put together and
        // not the price itself.
        Assert.Equal($"<color=#FFD77A>Unlock Wooden Shield: {EmberHollow.Game.Notation.NotateNumberAndText(shield.initialCost, 0)} coins</color>\n"
            + Tooltips.Affordability(M.data, shield.initialCost), Tooltips.Unlock(M, 1));
    }

    [Fact]
    public void The_income_tells_every_factor_of_the_payout()
    {
        M.data.income = 0;
        Assert.Equal("<color=#FFD77A>Income 0.00/s</color>\nRaiders x1, profit upgrades x1\nGear for all lines x1, boost x1\n"
            + "No line has a manager yet: only managed lines make income", Tooltips.Income(M));

        var potion = Line(ProductType.potion);
        // Only managed lines count towards the income; without this the factors below would change
        // nothing in the text.
        potion.manager = true;
        potion.totalProduction = 10;
        potion.timerCap = 2;
        potion.productMultiplier = 3;
        potion.unlockProfitMultiplier = 1.5f;
        M.data.prestigeMultiplier = 1.25;
        M.data.profitMultiplier = 4;
        M.data.boostMultiplier = 2;
        // The factors were written straight into the data, so the income has to be worked out
        // again before the tooltip reads it.
        M.CalculateIncome();
        // 10 x 1.25 x 4 x 3 x 1.5 x 2 = 450 a batch, every 2 s
        Assert.Equal("<color=#FFD77A>Income 225.00/s</color>\nRaiders x1.25, profit upgrades x4\nGear for all lines x1, boost x2\n"
            + "Managed lines: coins/s, upgrades, milestones, gear, set\nHealing Potion 225.00/s  x3 x1.5 x1 x1", Tooltips.Income(M));
    }

    [Fact]
    public void An_upgrade_entry_tells_what_its_offer_does_and_to_what()
    {
        Game.Find<Navigator>()!.OpenUpgrades();
        Frames(1);
        var entries = Game.FindAll<UpgradeObject>();
        var all = entries.Single(e => e.productType == ProductType.all);
        var potion = entries.Single(e => e.productType == ProductType.potion);
        // With no coins the shortfall is the entry's whole price, and with no income the text ends
        // in the same words for both entries.
        SetCoins(0);
        M.data.income = 0;

        // The offer for all lines adds to the multiplier, so 1 + 3 gives 4, while a single line's
        // offer multiplies.
        Assert.Equal("<color=#FFD77A>Every line</color>\nAdds 3 to the profit multiplier of all lines\nProfit multiplier x1 becomes x4\n"
            + "1.000 Trillion coins short; no income yet (a manager earns while you wait)", all.TooltipText());
        // Starting from 3 tells the two apart: multiplying gives 9, adding would give 6.
        Line(ProductType.potion).productMultiplier = 3;
        Assert.Equal("<color=#FFD77A>Healing Potion</color>\nMultiplies Healing Potion's profit by 3\nIts upgrade factor x3 becomes x9\n"
            + "250,000 coins short; no income yet (a manager earns while you wait)", potion.TooltipText());

        // Resting over the entry shows the same words.
        Game.PointAt(potion);
        Frames(32);
        Assert.Equal(potion.TooltipText(), Shown);

        // The last index of the list already stands for everything bought, so the entry has no
        // offer and returns null instead of a text.
        potion.upgradeLevel = potion.upgradesList.Count - 1;
        Assert.Null(potion.TooltipText());                       // every upgrade bought: nothing left to tell
    }
}
