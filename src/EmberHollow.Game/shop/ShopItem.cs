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
    /// <summary>Where a gem offer leads while the gems fall short: the shop's gem packs.</summary>
    public Action? openGemPacks;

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
            // Short of gems, the press leads to the gem packs instead (the honest button's offer).
            buyButton.OnClick.AddListener(() =>
            {
                if (GemRefusal() == Refusal.None) SetBuyPopUp();
            });
        }
    }

    /// <summary>What buying a gem offer would meet now: short while the player's gems are.</summary>
    public Refusal GemRefusal() =>
        priceType == PriceType.gem && (InGameManager.instance?.data.gems ?? 0) < itemCost ? Refusal.GemsShort : Refusal.None;

    public string? GemRefusalText() =>
        GemRefusal() == Refusal.None ? null : HonestButton.GemsShortText(InGameManager.instance?.data.gems ?? 0, itemCost);

    /// <summary>Opens the buying pop-up: one inventory entry for <see cref="itemCost"/> gems.</summary>
    public ItemDetailObject? SetBuyPopUp()
    {
        if (shopItemBuyApprove == null || IsMoney) return null;
        var detail = ItemDetailObject.Open(shopItemBuyApprove, targetTransform, shopItem, buying: true, price: itemCost);
        // The price button says when the gems fall short, and leads to the gem packs.
        HonestButton.On(detail.approveButton, Theme.YellowButton, GemRefusal, GemRefusalText, openGemPacks).Apply();
        return detail;
    }
}
