using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>The statistics as a whole, for an export to carry and an import to bring back.</summary>
public sealed record StatisticsFigures(
    double TimePlayedSeconds, LargeNumber CoinsTotal, LargeNumber CoinsThisRun, LargeNumber BestIncome, LargeNumber LevelsBought,
    IReadOnlyList<LargeNumber> Production, IReadOnlyList<LargeNumber> Windfalls);

/// <summary>
/// The player's statistics: time played, coins earned this run and in all, the best income, levels bought and
/// raiders claimed, and the last hour of play in samples: coins per second from production, and apart from
/// it the windfalls (time away, the one-hour grant, sandglasses), which would flatten the curve as spikes.
/// Coins are counted as the session reports them, so every way coins arrive is told by where it came from; the
/// levels and raiders are watched on the records. The figures live in the prefs, apart from the save files,
/// whose format they leave alone.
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
    public const string WindfallsKey = "StatsWindfalls";

    // Production in coins per second, windfalls in coins, of the same sample windows.
    private readonly LargeNumber[] samples = new LargeNumber[SampleCount];
    private readonly LargeNumber[] windfalls = new LargeNumber[SampleCount];
    private int sampleStart, sampleLength;
    private float sampleClock;
    private LargeNumber producedInSample, windfallInSample;

    private GameSession? session;
    private LargeNumber lastLevels;
    private LargeNumber lastClaimedRaiders;
    private bool watching;

    public double TimePlayedSeconds { get; private set; }
    public LargeNumber CoinsTotal { get; private set; }
    public LargeNumber CoinsThisRun { get; private set; }
    public LargeNumber BestIncome { get; private set; }
    public LargeNumber LevelsBought { get; private set; }

    /// <summary>Raised after a sample is taken (or the samples were replaced), so an open graph can redraw.</summary>
    public event Action? Sampled;

    protected override void OnCreate()
    {
        Load();
        session = GameSession.Current;
        session.CoinsEarned += Earned;
    }

    private void Earned(CoinGain gain)
    {
        if (!(gain.Amount > 0)) return;
        CoinsTotal += gain.Amount;
        CoinsThisRun += gain.Amount;
        if (gain.IsWindfall) windfallInSample += gain.Amount;
        else producedInSample += gain.Amount;
    }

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

        if (levels > lastLevels) LevelsBought += levels - lastLevels;
        // A claim starts a new run: the coins of this one are behind the player.
        if (data.claimedRaiders > lastClaimedRaiders) CoinsThisRun = 0;
        if (data.income > BestIncome) BestIncome = data.income;
        Baseline(data, levels);

        sampleClock += Time.DeltaTime;
        if (sampleClock >= SampleSeconds) SampleNow();
    }

    protected override void OnFocus(bool hasFocus)
    {
        if (!hasFocus) Save();
    }

    protected override void OnDestroyed()
    {
        if (session != null) session.CoinsEarned -= Earned;
        Save();
    }

    private void Baseline(GameData data, LargeNumber levels)
    {
        lastLevels = levels;
        lastClaimedRaiders = data.claimedRaiders;
    }

    private static LargeNumber LevelsNow(InGameManager m)
    {
        LargeNumber sum = 0;
        foreach (var p in m.ProductsList) sum += p.productLevel;
        return sum;
    }

    private void AddSample(LargeNumber coinsPerSecond, LargeNumber windfall)
    {
        int at;
        if (sampleLength < SampleCount) at = (sampleStart + sampleLength++) % SampleCount;
        else
        {
            at = sampleStart;
            sampleStart = (sampleStart + 1) % SampleCount;
        }
        samples[at] = coinsPerSecond;
        windfalls[at] = windfall;
    }

    /// <summary>Takes the records as they are now as the point to count levels and raiders from (an import brought them).</summary>
    public void Rebaseline() => watching = false;

    /// <summary>Forgets every figure: the save they described was deleted.</summary>
    public void StartAgain()
    {
        TimePlayedSeconds = 0;
        CoinsTotal = CoinsThisRun = BestIncome = LevelsBought = 0;
        sampleStart = sampleLength = 0;
        producedInSample = windfallInSample = 0;
        sampleClock = 0;
        watching = false;
        Save();
        Sampled?.Invoke();
    }

    /// <summary>Production in coins per second of each sample, oldest first, the last hour of play at most.</summary>
    public IReadOnlyList<LargeNumber> Samples() => Ring(samples);

    /// <summary>The windfall coins of each sample, in step with <see cref="Samples"/>.</summary>
    public IReadOnlyList<LargeNumber> Windfalls() => Ring(windfalls);

    private LargeNumber[] Ring(LargeNumber[] ring)
    {
        var list = new LargeNumber[sampleLength];
        for (int i = 0; i < sampleLength; i++) list[i] = ring[(sampleStart + i) % SampleCount];
        return list;
    }

    /// <summary>Takes the current sample now, however far its window has run (the clock's own step, tests, the close path).</summary>
    public void SampleNow()
    {
        if (sampleClock <= 0) return;
        AddSample(producedInSample / (LargeNumber)sampleClock, windfallInSample);
        producedInSample = windfallInSample = 0;
        sampleClock = 0;
        Sampled?.Invoke();
    }

    /// <summary>Every figure as it stands.</summary>
    public StatisticsFigures Figures() =>
        new(TimePlayedSeconds, CoinsTotal, CoinsThisRun, BestIncome, LevelsBought, Samples(), Windfalls());

    /// <summary>Takes over the figures of another game (an import): the ones counted here are replaced and stored.</summary>
    public void Restore(StatisticsFigures figures)
    {
        TimePlayedSeconds = figures.TimePlayedSeconds;
        CoinsTotal = figures.CoinsTotal;
        CoinsThisRun = figures.CoinsThisRun;
        BestIncome = figures.BestIncome;
        LevelsBought = figures.LevelsBought;
        FillSamples(figures.Production, figures.Windfalls);
        producedInSample = windfallInSample = 0;
        sampleClock = 0;
        watching = false;
        Save();
        Sampled?.Invoke();
    }

    // The newest samples are the last: two lists of different lengths line up at their ends.
    private void FillSamples(IReadOnlyList<LargeNumber> production, IReadOnlyList<LargeNumber> windfall)
    {
        sampleStart = sampleLength = 0;
        int count = Math.Min(SampleCount, Math.Max(production.Count, windfall.Count));
        for (int i = count; i > 0; i--)
        {
            int p = production.Count - i, w = windfall.Count - i;
            AddSample(p >= 0 ? production[p] : 0, w >= 0 ? windfall[w] : 0);
        }
    }

    public void Save()
    {
        Prefs.SetString(TimePlayedKey, TimePlayedSeconds.ToString("R", CultureInfo.InvariantCulture));
        Prefs.SetString(CoinsTotalKey, CoinsTotal.ToString());
        Prefs.SetString(CoinsRunKey, CoinsThisRun.ToString());
        Prefs.SetString(BestIncomeKey, BestIncome.ToString());
        Prefs.SetString(LevelsBoughtKey, LevelsBought.ToString());
        Prefs.SetString(SamplesKey, string.Join(';', Samples().Select(s => s.ToString())));
        Prefs.SetString(WindfallsKey, string.Join(';', Windfalls().Select(s => s.ToString())));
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
        FillSamples(ReadList(SamplesKey), ReadList(WindfallsKey));
    }

    private static List<LargeNumber> ReadList(string key)
    {
        var list = new List<LargeNumber>();
        foreach (var part in Prefs.GetString(key).Split(';', StringSplitOptions.RemoveEmptyEntries))
            if (IsFigure(part, out var s)) list.Add(s);
        return list;
    }

    private static LargeNumber ReadNumber(string key) => IsFigure(Prefs.GetString(key), out var n) ? n : 0;

    /// <summary>Whether a text is a figure the statistics can hold: a finite amount of zero or more.</summary>
    public static bool IsFigure(string? text, out LargeNumber value) =>
        LargeNumber.TryParse(text, out value) && value.IsFinite && value >= 0;
}
