using EmberHollow.Engine;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>
/// The three gem packs sold for money. Starts the store with their identifiers, credits a completed purchase,
/// saves at once and only then acknowledges it to the store, so a purchase interrupted before its save is
/// delivered again at the next start.
/// </summary>
public sealed class IAPShop : Component
{
    public readonly string gems100 = "com.vornhale.emberhollow.gem100";
    public readonly string gems300 = "com.vornhale.emberhollow.gem300";
    public readonly string gems1000 = "com.vornhale.emberhollow.gem1000";

    /// <summary>The shop's money offers, for the titles and prices the store shows.</summary>
    public List<ShopOffer> offers = new();

    public IReadOnlyList<string> ProductIds => [gems100, gems300, gems1000];

    // Credited purchases whose gems are not known to be on the disk yet.
    private readonly List<string> unsaved = new();
    private InGameManager? savedSource;

    // Started after the game manager has read the save, so a purchase delivered again lands on the loaded game.
    protected override void OnStart()
    {
        var m = InGameManager.instance;
        if (m != null)
        {
            savedSource = m;
            m.Saved += AcknowledgeSaved;
        }
        var products = ProductIds.Select(id =>
        {
            var offer = offers.FirstOrDefault(o => o.productId == id);
            var title = offer != null && m != null ? EquipmentBoostCalculator.FindItem(m, offer.itemId)?.ItemName ?? "" : "";
            return new StoreProduct(id, title, offer?.priceText ?? "");
        });
        Services.Purchases.Initialize(products, OnStoreResult);
    }

    protected override void OnDestroyed()
    {
        if (savedSource != null) savedSource.Saved -= AcknowledgeSaved;
    }

    /// <summary>A money buy control: asks the store for the product.</summary>
    public void Buy(string productId) => Services.Purchases.Purchase(productId, OnStoreResult);

    private void OnStoreResult(PurchaseResult result)
    {
        if (!result.Completed)
        {
            OnPurchaseFailed(result.Product, result.Reason);
            return;
        }
        var m = InGameManager.instance;
        if (m == null) return; // not acknowledged: the store delivers it again at the next start

        OnPurchaseComplete(result.Product);
        if (result.TransactionId.Length == 0) return;
        // The gems reach the disk before the store forgets the purchase. Should this save fail, the first save
        // that works acknowledges it; until then it would be delivered again at the next start.
        unsaved.Add(result.TransactionId);
        m.Session.Save(SaveReason.Purchase);
    }

    private void AcknowledgeSaved()
    {
        if (unsaved.Count == 0) return;
        foreach (var transaction in unsaved.ToArray())
            if (Services.Purchases.Acknowledge(transaction)) unsaved.Remove(transaction);
    }

    /// <summary>Credits the pack whose identifier matches exactly; any other identifier does nothing.</summary>
    public void OnPurchaseComplete(StoreProduct product)
    {
        var m = InGameManager.instance;
        if (m == null || product == null) return;
        string id = product.Id;
        if (string.Equals(id, gems100, StringComparison.Ordinal)) Grant(m, 100);
        if (string.Equals(id, gems300, StringComparison.Ordinal)) Grant(m, 300);
        if (string.Equals(id, gems1000, StringComparison.Ordinal)) Grant(m, 1000);
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) =>
        Log.Info("Purchase failed because of: " + (product?.Id ?? "") + reason);

    private static void Grant(InGameManager m, int gems)
    {
        m.AddGems(gems);
        Log.Info("purchase compeleted " + gems);
        m.RefreshUI();
    }
}
