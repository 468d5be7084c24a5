using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>One entry of the managers tab: hires the manager that runs and pays a line by itself.</summary>
public sealed class ManagerObject : Component
{
    public LargeNumber cost;
    public ProductType productType;
    public string Header = "";
    public Label DescriptionText = null!;
    public Button ClaimButton = null!;
    public Image? icon;
    public Products? prod;
    public ProductsData? pd;
    public string greenButtonSprite = "ui/button_green";
    public string grayButtonSprite = "ui/button_gray";

    private string? shownText;
    private string? shownHeader;
    private bool shownHired;
    private LargeNumber shownCost;
    private int shownStyle = -1;

    protected override void OnStart()
    {
        // A tab shown where no game runs (the panels on their own) has no manager to sell.
        if (ProductLookup.Record(productType) is null)
        {
            Enabled = false;
            return;
        }
        // A manager hired in the loaded save is not for sale: the entry stays hidden for this scene.
        if (Record().manager) SceneObject.SetActive(false);
        if (prod != null && icon != null) icon.Picture = prod.productIconSprite;
        cost = Record().managerCost;
        ClaimButton.OnClick.AddListener(BuyManager);
    }

    // The entry changes only with the game: a frame in which the game's version stayed the same has nothing to show.
    private int seenVersion = -1;

    protected override void OnFrame()
    {
        int version = GameSession.Current.Version;
        if (version == seenVersion) return;
        seenVersion = version;
        RefreshUI();
    }

    protected override void OnEnabled() => seenVersion = -1;

    private void RefreshUI()
    {
        var record = Record();
        pd = record;
        ClaimButton.SceneObject.SetActive(!record.manager);
        var image = ProductLookup.ImageOf(ClaimButton);
        if (image != null)
            image.Picture = InGameManager.instance!.data.coins >= cost && record.unlocked ? greenButtonSprite : grayButtonSprite;

        // Runs every frame: the description is formatted again only when what it shows changed.
        if (shownText != null && DescriptionText.Text == shownText && shownHired == record.manager
            && Header == shownHeader && cost == shownCost && shownStyle == Notation.Style) return;
        shownText = record.manager
            ? Header + "\n<size=26><color=#BEB5B6>You bought this manager.</color></size>"
            : Header + "\n<size=26><color=#BEB5B6>Buy manager for  " + Notation.NotateNumberAndText(cost, 0) + "</color></size>";
        DescriptionText.Text = shownText;
        shownHired = record.manager;
        shownHeader = Header;
        shownCost = cost;
        shownStyle = Notation.Style;
    }

    /// <summary>What hiring would do, or why it would be refused: the line still locked, or the coins short.</summary>
    public string? TooltipText()
    {
        var gm = InGameManager.instance;
        var record = ProductLookup.Record(productType);
        if (gm == null || record == null) return null;
        string line = prod?.productName ?? record.productName ?? productType.ToString();
        string heading = "<color=#FFD77A>" + Header + ", for " + line + "</color>\n";
        if (record.manager) return heading + "Runs " + line + " by itself: every batch restarts and pays without a click.";
        string what = heading + "Runs " + line + " by itself and makes it count for the income.\n";
        if (!record.unlocked) return what + "Unlock " + line + " first: a manager runs an unlocked line only.";
        return what + Tooltips.Affordability(gm.data, cost);
    }

    /// <summary>Hires the line's manager: its batches start at once and restart by themselves.</summary>
    public void BuyManager()
    {
        InGameManager.instance!.Session.HireManager(Record(), cost);
    }

    private ProductsData Record() => ProductLookup.Record(productType)!;
}
