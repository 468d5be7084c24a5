using EmberHollow.Engine;

namespace EmberHollow.Platform;

public enum PurchaseFailureReason
{
    PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, SignatureInvalid, UserCancelled,
    PaymentDeclined, DuplicateTransaction, Unknown,
}

/// <summary>A store product as the game sees it: its store identifier.</summary>
public sealed record StoreProduct(string Id);

/// <summary>The outcome of one purchase attempt: completed, or failed with a reason.</summary>
public readonly record struct PurchaseResult(StoreProduct Product, bool Completed, PurchaseFailureReason Reason = PurchaseFailureReason.Unknown);

/// <summary>
/// The platform store's in-app purchase service. Each attempt is answered exactly once, on the main thread;
/// a completed purchase is reported once.
/// </summary>
public interface IPurchaseService
{
    bool IsInitialized { get; }
    IReadOnlyList<StoreProduct> Products { get; }
    void Initialize(IEnumerable<string> productIds, Action<bool>? done = null);
    void Purchase(string productId, Action<PurchaseResult> result);
}

/// <summary>
/// The sandbox store: no money moves. An attempt waits as <see cref="Pending"/> until <see cref="Confirm"/>
/// or <see cref="Cancel"/> (the sandbox dialog a later change draws), or, while <see cref="AutoConfirmSeconds"/>
/// is set, confirms itself after that much game time.
/// </summary>
public sealed class LocalPurchaseService : IPurchaseService
{
    private readonly List<StoreProduct> products = new();
    private Action<PurchaseResult>? pendingCallback;
    private int serial;

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<StoreProduct> Products => products;
    public StoreProduct? Pending { get; private set; }
    public float? AutoConfirmSeconds { get; set; } = 0.5f;

    public void Initialize(IEnumerable<string> productIds, Action<bool>? done = null)
    {
        products.Clear();
        foreach (var id in productIds.Distinct(StringComparer.Ordinal)) products.Add(new StoreProduct(id));
        MainThread.After(0, () =>
        {
            IsInitialized = true;
            done?.Invoke(true);
        });
    }

    public void Purchase(string productId, Action<PurchaseResult> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var product = products.FirstOrDefault(p => p.Id == productId);
        PurchaseFailureReason? refusal = !IsInitialized ? PurchaseFailureReason.PurchasingUnavailable
            : product == null ? PurchaseFailureReason.ProductUnavailable
            : Pending != null ? PurchaseFailureReason.ExistingPurchasePending
            : null;
        if (refusal is { } r)
        {
            var failed = product ?? new StoreProduct(productId ?? "");
            MainThread.After(0, () => result(new PurchaseResult(failed, false, r)));
            return;
        }
        Pending = product;
        pendingCallback = result;
        int mine = ++serial;
        if (AutoConfirmSeconds is { } s) MainThread.After(s, () => { if (serial == mine) Confirm(); });
    }

    public void Confirm() => Finish(true, PurchaseFailureReason.Unknown);
    public void Cancel() => Finish(false, PurchaseFailureReason.UserCancelled);

    private void Finish(bool completed, PurchaseFailureReason reason)
    {
        if (Pending is not { } product || pendingCallback is not { } callback) return;
        Pending = null;
        pendingCallback = null;
        serial++;
        callback(new PurchaseResult(product, completed, reason));
    }
}
