using System.Net;
using System.Net.Sockets;

namespace Engine.Net.Udp;

/// <summary>IPv4 address helpers shared by the socket and the link code.</summary>
public static class UdpAddress
{
    /// <summary>The IPv4 addresses of a dotted address text or host name; empty when it names none.</summary>
    public static IPAddress[] ResolveIPv4(string? host)
    {
        if (string.IsNullOrEmpty(host))
        {
            return [];
        }
        if (IPAddress.TryParse(host, out IPAddress? parsed))
        {
            return parsed.AddressFamily == AddressFamily.InterNetwork ? [parsed] : [];
        }
        try
        {
            return Array.FindAll(Dns.GetHostAddresses(host), a => a.AddressFamily == AddressFamily.InterNetwork);
        }
        catch (SocketException)
        {
            return [];
        }
        catch (ArgumentException)
        {
            return [];
        }
    }
}
