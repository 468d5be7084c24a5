using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

public partial class InGameManager
{
    public const string BoostInvitationText = "Get 2x profit!";
    public const string InfinityTimerText = "<size=50>∞</size>";

    // What the per-frame refresh last wrote; unchanged values are not formatted again.
    private LargeNumber shownCoins = LargeNumber.FromParts(double.NaN, 0);
    private LargeNumber shownIncome = LargeNumber.FromParts(double.NaN, 0);
    private long shownBoostSeconds = long.MinValue;
    // The way amounts read when the coins and the income were last written.
    private int shownStyle = -1;

    /// <summary>
    /// The main scene was built again and its new screen bound to this manager: everything on it is written
    /// afresh, as nothing the per-frame refresh remembers was ever shown there.
    /// </summary>
    public void ScreenRebound()
    {
        shownCoins = LargeNumber.FromParts(double.NaN, 0);
        shownIncome = LargeNumber.FromParts(double.NaN, 0);
        shownBoostSeconds = long.MinValue;
        RefreshUI();
    }

    public void RefreshGemsText()
    {
        string gems = data.gems.ToString(CultureInfo.InvariantCulture);
        inGameGemText.Text = gems;
        shopGemsText.Text = gems;
    }

    // The game's version the screen last showed: a frame that finds it unchanged has nothing to write.
    private int pulledVersion = -1;

    /// <summary>
    /// Full refresh of the main screen: prices, pictures, levels, milestone bars and faces. A caller that changed
    /// the game says so by calling it, so every screen that shows the game reads it again too.
    /// </summary>
    public void RefreshUI()
    {
        Session.Changed();
        PullScreen();
    }

    /// <summary>Reads the game and writes what changed on the main screen; each label compares before it makes a string.</summary>
    private void PullScreen()
    {
        pulledVersion = Session.Version;
        RefreshGemsText();
        buyMultiplierCounter = GameSession.QuantityCode(myBuyMultiplier);

        string modeName = ModeName(myBuyMultiplier);
        buyMultiplierButtonText.Text = modeName;

        foreach (var p in ProductsList)
        {
            try { RefreshLine(p, modeName); }
            catch (Exception e) when (!World.RethrowComponentErrors) { LineFailed(p, e); }
        }
    }

    private void RefreshLine(ProductsData p, string modeName)
    {
        var row = DataToObject(p);
        LargeNumber? toNext = myBuyMultiplier == BuyMultiplier.Next ? Session.NextQuantity(p) : null;
        // A line past its last milestone is offered nothing in Next mode: "x0".
        if (myBuyMultiplier is BuyMultiplier.Max or BuyMultiplier.Next)
        {
            var quantity = myBuyMultiplier == BuyMultiplier.Max ? Session.MaxQuantity(p) : toNext ?? LargeNumber.Zero;
            var label = row.productButtonBuyMultiplierText;
            if (!row.shownQuantity.Shows(label, quantity)) row.shownQuantity.Show(label, quantity, "x" + quantity.ToString());
        }
        else row.productButtonBuyMultiplierText.Text = modeName;

        p.currentUpgradeCost = Session.PriceOfTap(p);
        bool nothingToBuy = myBuyMultiplier == BuyMultiplier.Next && toNext == null;
        row.collectButtonImage.Picture = !nothingToBuy && data.coins >= p.currentUpgradeCost ? yellowButtonSprite : grayButtonSprite;
        row.unlockProductButtonImage.Picture = data.coins >= p.initialCost ? yellowUnlockSprite : grayUnlockSprite;

        RefreshRow(p, row);
    }

    private static string ModeName(BuyMultiplier mode) => mode switch
    {
        BuyMultiplier.x1 => "x1",
        BuyMultiplier.x5 => "x5",
        BuyMultiplier.x10 => "x10",
        BuyMultiplier.Next => "Next",
        _ => "Max",
    };

    private void RefreshRow(ProductsData p, Products row)
    {
        // A payout refreshes the whole screen, yet seldom changes what a row shows: unchanged amounts are not formatted again.
        var power = Payout(p);
        if (!row.shownPower.Shows(row.productPowerText, power))
            row.shownPower.Show(row.productPowerText, power, Notation.NotateNumberAndText(power, 0));

        var ladder = LadderOf(p.productType);
        var level = p.productLevel;
        if (!row.shownLevel.Shows(row.productLevelText, level)) row.shownLevel.Show(row.productLevelText, level, level.ToString());
        if (level < ladder[^1].tresholdLevel)
        {
            row.unlockFillBar.Enabled = true;
            int previous = p.unlockLevel == 0 ? 0 : ladder[p.unlockLevel - 1].tresholdLevel;
            int next = ladder[p.unlockLevel].tresholdLevel;
            row.unlockFillBar.FillAmount = (level - previous).ToInt32() / (float)(next - previous);
        }
        else
        {
            row.unlockFillBar.Enabled = false;
        }

        var cost = p.currentUpgradeCost;
        if (!row.shownUpgradeCost.Shows(row.productUpgradeCostNumberText, cost))
            row.shownUpgradeCost.Show(row.productUpgradeCostNumberText, cost, Notation.NotateNumber(cost, 0));
        if (!row.shownUpgradeCostName.Shows(row.productUpgradeCostStringText, cost))
            row.shownUpgradeCostName.Show(row.productUpgradeCostStringText, cost, Notation.NotateText(cost));
        var price = p.initialCost;
        if (!row.shownUnlockPrice.Shows(row.unlockPriceText, price))
            row.shownUnlockPrice.Show(row.unlockPriceText, price, Notation.NotateNumber(price, 0) + " " + Notation.NotateText(price));

        row.unlocked.SetActive(p.unlocked);
        row.locked.SetActive(!p.unlocked);
    }

    /// <summary>The per-frame refresh: boost label, coins, income and every line's batch bar.</summary>
    private void UpdateUI()
    {
        if (data.adBoostTimer > 0)
        {
            Get2xOuterImage.Enabled = false;
            long seconds = (long)Math.Floor(data.adBoostTimer);
            if (seconds != shownBoostSeconds)
            {
                shownBoostSeconds = seconds;
                watchAdForBoostText.Text = Notation.NotateHMTime(seconds);
                popUpWatchAdforBoostText.Text = watchAdForBoostText.Text;
            }
        }
        else
        {
            Get2xOuterImage.Enabled = true;
            shownBoostSeconds = long.MinValue;
            watchAdForBoostText.Text = BoostInvitationText;
            popUpWatchAdforBoostText.Text = "";
        }

        bool restyled = shownStyle != Notation.Style;
        shownStyle = Notation.Style;
        if (!(data.coins == shownCoins) || restyled)
        {
            shownCoins = data.coins;
            totalCoinNumberText.Text = Notation.NotateNumber(data.coins, 0) + " Coins";
            totalCoinStringText.Text = Notation.NotateText(data.coins);
            string both = Notation.NotateNumberAndText(data.coins, 0);
            productUpgradesCoinText.Text = both;
            managerUpgradesCoinText.Text = both;
            shopCoinText.Text = both;
        }

        if (!(data.income == shownIncome) || restyled)
        {
            shownIncome = data.income;
            incomeText.Text = Notation.NotateIncome(data.income) + "/s";
        }

        for (int i = 0; i < ProductsList.Count; i++)
        {
            try { UpdateBatchBar(ProductsList[i]); }
            catch (Exception e) when (!World.RethrowComponentErrors) { LineFailed(ProductsList[i], e); }
        }
    }

    private void UpdateBatchBar(ProductsData p)
    {
        var row = DataToObject(p);
        float cycle = p.timerCap / p.unlockSpeedMultiplier;
        bool tooShort = (double)cycle < 0.2;

        row.fillBar.FillAmount = tooShort && p.manager ? 1f : p.timer / cycle;
        row.collectButtonObject.SetActive(!p.loading && !p.manager);
        row.collectButtonObjectBlue.SetActive(p.manager);

        if (tooShort)
        {
            row.productTimerText.Text = InfinityTimerText;
            row.shownTimerTenths = Notation.NoTimerShown;
            return;
        }
        float remaining = cycle - p.timer;
        if (remaining < 0)
        {
            row.productTimerText.Text = "0";
            row.shownTimerTenths = Notation.NoTimerShown;
        }
        else if (Notation.ProductTimeTenths(remaining) is var tenths && tenths != row.shownTimerTenths)
        {
            row.shownTimerTenths = tenths;
            // The remaining time changes every frame, its text about ten times a second: only then is it written.
            Span<char> text = stackalloc char[Notation.ProductTimeMaxLength];
            row.productTimerText.SetText(text[..Notation.WriteProductTime(remaining, text)]);
        }
    }
}
