using EmberHollow.Platform;

namespace EmberHollow.SaveTool;

/// <summary>The sandbox store through the game's purchase seam, for runs that watch or change one of its answers.</summary>
public class ForwardingStore(LocalPurchaseService inner) : IPurchaseService
{
    public event Action<PurchasePrompt>? PromptShown { add => inner.PromptShown += value; remove => inner.PromptShown -= value; }
    public event Action<PurchasePrompt>? PromptClosed { add => inner.PromptClosed += value; remove => inner.PromptClosed -= value; }
    public bool IsInitialized => inner.IsInitialized;
    public IReadOnlyList<StoreProduct> Products => inner.Products;
    public void Initialize(IEnumerable<StoreProduct> products, Action<PurchaseResult>? unacknowledged, Action<bool>? done = null) =>
        inner.Initialize(products, unacknowledged, done);
    public virtual void Purchase(string productId, Action<PurchaseResult> result) => inner.Purchase(productId, result);
    public virtual bool Acknowledge(string transactionId) => inner.Acknowledge(transactionId);
    public virtual bool AcknowledgeAll(IReadOnlyCollection<string> transactionIds) => inner.AcknowledgeAll(transactionIds);
}

/// <summary>The sandbox store whose acknowledgements are lost, as when the game is killed right after a purchase's save.</summary>
public sealed class UnacknowledgingStore(LocalPurchaseService inner) : ForwardingStore(inner)
{
    public override bool Acknowledge(string transactionId) => false;
    // Every acknowledgement fails, so only one of nothing succeeds.
    public override bool AcknowledgeAll(IReadOnlyCollection<string> transactionIds) => transactionIds.Count == 0;
}
