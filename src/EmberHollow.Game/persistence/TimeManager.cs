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
/// </summary>
public class TimeManager : Component
{
    public const string HostSetting = "ntpHost";
    public const string PortSetting = "ntpPort";
    public const string DefaultHost = "pool.ntp.org";
    public const int DefaultPort = 123;
    public const int ReceiveTimeoutMilliseconds = 1000;

    private const int PacketLength = 48;
    private const byte ClientRequestHeader = 0x1B; // leap 0, version 3, mode 3 (client)
    private const int OriginateOffset = 24;
    private const int TransmitOffset = 40;

    private static readonly DateTime Era0 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    private static readonly DateTime Era0Utc = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static Endpoint? configured;
    private static Reading? lastReading;

    private sealed record Endpoint(string Host, int Port);

    private sealed record Reading(double Milliseconds, long Timestamp);

    /// <summary>Points the clock at a fixed server instead of the <c>ntpHost</c>/<c>ntpPort</c> settings.</summary>
    public static void Configure(string host, int port)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(host);
        ArgumentOutOfRangeException.ThrowIfLessThan(port, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        Volatile.Write(ref configured, new Endpoint(host, port));
    }

    /// <summary>Goes back to reading the server from the settings on every query.</summary>
    public static void UseSettings() => Volatile.Write(ref configured, null);

    /// <summary>The server the next query goes to.</summary>
    public static (string Host, int Port) Server
    {
        get
        {
            var endpoint = Volatile.Read(ref configured);
            return endpoint is not null
                ? (endpoint.Host, endpoint.Port)
                : (Settings.GetString(HostSetting, DefaultHost), Settings.GetInt(PortSetting, DefaultPort));
        }
    }

    /// <summary>
    /// Milliseconds since 1900-01-01 00:00 UTC from the time server, or from the device clock
    /// in UTC when the query fails; always whole seconds. Blocks for the look-up and up to one
    /// second for the reply.
    /// </summary>
    public static double NtpTime()
    {
        double milliseconds;
        try
        {
            var (host, port) = Server;
            milliseconds = QueryServer(host, port) * 1000.0;
        }
        catch (Exception error)
        {
            Log.Info("Could not get NTP time");
            Log.Info(error.Message);
            milliseconds = DeviceUtcSeconds() * 1000.0;
        }

        Volatile.Write(ref lastReading, new Reading(milliseconds, Stopwatch.GetTimestamp()));
        return milliseconds;
    }

    /// <summary>
    /// Whole seconds from 1900-01-01 00:00 to the device's local date and time; the time-zone
    /// offset is kept, so this runs ahead of or behind UTC.
    /// </summary>
    public static double LocalTime() => Math.Floor((DateTime.Now - Era0).TotalSeconds);

    /// <summary>
    /// The last reading of <see cref="NtpTime"/> plus the monotonic time since, in whole seconds
    /// times 1000. Never touches the network, so it is safe for autosaves within a frame; before
    /// the first reading it takes one from the device clock.
    /// </summary>
    public static double EstimatedNow()
    {
        var reading = Volatile.Read(ref lastReading);
        if (reading is null)
        {
            reading = new Reading(DeviceUtcSeconds() * 1000.0, Stopwatch.GetTimestamp());
            Interlocked.CompareExchange(ref lastReading, reading, null);
            reading = Volatile.Read(ref lastReading)!;
        }

        var elapsedSeconds = Math.Floor(Stopwatch.GetElapsedTime(reading.Timestamp).TotalSeconds);
        return reading.Milliseconds + elapsedSeconds * 1000.0;
    }

    protected override void OnStart()
    {
        Log.Info("NTP TIME:" + (NtpTime() / 1000).ToString(CultureInfo.InvariantCulture));
        Log.Info("LOCAL TIME:" + LocalTime().ToString(CultureInfo.InvariantCulture));
    }

    private static double DeviceUtcSeconds() => Math.Floor((DateTime.UtcNow - Era0Utc).TotalSeconds);

    private static uint QueryServer(string host, int port)
    {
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
