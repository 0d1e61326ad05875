namespace UdpSocket;

/// <summary>What happened to the datagrams of one socket; every drop path has its own count.</summary>
public sealed class UdpWrapperCounters
{
    public long DatagramsReceived { get; internal set; }
    public long BytesReceived { get; internal set; }

    /// <summary>Empty datagrams, skipped.</summary>
    public long DatagramsEmpty { get; internal set; }

    /// <summary>The match room's hole-punching words "syn" and "ack" that reached the link: the opponent keeps
    /// answering for a while after this side's punching has ended (its extra acks as the match starts).</summary>
    public long DatagramsHolePunch { get; internal set; }

    /// <summary>Other datagrams that do not parse as a package.</summary>
    public long DatagramsInvalid { get; internal set; }

    /// <summary>Parsed packages that matched no registered peer: strangers and spoofed peer ids.</summary>
    public long DatagramsUnknownSender { get; internal set; }

    /// <summary>Receives the socket failed; the rest of the waiting datagrams are read on the next pass.</summary>
    public long ReceiveErrors { get; internal set; }

    public long DatagramsSent { get; internal set; }
    public long BytesSent { get; internal set; }
    public long SendErrors { get; internal set; }
}
