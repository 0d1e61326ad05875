using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Net.PomeloClient;

namespace GameServer;

/// <summary>The server's side of one client connection: handshake, heartbeats, requests and pushes.</summary>
public sealed class PomeloServerSession
{
    private readonly PomeloServer _server;
    private readonly Socket _socket;
    private readonly object _sendLock = new();
    private int _closed;

    internal PomeloServerSession(PomeloServer server, Socket socket, int id)
    {
        _server = server;
        _socket = socket;
        Id = id;
        RemoteEndPoint = socket.RemoteEndPoint as IPEndPoint;
    }

    /// <summary>Number of the connection, from 1 in order of acceptance.</summary>
    public int Id { get; }

    public IPEndPoint? RemoteEndPoint { get; }

    /// <summary>True once the client has acknowledged the handshake.</summary>
    public bool IsReady { get; private set; }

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

    internal void Run()
    {
        var buffer = new byte[64 * 1024];
        var reader = new PomeloPackageReader();
        var packages = new List<PomeloPackage>();
        try
        {
            while (!IsClosed)
            {
                int n = _socket.Receive(buffer);
                if (n == 0)
                {
                    break;
                }
                reader.Feed(buffer.AsSpan(0, n), packages);
                foreach (PomeloPackage package in packages)
                {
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
        Close();
    }

    private void Process(PomeloPackage package)
    {
        switch (package.Type)
        {
            case PomeloPackageType.Handshake:
                var reply = new JsonObject
                {
                    ["code"] = PomeloClient.CodeOk,
                    ["sys"] = new JsonObject
                    {
                        ["heartbeat"] = _server.HeartbeatSeconds,
                        ["dict"] = DictionaryJson(),
                    },
                };
                SendRaw(PomeloPackage.Encode(PomeloPackageType.Handshake, Encoding.UTF8.GetBytes(reply.ToJsonString())));
                break;
            case PomeloPackageType.HandshakeAck:
                IsReady = true;
                break;
            case PomeloPackageType.Heartbeat:
                Interlocked.Increment(ref _heartbeats);
                if (!_server.SilentHeartbeat)
                {
                    SendRaw(PomeloPackage.Encode(PomeloPackageType.Heartbeat, ReadOnlySpan<byte>.Empty));
                }
                break;
            case PomeloPackageType.Data:
                PomeloMessage message = PomeloMessage.Decode(package.Body, _server.Dictionary);
                JsonObject body;
                try
                {
                    body = JsonNode.Parse(message.Body) as JsonObject ?? throw new PomeloFormatException("body is not a JSON object");
                }
                catch (JsonException)
                {
                    throw new PomeloFormatException("body is not JSON");
                }
                _server.OnMessage(this, message, body);
                break;
            default:
                throw new PomeloFormatException("unexpected " + package.Type + " package from a client");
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
