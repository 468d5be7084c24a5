using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>
/// One entry of the upgrades tab: offers the next production upgrade of its list (one line, or all lines)
/// and buys it. The last upgrade of a list is never offered.
/// </summary>
public sealed class UpgradeObject : Component
{
    public const string CompletedText = "You bought all the upgrades!";

    public ProductType productType;
    public List<ProductionUpgrades> upgradesList = new();
    public string Header = "";
    public Label DescriptionText = null!;
    public Button ClaimButton = null!;
    public int upgradeLevel;
    public Products? prod;
    public Image? icon;
    public string greenButtonSprite = "ui/button_green";
    public string grayButtonSprite = "ui/button_gray";

    private bool IsCompleted => upgradeLevel >= upgradesList.Count - 1;

    private string? shownText;
    private string? shownHeader;
    private ProductionUpgrades shownUpgrade;

    protected override void OnStart()
    {
        UpgradeManager.RegisterUpgradeObject(this);
        var gm = InGameManager.instance!;
        upgradesList = ListOf(gm, productType);

        if (prod != null && icon != null) icon.Picture = prod.productIconSprite;
        Header = prod != null ? prod.productName + " Upgrade" : "All";

        if (productType == ProductType.all)
        {
            upgradeLevel = gm.data.allProfitUpgradeLevel;
            ClaimButton.OnClick.AddListener(UpgradeLevelAll);
        }
        else
        {
            var record = ProductLookup.Record(productType)!;
            upgradeLevel = record.upgradeLevel;
            ClaimButton.OnClick.AddListener(() => UpgradeLevelProd(record));
        }
        // A damaged save must not point before the first upgrade.
        if (upgradeLevel < 0) upgradeLevel = 0;

        if (IsCompleted) ShowCompleted();
        else
        {
            ClaimButton.SceneObject.SetActive(true);
            RefreshUI(upgradesList[upgradeLevel]);
        }
    }

    protected override void OnFrame()
    {
        if (!IsCompleted) RefreshUI(upgradesList[upgradeLevel]);
    }

    // The refresh only redraws the entry's text and button, so a row scrolled out of view can wait.
    protected override bool StepsOnlyWhileShown => true;

    protected override void OnDestroyed() => UpgradeManager.RemoveUpgradeObject(this);

    public void RefreshUI(ProductionUpgrades prodUpgrades)
    {
        // Brings a completed entry back after a raiders reset.
        if (!ClaimButton.SceneObject.ActiveSelf) ClaimButton.SceneObject.SetActive(true);
        var image = ProductLookup.ImageOf(ClaimButton);
        if (image != null)
            image.Picture = InGameManager.instance!.data.coins >= prodUpgrades.cost ? greenButtonSprite : grayButtonSprite;
        // Runs every frame: the offer is formatted again only when it, or the label under it, changed.
        if (shownText != null && DescriptionText.Text == shownText && Header == shownHeader
            && shownUpgrade.cost == prodUpgrades.cost && shownUpgrade.mult == prodUpgrades.mult) return;
        shownText = Header + "\n<size=26><color=#BEB5B6>" + prodUpgrades.mult.ToString(CultureInfo.InvariantCulture)
            + "x profit " + Notation.NotateNumberAndText(prodUpgrades.cost, 0) + "</color></size>";
        DescriptionText.Text = shownText;
        shownHeader = Header;
        shownUpgrade = prodUpgrades;
    }

    /// <summary>What the offered upgrade does and to what, for the entry's tooltip; nothing once the list is bought.</summary>
    public string? TooltipText()
    {
        var gm = InGameManager.instance;
        if (gm == null || upgradesList.Count == 0 || IsCompleted || upgradeLevel < 0) return null;
        var u = upgradesList[upgradeLevel];
        string mult = u.mult.ToString(CultureInfo.InvariantCulture);
        string text;
        if (productType == ProductType.all)
        {
            var now = gm.data.profitMultiplier;
            text = "<color=#FFD77A>Every line</color>\nAdds " + mult + " to the profit multiplier of all lines\n"
                + "Profit multiplier x" + Tooltips.Factor(now) + " becomes x" + Tooltips.Factor(now + (LargeNumber)u.mult);
        }
        else
        {
            var record = ProductLookup.Record(productType);
            if (record == null) return null;
            string name = prod?.productName ?? record.productName ?? productType.ToString();
            text = "<color=#FFD77A>" + name + "</color>\nMultiplies " + name + "'s profit by " + mult + "\n"
                + "Its upgrade factor x" + Tooltips.Factor(record.productMultiplier) + " becomes x" + Tooltips.Factor(record.productMultiplier * u.mult);
        }
        return text + "\n" + Tooltips.Affordability(gm.data, u.cost);
    }

    /// <summary>Buys the next upgrade of one product line.</summary>
    public void UpgradeLevelProd(ProductsData prod)
    {
        var gm = InGameManager.instance!;
        if (!TryPay(gm, out var u)) return;
        prod.productMultiplier *= u.mult;
        upgradeLevel += 1;
        prod.upgradeLevel = upgradeLevel;
        AfterPurchase(gm);
    }

    /// <summary>Buys the next all-lines upgrade: its multiplier is added, not multiplied.</summary>
    public void UpgradeLevelAll()
    {
        var gm = InGameManager.instance!;
        if (!TryPay(gm, out var u)) return;
        gm.data.profitMultiplier += u.mult;
        upgradeLevel += 1;
        gm.data.allProfitUpgradeLevel = upgradeLevel;
        AfterPurchase(gm);
    }

    // Takes the price of the offered upgrade, or says why not and leaves everything as it was.
    private bool TryPay(InGameManager gm, out ProductionUpgrades u)
    {
        u = upgradesList[upgradeLevel];
        if (gm.data.coins < u.cost)
        {
            Log.Info("Not enough gold!");
            return false;
        }
        gm.data.coins -= u.cost;
        return true;
    }

    private void AfterPurchase(InGameManager gm)
    {
        if (IsCompleted) ShowCompleted();
        else RefreshUI(upgradesList[upgradeLevel]);
        gm.CalculateIncome();
        gm.RefreshUI();
    }

    private void ShowCompleted()
    {
        DescriptionText.Text = CompletedText;
        ClaimButton.SceneObject.SetActive(false);
    }

    private static List<ProductionUpgrades> ListOf(InGameManager gm, ProductType type) => type switch
    {
        ProductType.all => gm.AllUpgrades,
        ProductType.potion => gm.PotionUpgrades,
        ProductType.woodenShield => gm.WoodenShieldUpgrades,
        ProductType.ironSword => gm.IronSwordUpgrades,
        ProductType.quarterstaff => gm.QuarterStaffUpgrades,
        ProductType.mediumArmor => gm.MediumArmorUpgrades,
        ProductType.longBow => gm.LongBowUpgrades,
        ProductType.magicNecklace => gm.MagicNecklaceUpgrades,
        ProductType.enchantingStone => gm.EnchantingStoneUpgrades,
        ProductType.heavyArmor => gm.HeavyArmorUpgrades,
        ProductType.eternalSword => gm.EternalSwordUpgrades,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No upgrade list for this line."),
    };
}
