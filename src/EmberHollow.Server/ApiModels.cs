using System.Text.Json;
using System.Text.Json.Serialization;

namespace EmberHollow.Server;

public sealed record NameRequest(string? Name);
public sealed record PlayerResponse(string PlayerId, string Name);
public sealed record RegisteredResponse(string PlayerId, string Name, string Token);
public sealed record ScoreRequest(long? Score);
public sealed record ScoreResponse(long Best, bool Improved, long Rank);
public sealed record EntryResponse(long Rank, string PlayerId, string Name, long Score);
public sealed record TopResponse(string Board, IReadOnlyList<EntryResponse> Entries);
public sealed record AroundResponse(string Board, long Rank, long Score, IReadOnlyList<EntryResponse> Entries);
public sealed record SaveUploadResponse(long Generation);
public sealed record AchievementsRequest(IReadOnlyList<string>? Ids);
public sealed record AchievementsResponse(IReadOnlyList<string> Ids);
public sealed record HealthResponse(string Status, string Store);

// Strict numbers: a score sent as a string is a fault in the client, not something to guess at.
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, AllowTrailingCommas = false, MaxDepth = 16, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(NameRequest))]
[JsonSerializable(typeof(PlayerResponse))]
[JsonSerializable(typeof(RegisteredResponse))]
[JsonSerializable(typeof(ScoreRequest))]
[JsonSerializable(typeof(ScoreResponse))]
[JsonSerializable(typeof(TopResponse))]
[JsonSerializable(typeof(AroundResponse))]
[JsonSerializable(typeof(SaveUploadResponse))]
[JsonSerializable(typeof(AchievementsRequest))]
[JsonSerializable(typeof(AchievementsResponse))]
[JsonSerializable(typeof(HealthResponse))]
public sealed partial class ApiJson : JsonSerializerContext;
