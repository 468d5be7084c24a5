using System.Globalization;
using System.Security.Cryptography;
using System.Text;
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
    /// <param name="done">Called once initialisation has finished, after every such purchase was delivered.</param>
    void Initialize(IEnumerable<StoreProduct> products, Action<PurchaseResult>? unacknowledged, Action<bool>? done = null);
    void Purchase(string productId, Action<PurchaseResult> result);
    /// <summary>The game has the purchase safe; the store stops delivering it. False when that could not be recorded.</summary>
    bool Acknowledge(string transactionId);

    /// <summary>Acknowledges several at once; false when any of them could not be recorded.</summary>
    bool AcknowledgeAll(IReadOnlyCollection<string> transactionIds)
    {
        bool all = true;
        foreach (var id in transactionIds) all &= Acknowledge(id);
        return all;
    }
}

/// <summary>
/// The sandbox store: no money moves. An attempt waits as <see cref="Pending"/> until the player answers the
/// sandbox dialog (<see cref="Confirm"/> or <see cref="Cancel"/>); it never answers by itself unless
/// <see cref="AutoConfirmSeconds"/> or the setting "storeSandboxAutoConfirmSeconds" asks it to (tests, demos).
/// Completed purchases stay in a small ledger in the data directory until acknowledged, so a game that stops
/// between the payment and its save gets them again at its next start. Each ledger entry carries a receipt,
/// signed with a key the store keeps beside the ledger, and checked as a real store's receipts are: an entry
/// whose receipt does not verify (written by hand, say) is refused, kept in the ledger's side file and logged.
/// </summary>
public sealed class LocalPurchaseService : IPurchaseService
{
    public const string LedgerFileName = "store-sandbox.json";
    /// <summary>Entries refused because their receipt does not verify, kept for whoever looks into it.</summary>
    public const string RefusedFileName = "store-sandbox.refused.json";
    public const string KeyFileName = "store-sandbox.key";
    public const string AutoConfirmSetting = "storeSandboxAutoConfirmSeconds";

    private const int KeyBytes = 32;

    private readonly List<StoreProduct> products = new();
    private Action<PurchaseResult>? pendingCallback;
    private PurchasePrompt? prompt;
    private int serial;
    private (string Path, byte[] Key)? key;

    public event Action<PurchasePrompt>? PromptShown;
    public event Action<PurchasePrompt>? PromptClosed;

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<StoreProduct> Products => products;
    public StoreProduct? Pending { get; private set; }
    /// <summary>Confirms an attempt by itself after this much game time; unset, the setting decides (absent or negative: never).</summary>
    public float? AutoConfirmSeconds { get; set; }

    public static string LedgerPath => Path.Combine(DataDirectory.Path, LedgerFileName);
    public static string RefusedPath => Path.Combine(DataDirectory.Path, RefusedFileName);
    public static string KeyPath => Path.Combine(DataDirectory.Path, KeyFileName);

    public void Initialize(IEnumerable<StoreProduct> definitions, Action<PurchaseResult>? unacknowledged, Action<bool>? done = null)
    {
        products.Clear();
        foreach (var p in definitions)
            if (products.All(q => q.Id != p.Id)) products.Add(p);
        MainThread.After(0, () =>
        {
            IsInitialized = true;
            if (unacknowledged != null)
            {
                foreach (var entry in ReadLedger().Entries)
                {
                    var product = products.FirstOrDefault(p => p.Id == entry.ProductId) ?? new StoreProduct(entry.ProductId);
                    unacknowledged(new PurchaseResult(product, true, PurchaseFailureReason.Unknown, entry.TransactionId));
                }
            }
            done?.Invoke(true);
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

    /// <summary>The player bought the pending product. It goes into the ledger, with its receipt, before the game hears of it.</summary>
    public void Confirm()
    {
        if (Pending is not { } product || pendingCallback is not { } callback) return;
        var transaction = "sandbox-" + Guid.NewGuid().ToString("N");
        var ledger = ReadLedger();
        var entry = new LedgerEntry { TransactionId = transaction, ProductId = product.Id };
        // Without its signed ledger entry the purchase could be lost: refuse it, as a store that cannot record a payment would.
        if (Key(create: true) is not { } signingKey)
        {
            Finish(callback, new PurchaseResult(product, false, PurchaseFailureReason.PurchasingUnavailable));
            return;
        }
        entry.Signature = Sign(signingKey, entry);
        ledger.Entries.Add(entry);
        if (!WriteLedger(LedgerPath, ledger))
        {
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

    public bool Acknowledge(string transactionId) => AcknowledgeAll([transactionId]);

    /// <summary>Takes the transactions out of the ledger with one write.</summary>
    public bool AcknowledgeAll(IReadOnlyCollection<string> transactionIds)
    {
        var ledger = ReadLedger();
        var done = new HashSet<string>(transactionIds, StringComparer.Ordinal);
        if (ledger.Entries.RemoveAll(e => done.Contains(e.TransactionId)) == 0) return true;
        return WriteLedger(LedgerPath, ledger);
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

    // ---- the ledger ----

    /// <summary>
    /// The ledger's entries whose receipts verify, each transaction once. A ledger that is no file (a pipe, a
    /// device), too large or no JSON is moved aside; entries that do not verify go to the side file.
    /// </summary>
    private Ledger ReadLedger()
    {
        var path = LedgerPath;
        var ledger = ReadFile(path, "ledger");
        if (ledger.Entries.Count == 0) return ledger;

        var signingKey = Key(create: false);
        var refused = new List<LedgerEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var kept = new List<LedgerEntry>();
        foreach (var entry in ledger.Entries)
        {
            if (signingKey is null || !Verifies(signingKey, entry)) refused.Add(entry);
            // The same transaction twice is one purchase.
            else if (seen.Add(entry.TransactionId)) kept.Add(entry);
        }
        if (refused.Count > 0)
        {
            foreach (var r in refused)
                Log.Warn($"Sandbox store: refused transaction '{Short(r.TransactionId)}' for '{Short(r.ProductId)}': its receipt does not verify; kept in {RefusedFileName}");
            var side = ReadFile(RefusedPath, "side file");
            side.Entries.AddRange(refused);
            // Only once the refused entries are kept does the ledger let go of them.
            if (WriteLedger(RefusedPath, side)) WriteLedger(path, new Ledger { Entries = kept });
        }
        ledger.Entries = kept;
        return ledger;
    }

    private static Ledger ReadFile(string path, string what)
    {
        var ledger = new Ledger();
        switch (AtomicFile.TryReadText(path, out string text, out string problem))
        {
            case ReadOutcome.Missing:
                return ledger;
            case ReadOutcome.Read:
                try
                {
                    RecordJson.Populate(ledger, text);
                    if (ledger.Entries is not null)
                    {
                        ledger.Entries.RemoveAll(e => e is null);
                        return ledger;
                    }
                    problem = "it holds no list of entries";
                }
                catch (RecordJsonException e) { problem = e.Message; }
                break;
        }
        // Moved out of the way, so the next write neither hangs on it nor replaces what it held.
        var aside = AtomicFile.MoveAside(path);
        Log.Warn($"Sandbox store {what} {Path.GetFileName(path)} could not be read ({problem}){(aside != null ? "; kept as " + Path.GetFileName(aside) : "")}.");
        return new Ledger();
    }

    private static bool WriteLedger(string path, Ledger ledger)
    {
        try
        {
            AtomicFile.WriteAllText(path, RecordJson.Serialize(ledger));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Sandbox store {Path.GetFileName(path)} not written: {e.Message}");
            return false;
        }
    }

    // ---- receipts ----

    private static string Sign(byte[] signingKey, LedgerEntry entry) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(signingKey, Encoding.UTF8.GetBytes(Signed(entry))));

    private static bool Verifies(byte[] signingKey, LedgerEntry entry)
    {
        if (string.IsNullOrEmpty(entry.TransactionId) || entry.ProductId is null || entry.Signature is not { Length: 64 } hex) return false;
        // A line break would let one field's text pass for another's under the same signature.
        if (entry.TransactionId.Contains('\n') || entry.ProductId.Contains('\n') || (entry.CompletedAt?.Contains('\n') ?? false)) return false;
        byte[] given;
        try { given = Convert.FromHexString(hex); }
        catch (FormatException) { return false; }
        return CryptographicOperations.FixedTimeEquals(given, HMACSHA256.HashData(signingKey, Encoding.UTF8.GetBytes(Signed(entry))));
    }

    // Every field of the entry but the signature, each on its own line.
    private static string Signed(LedgerEntry e) =>
        string.Join('\n', "ember-hollow-sandbox-receipt-1", e.TransactionId, e.ProductId ?? "", e.CompletedAt ?? "");

    /// <summary>
    /// The signing key, read from its file in the data directory or, when <paramref name="create"/> and there is
    /// none, made and written there (readable by the player's account alone). Never logged.
    /// </summary>
    private byte[]? Key(bool create)
    {
        string path = KeyPath;
        if (key is { } known && known.Path == path) return known.Key;
        switch (AtomicFile.TryReadText(path, out string text, out string problem))
        {
            case ReadOutcome.Read:
                try
                {
                    var bytes = Convert.FromHexString(text.Trim());
                    if (bytes.Length == KeyBytes)
                    {
                        key = (path, bytes);
                        return bytes;
                    }
                    problem = "it is no key";
                }
                catch (FormatException) { problem = "it is no key"; }
                goto default;
            case ReadOutcome.Missing:
                break;
            default:
                var aside = AtomicFile.MoveAside(path);
                Log.Warn($"Sandbox store key {KeyFileName} could not be used ({problem}){(aside != null ? "; kept as " + Path.GetFileName(aside) : "")}; receipts signed with it no longer verify.");
                break;
        }
        if (!create) return null;

        var made = RandomNumberGenerator.GetBytes(KeyBytes);
        try
        {
            AtomicFile.Write(path, Convert.ToHexStringLower(made), AtomicWrite.ForceToDisk | AtomicWrite.OwnerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Sandbox store key not written: {e.Message}");
            return null;
        }
        key = (path, made);
        return made;
    }

    private static string Short(string? text) => text is null ? "" : text.Length > 60 ? text[..60] + "…" : text;

    private sealed class Ledger { public List<LedgerEntry> Entries = new(); }

    private sealed class LedgerEntry
    {
        public string TransactionId = "";
        public string ProductId = "";
#pragma warning disable RS0030 // the sandbox's note of when a purchase was made, signed with it; no game time depends on it
        public string CompletedAt = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        public string Signature = "";
    }
}
