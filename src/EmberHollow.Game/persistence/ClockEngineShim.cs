// Stand-in for the engine's Settings until it lands; removed then.
using System.Globalization;

namespace EmberHollow.Engine;

public static class Settings
{
    public static string GetString(string name, string fallback) => FromEnvironment(name) ?? fallback;

    public static int GetInt(string name, int fallback) =>
        int.TryParse(FromEnvironment(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : fallback;

    private static string? FromEnvironment(string name)
    {
        var snake = string.Concat(name.Select((c, i) => char.IsUpper(c) && i > 0 ? "_" + c : char.ToUpperInvariant(c).ToString()));
        return Environment.GetEnvironmentVariable("EMBERHOLLOW_" + snake);
    }
}
