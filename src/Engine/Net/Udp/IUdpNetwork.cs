namespace Engine.Net.Udp;

/// <summary>Opens UDP sockets: the real IPv4 stack, or an in-memory network in tests.</summary>
public interface IUdpNetwork
{
    /// <summary>Binds a new socket to an ephemeral port on all IPv4 interfaces.</summary>
    IUdpSocket Open();
}
