namespace EmberHollow.Game;

/// <summary>
/// The store transactions whose gems the game has credited. Saved as "purchases.txt" in the same commit as
/// "playerData.txt", so the gems of a purchase and the note that it was credited are on the disk together or
/// not at all: a purchase the store delivers again is then recognised, whenever the game was stopped.
/// </summary>
public sealed class CreditedPurchases
{
    public const string FileName = "purchases.txt";

    /// <summary>Every credited transaction, oldest first.</summary>
    public List<string> transactions = new();

    private HashSet<string>? index;
    private List<string>? indexed;

    public int Count => transactions.Count;

    public bool Contains(string transactionId) => Index().Contains(transactionId);

    /// <summary>Notes a credited transaction; false when it was noted already.</summary>
    public bool Add(string transactionId)
    {
        if (!Index().Add(transactionId)) return false;
        transactions.Add(transactionId);
        return true;
    }

    // A load replaces the list in place or with a new one: the index follows whichever it is now.
    private HashSet<string> Index()
    {
        if (index == null || !ReferenceEquals(indexed, transactions) || index.Count != transactions.Count)
        {
            index = new HashSet<string>(transactions, StringComparer.Ordinal);
            // A hand-edited file may name one twice; it was credited once.
            if (index.Count != transactions.Count) transactions = transactions.Distinct(StringComparer.Ordinal).ToList();
            indexed = transactions;
        }
        return index;
    }
}
