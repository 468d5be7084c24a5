using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

public partial class InGameManager
{
    /// <summary>How many levels one tap on a buy button buys.</summary>
    public enum BuyMultiplier
    {
        x1 = 0,
        x5 = 1,
        x10 = 2,
        Next = 3,
        Max = 4,
    }

    /// <summary>The current buy mode (not saved; every run starts at x1).</summary>
    public BuyMultiplier CurrentBuyMultiplier => Session.BuyMode;

    /// <summary>The mode button: x1 → x5 → x10 → Next → Max → x1.</summary>
    public void ChangeBuyMultiplier()
    {
        NextMultiplier(myBuyMultiplier);
        RefreshUI();
    }

    private BuyMultiplier NextMultiplier(BuyMultiplier multiplier) => Session.NextBuyMode();

    /// <summary>The price of one tap in the current mode.</summary>
    private LargeNumber CalculateUpgradeCostbyProduct(ProductsData prod) => Session.PriceOfTap(prod);

    /// <summary>The price of the next single level: c·r^L.</summary>
    private static LargeNumber CostOne(ProductsData product) => GameSession.CostOne(product);

    /// <summary>The price of the next n levels, the geometric series c·(r^L − r^(L+n)) / (1 − r).</summary>
    private static LargeNumber CostN(ProductsData product, LargeNumber n) => GameSession.CostN(product, n);

    /// <summary>As many levels as the coins cover, never fewer than one.</summary>
    private LargeNumber MaxQuantity(ProductsData product) => Session.MaxQuantity(product);

    /// <summary>
    /// Levels up to the next milestone's threshold, or null once every milestone is collected: then
    /// Next mode offers nothing rather than a negative amount.
    /// </summary>
    public LargeNumber? NextQuantity(ProductsData product) => Session.NextQuantity(product);

    /// <summary>The row's buy button: buys the current mode's quantity of levels if the coins allow.</summary>
    public void BuyLevel(int ID)
    {
        RefreshUI();
        var p = Product(ID);
        if (p == null) return;
        var bought = Session.BuyLevels(ID);
        if (!bought.Bought)
        {
            if (data.coins < CalculateUpgradeCostbyProduct(p)) Sound.Play(Sound.Refused);
            return;
        }
        Sound.Play(Sound.Buy);
        var row = DataToObject(p);
        coinParticle.Instantiate(row.productIconUnlocked.SceneObject);
        if (bought.Milestone is { } milestone) ShowNotification(p, milestone);
        RefreshUI();
        CalculateIncome();
    }

    private void ShowNotification(ProductsData p, UnlockObject.UnlockUpgrades milestone)
    {
        Sound.Play(Sound.Milestone);
        var copy = notificationTemplate.Instantiate(notificationPanelTransform);
        var note = copy.GetComponent<NotificationObject>() ?? copy.GetComponentInChildren<NotificationObject>(true);
        if (note == null) return;
        if (note.productNameText != null) note.productNameText.Text = p.productName ?? "";
        if (note.productIcon != null) note.productIcon.Picture = DataToObject(p).productIconSprite;
        if (note.descriptionText != null)
            note.descriptionText.Text = milestone.mult.ToString(CultureInfo.InvariantCulture) + "x " + milestone.ut;
    }
}
