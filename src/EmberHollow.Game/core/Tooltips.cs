using System.Globalization;
using System.Text;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>
/// What the main screen's tooltips say, read from the live game each time one opens: a row's next milestone,
/// how long until a buy or unlock button can be paid from the income, and where the income comes from.
/// </summary>
public static class Tooltips
{
    /// <summary>Waits longer than this read as a bound, not as a count of days nobody will wait.</summary>
    public const float LongestWait = 999 * 86400f;

    private const string Heading = "<color=#FFD77A>";
    // An open tooltip asks again a few times a second; one builder per thread serves them all.
    [ThreadStatic] private static StringBuilder? builder;
    private static StringBuilder text => builder ??= new StringBuilder(512);
    private const string End = "</color>";

    /// <summary>Puts a tooltip with that text on <paramref name="obj"/> (or gives its tooltip the new text).</summary>
    public static Tooltip Attach(SceneObject obj, Func<string?> text)
    {
        var tip = obj.GetComponent<Tooltip>() ?? obj.AddComponent<Tooltip>();
        tip.Text = text;
        return tip;
    }

    /// <summary>The row: the line's next milestone, what it gives, and how far away it is.</summary>
    public static string? Milestone(InGameManager m, int id)
    {
        var p = m.Product(id);
        if (p == null) return null;
        text.Clear();
        text.Append(Heading).Append(RowName(m, p)).Append(End).Append('\n');
        var next = UnlockObject.NextMilestone(m.LadderOf(p.productType), p.productLevel);
        float cycle = p.timerCap / p.unlockSpeedMultiplier;
        if (next is not { } u)
        {
            text.Append("Every milestone collected\n")
                .Append("Speed x").Append(Factor(p.unlockSpeedMultiplier))
                .Append(", profit x").Append(Factor(p.unlockProfitMultiplier));
            return text.ToString();
        }
        var toGo = new LargeNumber(u.tresholdLevel) - p.productLevel;
        text.Append("Next milestone: level ").Append(u.tresholdLevel.ToString(CultureInfo.InvariantCulture))
            .Append(" (").Append(toGo.ToString()).Append(toGo == 1 ? " level to go)\n" : " levels to go)\n")
            .Append("Reward: ").Append(Factor(u.mult)).Append("x ").Append(u.ut).Append('\n');
        if (u.ut == UnlockObject.UnlockType.speed)
        {
            text.Append("Batch time ").Append(Notation.NotateProductTime(cycle))
                .Append(" becomes ").Append(Notation.NotateProductTime(cycle / u.mult));
        }
        else
        {
            var batch = m.Payout(p);
            text.Append("Each batch ").Append(Notation.NotateNumberAndText(batch, 0))
                .Append(" becomes ").Append(Notation.NotateNumberAndText(batch * (LargeNumber)u.mult, 0));
        }
        return text.ToString();
    }

    /// <summary>The buy button: the price of one tap in the current mode, and when the coins will cover it.</summary>
    public static string? Buy(InGameManager m, int id)
    {
        var p = m.Product(id);
        if (p == null) return null;
        string quantity = m.DataToObject(p).productButtonBuyMultiplierText.Text;
        return Heading + "Buy " + quantity + ": " + Notation.NotateNumberAndText(p.currentUpgradeCost, 0) + " coins" + End
            + "\n" + Affordability(m.data, p.currentUpgradeCost);
    }

    /// <summary>The unlock button: the line's price, and when the coins will cover it.</summary>
    public static string? Unlock(InGameManager m, int id)
    {
        var p = m.Product(id);
        if (p == null) return null;
        return Heading + "Unlock " + RowName(m, p) + ": " + Notation.NotateNumberAndText(p.initialCost, 0) + " coins" + End
            + "\n" + Affordability(m.data, p.initialCost);
    }

    /// <summary>"Affordable now", or how many coins are missing and how long the current income takes to make them up.</summary>
    public static string Affordability(GameData data, LargeNumber price)
    {
        if (data.coins >= price) return "Affordable now";
        var missing = price - data.coins;
        string shortBy = Notation.NotateNumberAndText(missing, 0) + " coins short";
        if (!(data.income > 0)) return shortBy + "; no income yet (a manager earns while you wait)";
        double seconds = (missing / data.income).ToDouble();
        if (!(seconds <= LongestWait)) return shortBy + ": more than 999 days at this income";
        string wait = Notation.NotateOfflineTime((float)seconds);
        return shortBy + (wait.Length == 0 ? ": affordable in under a second" : ": affordable in " + wait);
    }

    /// <summary>
    /// The income label: every factor of a batch's payout with its value, the ones shared by all lines first,
    /// then each managed line's coins per second and its own factors.
    /// </summary>
    public static string Income(InGameManager m)
    {
        var d = m.data;
        text.Clear();
        text.Append(Heading).Append("Income ").Append(Notation.NotateIncome(d.income)).Append("/s").Append(End).Append('\n')
            .Append("Raiders x").Append(Factor(d.prestigeMultiplier))
            .Append(", profit upgrades x").Append(Factor(d.profitMultiplier)).Append('\n')
            .Append("Gear for all lines x").Append(Factor(EquipmentBoostCalculator.CalculateAllProfitGearBoost()))
            .Append(", boost x").Append(Factor(d.boostMultiplier));
        int managed = 0;
        foreach (var p in m.ProductsList)
        {
            if (!p.manager) continue;
            if (managed++ == 0) text.Append("\nManaged lines: coins/s, upgrades, milestones, gear, set");
            var perSecond = m.Payout(p) / (LargeNumber)p.timerCap;
            text.Append('\n').Append(RowName(m, p)).Append(' ').Append(Notation.NotateNumberAndText(perSecond, 2)).Append("/s")
                .Append("  x").Append(Factor(p.productMultiplier))
                .Append(" x").Append(Factor(p.unlockProfitMultiplier))
                .Append(" x").Append(Factor(EquipmentBoostCalculator.CalculateXProductGearBoost(p.productType)))
                .Append(" x").Append(Factor(EquipmentBoostCalculator.CalculateSetMultiplier(p.productType)));
        }
        if (managed == 0) text.Append("\nNo line has a manager yet: only managed lines make income");
        return text.ToString();
    }

    private static string RowName(InGameManager m, ProductsData p) => m.DataToObject(p).productName ?? p.productName ?? "";

    // Factors in their shortest decimal form (3, 1.5, 7.77); a factor past the small range in the game's notation.
    internal static string Factor(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    internal static string Factor(LargeNumber f) =>
        f < 1_000_000 && f > -1_000_000 ? f.ToDouble().ToString("0.###", CultureInfo.InvariantCulture) : Notation.NotateNumberAndText(f, 0);
}
