using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;
using EmberHollow.Tests.Accounts;

namespace EmberHollow.Tests.Achievements;

/// <summary>A provider that keeps achievements: it records each add and answers at once, or when released.</summary>
public sealed class AchievementsProvider : IGameServices, IAchievementsService
{
    public bool SignsIn { get; set; } = true;
    public bool Holds { get; set; }
    public bool Takes { get; set; } = true;
    public List<string[]> Adds { get; } = [];
    private Action<GameServicesResult<IReadOnlyList<string>>>? pending;

    public void Initialize(GameServicesConfiguration configuration) { }
    public void Activate() { }
    public void Authenticate(SignInInteractivity interactivity, Action<SignInStatus> callback)
    {
        IsAuthenticated = SignsIn;
        MainThread.After(0, () => callback(SignsIn ? SignInStatus.Success : SignInStatus.Canceled));
    }
    public void SignOut() => IsAuthenticated = false;
    public bool IsAuthenticated { get; private set; }
    public string UserName => "Tester";
    public string UserId => "tester-1";
    public void ReportScore(long score, string leaderboardId, Action<bool> callback) => callback(true);
    public void ShowLeaderboard() { }

    public void AddAchievements(IEnumerable<string> ids, Action<GameServicesResult<IReadOnlyList<string>>> callback)
    {
        Adds.Add([.. ids]);
        if (Holds) pending = callback;
        else callback(Result(Takes));
    }

    public void Answer(bool taken)
    {
        var answer = pending;
        pending = null;
        answer?.Invoke(Result(taken));
    }

    private GameServicesResult<IReadOnlyList<string>> Result(bool taken) => taken
        ? new(GameServicesOutcome.Ok, Adds[^1], "")
        : new(GameServicesOutcome.ServerError, null, "the server failed");
}

/// <summary>Unlocked achievements reach a provider that keeps them while the player is signed in.</summary>
public class AchievementServiceTests : GameServicesFixture
{
    private readonly AchievementsProvider provider = new();

    private GameSession Session => M.Session;

    private void Run() => Game.Frames(4, Step);

    [Fact]
    public void Signed_in_each_unlock_sends_what_is_unlocked_and_one_waiting_for_an_answer_holds_the_next()
    {
        Start(provider);
        Run();
        Assert.True(M.hasGameServicesConnection);
        Assert.Empty(provider.Adds); // nothing unlocked yet: nothing to send

        Session.TutorialCompleted();
        Run();
        Assert.Equal([["tutorial"]], provider.Adds);

        provider.Holds = true;
        Session.AddFourHourBoost();
        Assert.True(Session.CreditGems(1000, "a test"));
        Run();
        // The gems came while the boost's send waited: they go together once it is answered.
        Assert.Equal(2, provider.Adds.Count);
        provider.Holds = false;
        provider.Answer(true);
        Run();
        Assert.Equal(["tutorial", "double-time", "gem-hoard"], provider.Adds[^1]);
        Assert.Equal(3, provider.Adds.Count);
    }

    [Fact]
    public void Unlocks_made_signed_out_go_after_sign_in_and_a_refused_add_goes_again_with_the_next()
    {
        provider.SignsIn = false;
        Start(provider);
        Run();
        Assert.False(M.hasGameServicesConnection);
        Session.TutorialCompleted();
        Run();
        Assert.Empty(provider.Adds);

        provider.SignsIn = true;
        provider.Takes = false;
        Manager.BasicSignInButton();
        Run();
        Assert.True(M.hasGameServicesConnection);
        Assert.Equal([["tutorial"]], provider.Adds);
        Assert.Contains(Log.Recent, l => l.Contains("did not take the achievements", StringComparison.Ordinal));

        provider.Takes = true;
        Session.AddFourHourBoost();
        Run();
        Assert.Equal(["tutorial", "double-time"], provider.Adds[^1]);

        Manager.BasicSignOutButton();
        Assert.True(Session.CreditGems(1000, "a test"));
        Run();
        Assert.Equal(2, provider.Adds.Count);
    }
}
