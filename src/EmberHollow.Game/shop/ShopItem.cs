using System.Globalization;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// One offer of the shop tab: the item's name, icon, quantity and price, a details button and a buy button.
/// A gem offer's buy button opens the buying pop-up; a money offer's asks the store, never the gem pop-up.
/// </summary>
public sealed class ShopItem : Component
{
    public PriceType priceType;
    public SceneObject targetTransform = null!;
    public int itemQuantity;
    public int itemCost;
    public Item shopItem = null!;
    public Label itemName = null!;
    public Label itemCostText = null!;
    public Label itemQuantityText = null!;
    public Image itemIcon = null!;
    public SceneObject gemIcon = null!;
    public Button buyButton = null!;
    public Button detailsButton = null!;
    public Template? shopItemBuyApprove;
    /// <summary>The store product a money offer sells, and the component that asks the store for it.</summary>
    public string productId = "";
    public IAPShop? iapShop;

    public bool IsMoney => priceType is PriceType.dollars or PriceType.currency;

    protected override void OnStart()
    {
        itemName.Text = shopItem.ItemName ?? "";
        itemQuantityText.Text = itemQuantity is 0 or 1 ? "" : itemQuantity.ToString(CultureInfo.InvariantCulture);
        itemIcon.Picture = shopItem.ItemIcon;
        if (priceType == PriceType.free) gemIcon.SetActive(false);
        else if (priceType == PriceType.gem)
        {
            gemIcon.SetActive(true);
            itemCostText.Text = itemCost.ToString(CultureInfo.InvariantCulture);
        }

        if (IsMoney)
        {
            // Sold for money only: the gem pop-up would sell the pack for its gem cost, usually "FREE".
            if (iapShop != null && productId.Length != 0) buyButton.OnClick.AddListener(() => iapShop.Buy(productId));
        }
        else if (shopItemBuyApprove != null && priceType != PriceType.free)
        {
            buyButton.OnClick.AddListener(() => SetBuyPopUp());
        }
    }

    /// <summary>Opens the buying pop-up: one inventory entry for <see cref="itemCost"/> gems.</summary>
    public ItemDetailObject? SetBuyPopUp()
    {
        if (shopItemBuyApprove == null || IsMoney) return null;
        return ItemDetailObject.Open(shopItemBuyApprove, targetTransform, shopItem, buying: true, price: itemCost);
    }
}
