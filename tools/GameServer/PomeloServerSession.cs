using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Engine.Net.PomeloClient;

namespace GameServer;

/// <summary>The server's side of one client connection: handshake, heartbeats, requests and pushes.</summary>
public sealed class PomeloServerSession
{
    // Reads are small requests; the package reader grows its own buffer for a larger body.
    private const int ReadBufferBytes = 8 * 1024;

    private readonly PomeloServer _server;
    private readonly Socket _socket;
    private readonly object _sendLock = new();
    private int _closed;
    private bool _handshakeSeen;
    private int _heartbeatSeconds;
    private long _deadlineMs;

    internal PomeloServerSession(PomeloServer server, Socket socket, int id, long handshakeDeadlineMs)
    {
        _server = server;
        _socket = socket;
        Id = id;
        RemoteEndPoint = socket.RemoteEndPoint as IPEndPoint;
        _deadlineMs = handshakeDeadlineMs;
    }

    /// <summary>Number of the connection, from 1 in order of acceptance.</summary>
    public int Id { get; }

    public IPEndPoint? RemoteEndPoint { get; }

    /// <summary>True once the client has acknowledged the handshake.</summary>
    public bool IsReady => Volatile.Read(ref _ready);

    private bool _ready;

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>Heartbeat packages received from the client.</summary>
    public int HeartbeatsReceived => Volatile.Read(ref _heartbeats);

    private int _heartbeats;

    /// <summary>Free slot for the game logic (the logged-in player of this connection).</summary>
    public object? Tag { get; set; }

    /// <summary>Sends a push of the given event name.</summary>
    public void Push(string route, JsonObject body) =>
        SendMessage(new PomeloMessage(PomeloMessageKind.Push, 0, route, Encoding.UTF8.GetBytes(body.ToJsonString())));

    /// <summary>Sends a response to the request of the given id.</summary>
    public void Respond(uint requestId, JsonObject body) =>
        SendMessage(new PomeloMessage(PomeloMessageKind.Response, requestId, "", Encoding.UTF8.GetBytes(body.ToJsonString())));

    /// <summary>Sends a kick with a reason, then closes the connection.</summary>
    public void Kick(string reason)
    {
        var body = new JsonObject { ["reason"] = reason };
        SendRaw(PomeloPackage.Encode(PomeloPackageType.Kick, Encoding.UTF8.GetBytes(body.ToJsonString())));
        Close();
    }

    /// <summary>Sends bytes as they stand, whole frames or not (for tests of broken input).</summary>
    public void SendRaw(byte[] bytes)
    {
        if (IsClosed)
        {
            return;
        }
        try
        {
            lock (_sendLock)
            {
                int sent = 0;
                while (sent < bytes.Length)
                {
                    sent += _socket.Send(bytes, sent, bytes.Length - sent, SocketFlags.None);
                }
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            Close();
        }
    }

    /// <summary>Sends one frame in several writes with a pause between them, so the client must join partial reads.</summary>
    public void SendFragmented(byte[] frame, int pieces, TimeSpan pause)
    {
        int size = Math.Max(1, frame.Length / Math.Max(1, pieces));
        for (int offset = 0; offset < frame.Length; offset += size)
        {
            SendRaw(frame[offset..Math.Min(frame.Length, offset + size)]);
            if (pause > TimeSpan.Zero)
            {
                Thread.Sleep(pause);
            }
        }
    }

    /// <summary>Encodes a push frame without sending it.</summary>
    public byte[] EncodePush(string route, JsonObject body)
    {
        var message = new PomeloMessage(PomeloMessageKind.Push, 0, route, Encoding.UTF8.GetBytes(body.ToJsonString()));
        return PomeloPackage.Encode(PomeloPackageType.Data, message.Encode(_server.Dictionary));
    }

    /// <summary>Closes the connection in an orderly way.</summary>
    public void Close() => CloseCore(abort: false);

    /// <summary>Drops the connection at once with a reset, as a crashed server would.</summary>
    public void Abort() => CloseCore(abort: true);

    private void CloseCore(bool abort)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0)
        {
            return;
        }
        try
        {
            if (abort)
            {
                _socket.LingerState = new LingerOption(true, 0);
            }
            else
            {
                _socket.Shutdown(SocketShutdown.Both);
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
        }
        _socket.Dispose();
        _server.OnSessionClosed(this);
    }

    private void SendMessage(PomeloMessage message) =>
        SendRaw(PomeloPackage.Encode(PomeloPackageType.Data, message.Encode(_server.Dictionary)));

    /// <summary>Closes the connection when its handshake or heartbeat limit has passed.</summary>
    internal void CloseIfPastDeadline(long nowMs)
    {
        if (nowMs <= Interlocked.Read(ref _deadlineMs) || IsClosed)
        {
            return;
        }
        Log.Warning("GameServer: connection " + Id + (IsReady
            ? " sent nothing for more than twice the heartbeat interval of " + _heartbeatSeconds + " s, closing"
            : " did not finish its handshake in time, closing"));
        Close();
    }

    // Past the handshake, any package keeps the connection for two more heartbeat intervals; without a heartbeat
    // interval nothing is expected between requests.
    private void ExtendDeadline()
    {
        long next = _heartbeatSeconds > 0 ? _server.NowMs + 2000L * _heartbeatSeconds : long.MaxValue;
        Interlocked.Exchange(ref _deadlineMs, next);
    }

    internal async System.Threading.Tasks.Task Run()
    {
        var buffer = new byte[ReadBufferBytes];
        var reader = new PomeloPackageReader();
        var packages = new List<PomeloPackage>();
        try
        {
            while (!IsClosed)
            {
                int n = await _socket.ReceiveAsync(buffer, SocketFlags.None).ConfigureAwait(false);
                if (n == 0)
                {
                    break;
                }
                reader.Feed(buffer.AsSpan(0, n), packages);
                foreach (PomeloPackage package in packages)
                {
                    if (IsClosed)
                    {
                        break;
                    }
                    Process(package);
                }
                packages.Clear();
            }
        }
        catch (PomeloFormatException ex)
        {
            Log.Warning("GameServer: malformed data from connection " + Id + ": " + ex.Message);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
        }
        catch (Exception ex)
        {
            Log.Error("GameServer: connection " + Id + " failed: " + ex.Message);
            Abort();
        }
        Close();
    }

    private void Process(PomeloPackage package)
    {
        switch (package.Type)
        {
            case PomeloPackageType.Handshake:
                if (_handshakeSeen)
                {
                    throw new PomeloFormatException("second handshake");
                }
                _handshakeSeen = true;
                try
                {
                    PomeloJson.ParseObject(package.Body, "handshake");
                }
                catch (PomeloFormatException ex)
                {
                    Log.Warning("GameServer: connection " + Id + " refused: " + ex.Message);
                    SendHandshake(new JsonObject { ["code"] = PomeloClient.CodeFail });
                    Close();
                    return;
                }
                _heartbeatSeconds = _server.HeartbeatSeconds;
                SendHandshake(new JsonObject
                {
                    ["code"] = PomeloClient.CodeOk,
                    ["sys"] = new JsonObject
                    {
                        ["heartbeat"] = _heartbeatSeconds,
                        ["dict"] = DictionaryJson(),
                    },
                });
                break;
            case PomeloPackageType.HandshakeAck:
                if (!_handshakeSeen)
                {
                    throw new PomeloFormatException("handshake ack before the handshake");
                }
                if (IsReady)
                {
                    break;
                }
                Volatile.Write(ref _ready, true);
                ExtendDeadline();
                // The first heartbeat comes from the server, so a client that only answers heartbeats hears one.
                if (_heartbeatSeconds > 0)
                {
                    SendHeartbeat();
                }
                break;
            case PomeloPackageType.Heartbeat:
                Interlocked.Increment(ref _heartbeats);
                if (IsReady)
                {
                    ExtendDeadline();
                    SendHeartbeat();
                }
                break;
            case PomeloPackageType.Data:
                if (!IsReady)
                {
                    // Nothing is served, and no account is made, before the handshake is acknowledged.
                    Log.Warning("GameServer: connection " + Id + " sent data before its handshake ack, dropped");
                    break;
                }
                ExtendDeadline();
                PomeloMessage message = PomeloMessage.Decode(package.Body, _server.Dictionary);
                JsonObject body = message.Body.Length == 0 ? new JsonObject() : PomeloJson.ParseObject(message.Body, "body");
                _server.OnMessage(this, message, body);
                break;
            default:
                throw new PomeloFormatException("unexpected " + package.Type + " package from a client");
        }
    }

    private void SendHandshake(JsonObject reply) =>
        SendRaw(PomeloPackage.Encode(PomeloPackageType.Handshake, Encoding.UTF8.GetBytes(reply.ToJsonString())));

    private void SendHeartbeat()
    {
        if (!_server.SilentHeartbeat)
        {
            SendRaw(PomeloPackage.Encode(PomeloPackageType.Heartbeat, ReadOnlySpan<byte>.Empty));
        }
    }

    private JsonObject DictionaryJson()
    {
        var dict = new JsonObject();
        foreach (KeyValuePair<string, ushort> entry in _server.Dictionary.Entries)
        {
            dict[entry.Key] = entry.Value;
        }
        return dict;
    }
}
