using System.Globalization;
using System.Text.Json;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>
/// What a player recognises a game by, to choose between two of them: coins, gems, banked raiders, time played
/// and when it was saved (null where the game does not say).
/// </summary>
public sealed record SaveSummary(LargeNumber Coins, int Gems, LargeNumber Raiders, double? TimePlayedSeconds, DateTime? SavedAtUtc)
{
    /// <summary>The game being played, saved at <paramref name="savedAtUtc"/>.</summary>
    public static SaveSummary Of(InGameManager m, DateTime? savedAtUtc) =>
        new(m.data.coins, m.data.gems, m.data.claimedRaiders, m.SceneObject.GetComponent<Statistics>()?.TimePlayedSeconds, savedAtUtc);

    /// <summary>The game an export bundle holds, or null when it holds none the import would take.</summary>
    public static SaveSummary? OfBundle(InGameManager m, string bundle, DateTime? savedAtUtc)
    {
        if (!SaveTransfer.TryRead(m, bundle, out var files, out _)) return null;
        var data = new GameData();
        RecordJson.Populate(data, files[SaveManager.playerDataFileName]);
        double? played = null;
        using (var doc = JsonDocument.Parse(bundle))
        {
            if (doc.RootElement.TryGetProperty("timePlayedSeconds", out var t) && t.ValueKind == JsonValueKind.Number
                && t.TryGetDouble(out var seconds) && double.IsFinite(seconds) && seconds >= 0)
                played = seconds;
        }
        return new SaveSummary(data.coins, data.gems, data.claimedRaiders, played, savedAtUtc);
    }

    public string CoinsText => Notation.NotateNumberAndText(Coins, 0);
    public string GemsText => Gems.ToString(CultureInfo.InvariantCulture);
    public string RaidersText => Notation.NotateNumberAndText(Raiders, 0);

    /// <summary>"3h 20m", days counted in the hours; "-" when unknown.</summary>
    public string TimePlayedText
    {
        get
        {
            if (TimePlayedSeconds is not { } s) return "-";
            long minutes = (long)(s / 60);
            return (minutes / 60).ToString(CultureInfo.InvariantCulture) + "h " + (minutes % 60).ToString(CultureInfo.InvariantCulture) + "m";
        }
    }

    /// <summary>The device's local date and time; "-" when unknown.</summary>
    public string SavedAtText => SavedAtUtc is { } at
        ? DateTime.SpecifyKind(at, DateTimeKind.Utc).ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)
        : "-";
}
