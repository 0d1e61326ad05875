namespace UdpSocket;

/// <summary>An IPv4 address text and port, as the match room hands a peer's public, local and relay endpoints.</summary>
public readonly record struct UdpEndpoint(string IP, int Port);
