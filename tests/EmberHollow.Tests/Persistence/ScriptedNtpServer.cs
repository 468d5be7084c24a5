/*
 * Plays the part of a time server for tests: the constructor binds a UDP socket and starts a
 * background thread that receives a request, records it, runs the script on it and sends any reply
 * back. Dispose closes the socket, which ends that loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace EmberHollow.Tests.Persistence;

/// <summary>
/// A UDP server on 127.0.0.1 that answers each request with whatever the script makes of it
/// (null: stays silent), and keeps the requests it saw.
/// </summary>
public sealed class ScriptedNtpServer : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Func<byte[], byte[]?> script;
    private readonly Thread thread;

    public ScriptedNtpServer(Func<byte[], byte[]?> script)
    {
        this.script = script;
        // Port 0 lets the system choose a free port, so the real number can be read only after
        // binding.
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        thread = new Thread(Serve) { IsBackground = true, Name = "scripted NTP server" };
        thread.Start();
    }

    public int Port { get; }

    public ConcurrentQueue<byte[]> Requests { get; } = new();

    private void Serve()
    {
        var buffer = new byte[1024];
        EndPoint client = new IPEndPoint(IPAddress.Any, 0);
        try
        {
            while (true)
            {
                var length = socket.ReceiveFrom(buffer, ref client);
                // A range on an array makes a copy, so the next datagram cannot overwrite a
                // recorded request.
                var request = buffer[..length];
                // Recorded before the reply goes out, so a test that has its answer also finds the
                // request.
                Requests.Enqueue(request);
                var reply = script(request);
                if (reply is not null)
                    socket.SendTo(reply, client);
            }
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        // Closing the socket makes the blocked receive throw, and Serve takes that as its signal
        // to stop.
        socket.Dispose();
        thread.Join(TimeSpan.FromSeconds(2));
    }
}
