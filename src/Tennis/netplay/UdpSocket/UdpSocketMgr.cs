using Engine;
using Engine.Net.Udp;
using Protocol;

namespace UdpSocket;

/// <summary>
/// The lockstep link's transport: one UDP socket, bound at start-up, and a reliable ordered connection
/// per peer. The turn engine polls it each frame; its own per-frame step makes the send passes.
/// </summary>
public sealed class UdpSocketMgr : Component
{
    /// <summary>Id of the built-in server peer; no player has it.</summary>
    public const uint ServerPeerId = uint.MaxValue;

    public const string ServerPeerIP = "127.0.0.1";

    public const int ServerPeerPort = 41234;

    private OrderedDictionary<uint, UdpPeer> peers = new();
    private UdpPeer serverPeer = null!;
    private UdpWrapper wrapper = null!;
    private bool started;

    /// <summary>Where sockets come from; set before <see cref="Init()"/> (tests use an in-memory network).</summary>
    public IUdpNetwork Network { get; set; } = SystemUdpNetwork.Instance;

    /// <summary>The wall clock of the connections; set before <see cref="Init()"/>.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public bool IsStarted => started;

    /// <summary>The peers in the order they were added.</summary>
    public IEnumerable<UdpPeer> Peers => peers.Values;

    /// <summary>A new socket on a fresh ephemeral port, an empty peer table and the server peer; started.</summary>
    public void Init() => Init(null);

    private void Init(IUdpSocket? socket)
    {
        wrapper = new UdpWrapper(Network);
        if (socket == null)
        {
            wrapper.Init();
        }
        else
        {
            wrapper.Init(socket);
        }
        peers = new OrderedDictionary<uint, UdpPeer>();
        serverPeer = new UdpPeer();
        serverPeer.Init(ServerPeerId, ServerPeerIP, ServerPeerPort, wrapper, Clock);
        started = true;
    }

    /// <summary>
    /// Ends the link and moves it to a new socket on a fresh port, opened before the old one closes so the port
    /// cannot come back. Message and package ids restart with every match and nothing on the wire names the
    /// match, so only the port keeps late or replayed datagrams of an earlier match out of the next one.
    /// </summary>
    public void NewSocket()
    {
        Stop();
        IUdpSocket? old = wrapper?.GetUdpClient();
        Init();
        old?.Dispose();
    }

    /// <summary>
    /// Ends the link and moves it onto a socket bound elsewhere, whose address the opponent already knows (the
    /// developer console's test client punches through on its own socket); the old socket closes.
    /// </summary>
    public void UseSocket(IUdpSocket socket)
    {
        Stop();
        IUdpSocket? old = wrapper?.GetUdpClient();
        Init(socket);
        if (!ReferenceEquals(old, socket))
        {
            old?.Dispose();
        }
    }

    /// <summary>
    /// Adds a peer sent to at sendIP:sendPort. Its datagrams are accepted only from that endpoint and from
    /// the known endpoints (the public, local and relay endpoints the match room has for it).
    /// </summary>
    public void AddPeer(uint peerId, string sendIP, int sendPort, IEnumerable<UdpEndpoint>? knownEndpoints = null)
    {
        Log.Warning("AddPeer " + peerId + ", " + sendIP + ", " + sendPort);
        if (peers.ContainsKey(peerId))
        {
            throw new ArgumentException("peer " + peerId + " is already added", nameof(peerId));
        }
        var peer = new UdpPeer();
        peer.Init(peerId, sendIP, sendPort, wrapper, Clock, knownEndpoints);
        peers.Add(peerId, peer);
    }

    /// <summary>Marks the link started (the turn engine does so when a match starts).</summary>
    public void StartMgr() => started = true;

    /// <summary>Ends the link: drops every peer and unregisters its receive queue; the socket and server peer stay.</summary>
    public void Stop()
    {
        if (!started)
        {
            return;
        }
        started = false;
        foreach (UdpPeer peer in peers.Values)
        {
            peer.Close();
        }
        peers.Clear();
    }

    /// <summary>Reads every waiting datagram, then runs each peer's receive pass.</summary>
    public void RecvMessages()
    {
        if (!started)
        {
            return;
        }
        wrapper.RecvLoop();
        serverPeer.Recv();
        foreach (UdpPeer peer in peers.Values)
        {
            peer.Recv();
        }
    }

    /// <summary>Every message that can be delivered in order, peer by peer.</summary>
    public List<Message> ReadPeerMessages()
    {
        var list = new List<Message>();
        if (!started)
        {
            return list;
        }
        foreach (UdpPeer peer in peers.Values)
        {
            while (peer.ReadMessage() is { } msg)
            {
                list.Add(msg);
            }
        }
        return list;
    }

    /// <summary>Queues a message for one peer; false when there is no such peer or its connection refused it.</summary>
    public bool SendUdpMessage(uint peerId, Message msg) =>
        peers.TryGetValue(peerId, out UdpPeer? peer) && peer.SendMessage(msg);

    /// <summary>Queues the message for every peer.</summary>
    public void BroadcastInTheRoom(Message msg)
    {
        bool first = true;
        foreach (UdpPeer peer in peers.Values)
        {
            // Each connection writes its own message id into what it queues.
            peer.SendMessage(first ? msg : msg.Clone());
            first = false;
        }
    }

    /// <summary>Sends raw bytes from the link's socket.</summary>
    public void Send(byte[] bytes, string ip, int port) => wrapper.Send(bytes, ip, port);

    /// <summary>The socket; the match room uses it directly for rendezvous and hole punching.</summary>
    public IUdpSocket GetUdpClient() => wrapper.GetUdpClient();

    public UdpWrapper GetWrapper() => wrapper;

    public UdpPeer? GetPeer(uint peerId) => peers.TryGetValue(peerId, out UdpPeer? peer) ? peer : null;

    /// <summary>The send pass of the server peer, then of every peer (what the per-frame step does).</summary>
    public void SendPackages()
    {
        if (!started)
        {
            return;
        }
        serverPeer.Update();
        foreach (UdpPeer peer in peers.Values)
        {
            peer.Update();
        }
    }

    public override void Update() => SendPackages();
}
