using GameServer;

namespace Tennis.Tests.server;

/// <summary>A local game server on a free loopback port with its own empty player folder, removed afterwards.</summary>
internal sealed class LoopbackServer : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "tennis-gs-" + Guid.NewGuid().ToString("N"));
    public LocalGameServer Server;

    public LoopbackServer(int heartbeatSeconds = 10)
    {
        HeartbeatSeconds = heartbeatSeconds;
        Server = LocalGameServer.Start(Options());
    }

    public int HeartbeatSeconds { get; }

    /// <summary>The server's clock, kept across restarts.</summary>
    public Func<DateTimeOffset> Now { get; set; } = () => DateTimeOffset.UtcNow;

    public GameServerOptions Options() => new()
    {
        Port = 0,
        HeartbeatSeconds = HeartbeatSeconds,
        DataFolder = Folder,
        UdpPort = 0,
        HttpPort = 0,
        Now = () => Now(),
        PurchaseVerifyKeyPem = PurchaseKeyPem,
    };

    /// <summary>The store's public key the server checks receipts with; none refuses every payment.</summary>
    public string? PurchaseKeyPem { get; set; }

    /// <summary>Stops the server and starts a new one on the same folder.</summary>
    public void Restart()
    {
        Server.Dispose();
        Server = LocalGameServer.Start(Options());
    }

    public void Dispose()
    {
        Server.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
