using Protocol;

namespace UdpSocket;

/// <summary>A received message waiting for its turn to be delivered.</summary>
public sealed class msg_recv_queue_entry
{
    public Message? msg;

    public uint received;
}
