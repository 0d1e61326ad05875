using System.Net;
using Engine.Net.Udp;
using Protocol;

namespace UdpSocket;

/// <summary>Where a peer is sent to, and the endpoints its datagrams are accepted from.</summary>
public sealed class UdpConnectionConfig
{
    public readonly uint peerId;
    public readonly string IP;
    public readonly int port;

    private readonly IPEndPoint[] _sendEndpoints;
    private readonly IPEndPoint[] _knownEndpoints;

    /// <summary>
    /// A peer reached at ip:port. Its datagrams are accepted from that endpoint and from the other
    /// endpoints given (its public, local and relay endpoints).
    /// </summary>
    public UdpConnectionConfig(uint peerId, string ip, int port, IEnumerable<UdpEndpoint>? knownEndpoints = null)
    {
        this.peerId = peerId;
        IP = ip;
        this.port = port;
        _sendEndpoints = Resolve(ip, port).ToArray();
        var known = new List<IPEndPoint>(_sendEndpoints);
        foreach (UdpEndpoint e in knownEndpoints ?? [])
        {
            foreach (IPEndPoint r in Resolve(e.IP, e.Port))
            {
                if (!known.Contains(r))
                {
                    known.Add(r);
                }
            }
        }
        _knownEndpoints = known.ToArray();
    }

    /// <summary>The resolved endpoints datagrams are accepted from; the send endpoint first.</summary>
    public IReadOnlyList<IPEndPoint> KnownEndpoints => _knownEndpoints;

    /// <summary>
    /// Whether a datagram from end belongs to this peer: it comes from the send endpoint, or from another
    /// known endpoint (a relay, or the other side of the peer's NAT) and its first message names this peer.
    /// A stranger's endpoint never matches, whatever peer id its messages claim.
    /// </summary>
    public bool IsSame(IPEndPoint end, Package pack)
    {
        if (Array.IndexOf(_sendEndpoints, end) >= 0)
        {
            return true;
        }
        if (Array.IndexOf(_knownEndpoints, end) < 0)
        {
            return false;
        }
        return pack.Messages.Count > 0 && pack.Messages[0].PeerId == peerId;
    }

    /// <summary>Same peer id.</summary>
    public bool IsSame(UdpConnectionConfig cfg) => cfg.peerId == peerId;

    public override string ToString() => peerId + "@" + IP + ":" + port;

    private static IEnumerable<IPEndPoint> Resolve(string ip, int port)
    {
        if (port is <= 0 or > 65535)
        {
            yield break;
        }
        foreach (IPAddress a in UdpAddress.ResolveIPv4(ip))
        {
            yield return new IPEndPoint(a, port);
        }
    }
}
