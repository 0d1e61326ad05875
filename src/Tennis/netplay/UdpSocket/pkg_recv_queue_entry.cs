namespace UdpSocket;

/// <summary>A received package: its slot holding the package id is the whole record.</summary>
public sealed class pkg_recv_queue_entry
{
}
