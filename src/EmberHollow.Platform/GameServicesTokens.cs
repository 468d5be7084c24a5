using System.Text.Json;
using EmberHollow.Engine;

namespace EmberHollow.Platform;

/// <summary>Where the game keeps the secret token each game-services server gave it, one per server address.</summary>
public interface ITokenStore
{
    string? Load(string server);
    void Save(string server, string token);
    void Clear(string server);
}

/// <summary>Tokens held for this run only (tools, tests).</summary>
public sealed class MemoryTokenStore : ITokenStore
{
    private readonly Dictionary<string, string> tokens = new(StringComparer.Ordinal);

    public string? Load(string server) { lock (tokens) return tokens.GetValueOrDefault(server); }
    public void Save(string server, string token) { lock (tokens) tokens[server] = token; }
    public void Clear(string server) { lock (tokens) tokens.Remove(server); }
}

/// <summary>
/// Tokens in a file of their own in the data directory that only the user can read (mode 600 where the system
/// has modes): the token is the player's whole identity on the server, so other accounts on the machine must
/// not read it. A damaged file is kept aside and the tokens start afresh; the server then registers anew.
/// </summary>
public sealed class FileTokenStore : ITokenStore
{
    public const string FileName = "gameservices-tokens.json";
    private readonly object gate = new();

    public FileTokenStore(string? path = null) => FilePath = path ?? System.IO.Path.Combine(DataDirectory.Path, FileName);

    public string FilePath { get; }

    public string? Load(string server)
    {
        lock (gate) return Read()?.GetValueOrDefault(server);
    }

    public void Save(string server, string token)
    {
        lock (gate)
        {
            var all = Read();
            if (all == null) return;
            all[server] = token;
            Write(all);
        }
    }

    public void Clear(string server)
    {
        lock (gate)
        {
            var all = Read();
            if (all != null && all.Remove(server)) Write(all);
        }
    }

    /// <summary>The tokens by server; null when the file is there but cannot be read now, so nothing writes over it.</summary>
    private Dictionary<string, string>? Read()
    {
        switch (AtomicFile.TryReadText(FilePath, out var text, out var problem))
        {
            case ReadOutcome.Missing:
                return new(StringComparer.Ordinal);
            case ReadOutcome.Read:
                try
                {
                    var read = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
                    if (read != null) return new(read, StringComparer.Ordinal);
                    problem = "not a JSON object";
                }
                catch (JsonException e) { problem = e.Message; }
                break;
            case ReadOutcome.Damaged:
                break;
            default:
                Log.Warn($"Game-services token file could not be read now ({problem}); left as it is.");
                return null;
        }
        var aside = AtomicFile.MoveAside(FilePath);
        if (aside == null) return null;
        Log.Warn($"Game-services token file was damaged ({problem}); kept as {aside}.");
        return new(StringComparer.Ordinal);
    }

    private void Write(Dictionary<string, string> all)
    {
        try
        {
            // Created owner-only from the start, so the token is never readable by others, even for a moment.
            AtomicFile.Write(FilePath, JsonSerializer.Serialize(all), AtomicWrite.ForceToDisk | AtomicWrite.OwnerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Game-services token not written: " + e.Message);
        }
    }
}
