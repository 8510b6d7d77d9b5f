using System.Net;
using System.Net.Sockets;

namespace Ringfall.Game.Tests;

/// <summary>An endpoint on this machine that takes every connection and reads what comes, but never answers.</summary>
internal sealed class HangingEndpoint : IDisposable
{
    private readonly TcpListener _listener;
    private readonly List<Socket> _held = [];
    private readonly Thread _thread;
    private int _accepted;
    private long _bytes;

    public HangingEndpoint(int port)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        _thread = new Thread(Serve) { IsBackground = true };
        _thread.Start();
    }

    public int Accepted => Volatile.Read(ref _accepted);

    /// <summary>Request bytes received so far: a request that arrived is one the sender is now waiting on.</summary>
    public long BytesReceived => Interlocked.Read(ref _bytes);

    public void Dispose()
    {
        _listener.Stop();
        lock (_held)
        {
            foreach (var socket in _held)
            {
                socket.Dispose();
            }
        }
        _thread.Join(TimeSpan.FromSeconds(5));
    }

    private void Serve()
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = _listener.AcceptSocket();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            Interlocked.Increment(ref _accepted);
            lock (_held)
            {
                _held.Add(socket);
            }
            new Thread(() => Drain(socket)) { IsBackground = true }.Start();
        }
    }

    private void Drain(Socket socket)
    {
        var buffer = new byte[4096];
        try
        {
            int read;
            while ((read = socket.Receive(buffer)) > 0)
            {
                Interlocked.Add(ref _bytes, read);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Closed by the sender giving up or by Dispose.
        }
    }
}
