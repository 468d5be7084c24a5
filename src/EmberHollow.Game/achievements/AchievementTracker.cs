using EmberHollow.Engine;
using EmberHollow.Numerics;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>
/// Unlocks the achievements as the game's session reports its changes: each event checks only the kind it can
/// move, and only against that kind's next locked target, so nothing is scanned per frame and a payout costs one
/// comparison. At start, and after an import or a deletion, everything is checked once against the state as it
/// is, quietly. Unlocked ids are kept in the prefs and sent to the game services while the player is signed in.
/// It grants nothing.
/// </summary>
public sealed class AchievementTracker : Component
{
    public AchievementCatalogue catalogue = AchievementCatalogue.Shipped;

    private GameSession? session;
    private InGameManager? manager;
    private AchievementRecord record = new();

    // Each kind's achievements by rising target, the position of its first locked one, and its largest target.
    private readonly Achievement[][] byKind = new Achievement[Enum.GetValues<AchievementKind>().Length][];
    private readonly int[] next = new int[Enum.GetValues<AchievementKind>().Length];
    private readonly double[] largest = new double[Enum.GetValues<AchievementKind>().Length];
    // The next coin target, so a payout that reaches none costs one comparison.
    private LargeNumber nextCoins;
    private bool coinsLeft;

    private bool sending, sendAgain, failureLogged;
    // Batches started since their count was last written: a tap on a collect button does not write the prefs,
    // the game's next save does (or the target it reaches).
    private int unwrittenBatches;

    /// <summary>An achievement was unlocked by play (not by the quiet check at start or after an import).</summary>
    public event Action<Achievement>? Unlocked;

    /// <summary>What is unlocked or unseen changed.</summary>
    public event Action? Changed;

    public bool HasUnseen => record.Unseen.Count > 0;
    public bool IsUnlocked(string id) => record.IsUnlocked(id);
    public bool IsUnseen(string id) => record.Unseen.Contains(id);
    public IReadOnlyList<string> UnlockedIds => record.Unlocked;

    /// <summary>How many of the catalogue's achievements are unlocked.</summary>
    public int UnlockedCount
    {
        get
        {
            int n = 0;
            foreach (var a in catalogue.All) if (record.IsUnlocked(a.Id)) n++;
            return n;
        }
    }

    protected override void OnCreate()
    {
        manager = GetComponent<InGameManager>();
        session = manager?.Session ?? GameSession.Current;
        record = AchievementRecord.Load();
        Index();
    }

    // After the game manager's start, which loaded the save: what the save already reached counts now, and what
    // was stored unseen shows (the panel was bound before this record was read).
    protected override void OnStart()
    {
        CatchUp();
        Changed?.Invoke();
        Send();
    }

    // A disabled tracker follows nothing; enabled again, it checks quietly what it missed.
    protected override void OnEnabled()
    {
        Follow(true);
        if (IsStarted) CatchUp();
    }

    protected override void OnDisabled()
    {
        WriteBatches();
        Follow(false);
    }

    protected override void OnDestroyed() => Follow(false);

    private bool following;

    private void Follow(bool follow)
    {
        if (following == follow || session == null) return;
        following = follow;
        if (follow) Subscribe(session);
        else Unsubscribe(session);
        if (manager != null) manager.achievements = follow ? this : null;
    }

    /// <summary>The panel has shown every unlocked achievement.</summary>
    public void MarkAllSeen()
    {
        if (!HasUnseen) return;
        record.MarkAllSeen();
        Changed?.Invoke();
    }

    /// <summary>Reads the record again from the prefs and checks everything quietly (after an import or a deletion).</summary>
    public void Reload()
    {
        record = AchievementRecord.Load();
        Index();
        CatchUp();
        Changed?.Invoke();
        Send();
    }

    /// <summary>"412 / 500 levels" for a locked achievement that counts; null once unlocked or where nothing counts.</summary>
    public string? Progress(Achievement a) =>
        record.IsUnlocked(a.Id) ? null : AchievementCatalogue.ProgressText(a, Value(a.Kind));

    /// <summary>Where the game stands on a kind now.</summary>
    public LargeNumber Value(AchievementKind kind)
    {
        var s = session!;
        return kind switch
        {
            AchievementKind.linesUnlocked => s.ProductsList.Count(p => p.unlocked),
            AchievementKind.managersHired => s.ProductsList.Count(p => p.manager),
            AchievementKind.lineLevel => HighestLevel(s),
            AchievementKind.coinsEarned => s.data.cumulativeCoins,
            AchievementKind.gemsHeld => s.data.gems,
            AchievementKind.fullSetWorn => FullSetWorn(s) ? 1 : 0,
            AchievementKind.tutorialFinished => 0,
            AchievementKind.batchesStarted => AchievementRecord.Counter(kind) + unwrittenBatches,
            _ => AchievementRecord.Counter(kind),
        };
    }

    private static LargeNumber HighestLevel(GameSession s)
    {
        LargeNumber most = 0;
        foreach (var p in s.ProductsList) if (p.productLevel > most) most = p.productLevel;
        return most;
    }

    /// <summary>Three worn pieces of one set that has a set bonus: the set the income counts as complete.</summary>
    public static bool FullSetWorn(GameSession s)
    {
        if (s.FindItem(s.data.headGearID) is not ApparelItem head || s.FindItem(s.data.chestGearID) is not ApparelItem chest
            || s.FindItem(s.data.pantsGearID) is not ApparelItem pants) return false;
        var set = head.itemSet;
        return set != ItemSet.noSet && chest.itemSet == set && pants.itemSet == set && s.FindSetBonus(set) != null;
    }

    // ---- the session's events ----

    private void Subscribe(GameSession s)
    {
        s.BatchStarted += OnBatchStarted;
        s.LineUnlocked += OnLineUnlocked;
        s.LevelsBought += OnLevelsBought;
        s.ManagerHired += OnManagerHired;
        s.CoinsEarned += OnCoinsEarned;
        s.RaidersClaimed += OnRaidersClaimed;
        s.GearChanged += OnGearChanged;
        s.BoostAdded += OnBoostAdded;
        s.TimeAwayPaid += OnTimeAwayPaid;
        s.PurchaseCredited += OnPurchaseCredited;
        s.TutorialFinished += OnTutorialFinished;
        s.LoginClaimed += OnLoginClaimed;
        s.GemsChanged += OnGemsChanged;
        s.GameServicesConnectionChanged += OnConnectionChanged;
        s.Saved += OnSaved;
    }

    private void Unsubscribe(GameSession s)
    {
        s.BatchStarted -= OnBatchStarted;
        s.LineUnlocked -= OnLineUnlocked;
        s.LevelsBought -= OnLevelsBought;
        s.ManagerHired -= OnManagerHired;
        s.CoinsEarned -= OnCoinsEarned;
        s.RaidersClaimed -= OnRaidersClaimed;
        s.GearChanged -= OnGearChanged;
        s.BoostAdded -= OnBoostAdded;
        s.TimeAwayPaid -= OnTimeAwayPaid;
        s.PurchaseCredited -= OnPurchaseCredited;
        s.TutorialFinished -= OnTutorialFinished;
        s.LoginClaimed -= OnLoginClaimed;
        s.GemsChanged -= OnGemsChanged;
        s.GameServicesConnectionChanged -= OnConnectionChanged;
        s.Saved -= OnSaved;
    }

    private void OnCoinsEarned(CoinGain gain)
    {
        // Every payout comes here: one comparison unless a target is reached. A windfall leaves the run's
        // production as it was, so it reaches none.
        if (coinsLeft && session!.data.cumulativeCoins >= nextCoins) Check(AchievementKind.coinsEarned, session.data.cumulativeCoins);
    }

    private void OnBatchStarted(ProductsData p)
    {
        const AchievementKind kind = AchievementKind.batchesStarted;
        int k = (int)kind;
        var count = Value(kind);
        if (!(count < largest[k])) return;
        unwrittenBatches++;
        count += 1;
        if (next[k] < byKind[k].Length && count >= byKind[k][next[k]].TargetNumber)
        {
            WriteBatches();
            Check(kind, count);
        }
    }

    private void WriteBatches()
    {
        if (unwrittenBatches == 0) return;
        AchievementRecord.SetCounter(AchievementKind.batchesStarted, AchievementRecord.Counter(AchievementKind.batchesStarted) + unwrittenBatches);
        unwrittenBatches = 0;
    }
    private void OnLineUnlocked(ProductsData p) => Check(AchievementKind.linesUnlocked);
    // Only the line that was bought can have reached a new level.
    private void OnLevelsBought(ProductsData p) => Check(AchievementKind.lineLevel, p.productLevel);
    private void OnManagerHired(ProductsData p) => Check(AchievementKind.managersHired);
    private void OnRaidersClaimed() => Count(AchievementKind.raidersClaims, 1);
    private void OnGearChanged() => Check(AchievementKind.fullSetWorn);
    private void OnBoostAdded() => Count(AchievementKind.boostsStarted, 1);
    private void OnTimeAwayPaid(double seconds) => Count(AchievementKind.timeAway, seconds);
    private void OnPurchaseCredited(string productId) => Count(AchievementKind.purchases, 1);
    private void OnTutorialFinished() => Check(AchievementKind.tutorialFinished, 1);
    private void OnGemsChanged(GemChange change) => Check(AchievementKind.gemsHeld, change.Balance);

    /// <summary>The streak goes on when a claim comes within two days of the one before, else starts again at one.</summary>
    public const double StreakHours = 48;

    private void OnLoginClaimed()
    {
        var now = DeviceClock.UtcNow;
        int streak = 1;
        if (PrefKeys.TryGetDateTime(PrefKeys.AchievementLastLoginClaim, out var last))
        {
            double hours = (now - last.ToUniversalTime()).TotalHours;
            if (hours >= 0 && hours <= StreakHours) streak = AchievementRecord.Counter(AchievementKind.loginStreak) + 1;
        }
        PrefKeys.SetDateTime(PrefKeys.AchievementLastLoginClaim, now.ToLocalTime());
        // Counted no further than the longest streak asked for.
        streak = (int)Math.Min(streak, largest[(int)AchievementKind.loginStreak]);
        AchievementRecord.SetCounter(AchievementKind.loginStreak, streak);
        Check(AchievementKind.loginStreak, streak);
    }

    private void OnConnectionChanged(bool connected)
    {
        // A send left unanswered by the last connection does not hold back the next one.
        if (!connected) sending = false;
        else Send();
    }

    private void OnSaved(SaveReason reason, bool written)
    {
        // The prefs now hold another game's achievements (an import) or none (a deletion): the batches counted
        // before belong to neither.
        if (reason is SaveReason.Import or SaveReason.Delete)
        {
            unwrittenBatches = 0;
            Reload();
        }
        else WriteBatches();
    }

    // ---- checking ----

    private void Index()
    {
        foreach (var kind in Enum.GetValues<AchievementKind>())
        {
            int k = (int)kind;
            byKind[k] = [.. catalogue.All.Where(a => a.Kind == kind).OrderBy(a => a.Target)];
            largest[k] = byKind[k].Length > 0 ? byKind[k][^1].Target : 0;
            next[k] = 0;
            SkipUnlocked(kind);
        }
    }

    private void SkipUnlocked(AchievementKind kind)
    {
        int k = (int)kind;
        var list = byKind[k];
        while (next[k] < list.Length && record.IsUnlocked(list[next[k]].Id)) next[k]++;
        if (kind == AchievementKind.coinsEarned)
        {
            coinsLeft = next[k] < list.Length;
            nextCoins = coinsLeft ? list[next[k]].TargetNumber : LargeNumber.Zero;
        }
    }

    // Everything once, against the state as it is now; what it unlocks is not announced.
    private void CatchUp()
    {
        foreach (var kind in Enum.GetValues<AchievementKind>())
            if (kind != AchievementKind.tutorialFinished) Check(kind, Value(kind), announce: false);
    }

    private void Check(AchievementKind kind) => Check(kind, Value(kind));

    private void Check(AchievementKind kind, LargeNumber value, bool announce = true)
    {
        try
        {
            int k = (int)kind;
            var list = byKind[k];
            // Targets rise along the list: the first one not reached ends the look.
            for (int i = next[k]; i < list.Length; i++)
            {
                var a = list[i];
                if (record.IsUnlocked(a.Id)) continue;
                if (!(value >= a.TargetNumber)) break;
                Unlock(a, announce);
            }
            SkipUnlocked(kind);
        }
        catch (Exception e) when (!World.RethrowComponentErrors)
        {
            // Achievements never stop the game: the operation that raised the event has already happened.
            if (!failureLogged) Log.Error($"Achievements of kind {kind} could not be checked: {e}");
            failureLogged = true;
        }
    }

    // A count of its own, raised by what happened; it stops at the largest target of its kind.
    private void Count(AchievementKind kind, double by)
    {
        int most = (int)Math.Min(largest[(int)kind], int.MaxValue);
        int count = AchievementRecord.Counter(kind);
        if (count >= most || !(by > 0)) return;
        count = (int)Math.Min((double)count + Math.Floor(by), most);
        AchievementRecord.SetCounter(kind, count);
        Check(kind, count);
    }

    private void Unlock(Achievement a, bool announce)
    {
        if (!record.Unlock(a.Id)) return;
        Log.Info($"Achievement unlocked: {a.Title} ({a.Id})");
        Changed?.Invoke();
        if (announce) Unlocked?.Invoke(a);
        Send();
    }

    // ---- the game services ----

    /// <summary>
    /// Sends every unlocked id the catalogue knows when the provider keeps achievements and the player is signed
    /// in; the provider's add is idempotent, so a send after sign-in repeats what it may already have. One send at a
    /// time: what is unlocked meanwhile goes with the next.
    /// </summary>
    private void Send()
    {
        if (session is not { hasGameServicesConnection: true } || Services.GameServices is not IAchievementsService provider) return;
        if (sending)
        {
            sendAgain = true;
            return;
        }
        var ids = record.Unlocked.Where(id => catalogue.Find(id) != null).ToArray();
        if (ids.Length == 0) return;
        sending = true;
        sendAgain = false;
        try
        {
            provider.AddAchievements(ids, result => Sent(result, ids.Length));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            sending = false;
            Log.Warn("The achievements could not be sent to the game services: " + e.Message);
        }
    }

    private void Sent(GameServicesResult<IReadOnlyList<string>> result, int count)
    {
        sending = false;
        if (IsDestroyed) return;
        if (result.Ok) Log.Info($"Sent {count} achievements to the game services.");
        else Log.Warn($"The game services did not take the achievements ({result.Outcome}: {result.Message}); they go again with the next unlock or sign-in.");
        if (sendAgain) Send();
    }
}
