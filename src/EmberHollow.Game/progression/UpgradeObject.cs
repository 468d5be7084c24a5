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
    private int shownStyle = -1;

    protected override void OnStart()
    {
        // A tab shown where no game runs (the panels on their own) has nothing to sell.
        if (InGameManager.instance is not { } gm) return;
        UpgradeManager.RegisterUpgradeObject(this);
        upgradesList = gm.Session.UpgradesOf(productType);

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

    // The offer changes only with the game: a frame in which the game's version stayed the same has nothing to show.
    private int seenVersion = -1;
    private int seenLevel = -1;

    protected override void OnFrame()
    {
        if (IsCompleted) return;
        int version = GameSession.Current.Version;
        if (version == seenVersion && upgradeLevel == seenLevel) return;
        seenVersion = version;
        seenLevel = upgradeLevel;
        RefreshUI(upgradesList[upgradeLevel]);
    }

    // Scrolled back into view, an entry reads the game again in the frame it shows.
    protected override void OnEnabled() => seenVersion = -1;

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
            && shownUpgrade.cost == prodUpgrades.cost && shownUpgrade.mult == prodUpgrades.mult && shownStyle == Notation.Style) return;
        shownText = Header + "\n<size=26><color=#BEB5B6>" + prodUpgrades.mult.ToString(CultureInfo.InvariantCulture)
            + "x profit " + Notation.NotateNumberAndText(prodUpgrades.cost, 0) + "</color></size>";
        DescriptionText.Text = shownText;
        shownHeader = Header;
        shownUpgrade = prodUpgrades;
        shownStyle = Notation.Style;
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
        if (!gm.Session.BuyUpgrade(productType, upgradeLevel, prod)) return;
        upgradeLevel += 1;
        AfterPurchase(gm);
    }

    /// <summary>Buys the next all-lines upgrade: its multiplier is added, not multiplied.</summary>
    public void UpgradeLevelAll()
    {
        var gm = InGameManager.instance!;
        if (!gm.Session.BuyUpgrade(ProductType.all, upgradeLevel, null)) return;
        upgradeLevel += 1;
        AfterPurchase(gm);
    }

    private void AfterPurchase(InGameManager gm)
    {
        if (IsCompleted) ShowCompleted();
        else RefreshUI(upgradesList[upgradeLevel]);
        gm.RefreshUI();
    }

    private void ShowCompleted()
    {
        DescriptionText.Text = CompletedText;
        ClaimButton.SceneObject.SetActive(false);
    }
}
