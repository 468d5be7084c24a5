/*
 * Binds one row's widgets to the game manager. The properties read through to the row's parts on
 * each access, so this component keeps no widget references of its own besides that one object. On
 * creation it writes the name and icons and wires the three buttons, whose clicks pass the row's
 * index to the manager. The remaining fields remember what refreshes last wrote to the labels.
 */
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>One product line's row on the main screen; its three buttons call the game manager.</summary>
public class Products : Component
{
    /// <summary>The row's widgets, given by the main screen's builder; the names below are its parts.</summary>
    public RowParts parts = null!;

    public int productID => parts.Index;
    public Image? productUpgradeButton => parts.Buy.Face;
    public Label productLevelText => parts.LevelText;
    public Label productNameText => parts.NameText;
    public Label productUpgradeCostNumberText => parts.Buy.Number;
    public Label productUpgradeCostStringText => parts.Buy.Name;
    public Label productPowerText => parts.PowerText;
    public Label productTimerText => parts.TimerText;
    public Image fillBar => parts.FillBar;
    public SceneObject collectButtonObject => parts.CollectButtonObject;
    public SceneObject collectButtonObjectBlue => parts.ManagedMark;
    /// <summary>
    /// The same image that productUpgradeButton returns, so a change made through either name shows
    /// on the buy button.
    /// </summary>
    public Image collectButtonImage => parts.Buy.Face;
    public SceneObject unlocked => parts.Unlocked;
    public SceneObject locked => parts.Locked;
    public Label unlockPriceText => parts.UnlockPriceText;
    public Image unlockProductButtonImage => parts.UnlockFace;
    public Image productIconLocked => parts.IconLocked;
    public Image productIconUnlocked => parts.IconUnlocked;
    public Label productButtonBuyMultiplierText => parts.Buy.Quantity;
    public string? productIconSprite => parts.Icon;
    public Button unlockButton => parts.UnlockButton;
    public Button buyLevelButton => parts.Buy.Button;
    public Button collectButton => parts.CollectButton;
    public string? productName => parts.Name;
    public Image unlockFillBar => parts.UnlockFillBar;

    // What the refreshes last wrote, so an unchanged timer or amount is not formatted again.
    internal long shownTimerTenths = Notation.NoTimerShown;
    /// <summary>
    /// ShownNumber is a mutable struct: call Show on these fields directly, since a copy would lose
    /// what it records. A default one holds no text, so its first Shows is false and the label gets
    /// written.
    /// </summary>
    internal ShownNumber shownPower, shownLevel, shownUpgradeCost, shownUpgradeCostName, shownUnlockPrice, shownQuantity;

    /// <summary>
    /// Needs parts to be set beforehand, because the first statement already reads through it.
    /// </summary>
    protected override void OnCreate()
    {
        productNameText.Text = productName ?? "";
        productIconLocked.Picture = productIconSprite;
        productIconUnlocked.Picture = productIconSprite;
        // The manager and the index are looked up at click time, so the manager need not exist yet
        // when the row is created.
        unlockButton.OnClick.AddListener(() => InGameManager.instance!.UnlockProduct(productID));
        buyLevelButton.OnClick.AddListener(() => InGameManager.instance!.BuyLevel(productID));
        collectButton.OnClick.AddListener(() => InGameManager.instance!.CollectProductButton(productID));
    }
}
