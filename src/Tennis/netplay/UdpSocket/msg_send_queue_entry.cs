using Protocol;

namespace UdpSocket;

/// <summary>A queued message waiting for its acknowledgement.</summary>
public sealed class msg_send_queue_entry
{
    public Message? msg;

    /// <summary>Encoded size in bytes, taken when queued.</summary>
    public uint msg_length;

    /// <summary>Connection clock (ms) of its last send; 0 = never sent.</summary>
    public ulong last_send_time;
}
