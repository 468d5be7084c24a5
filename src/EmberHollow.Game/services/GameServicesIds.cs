using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The provider's identifiers of the game's boards; settings, so a build can point at another provider project.</summary>
public static class GameServicesIds
{
    public const string LeaderboardSetting = "gameServicesLeaderboardId";

    public static string leaderboard_ember_hollow_leaderboard => Settings.GetString(LeaderboardSetting, "ember_hollow_leaderboard");
}
