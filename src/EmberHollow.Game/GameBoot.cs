using EmberHollow.Engine;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>What a host may change about a start: doubles behind the outside services, console logging.</summary>
public sealed record GameOptions
{
    public IRewardedAdService? Ads { get; init; }
    public IPurchaseService? Purchases { get; init; }
    public IGameServices? GameServices { get; init; }
    public IAppServices? AppServices { get; init; }
    public INetworkReachability? Network { get; init; }
    /// <summary>Decides whether the game is online; unset, a real probe of the <c>probeURL</c> page.</summary>
    public IConnectivityProbe? Probe { get; init; }
    /// <summary>Whether log lines also go to the console; unset, the window logs there and the headless host keeps quiet.</summary>
    public bool? LogToConsole { get; init; }
    /// <summary>Runs after the services are installed and before the scene loads (settings overrides, extra scenes).</summary>
    public Action? BeforeSceneLoad { get; init; }
}

/// <summary>
/// Starts the game the same way for the window, the headless host, benchmarks and tools: a fresh world, the
/// data directory, the log file, settings, prefs, services and scenes, then the first scene.
/// </summary>
public static class GameBoot
{
    public const string DefaultScene = MainScene.Name;
    public const string FallbackScene = PlaceholderScene.Name;
    /// <summary>The scene the window opens when none is asked for; the headless host opens <see cref="DefaultScene"/>.</summary>
    public const string WindowScene = LoadingScene.Name;
    public const string LogFileName = "game.log";

    /// <summary>Whether the current world runs a game that has not been closed.</summary>
    public static bool IsRunning
    {
        get => EngineWorld.Current.Local<Running>().Yes;
        private set => EngineWorld.Current.Local<Running>().Yes = value;
    }

    private sealed class Running { public bool Yes; }

    // The game-services provider this boot made from the settings (not a host's double), closed with the game.
    private sealed class OwnProvider { public IDisposable? Provider; }

    /// <summary>Starts the game on <paramref name="scene"/>, the main scene when null (see <see cref="ChooseScene"/>).</summary>
    /// <exception cref="DataFolderInUseException">Another game has the data directory open; nothing of it was read or written.</exception>
    public static SceneObject Start(string? dataDirectory, string? scene = null, GameOptions? options = null)
    {
        options ??= new GameOptions();
        if (IsRunning) Close();
        World.Reset();
        TimeManager.Forget();
        if (dataDirectory != null) DataDirectory.Set(dataDirectory);
        // Before anything is read or written there: a second game on the folder would overwrite the first's save.
        DataFolderLock.TakeForThisGame(DataDirectory.Path);
        // Portrait until the window says otherwise.
        RectTransform.FitCanvas(RectTransform.ReferenceWidth, RectTransform.CanvasHeight);
        Log.ToConsole = options.LogToConsole ?? true;
        Log.OpenFile(Path.Combine(DataDirectory.Path, "logs", LogFileName));
        Settings.Reload();
        Prefs.Reload();
        GameSettings.Apply();
        SaveManager.ForgetNotice();
        GameSession.Begin();

        Services.UseLocal();
        if (options.Ads != null) Services.Ads = options.Ads;
        if (options.Purchases != null) Services.Purchases = options.Purchases;
        if (options.GameServices != null) Services.GameServices = options.GameServices;
        if (options.AppServices != null) Services.AppServices = options.AppServices;
        if (options.Network != null) Services.Network = options.Network;
        if (Connectivity.Probe is HttpConnectivityProbe previous && previous != options.Probe) previous.Dispose();
        Connectivity.Probe = options.Probe ?? new HttpConnectivityProbe();
        FrameClock.Reset();

        SceneCatalog.RegisterAll();
        var installed = Services.GameServices;
        options.BeforeSceneLoad?.Invoke();
        // After the host's overrides, which may name a server; a provider the host put in place stands.
        if (options.GameServices == null && ReferenceEquals(Services.GameServices, installed))
        {
            var picked = GameServicesProviders.FromSettings();
            if (picked is not LocalGameServices) Services.GameServices = picked;
            if (picked is IOnlineGameServices online) Log.Info("Game services on " + online.Server.AbsoluteUri);
            EngineWorld.Current.Local<OwnProvider>().Provider = picked as IDisposable;
        }

        var name = ChooseScene(scene);
        Log.Info($"Ember Hollow {AppPlatform.Version} starting scene {name}; data in {DataDirectory.Path}");
        IsRunning = true;
        return Scenes.Load(name);
    }

    /// <summary>The scene a start opens: the one asked for, "Main" by default, the placeholder where "Main" is not registered.</summary>
    public static string ChooseScene(string? scene)
    {
        var name = string.IsNullOrWhiteSpace(scene) ? DefaultScene : scene;
        if (Scenes.IsRegistered(name)) return name;
        if (name == DefaultScene && Scenes.IsRegistered(FallbackScene)) return FallbackScene;
        throw new ArgumentException($"No scene named '{name}'. Scenes: {string.Join(", ", Scenes.Names.Order(StringComparer.Ordinal))}.", nameof(scene));
    }

    /// <summary>One frame of <paramref name="seconds"/>, capped: a longer gap is time away, which the offline path pays.</summary>
    /// <param name="typed">The characters typed since the last frame (for a text field that has the keyboard).</param>
    public static void Frame(float seconds, bool backPressed = false, ReadOnlySpan<int> pressedKeys = default, string? typed = null)
    {
        Input.BeginFrame(backPressed, pressedKeys, typed);
        float frame = Math.Min(seconds, Time.MaxFrameSeconds);
        Pointer.Frame(frame);
        World.Frame(frame);
    }

    /// <summary>The close path: the focus-lost calls (the game saves there), the prefs, then the log.</summary>
    /// <param name="focusAlreadyLost">The host already told the game it lost focus (a window closed while minimised); it is not told twice.</param>
    public static void Close(bool focusAlreadyLost = false)
    {
        if (!IsRunning) return;
        IsRunning = false;
        if (!focusAlreadyLost)
        {
            InGameManager.instance?.Closing();
            World.Focus(false);
        }
        Prefs.Save();
        var own = EngineWorld.Current.Local<OwnProvider>();
        own.Provider?.Dispose();
        own.Provider = null;
        Log.Info("Ember Hollow closed.");
        Log.CloseFile();
        DataFolderLock.ReleaseForThisGame();
    }
}
