using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>
/// The player's statistics: time played, coins earned this run and in all, the best income, levels bought and
/// raiders claimed, and coins per second over the last hour of play. It watches the records each frame rather
/// than being told by every operation, so no payout or purchase path can forget to count; the figures live in
/// the prefs, apart from the save files, whose format they leave alone.
/// </summary>
public sealed class Statistics : Component
{
    public const float SampleSeconds = 10f;
    /// <summary>One hour of play at one sample every <see cref="SampleSeconds"/>.</summary>
    public const int SampleCount = 360;

    public const string TimePlayedKey = "StatsTimePlayed";
    public const string CoinsTotalKey = "StatsCoinsTotal";
    public const string CoinsRunKey = "StatsCoinsRun";
    public const string BestIncomeKey = "StatsBestIncome";
    public const string LevelsBoughtKey = "StatsLevelsBought";
    public const string SamplesKey = "StatsSamples";

    private readonly LargeNumber[] samples = new LargeNumber[SampleCount];
    private int sampleStart, sampleLength;
    private float sampleClock;
    private LargeNumber earnedInSample;

    private LargeNumber lastCumulative;
    private LargeNumber lastCoins;
    private LargeNumber lastLevels;
    private LargeNumber lastClaimedRaiders;
    private bool watching;

    public double TimePlayedSeconds { get; private set; }
    public LargeNumber CoinsTotal { get; private set; }
    public LargeNumber CoinsThisRun { get; private set; }
    public LargeNumber BestIncome { get; private set; }
    public LargeNumber LevelsBought { get; private set; }

    /// <summary>Raised after a sample is taken, so an open graph can redraw.</summary>
    public event Action? Sampled;

    protected override void OnCreate() => Load();

    protected override void OnFrame()
    {
        var m = InGameManager.instance;
        if (m?.data == null || m.ProductsList.Count == 0) return;
        var data = m.data;
        var levels = LevelsNow(m);
        if (!watching)
        {
            Baseline(data, levels);
            watching = true;
        }

        TimePlayedSeconds += Time.DeltaTime;

        // The run's cumulative coins grow by payouts; a drop is a new run (a raiders claim), not a loss. Coins that
        // arrive beside them (time away, a one-hour grant, a time-skip item) are earned too: what the balance grew
        // by beyond the payouts.
        LargeNumber paid = data.cumulativeCoins > lastCumulative ? data.cumulativeCoins - lastCumulative : 0;
        LargeNumber grown = data.coins - lastCoins;
        LargeNumber earned = grown > paid ? grown : paid;
        if (earned > 0)
        {
            CoinsTotal += earned;
            CoinsThisRun += earned;
            earnedInSample += earned;
        }
        if (levels > lastLevels) LevelsBought += levels - lastLevels;
        if (data.claimedRaiders > lastClaimedRaiders) CoinsThisRun = 0;
        if (data.income > BestIncome) BestIncome = data.income;
        Baseline(data, levels);

        sampleClock += Time.DeltaTime;
        if (sampleClock >= SampleSeconds)
        {
            AddSample(earnedInSample / (LargeNumber)sampleClock);
            earnedInSample = 0;
            sampleClock = 0;
            Sampled?.Invoke();
        }
    }

    protected override void OnFocus(bool hasFocus)
    {
        if (!hasFocus) Save();
    }

    protected override void OnDestroyed() => Save();

    private void Baseline(GameData data, LargeNumber levels)
    {
        lastCumulative = data.cumulativeCoins;
        lastCoins = data.coins;
        lastLevels = levels;
        lastClaimedRaiders = data.claimedRaiders;
    }

    private static LargeNumber LevelsNow(InGameManager m)
    {
        LargeNumber sum = 0;
        foreach (var p in m.ProductsList) sum += p.productLevel;
        return sum;
    }

    private void AddSample(LargeNumber coinsPerSecond)
    {
        if (sampleLength < SampleCount) samples[(sampleStart + sampleLength++) % SampleCount] = coinsPerSecond;
        else
        {
            samples[sampleStart] = coinsPerSecond;
            sampleStart = (sampleStart + 1) % SampleCount;
        }
    }

    /// <summary>Takes the records as they are now as the point to count from (coins that arrived by an import).</summary>
    public void Rebaseline() => watching = false;

    /// <summary>Forgets every figure: the save they described was deleted.</summary>
    public void StartAgain()
    {
        TimePlayedSeconds = 0;
        CoinsTotal = CoinsThisRun = BestIncome = LevelsBought = 0;
        sampleStart = sampleLength = 0;
        earnedInSample = 0;
        sampleClock = 0;
        watching = false;
        Save();
        Sampled?.Invoke();
    }

    /// <summary>Coins per second of each sample, oldest first, the last hour of play at most.</summary>
    public IReadOnlyList<LargeNumber> Samples()
    {
        var list = new LargeNumber[sampleLength];
        for (int i = 0; i < sampleLength; i++) list[i] = samples[(sampleStart + i) % SampleCount];
        return list;
    }

    /// <summary>Takes the current sample now, however far its window has run (for tests and the close path).</summary>
    public void SampleNow()
    {
        if (sampleClock <= 0) return;
        AddSample(earnedInSample / (LargeNumber)sampleClock);
        earnedInSample = 0;
        sampleClock = 0;
        Sampled?.Invoke();
    }

    public void Save()
    {
        Prefs.SetString(TimePlayedKey, TimePlayedSeconds.ToString("R", CultureInfo.InvariantCulture));
        Prefs.SetString(CoinsTotalKey, CoinsTotal.ToString());
        Prefs.SetString(CoinsRunKey, CoinsThisRun.ToString());
        Prefs.SetString(BestIncomeKey, BestIncome.ToString());
        Prefs.SetString(LevelsBoughtKey, LevelsBought.ToString());
        Prefs.SetString(SamplesKey, string.Join(';', Samples().Select(s => s.ToString())));
    }

    private void Load()
    {
        // Figures that do not read back start again from zero: statistics never stop the game.
        TimePlayedSeconds = double.TryParse(Prefs.GetString(TimePlayedKey), NumberStyles.Float, CultureInfo.InvariantCulture, out var t)
            && double.IsFinite(t) && t >= 0 ? t : 0;
        CoinsTotal = ReadNumber(CoinsTotalKey);
        CoinsThisRun = ReadNumber(CoinsRunKey);
        BestIncome = ReadNumber(BestIncomeKey);
        LevelsBought = ReadNumber(LevelsBoughtKey);
        sampleStart = sampleLength = 0;
        foreach (var part in Prefs.GetString(SamplesKey).Split(';', StringSplitOptions.RemoveEmptyEntries))
            if (LargeNumber.TryParse(part, out var s) && s >= 0) AddSample(s);
    }

    private static LargeNumber ReadNumber(string key) =>
        LargeNumber.TryParse(Prefs.GetString(key), out var n) && n >= 0 ? n : 0;
}
