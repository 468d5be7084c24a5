using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>A change of the player's gems: how many (positive credited, negative spent) and why.</summary>
public readonly record struct GemChange(int Amount, string Reason, int Balance);

/// <summary>Where coins came from: a line's payout, or a windfall beside production.</summary>
public enum CoinSource
{
    /// <summary>A finished batch.</summary>
    Production,
    /// <summary>The shop's earnings while the player was away.</summary>
    TimeAway,
    /// <summary>The same earnings once more, for an ad.</summary>
    TimeAwayDoubled,
    /// <summary>An hour of income at once, for an ad or for gems.</summary>
    OneHourGrant,
    /// <summary>A sandglass: hours of income at once.</summary>
    TimeSkip,
    /// <summary>The coins multiplied a thousandfold.</summary>
    Multiplied,
}

/// <summary>Coins that arrived, and from where.</summary>
public readonly record struct CoinGain(LargeNumber Amount, CoinSource Source)
{
    public bool IsWindfall => Source != CoinSource.Production;
}

public sealed partial class GameSession
{
    /// <summary>Raised after gems were credited or spent.</summary>
    public event Action<GemChange>? GemsChanged;

    /// <summary>Raised after coins arrived: a batch's payout or a windfall.</summary>
    public event Action<CoinGain>? CoinsEarned;

    /// <summary>
    /// The one way gems are credited: a positive amount, saturating at the largest count a save can hold.
    /// Anything else is refused with a log line, so no price can turn into a grant.
    /// </summary>
    public bool CreditGems(int amount, string reason)
    {
        if (amount <= 0)
        {
            Log.Warn($"Not adding {amount} gems: only a positive amount can be credited");
            return false;
        }
        data.gems = (int)Math.Min((long)data.gems + amount, int.MaxValue);
        Changed();
        GemsChanged?.Invoke(new GemChange(amount, reason, data.gems));
        return true;
    }

    /// <summary>The one way gems are spent: takes <paramref name="cost"/> when the player has them; a negative cost is refused.</summary>
    public bool SpendGems(int cost, string reason)
    {
        if (cost < 0)
        {
            Log.Warn($"Refusing a price of {cost} gems");
            return false;
        }
        if (data.gems < cost) return false;
        data.gems -= cost;
        Changed();
        GemsChanged?.Invoke(new GemChange(-cost, reason, data.gems));
        return true;
    }

    /// <summary>
    /// Coins granted outside production (time away, a grant, a time-skip item): the balance only, not the run's
    /// earnings. Nothing but a positive amount is granted, so a broken figure can never take coins away.
    /// </summary>
    public void GrantCoins(LargeNumber amount, CoinSource source)
    {
        if (source == CoinSource.Production) throw new ArgumentException("Production is paid by the lines, not granted.", nameof(source));
        if (!(amount > 0)) return;
        data.coins += amount;
        Changed();
        CoinsEarned?.Invoke(new CoinGain(amount, source));
    }

    /// <summary>Raised after an item was put into the inventory, with why.</summary>
    public event Action<Item, string>? ItemGranted;

    /// <summary>Puts one copy of an item into the inventory.</summary>
    public void GrantItem(int id, string reason)
    {
        data.InventoryID.Add(id);
        Changed();
        if (FindItem(id) is { } item) ItemGranted?.Invoke(item, reason);
    }

    /// <summary>A timed reward was claimed now: its claim time is stored in trusted seconds.</summary>
    public void TimedRewardClaimed(string key)
    {
        PrefKeys.SetSeconds(key, NowSeconds());
        Changed();
    }

    /// <summary>Seconds one four-hour boost adds.</summary>
    public const float FourHourBoostSeconds = 14400;
    public const int BoostGemPrice = 10;

    /// <summary>Four more hours of double income; the game manager's countdown runs them down.</summary>
    public void AddFourHourBoost(float seconds = FourHourBoostSeconds)
    {
        data.adBoostTimer += seconds;
        Changed();
        BoostAdded?.Invoke();
    }

    // ---- items ----

    public const int HeadSlotNumber = 1;
    public const int ChestSlotNumber = 2;
    public const int PantsSlotNumber = 3;

    /// <summary>The ID worn in slot 1 (head), 2 (chest) or 3 (pants).</summary>
    public int WornID(int slot) => slot switch
    {
        HeadSlotNumber => data.headGearID,
        ChestSlotNumber => data.chestGearID,
        _ => data.pantsGearID,
    };

    private void SetWorn(int slot, ApparelItem? piece)
    {
        int id = piece?.ID ?? -1;
        switch (slot)
        {
            case HeadSlotNumber: EquippedHeadGear = piece; data.headGearID = id; break;
            case ChestSlotNumber: EquippedChestGaer = piece; data.chestGearID = id; break;
            default: EquippendPantsGear = piece; data.pantsGearID = id; break;
        }
    }

    /// <summary>Wears an owned piece in its slot; the piece worn there before goes back to the end of the inventory.</summary>
    public bool Equip(Item item)
    {
        // A pop-up left open for a copy that is no longer owned equips nothing.
        if (item is not ApparelItem piece || !data.InventoryID.Contains(piece.ID)) return false;
        int slot = (int)piece.itemSlot + 1;
        Unequip(slot);
        SetWorn(slot, piece);
        data.InventoryID.Remove(piece.ID);
        CalculateIncome();
        GearChanged?.Invoke();
        return true;
    }

    /// <summary>
    /// Takes off the piece in slot 1 (head), 2 (chest) or 3 (pants). A worn ID the catalogue lacks goes back to
    /// the inventory as well, so it stays in the save. False when the slot was empty or no slot.
    /// </summary>
    public bool Unequip(int slot)
    {
        if (slot is < HeadSlotNumber or > PantsSlotNumber || WornID(slot) == -1) return false;
        data.InventoryID.Add(WornID(slot));
        SetWorn(slot, null);
        CalculateIncome();
        GearChanged?.Invoke();
        return true;
    }

    /// <summary>
    /// Uses one owned copy: a sandglass pays 3, 8 or 12 hours of income, a gem item credits its gems. Pays only
    /// when a copy was there to use, so two pop-ups for one copy cannot use it twice.
    /// </summary>
    public bool UseItem(Item item)
    {
        if (!data.InventoryID.Remove(item.ID)) return false;
        Changed();
        int hours = item.ID switch { 110 => 3, 111 => 8, 112 => 12, _ => 0 };
        if (hours != 0) GrantCoins(data.income * 3600 * hours, CoinSource.TimeSkip);
        int gems = item.ID switch { 120 => 100, 121 => 300, 122 => 1000, _ => 0 };
        if (gems != 0) CreditGems(gems, "gem item " + item.ID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>Buys an item for gems; refused (nothing changes) when the gems fall short.</summary>
    public bool BuyItem(Item item, int cost)
    {
        if (!SpendGems(cost, "item " + item.ID.ToString(System.Globalization.CultureInfo.InvariantCulture))) return false;
        GrantItem(item.ID, "bought");
        return true;
    }
}
