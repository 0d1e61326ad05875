namespace Engine.Net.Udp;

/// <summary>The machine's IPv4 stack.</summary>
public sealed class SystemUdpNetwork : IUdpNetwork
{
    /// <summary>The one instance; it holds no state.</summary>
    public static SystemUdpNetwork Instance { get; } = new();

    /// <summary>Binds a new socket to an ephemeral port on all IPv4 interfaces.</summary>
    public IUdpSocket Open() => new SystemUdpSocket();
}
