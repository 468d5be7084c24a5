using System.Globalization;
using EmberHollow.Engine;

namespace EmberHollow.Platform;

public enum PurchaseFailureReason
{
    PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, SignatureInvalid, UserCancelled,
    PaymentDeclined, DuplicateTransaction, Unknown,
}

/// <summary>A store product as the game sees it: its store identifier, and the title and price the store shows.</summary>
public sealed record StoreProduct(string Id, string Title = "", string Price = "");

/// <summary>
/// The outcome of one purchase attempt: completed, or failed with a reason. A completed purchase carries the
/// store's transaction, which the game acknowledges once the purchase is safely in its save.
/// </summary>
public readonly record struct PurchaseResult(StoreProduct Product, bool Completed,
    PurchaseFailureReason Reason = PurchaseFailureReason.Unknown, string TransactionId = "");

/// <summary>
/// A purchase waiting for the player's answer in a dialog the game draws (a store without a screen of its own,
/// such as the sandbox): the product, and the two answers.
/// </summary>
public sealed record PurchasePrompt(StoreProduct Product, Action Confirm, Action Cancel);

/// <summary>
/// The platform store's in-app purchase service. Each attempt is answered exactly once, on the main thread;
/// a completed purchase is reported once. A completed purchase that the game has not acknowledged (the game
/// stopped before it saved) is delivered again after the next initialisation.
/// </summary>
public interface IPurchaseService
{
    /// <summary>
    /// Raised on the main thread when an attempt waits for the player in a dialog the game must draw; a store
    /// with a dialog of its own never raises it.
    /// </summary>
    event Action<PurchasePrompt>? PromptShown { add { } remove { } }
    /// <summary>Raised on the main thread when that attempt was answered, by the player or otherwise.</summary>
    event Action<PurchasePrompt>? PromptClosed { add { } remove { } }

    bool IsInitialized { get; }
    IReadOnlyList<StoreProduct> Products { get; }

    /// <param name="unacknowledged">Receives each completed purchase of an earlier run still waiting for its acknowledgement.</param>
    void Initialize(IEnumerable<StoreProduct> products, Action<PurchaseResult>? unacknowledged, Action<bool>? done = null);
    void Purchase(string productId, Action<PurchaseResult> result);
    /// <summary>The game has the purchase safe; the store stops delivering it. False when that could not be recorded.</summary>
    bool Acknowledge(string transactionId);
}

/// <summary>
/// The sandbox store: no money moves. An attempt waits as <see cref="Pending"/> until the player answers the
/// sandbox dialog (<see cref="Confirm"/> or <see cref="Cancel"/>); it never answers by itself unless
/// <see cref="AutoConfirmSeconds"/> or the setting "storeSandboxAutoConfirmSeconds" asks it to (tests, demos).
/// Completed purchases stay in a small ledger in the data directory until acknowledged, so a game that stops
/// between the payment and its save gets them again at its next start.
/// </summary>
public sealed class LocalPurchaseService : IPurchaseService
{
    public const string LedgerFileName = "store-sandbox.json";
    public const string AutoConfirmSetting = "storeSandboxAutoConfirmSeconds";

    private readonly List<StoreProduct> products = new();
    private Action<PurchaseResult>? pendingCallback;
    private PurchasePrompt? prompt;
    private int serial;

    public event Action<PurchasePrompt>? PromptShown;
    public event Action<PurchasePrompt>? PromptClosed;

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<StoreProduct> Products => products;
    public StoreProduct? Pending { get; private set; }
    /// <summary>Confirms an attempt by itself after this much game time; unset, the setting decides (absent or negative: never).</summary>
    public float? AutoConfirmSeconds { get; set; }

    public static string LedgerPath => Path.Combine(DataDirectory.Path, LedgerFileName);

    public void Initialize(IEnumerable<StoreProduct> definitions, Action<PurchaseResult>? unacknowledged, Action<bool>? done = null)
    {
        products.Clear();
        foreach (var p in definitions)
            if (products.All(q => q.Id != p.Id)) products.Add(p);
        MainThread.After(0, () =>
        {
            IsInitialized = true;
            done?.Invoke(true);
            if (unacknowledged == null) return;
            foreach (var entry in ReadLedger().Entries)
            {
                var product = products.FirstOrDefault(p => p.Id == entry.ProductId) ?? new StoreProduct(entry.ProductId);
                unacknowledged(new PurchaseResult(product, true, PurchaseFailureReason.Unknown, entry.TransactionId));
            }
        });
    }

    /// <summary>Products known by their identifiers alone; earlier purchases are not delivered again.</summary>
    public void Initialize(IEnumerable<string> productIds, Action<bool>? done = null) =>
        Initialize(productIds.Select(id => new StoreProduct(id)), null, done);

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
        prompt = new PurchasePrompt(product!, () => { if (serial == mine) Confirm(); }, () => { if (serial == mine) Cancel(); });
        PromptShown?.Invoke(prompt);
        if (AutoConfirmDelay() is { } s) MainThread.After(s, () => { if (serial == mine) Confirm(); });
    }

    /// <summary>The player bought the pending product. It goes into the ledger before the game hears of it.</summary>
    public void Confirm()
    {
        if (Pending is not { } product || pendingCallback is not { } callback) return;
        var transaction = "sandbox-" + Guid.NewGuid().ToString("N");
        var ledger = ReadLedger();
        ledger.Entries.Add(new LedgerEntry { TransactionId = transaction, ProductId = product.Id });
        if (!WriteLedger(ledger))
        {
            // Without its ledger entry the purchase could be lost: refuse it, as a store that cannot record a payment would.
            Finish(callback, new PurchaseResult(product, false, PurchaseFailureReason.PurchasingUnavailable));
            return;
        }
        Finish(callback, new PurchaseResult(product, true, PurchaseFailureReason.Unknown, transaction));
    }

    public void Cancel()
    {
        if (Pending is not { } product || pendingCallback is not { } callback) return;
        Finish(callback, new PurchaseResult(product, false, PurchaseFailureReason.UserCancelled));
    }

    public bool Acknowledge(string transactionId)
    {
        var ledger = ReadLedger();
        if (ledger.Entries.RemoveAll(e => e.TransactionId == transactionId) == 0) return true;
        return WriteLedger(ledger);
    }

    /// <summary>Transactions completed and not yet acknowledged, oldest first.</summary>
    public IReadOnlyList<string> Unacknowledged => ReadLedger().Entries.Select(e => e.TransactionId).ToList();

    private void Finish(Action<PurchaseResult> callback, PurchaseResult result)
    {
        Pending = null;
        pendingCallback = null;
        serial++;
        var answered = prompt;
        prompt = null;
        if (answered != null) PromptClosed?.Invoke(answered);
        callback(result);
    }

    private float? AutoConfirmDelay()
    {
        if (AutoConfirmSeconds is { } set) return set;
        double s = Settings.GetDouble(AutoConfirmSetting, -1);
        return double.IsFinite(s) && s >= 0 ? (float)s : null;
    }

    private static Ledger ReadLedger()
    {
        var ledger = new Ledger();
        var path = LedgerPath;
        // The guarded read: a pipe, a device or an oversized ledger is kept aside instead of hanging the start.
        switch (AtomicFile.TryReadText(path, out var text, out var problem))
        {
            case ReadOutcome.Missing:
                return ledger;
            case ReadOutcome.Damaged:
            case ReadOutcome.Unreadable:
                var moved = AtomicFile.MoveAside(path);
                Log.Warn($"Sandbox store ledger could not be read ({problem}){(moved != null ? "; kept as " + moved : "")}.");
                return ledger;
        }
        try { RecordJson.Populate(ledger, text); }
        catch (RecordJsonException e)
        {
            var aside = AtomicFile.MoveAside(path);
            Log.Warn($"Sandbox store ledger could not be read ({e.Message}){(aside != null ? "; kept as " + aside : "")}.");
            ledger = new Ledger();
        }
        ledger.Entries.RemoveAll(e => string.IsNullOrEmpty(e.TransactionId) || e.ProductId == null);
        return ledger;
    }

    private static bool WriteLedger(Ledger ledger)
    {
        try
        {
            AtomicFile.WriteAllText(LedgerPath, RecordJson.Serialize(ledger));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Sandbox store ledger not written: {e.Message}");
            return false;
        }
    }

    private sealed class Ledger { public List<LedgerEntry> Entries = new(); }

    private sealed class LedgerEntry
    {
        public string TransactionId = "";
        public string ProductId = "";
#pragma warning disable RS0030 // the sandbox's note of when a purchase was made; nothing reads it back
        public string CompletedAt = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
    }
}
