namespace UdpSocket;

/// <summary>A sent package and the messages it carried.</summary>
public sealed class pkg_send_queue_entry
{
    /// <summary>Connection clock (ms) when it was sent.</summary>
    public ulong sendtime;

    /// <summary>Non-zero once an acknowledgement for it has been applied.</summary>
    public uint acked;

    public uint num_msg_ids;

    /// <summary>Ids of the carried messages; grows when a package carries more than it has room for, then is reused.</summary>
    public uint[] msg_ids = new uint[64];
}
