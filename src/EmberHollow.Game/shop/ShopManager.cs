using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The shop tab: wires each offer's details button to a read-only details pop-up.</summary>
public sealed class ShopManager : Component, IPanelController
{
    public List<ShopItem> shopItems = new();
    public Template itemDetailTemplate = null!;
    public SceneObject targetTransform = null!;
    public SceneObject? contents;

    /// <summary>
    /// The tab's offers and pop-up; the money offers to the store link on the game manager's object (it outlives
    /// a rebuilt screen), and the free offer to the free item, whose timer drives its button and price label.
    /// </summary>
    public void Hand(IPanelParts parts, ScreenBinding binding)
    {
        var tab = (ShopTabParts)parts;
        itemDetailTemplate = tab.ItemDetails;
        targetTransform = tab.Top.SceneObject;
        contents = tab.List;
        var iap = binding.Manager.GetComponent<IAPShop>();
        if (iap != null) iap.offers = tab.Offers.Select(o => o.Offer).Where(o => o.IsMoney).ToList();
        shopItems.Clear();
        foreach (var o in tab.Offers)
        {
            var item = o.ShopItem;
            item.iapShop = iap;
            item.openGemPacks = binding.OpenGemPacks;
            shopItems.Add(item);
            if (o.Offer.priceType == PriceType.gem)
                HonestButton.On(o.Buy, Theme.YellowButton, item.GemRefusal, item.GemRefusalText, binding.OpenGemPacks);
        }
        if (tab.FreeOffer is { } free) RewardViews.BindFreeOffer(binding, free);
    }

    protected override void OnStart()
    {
        if (itemDetailTemplate == null) return; // a tab shown in a scene that handed it nothing is only a frame
        foreach (var offer in shopItems)
        {
            var o = offer;
            o.detailsButton.OnClick.AddListener(() => ShowDetails(o));
        }
    }

    /// <summary>
    /// Shows the offer's item: type, name, description (with its set) and Close. A gem pack sold for money keeps
    /// its buy button there, which asks the store as the offer's own does; any other offer shows no action.
    /// </summary>
    public ItemDetailObject ShowDetails(ShopItem item)
    {
        bool sells = item.IsMoney && item.iapShop != null && item.productId.Length != 0;
        var detail = ItemDetailObject.Open(itemDetailTemplate, targetTransform, item.shopItem, readOnly: !sells);
        if (sells)
        {
            detail.storePrice = item.itemCostText.Text;
            detail.storeBuy = () =>
            {
                detail.ClosePanel();
                item.iapShop!.Buy(item.productId);
            };
            detail.SetUI();
        }
        return detail;
    }

    public void CloseDetails(SceneObject popUp) => popUp.Destroy();
}
