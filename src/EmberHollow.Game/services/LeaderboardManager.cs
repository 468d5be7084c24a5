using EmberHollow.Engine;
using EmberHollow.Numerics;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>Posts the player's score (the number of digits of their coins, less one) and opens the leaderboard.</summary>
public sealed class LeaderboardManager : Component
{
    public Label? debugText;

    /// <summary>Raised on the frame loop once the provider has answered a post (our own leaderboard screen reloads then).</summary>
    public event Action<bool>? ScorePosted;

    public void LeaderboardButton()
    {
        if (!Services.IsNetworkReachable)
        {
            Log.Info("No internet connection");
            InternetCheck.ShowNetworkError(InternetCheck.GameServicesNeed);
            return;
        }
        int score = ScoreOf(InGameManager.instance?.data.coins ?? LargeNumber.Zero);
        DoLeaderboardPost(score);
        // Shown at once: the board does not wait for the post's answer.
        Services.GameServices.ShowLeaderboard();
    }

    /// <summary>The base-10 exponent of the coins; below one coin, or not a finite amount, it is 0.</summary>
    public static int ScoreOf(LargeNumber coins)
    {
        if (!coins.IsFinite || !(coins >= 1)) return 0;
        long exponent = coins.Exponent;
        return exponent > int.MaxValue ? int.MaxValue : (int)exponent;
    }

    public void DoLeaderboardPost(int _score)
    {
        // A board ranks from 0 up; a negative score is never the player's.
        if (_score < 0) _score = 0;
        int score = _score;
        Services.GameServices.ReportScore(score, GameServicesIds.leaderboard_ember_hollow_leaderboard,
            ok => MainThread.Post(() => OnPosted(ok, score)));
    }

    private void OnPosted(bool ok, int score)
    {
        if (IsDestroyed) return;
        if (debugText != null) debugText.Text = ok ? "Score Posted of " + score.ToString(System.Globalization.CultureInfo.InvariantCulture) : "Score Failed to Post";
        ScorePosted?.Invoke(ok);
    }
}
