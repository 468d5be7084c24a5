using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace EmberHollow.LoadTest;

/// <summary>
/// Drives game-services servers on this machine with simulated players and prints what they saw. Each target
/// runs in turn, in one run, so their figures compare on the same machine at the same moment.
/// Usage: EmberHollow.LoadTest --players 1000 --seconds 60 --url http://127.0.0.1:5080/ [--label sqlite] [--url … --label …]
/// </summary>
public static class Program
{
    private const string Board = "ember_hollow_leaderboard";
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static async Task<int> Main(string[] args)
    {
        int players = 1000, seconds = 60;
        var targets = new List<(string Label, Uri Url)>();
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--players": players = int.Parse(Next(), Inv); break;
                    case "--seconds": seconds = int.Parse(Next(), Inv); break;
                    case "--url": targets.Add((targets.Count.ToString(Inv), Loopback(Next()))); break;
                    case "--label":
                        if (targets.Count == 0) throw new ArgumentException("--label follows the --url it names");
                        targets[^1] = (Next(), targets[^1].Url);
                        break;
                    default: throw new ArgumentException($"unknown argument {args[i]}");
                }
            }
            if (targets.Count == 0) throw new ArgumentException("give at least one --url");
            if (players is < 1 or > 20_000) throw new ArgumentException("--players is from 1 to 20000");
            if (seconds is < 1 or > 600) throw new ArgumentException("--seconds is from 1 to 600");
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: EmberHollow.LoadTest --players N --seconds S --url http://127.0.0.1:PORT/ [--label NAME] [--url … --label …]");
            return 2;
        }

        var reports = new List<Report>();
        foreach (var (label, url) in targets)
        {
            Console.WriteLine($"{label}: {players} players for {seconds} s against {url}");
            var report = await RunAsync(label, url, players, TimeSpan.FromSeconds(seconds));
            report.Print();
            reports.Add(report);
        }
        if (reports.Count > 1)
        {
            Console.WriteLine();
            Console.WriteLine("| target | requests | throughput (req/s) | p50 (ms) | p99 (ms) | max (ms) | errors |");
            Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
            foreach (var r in reports) Console.WriteLine(r.Row());
        }
        return reports.All(r => r.Errors == 0) ? 0 : 1;
    }

    /// <summary>Only this machine: the tool is for measuring, never for pointing at someone else's server.</summary>
    private static Uri Loopback(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
            throw new ArgumentException($"'{text}' is not an http or https address");
        bool loopback = uri.IsLoopback && (uri.Host == "localhost" || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip)));
        if (!loopback) throw new ArgumentException($"'{text}' is not on this machine; the load test drives loopback servers only");
        return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri, uri.AbsolutePath + "/");
    }

    private static async Task<Report> RunAsync(string label, Uri url, int players, TimeSpan length)
    {
        using var client = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = players,
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(10),
        })
        { BaseAddress = url, Timeout = TimeSpan.FromSeconds(30) };
        var report = new Report(label, players);

        var start = Stopwatch.GetTimestamp();
        // Sign-in: each player registers once, spread over the first seconds as players arrive.
        var tokens = new string?[players];
        var arrive = TimeSpan.FromSeconds(Math.Min(5, length.TotalSeconds / 4));
        await Task.WhenAll(Enumerable.Range(0, players).Select(async i =>
        {
            await Task.Delay(TimeSpan.FromTicks(arrive.Ticks * i / players));
            var (ok, body) = await report.TimeAsync("register", client, HttpMethod.Post, "v1/players", null, Json(new { name = "Load " + i }));
            if (!ok) return;
            tokens[i] = JsonDocument.Parse(body).RootElement.GetProperty("token").GetString();
            // Signed in, the game posts its score at once, as it does on every start.
            await report.TimeAsync("first score", client, HttpMethod.Post, $"v1/leaderboards/{Board}/scores", tokens[i], Json(new { score = i % 1000 }));
        }));

        var end = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        // A ceiling on requests as well as time: at most one every half second per player.
        long budget = (long)(players * length.TotalSeconds * 2);
        await Task.WhenAll(Enumerable.Range(0, players).Select(i => PlayAsync(client, report, tokens[i], i, end, () => Interlocked.Decrement(ref budget) >= 0)));
        report.Elapsed = Stopwatch.GetElapsedTime(start);
        return report;
    }

    /// <summary>One player's minute: a score every few seconds, the board now and then, a save upload once in a while.</summary>
    private static async Task PlayAsync(HttpClient client, Report report, string? token, int seed, long end, Func<bool> mayRequest)
    {
        if (token == null) return;
        var random = new Random(seed);
        long score = seed % 1000, generation = 0;
        var bundle = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new { format = "EmberHollowSave", formatVersion = 1, files = new { playerData = new string('x', 6000) } }));
        await PauseAsync(random.Next(0, 3000), end);
        while (Stopwatch.GetTimestamp() < end && mayRequest())
        {
            int roll = random.Next(100);
            if (roll < 60)
            {
                score += random.Next(0, 50);
                await report.TimeAsync("post score", client, HttpMethod.Post, $"v1/leaderboards/{Board}/scores", token, Json(new { score }));
            }
            else if (roll < 75) await report.TimeAsync("read top", client, HttpMethod.Get, $"v1/leaderboards/{Board}/top", token, null);
            else if (roll < 90) await report.TimeAsync("read around me", client, HttpMethod.Get, $"v1/leaderboards/{Board}/around-me", token, null);
            else if (roll < 95)
            {
                var (ok, body) = await report.TimeAsync("upload save", client, HttpMethod.Put, $"v1/saves/me?basedOn={generation.ToString(Inv)}", token, bundle);
                if (ok) generation = JsonDocument.Parse(body).RootElement.GetProperty("generation").GetInt64();
            }
            else await report.TimeAsync("sign in", client, HttpMethod.Get, "v1/players/me", token, null);
            await PauseAsync(random.Next(1000, 3000), end);
        }
    }

    /// <summary>Waits, but never past the end of the run.</summary>
    private static Task PauseAsync(int ms, long end)
    {
        double left = (end - Stopwatch.GetTimestamp()) * 1000.0 / Stopwatch.Frequency;
        return left <= 0 ? Task.CompletedTask : Task.Delay(TimeSpan.FromMilliseconds(Math.Min(ms, left)));
    }

    private static byte[] Json(object value) => JsonSerializer.SerializeToUtf8Bytes(value);

    private sealed class Report(string label, int players)
    {
        private readonly object gate = new();
        private readonly Dictionary<string, List<double>> latencies = new();
        private readonly Dictionary<string, int> errorsByKind = new();
        public string Label { get; } = label;
        public TimeSpan Elapsed { get; set; }
        public int Errors { get; private set; }

        public async Task<(bool Ok, byte[] Body)> TimeAsync(string op, HttpClient client, HttpMethod method, string path, string? token, byte[]? body)
        {
            using var request = new HttpRequestMessage(method, path);
            if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (body != null) request.Content = new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
            long t0 = Stopwatch.GetTimestamp();
            string? error = null;
            byte[] answer = [];
            try
            {
                using var response = await client.SendAsync(request);
                answer = await response.Content.ReadAsByteArrayAsync();
                if (!response.IsSuccessStatusCode) error = ((int)response.StatusCode).ToString(Inv);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { error = e.GetType().Name; }
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            lock (gate)
            {
                if (!latencies.TryGetValue(op, out var list)) latencies[op] = list = new List<double>();
                list.Add(ms);
                if (error != null)
                {
                    Errors++;
                    var key = op + " " + error;
                    errorsByKind[key] = errorsByKind.GetValueOrDefault(key) + 1;
                }
            }
            return (error == null, answer);
        }

        private static double Percentile(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

        private List<double> All() => latencies.SelectMany(kv => kv.Value).Order().ToList();

        public void Print()
        {
            Console.WriteLine($"  {"operation",-16} {"count",8} {"p50 ms",8} {"p99 ms",8} {"max ms",8}");
            foreach (var (op, list) in latencies.OrderBy(kv => kv.Key))
            {
                var sorted = list.Order().ToList();
                Console.WriteLine($"  {op,-16} {sorted.Count,8} {Percentile(sorted, 0.5),8:F2} {Percentile(sorted, 0.99),8:F2} {sorted[^1],8:F2}");
            }
            var all = All();
            Console.WriteLine($"  all: {all.Count} requests in {Elapsed.TotalSeconds:F1} s (arrival and play) = {all.Count / Elapsed.TotalSeconds:F0} req/s, p50 {Percentile(all, 0.5):F2} ms, p99 {Percentile(all, 0.99):F2} ms, errors {Errors}");
            foreach (var (kind, n) in errorsByKind) Console.WriteLine($"  error {kind}: {n}");
        }

        public string Row()
        {
            var all = All();
            return string.Create(Inv, $"| {Label} ({players} players) | {all.Count} | {all.Count / Elapsed.TotalSeconds:F0} | {Percentile(all, 0.5):F2} | {Percentile(all, 0.99):F2} | {(all.Count == 0 ? 0 : all[^1]):F2} | {Errors} |");
        }
    }
}
