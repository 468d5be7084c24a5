namespace EmberHollow.Server;

/// <summary>The "GameServer" section of the server's settings; every value can also come from the environment (GameServer__Urls).</summary>
public sealed class ServerSettings
{
    public const string Section = "GameServer";
    public const string PostgresConnectionName = "Postgres";

    /// <summary>Where to listen, separated by ';'. Off loopback only https, with <see cref="Certificate"/>.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";

    /// <summary>The SQLite database's folder; empty means EmberHollowServer in the user's local data folder.</summary>
    public string DataFolder { get; set; } = "";

    public CertificateSettings Certificate { get; set; } = new();
    public RateLimitSettings RateLimits { get; set; } = new();

    /// <summary>The boards players may post to; any other id is unknown.</summary>
    public string[] Leaderboards { get; set; } = ["ember_hollow_leaderboard"];

    /// <summary>Addresses of load balancers whose X-Forwarded-For names the real client.</summary>
    public string[] KnownProxies { get; set; } = [];

    public int MaxAchievementsPerPlayer { get; set; } = 1000;

    public string ResolvedDataFolder() => string.IsNullOrWhiteSpace(DataFolder)
        ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "EmberHollowServer")
        : Path.GetFullPath(DataFolder);
}

public sealed class CertificateSettings
{
    /// <summary>A PKCS#12 file (.pfx, .p12) or a PEM certificate.</summary>
    public string Path { get; set; } = "";
    /// <summary>The PEM private key when <see cref="Path"/> is a PEM certificate.</summary>
    public string KeyPath { get; set; } = "";
    public string Password { get; set; } = "";

    public bool IsSet => !string.IsNullOrWhiteSpace(Path);
}

/// <summary>Token buckets: a burst of <c>Burst</c> requests, refilled at <c>PerSecond</c>.</summary>
public sealed class RateLimitSettings
{
    public int PlayerBurst { get; set; } = 30;
    public double PlayerPerSecond { get; set; } = 2;
    public int AddressBurst { get; set; } = 120;
    public double AddressPerSecond { get; set; } = 20;
    /// <summary>New players per address; registration is the one write that needs no token.</summary>
    public int RegistrationBurst { get; set; } = 10;
    public double RegistrationsPerSecond { get; set; } = 10.0 / 60;
}
