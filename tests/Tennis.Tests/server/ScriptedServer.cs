using System.Net;
using System.Net.Sockets;
using Engine.Net.PomeloClient;

namespace Tennis.Tests.server;

/// <summary>
/// A bad game server on a free loopback port: it accepts connections, waits for each client's handshake request,
/// then writes the scripted bytes and keeps the connection open, silent, until disposed.
/// </summary>
internal sealed class ScriptedServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<int, byte[][]> _script;
    private readonly List<Socket> _accepted = new();
    private readonly Thread _thread;
    private int _handshakes;

    /// <summary>The script gets the connection's number from 1 and answers the writes to make, in order.</summary>
    public ScriptedServer(Func<int, byte[][]> script)
    {
        _script = script;
        _listener.Start();
        _thread = new Thread(AcceptLoop) { IsBackground = true, Name = "ScriptedServer" };
        _thread.Start();
    }

    /// <summary>A server that answers every handshake with the same writes.</summary>
    public ScriptedServer(params string[] hexWrites)
        : this(_ => hexWrites.Select(Convert.FromHexString).ToArray())
    {
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Handshake requests received so far.</summary>
    public int Handshakes => Volatile.Read(ref _handshakes);

    /// <summary>A handshake reply frame with the given JSON text.</summary>
    public static string HandshakeHex(string json) => Frame(PomeloPackageType.Handshake, System.Text.Encoding.UTF8.GetBytes(json));

    public static string Frame(PomeloPackageType type, byte[] body) => Convert.ToHexString(PomeloPackage.Encode(type, body));

    public void Dispose()
    {
        _listener.Stop();
        lock (_accepted)
        {
            foreach (Socket s in _accepted)
            {
                s.Dispose();
            }
        }
    }

    private void AcceptLoop()
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = _listener.AcceptSocket();
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            lock (_accepted)
            {
                _accepted.Add(socket);
            }
            int number;
            lock (_accepted)
            {
                number = _accepted.Count;
            }
            new Thread(() => Serve(socket, number)) { IsBackground = true }.Start();
        }
    }

    private void Serve(Socket socket, int number)
    {
        try
        {
            var reader = new PomeloPackageReader();
            var packages = new List<PomeloPackage>();
            var buffer = new byte[4096];
            while (!packages.Any(p => p.Type == PomeloPackageType.Handshake))
            {
                int n = socket.Receive(buffer);
                if (n == 0)
                {
                    return;
                }
                reader.Feed(buffer.AsSpan(0, n), packages);
            }
            Interlocked.Increment(ref _handshakes);
            foreach (byte[] write in _script(number))
            {
                socket.Send(write);
            }
            // Reads on, and answers nothing, until the client or the test closes.
            while (socket.Receive(buffer) > 0)
            {
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
        }
    }
}
