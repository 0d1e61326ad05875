using Protocol;

namespace UdpSocket;

/// <summary>One peer of the link: its config and its connection over the shared wrapper.</summary>
public sealed class UdpPeer
{
    public uint peerId;
    public UdpWrapper udpWrapper = null!;
    public UdpConnection conn = null!;
    public UdpConnectionConfig cfg = null!;

    public uint PeerID => peerId;

    /// <summary>Builds the config (accepting datagrams from ip:port and the known endpoints) and the connection.</summary>
    public void Init(uint peerId, string IP, int port, UdpWrapper wrapper, TimeProvider? clock = null, IEnumerable<UdpEndpoint>? knownEndpoints = null)
    {
        this.peerId = peerId;
        udpWrapper = wrapper;
        cfg = new UdpConnectionConfig(peerId, IP, port, knownEndpoints);
        conn = new UdpConnection(wrapper, cfg, clock);
    }

    /// <summary>Reads the clock, then takes every package waiting for this peer.</summary>
    public void Recv()
    {
        conn.AdvanceTime();
        conn.Recv();
    }

    /// <summary>The send pass.</summary>
    public void Update() => conn.Send();

    public Message? ReadMessage() => conn.RecvMessage();

    /// <summary>Queues a message; false when the connection refused it.</summary>
    public bool SendMessage(Message msg) => conn.SendMessage(msg);

    /// <summary>Unregisters the receive queue, so nothing more is queued for this peer.</summary>
    public void Close() => udpWrapper.RemoveConnection(cfg);
}
