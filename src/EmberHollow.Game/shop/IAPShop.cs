using EmberHollow.Engine;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>
/// The three gem packs sold for money. Starts the store with their identifiers and credits each completed
/// purchase once: the transaction is noted with the gems, both go to the disk in one save, and only then is the
/// purchase acknowledged to the store. A purchase the store delivers again (the game stopped before it could
/// acknowledge) is recognised by its note and acknowledged without credit; one that never reached the disk is
/// credited. The purchases found waiting at start are credited together and saved once.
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
    // Purchases the save already holds, waiting to be acknowledged.
    private readonly List<string> toAcknowledge = new();
    private bool delivering;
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
        Services.Purchases.Initialize(products, OnDeliveredAgain, _ => DeliveredAgainDone());
    }

    protected override void OnDestroyed()
    {
        if (savedSource != null) savedSource.Saved -= AcknowledgeSaved;
    }

    /// <summary>A money buy control: asks the store for the product.</summary>
    public void Buy(string productId) => Services.Purchases.Purchase(productId, OnStoreResult);

    private void OnStoreResult(PurchaseResult result) => Take(result, saveNow: true);

    // Purchases of earlier runs, all delivered in one go at start: credited now, saved once when the store is done.
    private void OnDeliveredAgain(PurchaseResult result)
    {
        delivering = true;
        Take(result, saveNow: false);
    }

    private void DeliveredAgainDone()
    {
        if (!delivering) return;
        delivering = false;
        if (unsaved.Count > 0 && InGameManager.instance is { } m) m.Session.Save(SaveReason.Purchase);
        else AcknowledgeSaved();
    }

    private void Take(PurchaseResult result, bool saveNow)
    {
        if (!result.Completed)
        {
            OnPurchaseFailed(result.Product, result.Reason);
            return;
        }
        var m = InGameManager.instance;
        if (m == null) return; // not acknowledged: the store delivers it again at the next start

        string transaction = result.TransactionId;
        if (transaction.Length == 0)
        {
            OnPurchaseComplete(result.Product);
            return;
        }
        if (m.Session.IsCredited(transaction))
        {
            // Credited in this run and not saved yet: its save acknowledges it. Otherwise the save holds it already.
            if (unsaved.Contains(transaction)) return;
            Log.Info($"Purchase {transaction} was credited before; acknowledged again without credit");
            toAcknowledge.Add(transaction);
            if (saveNow) AcknowledgeSaved();
            return;
        }
        OnPurchaseComplete(result.Product);
        m.Session.RecordCredited(transaction);
        unsaved.Add(transaction);
        // The gems and the note reach the disk together before the store forgets the purchase. Should this save
        // fail, the first save that works acknowledges it; until then it would be delivered again at the next start.
        if (saveNow) m.Session.Save(SaveReason.Purchase);
    }

    private void AcknowledgeSaved()
    {
        if (unsaved.Count == 0 && toAcknowledge.Count == 0) return;
        var batch = unsaved.Concat(toAcknowledge).Distinct(StringComparer.Ordinal).ToList();
        if (!Services.Purchases.AcknowledgeAll(batch)) return;
        unsaved.Clear();
        toAcknowledge.Clear();
    }

    /// <summary>Credits the pack whose identifier matches exactly; any other identifier does nothing.</summary>
    public void OnPurchaseComplete(StoreProduct product)
    {
        var m = InGameManager.instance;
        if (m == null || product == null) return;
        string id = product.Id;
        if (string.Equals(id, gems100, StringComparison.Ordinal)) Grant(m, 100, id);
        if (string.Equals(id, gems300, StringComparison.Ordinal)) Grant(m, 300, id);
        if (string.Equals(id, gems1000, StringComparison.Ordinal)) Grant(m, 1000, id);
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) =>
        Log.Info("Purchase failed because of: " + (product?.Id ?? "") + reason);

    private static void Grant(InGameManager m, int gems, string productId)
    {
        m.AddGems(gems);
        Log.Info("purchase compeleted " + gems);
        m.Session.PurchaseCompleted(productId);
        m.RefreshUI();
    }
}
