using EmberHollow.Engine;

namespace EmberHollow.Platform;

/// <summary>Picks the game-services provider from the <c>gameServicesUrl</c> setting, for the game's boot.</summary>
public static class GameServicesProviders
{
    /// <summary>
    /// Empty: the local stand-in. A server address: the HTTP provider, its tokens in <paramref name="tokens"/>
    /// (the owner-only token file in the data directory when null). An address the game refuses (plain http to
    /// another machine, no address at all): a provider that fails every sign-in, so the player sees the failure
    /// rather than scores kept locally under an online look.
    /// </summary>
    public static IGameServices FromSettings(ITokenStore? tokens = null)
    {
        var text = Settings.GetString(HttpGameServices.UrlSetting, "").Trim();
        if (text.Length == 0) return new LocalGameServices();
        var url = HttpGameServices.CheckAddress(text, out var problem);
        if (url == null)
        {
            Log.Warn("Game services not used: " + problem);
            return new RefusedGameServices(problem);
        }
        return new HttpGameServices(url, tokens ?? new FileTokenStore(), HttpGameServices.ConfiguredTimeout());
    }
}

/// <summary>The provider for a services address the game will not use: every sign-in and post fails, once each.</summary>
public sealed class RefusedGameServices(string reason) : IGameServices
{
    public string Reason { get; } = reason;
    public bool IsAuthenticated => false;
    public string UserName => "";
    public string UserId => "";

    public void Initialize(GameServicesConfiguration configuration) => ArgumentNullException.ThrowIfNull(configuration);
    public void Activate() { }

    public void Authenticate(SignInInteractivity interactivity, Action<SignInStatus> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        MainThread.Post(() => callback(SignInStatus.DeveloperError));
    }

    public void SignOut() { }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        MainThread.Post(() => callback(false));
    }

    public void ShowLeaderboard() => Log.Warn("Game services not used: " + Reason);
}
