/*
 * Binds one product row's widgets to its line index and forwards the row's clicks to the game
 * manager. Attach adds the component to the row's root object and copies the widget references out
 * of RowParts; OnCreate then writes the name and icons and hooks up the three buttons. OnCreate
 * dereferences those fields, so it has to run after Attach has filled them.
 */
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>One product line's row on the main screen; its three buttons call the game manager.</summary>
public class Products : Component
{
    /// <summary>
    /// Position in MainScreenView.Lines, 0 to 9, matching the ProductType values; the Magic
    /// Necklace row holds 6. Reordering one list without the other would send clicks to the wrong
    /// line.
    /// </summary>
    public int productID;
    public Image? productUpgradeButton;
    public Label productLevelText = null!;
    public Label productNameText = null!;
    public Label productUpgradeCostNumberText = null!;
    public Label productUpgradeCostStringText = null!;
    public Label productPowerText = null!;
    public Label productTimerText = null!;
    public Image fillBar = null!;
    public SceneObject collectButtonObject = null!;
    /// <summary>
    /// The blue "Auto" pill, which sits at the bottom of the icon where the collect pill also goes.
    /// </summary>
    public SceneObject collectButtonObjectBlue = null!;
    public Image collectButtonImage = null!;
    public SceneObject unlocked = null!;
    public SceneObject locked = null!;
    public Label unlockPriceText = null!;
    public Image unlockProductButtonImage = null!;
    public Image productIconLocked = null!;
    public Image productIconUnlocked = null!;
    public Label productButtonBuyMultiplierText = null!;
    public string? productIconSprite;
    public Button unlockButton = null!;
    public Button buyLevelButton = null!;
    public Button collectButton = null!;
    public string? productName;
    public Image unlockFillBar = null!;

    // What the refreshes last wrote, so an unchanged timer or amount is not formatted again.
    internal float shownRemaining = float.NaN;
    internal ShownNumber shownPower, shownLevel, shownUpgradeCost, shownUpgradeCostName, shownUnlockPrice, shownQuantity;

    /// <summary>Puts the row's component on its widgets: every field the rules and the buttons use.</summary>
    public static Products Attach(RowParts parts)
    {
        var row = parts.Root.AddComponent<Products>();
        row.productID = parts.Index;
        row.productName = parts.Name;
        row.productIconSprite = parts.Icon;
        row.productLevelText = parts.LevelText;
        row.productNameText = parts.NameText;
        row.productPowerText = parts.PowerText;
        row.productTimerText = parts.TimerText;
        row.fillBar = parts.FillBar;
        row.unlockFillBar = parts.UnlockFillBar;
        row.collectButtonObject = parts.CollectButtonObject;
        row.collectButtonObjectBlue = parts.ManagedMark;
        row.collectButton = parts.CollectButton;
        row.buyLevelButton = parts.Buy.Button;
        // This field and productUpgradeButton hold the same image, the buy button's face, so a
        // tint set through one shows through the other.
        row.collectButtonImage = parts.Buy.Face;
        row.productUpgradeButton = parts.Buy.Face;
        row.productButtonBuyMultiplierText = parts.Buy.Quantity;
        row.productUpgradeCostNumberText = parts.Buy.Number;
        row.productUpgradeCostStringText = parts.Buy.Name;
        row.unlocked = parts.Unlocked;
        row.locked = parts.Locked;
        row.productIconLocked = parts.IconLocked;
        row.productIconUnlocked = parts.IconUnlocked;
        row.unlockButton = parts.UnlockButton;
        row.unlockProductButtonImage = parts.UnlockFace;
        row.unlockPriceText = parts.UnlockPriceText;
        return row;
    }

    protected override void OnCreate()
    {
        productNameText.Text = productName ?? "";
        productIconLocked.Picture = productIconSprite;
        productIconUnlocked.Picture = productIconSprite;
        // The handlers read productID and InGameManager.instance at click time, so the manager may
        // be set after the row is created, but a click while it is null throws.
        unlockButton.OnClick.AddListener(() => InGameManager.instance!.UnlockProduct(productID));
        buyLevelButton.OnClick.AddListener(() => InGameManager.instance!.BuyLevel(productID));
        collectButton.OnClick.AddListener(() => InGameManager.instance!.CollectProductButton(productID));
    }
}
