using System.Globalization;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>
/// What a player recognises a game by, for a question that puts two games side by side: coins, gems, raiders,
/// time played and when it was saved (the last two unknown for a game that does not say).
/// </summary>
public sealed record GameSummary(LargeNumber Coins, int Gems, LargeNumber Raiders, double? TimePlayedSeconds, DateTime? SavedAt)
{
    public static readonly string[] Captions = ["Coins", "Gems", "Raiders", "Time played", "Saved"];

    public static GameSummary Of(GameData data, double? timePlayedSeconds, DateTime? savedAt) =>
        new(data.coins, data.gems, data.claimedRaiders, timePlayedSeconds, savedAt);

    /// <summary>The values in the order of <see cref="Captions"/>, as the question shows them.</summary>
    public IReadOnlyList<string> Values() =>
    [
        Notation.NotateNumberAndText(Coins, 0),
        Gems.ToString(CultureInfo.InvariantCulture),
        Raiders.ToString(),
        TimePlayedSeconds is { } t ? StatisticsView.PlayTime(t) : "unknown",
        SavedAt is { } at ? When(at) : "unknown",
    ];

    /// <summary>A moment in the machine's local time, minutes included, the same whatever the language.</summary>
    public static string When(DateTime at) =>
        at.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
