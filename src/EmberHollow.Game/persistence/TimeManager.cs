using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The game's trusted clock: asks a time server so that rewards and time away cannot be
/// advanced by changing the device clock, and falls back to the device clock in UTC.
/// The exchange runs in the background and never holds up a frame: a time is the last reading
/// plus the monotonic time since. Callers that must have a settled reading first (a check made
/// right at start) wait on <see cref="Settled"/> in a task.
/// </summary>
public class TimeManager : Component
{
    public const string HostSetting = "ntpHost";
    public const string PortSetting = "ntpPort";
    public const string DefaultHost = "pool.ntp.org";
    public const int DefaultPort = 123;
    public const int ReceiveTimeoutMilliseconds = 1000;
    /// <summary>A reading older than this is refreshed in the background by the next <see cref="NtpTime"/>.</summary>
    public const double RefreshAfterSeconds = 300;

    private const int PacketLength = 48;
    private const byte ClientRequestHeader = 0x1B; // leap 0, version 3, mode 3 (client)
    private const int OriginateOffset = 24;
    private const int TransmitOffset = 40;

    private static readonly DateTime Era0 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    private static readonly DateTime Era0Utc = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // Each game has its own clock: its server, its last reading and the question in flight.
    private sealed class Clock
    {
        public readonly object Gate = new();
        public Endpoint? Configured;
        public Reading? LastReading;
        public Task<double>? InFlight;
        // Bumped when the server or the game changes, so an answer to an older question is dropped.
        public int Generation;

        public void ForgetLocked()
        {
            Generation++;
            LastReading = null;
            InFlight = null;
        }
    }

    private static Clock S => EngineWorld.Current.Local<Clock>();

    private sealed record Endpoint(string Host, int Port);

    private sealed record Reading(double Milliseconds, long Timestamp);

    /// <summary>Points the clock at a fixed server instead of the <c>ntpHost</c>/<c>ntpPort</c> settings.</summary>
    public static void Configure(string host, int port)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(host);
        ArgumentOutOfRangeException.ThrowIfLessThan(port, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        var s = S;
        lock (s.Gate)
        {
            s.Configured = new Endpoint(host, port);
            s.ForgetLocked();
        }
    }

    /// <summary>Goes back to reading the server from the settings.</summary>
    public static void UseSettings()
    {
        var s = S;
        lock (s.Gate)
        {
            s.Configured = null;
            s.ForgetLocked();
        }
    }

    /// <summary>Drops the last reading and any exchange in flight: a new game starts from no reading.</summary>
    public static void Forget()
    {
        var s = S;
        lock (s.Gate) s.ForgetLocked();
    }

    /// <summary>The server the next query goes to.</summary>
    public static (string Host, int Port) Server
    {
        get
        {
            var endpoint = Volatile.Read(ref S.Configured);
            return endpoint is not null
                ? (endpoint.Host, endpoint.Port)
                : (Settings.GetString(HostSetting, DefaultHost), Settings.GetInt(PortSetting, DefaultPort));
        }
    }

    /// <summary>
    /// Milliseconds since 1900-01-01 00:00 UTC, always whole seconds: the last reading of the time
    /// server (or of the device clock in UTC when that query failed) plus the monotonic time since.
    /// Never waits: before any reading has settled it is the device clock, and a reading that is
    /// missing or old is asked for in the background.
    /// </summary>
    public static double NtpTime()
    {
        var reading = Volatile.Read(ref S.LastReading);
        if (reading is null || Stopwatch.GetElapsedTime(reading.Timestamp).TotalSeconds >= RefreshAfterSeconds)
            Refresh();
        return Estimate(reading);
    }

    /// <summary>
    /// The same time as <see cref="NtpTime"/> without ever asking the server, for stamps taken on a
    /// timer (the autosave).
    /// </summary>
    public static double EstimatedNow() => Estimate(Volatile.Read(ref S.LastReading));

    private static double Estimate(Reading? reading)
    {
        if (reading is null) return DeviceUtcSeconds() * 1000.0;
        var elapsedSeconds = Math.Floor(Stopwatch.GetElapsedTime(reading.Timestamp).TotalSeconds);
        return reading.Milliseconds + elapsedSeconds * 1000.0;
    }

    /// <summary>
    /// Asks the time server in the background, or joins the question already in flight. The task
    /// ends with the reading in milliseconds (the device clock's when the query failed) and never faults.
    /// </summary>
    public static Task<double> Refresh() => Refresh(renew: false);

    /// <param name="renew">Asks anew even while a question is in flight: one asked before the app went away
    /// would be answered with a time from before the return.</param>
    public static Task<double> Refresh(bool renew)
    {
        var s = S;
        lock (s.Gate)
        {
            if (s.InFlight is { IsCompleted: false })
            {
                if (!renew) return s.InFlight;
                s.Generation++; // the older answer is dropped when it comes
            }
            var (host, port) = Server;
            int asked = s.Generation;
            s.InFlight = Task.Run(() => Exchange(s, host, port, asked));
            return s.InFlight;
        }
    }

    /// <summary>
    /// Whether the clock has settled a reading (of the server, or of the device after a failed query). Before that,
    /// a time is the device clock's guess, which no stored stamp may be judged against.
    /// </summary>
    public static bool HasReading => Volatile.Read(ref S.LastReading) is not null;

    /// <summary>Done once no exchange is in flight; a task that needs a settled reading yields this.</summary>
    public static Task Settled
    {
        get
        {
            var s = S;
            lock (s.Gate) return s.InFlight ?? Task.CompletedTask;
        }
    }

    private static double Exchange(Clock s, string host, int port, int asked)
    {
        double milliseconds;
        Exception? failure = null;
        try
        {
            milliseconds = QueryServer(host, port) * 1000.0;
        }
        catch (Exception error)
        {
            failure = error;
            milliseconds = DeviceUtcSeconds() * 1000.0;
        }

        lock (s.Gate)
        {
            if (asked != s.Generation) return milliseconds; // the game or the server changed meanwhile
            // A failed query is a reading too: the documented fallback is the device clock from then on.
            s.LastReading = new Reading(milliseconds, Stopwatch.GetTimestamp());
        }
        if (failure is not null)
        {
            Log.Info("Could not get NTP time");
            Log.Info(failure.Message);
        }
        return milliseconds;
    }

    /// <summary>
    /// Whole seconds from 1900-01-01 00:00 to the device's local date and time; the time-zone
    /// offset is kept, so this runs ahead of or behind UTC.
    /// </summary>
#pragma warning disable RS0030 // the trusted clock: its device fallback is the one place it reads the machine's clock
    public static double LocalTime() => Math.Floor((DateTime.Now - Era0).TotalSeconds);

    private Task<double>? firstReading;

    protected override void OnCreate() => firstReading = Refresh();

    protected override void OnStart() => StartTask(LogFirstReading(firstReading ?? Refresh()));

    protected override void OnFocus(bool hasFocus)
    {
        // Coming back may follow a suspend, which the monotonic clock does not count.
        if (hasFocus) Refresh(renew: true);
    }

    private static System.Collections.IEnumerator LogFirstReading(Task<double> first)
    {
        yield return first;
        Log.Info("NTP TIME:" + (first.Result / 1000).ToString(CultureInfo.InvariantCulture));
        Log.Info("LOCAL TIME:" + LocalTime().ToString(CultureInfo.InvariantCulture));
        // The first settled reading of a new game is its first start; every stamp it writes comes after.
        GameSession.Current.FirstStart(Math.Floor(first.Result / 1000));
    }

    private static double DeviceUtcSeconds() => Math.Floor((DateTime.UtcNow - Era0Utc).TotalSeconds);
#pragma warning restore RS0030

    private static uint QueryServer(string host, int port)
    {
        // An empty ntpHost turns the time server off: nothing is sent, and the device clock stands in (an empty
        // name would otherwise resolve to this machine's own addresses).
        if (string.IsNullOrWhiteSpace(host)) throw new InvalidOperationException("No time server is set (ntpHost is empty).");
        // Only IPv4 is spoken here; a name that resolves to IPv6 first must still work.
        var address = Array.Find(Dns.GetHostAddresses(host), a => a.AddressFamily == AddressFamily.InterNetwork)
            ?? throw new SocketException((int)SocketError.HostNotFound);

        var request = new byte[PacketLength];
        request[0] = ClientRequestHeader;
        // A random transmit timestamp that the server must echo, so a stray or forged datagram is not taken for the answer.
        RandomNumberGenerator.Fill(request.AsSpan(TransmitOffset, 8));

        // Larger than a bare packet: servers may append extension fields or a MAC.
        var reply = new byte[512];
        int received;
        using (var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            socket.Connect(new IPEndPoint(address, port));
            socket.ReceiveTimeout = ReceiveTimeoutMilliseconds;
            socket.Send(request);
            received = socket.Receive(reply);
        }

        return ReadTransmitSeconds(reply.AsSpan(0, received), request.AsSpan(TransmitOffset, 8));
    }

    // The reply checks an SNTP client makes before trusting a server's answer.
    private static uint ReadTransmitSeconds(ReadOnlySpan<byte> reply, ReadOnlySpan<byte> sentTransmit)
    {
        if (reply.Length < PacketLength)
            throw new InvalidDataException($"NTP reply too short: {reply.Length} bytes");

        var leap = reply[0] >> 6;
        var mode = reply[0] & 0x07;
        var stratum = reply[1];
        if (mode != 4)
            throw new InvalidDataException($"NTP reply has mode {mode}, not a server reply");
        if (leap == 3)
            throw new InvalidDataException("NTP server is not synchronised");
        if (stratum is < 1 or > 15)
            throw new InvalidDataException($"NTP reply has stratum {stratum}");

        var transmit = reply.Slice(TransmitOffset, 8);
        if (!transmit.ContainsAnyExcept((byte)0))
            throw new InvalidDataException("NTP reply has no transmit time");
        if (!reply.Slice(OriginateOffset, 8).SequenceEqual(sentTransmit))
            throw new InvalidDataException("NTP reply does not answer our request");

        return BinaryPrimitives.ReadUInt32BigEndian(transmit);
    }
}
