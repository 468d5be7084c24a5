using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;

namespace EmberHollow.Tests.Persistence;

/// <summary>A probe whose verdict the test sets; <see cref="Hold"/> keeps every probe waiting until released.</summary>
public sealed class ScriptedProbe : IConnectivityProbe
{
    private TaskCompletionSource<bool>? held;

    public bool Online { get; set; } = true;
    public int Calls { get; private set; }

    public Task<bool> IsOnlineAsync()
    {
        Calls++;
        return held?.Task ?? Task.FromResult(Online);
    }

    /// <summary>Forgets the probes made so far (the game-services sign-in probes once as the scene is created).</summary>
    public void ForgetCalls() => Calls = 0;

    public void Hold() => held = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release(bool online)
    {
        var h = held;
        held = null;
        h?.SetResult(online);
    }
}

/// <summary>An ad service that records each request and answers only when the test says so.</summary>
public sealed class ScriptedAds : IRewardedAdService
{
    public string Name => "Scripted Ads";
    public bool IsInitialized { get; private set; }
    public List<string> Calls { get; } = [];
    public IAdShowListener? LastShowListener { get; private set; }

    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener)
    {
        Calls.Add($"initialize {gameId} {testMode}");
        IsInitialized = true;
        listener.OnInitializationComplete();
    }

    public void Load(string adUnitId, IAdLoadListener listener) => Calls.Add("load " + adUnitId);

    public void Show(string adUnitId, IAdShowListener listener)
    {
        Calls.Add("show " + adUnitId);
        LastShowListener = listener;
    }

    public void Complete(AdShowCompletionState state, string unit = "Rewarded_Android") =>
        LastShowListener!.OnAdShowComplete(unit, state);

    public void FailShow(string unit = "Rewarded_Android") =>
        LastShowListener!.OnAdShowFailure(unit, AdShowError.NoAdLoaded, "nothing to show");
}

/// <summary>
/// The main scene with the trusted clock on a scripted loopback time server (at <see cref="Now"/>), the probe
/// and, unless the test asks for the stand-in, the ad service scripted.
/// </summary>
public abstract class OnlineSceneTest : IDisposable
{
    protected const float Frame60 = 1f / 60f;
    // 0xE1234A80 seconds since 1900: a fixed trusted "now" the time server reports until the test moves it.
    protected const uint StartSeconds = 3777186432;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "eh-online-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedNtpServer server;
    private readonly List<string> log = [];
    private long now = StartSeconds;

    protected ScriptedProbe Probe { get; } = new();
    /// <summary>What the machine reports of its network; reachable unless the test says otherwise.</summary>
    protected FixedNetworkReachability Network { get; } = new(NetworkReachability.ReachableViaLocalAreaNetwork);
    protected ScriptedAds Ads { get; } = new();
    protected HeadlessGame Game { get; private set; } = null!;
    protected InGameManager M { get; private set; } = null!;

    protected uint Now
    {
        get => (uint)Interlocked.Read(ref now);
        set => Interlocked.Exchange(ref now, value);
    }

    protected OnlineSceneTest(bool standInAds = false, Action? settings = null)
    {
        server = new ScriptedNtpServer(Answer);
        Log.LineWritten += Collect;
        Start(standInAds, settings);
    }

    protected void Start(bool standInAds = false, Action? settings = null)
    {
        Game?.Dispose();
        World.RethrowComponentErrors = true;
        TimeManager.Configure("127.0.0.1", server.Port);
        Game = HeadlessGame.Start(dataDir, MainScene.Name, new GameOptions
        {
            Ads = standInAds ? null : Ads,
            Probe = Probe,
            Network = Network,
            BeforeSceneLoad = settings,
        });
        // Stamps taken before the first answer would come from the device clock, not the scripted server.
        Assert.True(TimeManager.Settled.Wait(TimeSpan.FromSeconds(10)));
        Game.Frame(Frame60);
        Probe.ForgetCalls();
        M = Game.Find<InGameManager>()!;
    }

    private byte[] Answer(byte[] request)
    {
        var reply = new byte[48];
        reply[0] = 0x24; // leap 0, version 4, mode 4 (server)
        reply[1] = 2;
        request.AsSpan(40, 8).CopyTo(reply.AsSpan(24));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(40), Now);
        return reply;
    }

    public void Dispose()
    {
        Log.LineWritten -= Collect;
        Game.Dispose();
        server.Dispose();
        TimeManager.UseSettings();
        World.RethrowComponentErrors = false;
        Settings.Reload();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    private void Collect(string line) { lock (log) log.Add(line); }

    protected List<string> LogLines() { lock (log) return [.. log]; }

    protected int LogCount(string line) => LogLines().Count(l => l == line);

    protected void Frames(int count, float dt = Frame60) => Game.Frames(count, dt);

    /// <summary>Leaves the app (focus lost: save and stamp), lets <paramref name="seconds"/> pass on the trusted clock, comes back.</summary>
    protected void Away(long seconds)
    {
        // A fresh reading first: the stamp is that reading plus the real time since, and on a busy machine a
        // reading from the test's start would have run a second or more past the scripted server's frozen time.
        Assert.True(TimeManager.Refresh(renew: true).Wait(TimeSpan.FromSeconds(10)));
        Game.Focus(false);
        Now = (uint)(Now + seconds);
        Game.Focus(true);
        // The return asks the time server in the background; the check waits for it, and so does the test.
        Assert.True(TimeManager.Settled.Wait(TimeSpan.FromSeconds(10)));
    }

    protected T Wrapper<T>() where T : RewardedAdWrapper => Game.Find<T>()!;

    protected bool PopUpShown => M.offlinePopUp!.ActiveInHierarchy;
    protected bool ErrorPanelShown => M.NetworkErrorPanel!.ActiveInHierarchy;
}
