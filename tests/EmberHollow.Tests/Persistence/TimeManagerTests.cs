/*
 * Exercises TimeManager's network clock against a scripted NTP server on this machine and, in two
 * tests, a real chrony daemon. A test points the clock at a server with Configure, then runs an
 * exchange through Ask or Refresh. GoodReply builds a valid answer from the request and BadReply
 * spoils it in one respect, so a failure points at one rule. A failed exchange yields the device
 * clock in UTC, which AssertFellBack recognises by its range and by the log. TimeManager, World
 * and the log event are static, so the constructor and Dispose set them up and put them back
 * around each test.
 */
using System.Diagnostics;
using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Tests.Persistence;

// The time zone and the clock's environment variables are process-wide.
[Collection(ProcessWideCollection.Name)]
public sealed class TimeManagerTests : IDisposable
{
    private const uint ServerSeconds = 3777186432; // 0xE1234A80
    private static readonly DateTime Era0Utc = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Kept in the order written, because AssertFellBack looks for the error text directly after
    /// the fallback line.
    /// </summary>
    private readonly List<string> log = [];

    // The clock asks its server in the background and logs from there: add under a lock, read a copy.
    private void Collect(string line) { lock (log) log.Add(line); }
    private List<string> LogLines() { lock (log) return [.. log]; }
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the value from before
    /// the test switched it on.
    /// </summary>
    private readonly bool rethrew = World.RethrowComponentErrors;

    public TimeManagerTests()
    {
        World.RethrowComponentErrors = true;
        Log.LineWritten += Collect;
    }

    public void Dispose()
    {
        Log.LineWritten -= Collect;
        // Drops the host and port given to Configure, which would otherwise carry over into the
        // next test through static state.
        TimeManager.UseSettings();
        World.RethrowComponentErrors = rethrew;
    }

    public enum Reply
    {
        Short,
        ClientMode,
        BroadcastMode,
        Unsynchronised,
        KissOfDeath,
        Stratum16,
        ZeroTransmit,
        WrongOriginate,
        None,
    }

    /// <summary>A well-formed server reply to <paramref name="request"/>, carrying the server's seconds.</summary>
    private static byte[] GoodReply(byte[] request)
    {
        var reply = new byte[48];
        reply[0] = 0x24; // leap 0, version 4, mode 4 (server)
        reply[1] = 2;
        // The request's transmit field, bytes 40 to 47, comes back as the originate field, bytes
        // 24 to 31. The client matches a reply to its own question by this echo.
        request.AsSpan(40, 8).CopyTo(reply.AsSpan(24));
        // Whole seconds, most significant byte first: 0xE1234A80 is 3777186432. Bytes 44 to 47
        // hold the fraction of a second.
        reply[40] = 0xE1; reply[41] = 0x23; reply[42] = 0x4A; reply[43] = 0x80;
        reply[44] = 0x80; // half a second, which must not round the result up
        return reply;
    }

    /// <summary>
    /// Starts from a good reply and breaks one thing, so that nothing else can explain the
    /// rejection. Null means that the server stays silent.
    /// </summary>
    private static byte[]? BadReply(Reply kind, byte[] request)
    {
        var reply = GoodReply(request);
        switch (kind)
        {
            // One byte less than the 48 of a full header.
            case Reply.Short: return reply[..47];
            // The low three bits are the mode: 0x23 is version 4 with mode 3 (client), and 0x25
            // below is mode 5 (broadcast).
            case Reply.ClientMode: reply[0] = 0x23; break;
            case Reply.BroadcastMode: reply[0] = 0x25; break;
            // 0xE4 is binary 11 100 100. The leap bits are 3, meaning an unsynchronised clock,
            // while version 4 and mode 4 stay valid.
            case Reply.Unsynchronised: reply[0] = 0xE4; break;
            // Stratum 0 marks a kiss-of-death packet, whose four-letter code sits in the reference
            // ID at bytes 12 to 15.
            case Reply.KissOfDeath: reply[1] = 0; "RATE"u8.CopyTo(reply.AsSpan(12)); break;
            case Reply.Stratum16: reply[1] = 16; break;
            case Reply.ZeroTransmit: reply.AsSpan(40, 8).Clear(); break;
            // Flips the lowest bit of the last originate byte, so a client that compares just part
            // of the echo would wrongly accept the reply.
            case Reply.WrongOriginate: reply[31] ^= 0x01; break;
            case Reply.None: return null;
        }
        return reply;
    }

    /// <summary>
    /// Rounded down to whole seconds as the clock's own results are: 12.7 seconds gives 12000.
    /// Without the floor, a reading taken before the call could exceed a correct result from the
    /// same second.
    /// </summary>
    private static double UtcMilliseconds() => Math.Floor((DateTime.UtcNow - Era0Utc).TotalSeconds) * 1000;

    /// <summary>
    /// Both bounds are inclusive and come from UtcMilliseconds, read before and after the exchange.
    /// A result taken from the scripted server's fixed time would fall outside them.
    /// </summary>
    private void AssertFellBack(double result, double before, double after)
    {
        Assert.InRange(result, before, after);
        Assert.Equal(0, result % 1000);
        var lines = LogLines();
        var at = lines.IndexOf("Could not get NTP time");
        Assert.True(at >= 0, "no fallback log line: " + string.Join(" | ", lines));
        Assert.True(at + 1 < lines.Count && lines[at + 1].Length > 0, "the error's text was not logged");
    }

    /// <summary>One exchange with the server, waited for; a missing receive timeout would hang, so that fails instead.</summary>
    private static double Ask() => TimeManager.Refresh(renew: true).WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();

    [Fact]
    public void A_good_reply_gives_the_transmit_seconds_in_milliseconds_and_the_request_is_a_client_request()
    {
        using var server = new ScriptedNtpServer(GoodReply);
        TimeManager.Configure("localhost", server.Port);

        // The server sent 3777186432.5 seconds. Keeping the fraction would give 3777186432500 and
        // rounding would give 3777186433000, so this shows that it is cut off.
        Assert.Equal(3777186432000d, Ask());
        Assert.DoesNotContain("Could not get NTP time", LogLines());

        var request = Assert.Single(server.Requests);
        Assert.Equal(48, request.Length);
        // 0x1B is binary 00 011 011: leap 0, version 3, mode 3 (client).
        Assert.Equal(0x1B, request[0]);
        Assert.All(request[1..40], b => Assert.Equal(0, b));
        // The transmit field must not be blank, since the reply's echo of it is what ties an
        // answer to this request.
        Assert.Contains(request[40..48], b => b != 0);
    }

    [Fact]
    public void Each_request_carries_a_fresh_transmit_value()
    {
        using var server = new ScriptedNtpServer(GoodReply);
        TimeManager.Configure("127.0.0.1", server.Port);

        // Ask passes renew: true, so the second call sends a request of its own although a reading
        // already exists.
        Ask();
        Ask();

        var requests = server.Requests.ToArray();
        Assert.Equal(2, requests.Length);
        Assert.NotEqual(requests[0][40..48], requests[1][40..48]);
    }

    [Theory]
    [InlineData(Reply.Short)]
    [InlineData(Reply.ClientMode)]
    [InlineData(Reply.BroadcastMode)]
    [InlineData(Reply.Unsynchronised)]
    [InlineData(Reply.KissOfDeath)]
    [InlineData(Reply.Stratum16)]
    [InlineData(Reply.ZeroTransmit)]
    [InlineData(Reply.WrongOriginate)]
    [InlineData(Reply.None)]
    public async Task A_reply_an_SNTP_client_must_not_trust_falls_back_to_the_device_clock_in_UTC(Reply kind)
    {
        using var server = new ScriptedNtpServer(request => BadReply(kind, request));
        TimeManager.Configure("127.0.0.1", server.Port);

        var before = UtcMilliseconds();
        var watch = Stopwatch.StartNew();
        // A missing receive timeout would hang here; turn that into a failure.
        var result = await TimeManager.Refresh().WaitAsync(TimeSpan.FromSeconds(10));
        watch.Stop();

        AssertFellBack(result, before, UtcMilliseconds());
        // A rejected reply is not followed by a second attempt.
        Assert.Single(server.Requests);
        // Silence is noticed by the receive timeout alone, so this case has to take about a second
        // or more. The upper bound leaves room for a slow machine.
        if (kind == Reply.None)
            Assert.InRange(watch.ElapsedMilliseconds, 900, 5000);
    }

    [Theory]
    [InlineData("::1", true)] // the name has no IPv4 address, so nothing is sent
    [InlineData("127.0.0.1", false)] // nothing listens on the port any more
    public void A_server_that_cannot_be_reached_falls_back(string host, bool serverRunning)
    {
        // Started even for the unreachable case, because that yields a port number which is known
        // to be unused once the server is disposed.
        using var server = new ScriptedNtpServer(GoodReply);
        if (!serverRunning)
            server.Dispose();
        TimeManager.Configure(host, server.Port);

        var before = UtcMilliseconds();
        AssertFellBack(Ask(), before, UtcMilliseconds());
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void An_empty_host_turns_the_time_server_off_and_the_device_clock_stands_in()
    {
        // A host given to Configure takes precedence over the settings, so it has to be cleared
        // before the override can count.
        TimeManager.UseSettings();
        Settings.Override(TimeManager.HostSetting, "");
        try
        {
            var before = UtcMilliseconds();
            AssertFellBack(Ask(), before, UtcMilliseconds());
            Assert.Contains("No time server is set (ntpHost is empty).", LogLines());
        }
        finally { Settings.Override(TimeManager.HostSetting, null); }
    }

    [Fact]
    public void Host_and_port_come_from_the_settings_unless_configured()
    {
        TimeManager.UseSettings();
        Assert.Equal(("pool.ntp.org", 123), TimeManager.Server);

        using var server = new ScriptedNtpServer(GoodReply);
        // Set after UseSettings and after Server has already reported the defaults. Ask reaches
        // the scripted server all the same, so the settings are looked up again for a new exchange
        // and not kept from the first look.
        Environment.SetEnvironmentVariable("EMBERHOLLOW_NTP_HOST", "127.0.0.1");
        Environment.SetEnvironmentVariable("EMBERHOLLOW_NTP_PORT", server.Port.ToString(CultureInfo.InvariantCulture));
        try
        {
            Assert.Equal(3777186432000d, Ask());
        }
        finally
        {
            Environment.SetEnvironmentVariable("EMBERHOLLOW_NTP_HOST", null);
            Environment.SetEnvironmentVariable("EMBERHOLLOW_NTP_PORT", null);
        }
    }

    [Fact]
    public async Task Starting_the_component_logs_the_network_and_the_local_time_in_seconds()
    {
        using var server = new ScriptedNtpServer(GoodReply);
        TimeManager.Configure("127.0.0.1", server.Port);
        World.Reset();
        Scenes.Register("Clock", root => new SceneObject("Clock", root).AddComponent<TimeManager>());
        Scenes.Load("Clock");

        // Read before the first frame and again after the last, so the two values enclose the
        // moment when the component logs its local time.
        var localBefore = TimeManager.LocalTime();
        World.Frame(0.016f);
        // The exchange runs in the background. Waiting for it before the second frame gives the
        // component a turn with the answer at hand.
        await TimeManager.Settled.WaitAsync(TimeSpan.FromSeconds(10));
        World.Frame(0.016f);
        var localAfter = TimeManager.LocalTime();
        World.Reset();

        var lines = LogLines();
        Assert.Equal(2, lines.Count);
        Assert.Equal("NTP TIME:3777186432", lines[0]);
        Assert.StartsWith("LOCAL TIME:", lines[1]);
        var local = double.Parse(lines[1]["LOCAL TIME:".Length..], CultureInfo.InvariantCulture);
        Assert.InRange(local, localBefore, localAfter);
    }

    [Fact]
    public void The_estimate_runs_on_from_the_last_reading_without_asking_the_server()
    {
        using var server = new ScriptedNtpServer(GoodReply);
        TimeManager.Configure("127.0.0.1", server.Port);
        Ask();

        var first = TimeManager.EstimatedNow();
        Thread.Sleep(1100);
        var later = TimeManager.EstimatedNow();

        // Under a second should have passed since the reading, so the estimate is still at 432 or
        // just at 433. After the 1100 ms sleep it must have reached 433, and the wide upper bound
        // allows for a slow machine.
        Assert.InRange(first, 3777186432000d, 3777186433000d);
        Assert.InRange(later, 3777186433000d, 3777186440000d);
        Assert.Equal(0, later % 1000);
        Assert.Single(server.Requests);

        // A failed query is a reading too: the estimate follows the device clock from then on.
        using var broken = new ScriptedNtpServer(request => BadReply(Reply.ZeroTransmit, request));
        TimeManager.Configure("127.0.0.1", broken.Port);
        var before = UtcMilliseconds();
        Ask();
        Assert.InRange(TimeManager.EstimatedNow(), before, UtcMilliseconds() + 1000);
    }

    [Fact]
    public async Task Asking_never_waits_for_the_server_and_a_silent_one_ends_in_the_device_clock()
    {
        using var server = new ScriptedNtpServer(_ => null);
        TimeManager.Configure("127.0.0.1", server.Port);

        var before = UtcMilliseconds();
        var now = TimeManager.NtpTime();
        var pending = TimeManager.Settled;
        // Must be checked before anything waits: the server is silent, so an exchange that had
        // already ended would mean NtpTime had sat through the timeout.
        Assert.False(pending.IsCompleted, "the time was given only after the exchange had ended");
        Assert.InRange(now, before, UtcMilliseconds());
        Assert.Same(pending, TimeManager.Refresh()); // one question in flight at a time

        await pending.WaitAsync(TimeSpan.FromSeconds(10));
        AssertFellBack(TimeManager.NtpTime(), before, UtcMilliseconds() + 1000);
        Assert.Single(server.Requests);
    }

    [Fact]
    public async Task An_answer_that_comes_after_the_server_changed_is_dropped()
    {
        using var silent = new ScriptedNtpServer(_ => null);
        TimeManager.Configure("127.0.0.1", silent.Port);
        var stale = TimeManager.Refresh();

        using var server = new ScriptedNtpServer(GoodReply);
        TimeManager.Configure("127.0.0.1", server.Port);
        Assert.Equal(3777186432000d, Ask());
        // The first exchange has to run into its timeout before the checks below, or they would
        // pass without its late result ever having arrived.
        await stale.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.InRange(TimeManager.EstimatedNow(), 3777186432000d, 3777186440000d);
        Assert.DoesNotContain("Could not get NTP time", LogLines());
    }

    [ChronyFact]
    public void A_real_time_server_gives_UTC_seconds_since_1900()
    {
        using var chrony = new ChronyServer();
        TimeManager.Configure("127.0.0.1", chrony.Port);

        var before = UtcMilliseconds();
        var result = Ask();
        var after = UtcMilliseconds();

        Assert.DoesNotContain("Could not get NTP time", LogLines());
        Assert.Equal(0, result % 1000);
        // chronyd serves this machine's clock, so it reads the same as the UTC device clock.
        Assert.InRange(result, before - 2000, after + 2000);
    }

    [ChronyFact]
    public void Network_and_fallback_agree_away_from_UTC_while_local_time_keeps_the_offset()
    {
        using var chrony = new ChronyServer();
        var zone = Environment.GetEnvironmentVariable("TZ");
        Environment.SetEnvironmentVariable("TZ", "Etc/GMT-5"); // five hours ahead of UTC
        // .NET caches the local time zone, so a changed TZ has no effect until the cache is
        // cleared. The same holds when it is put back.
        TimeZoneInfo.ClearCachedData();
        try
        {
            TimeManager.Configure("127.0.0.1", chrony.Port);
            var network = Ask() / 1000;
            // This host has no IPv4 address, which forces the fallback while the chrony server is
            // still running.
            TimeManager.Configure("::1", chrony.Port);
            var fallback = Ask() / 1000;
            var local = TimeManager.LocalTime();

            Assert.Contains("Could not get NTP time", LogLines());
            // Both readings are UTC. A fallback taken from local time would be 18000 seconds off,
            // which is the offset the next line expects of LocalTime.
            Assert.InRange(fallback - network, -2, 2);
            Assert.InRange(local - fallback, 5 * 3600 - 2, 5 * 3600 + 2);
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", zone);
            TimeZoneInfo.ClearCachedData();
        }
    }
}
