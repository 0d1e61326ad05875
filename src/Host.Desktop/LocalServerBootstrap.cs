using System.Net;
using System.Net.Sockets;
using Engine;
using GameServer;
using Tennis;

namespace Host.Desktop;

/// <summary>
/// Starts the local game server inside this process when nothing listens at the configured loopback address,
/// so a fresh machine reaches the login; a second instance finds the first one's server and uses it.
/// </summary>
public static class LocalServerBootstrap
{
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromMilliseconds(500);

    /// <summary>Starts a server on 127.0.0.1 at the port unless something answers there already.</summary>
    /// <param name="purchaseKeyPem">The store's public key for receipts; none refuses every payment.</param>
    public static LocalGameServer? EnsureRunning(string host, int port, string dataFolder, string? purchaseKeyPem = null)
    {
        // A remote server is never replaced by a local one.
        if (!IsLoopback(host) || port <= 0 || IsListening(port))
        {
            return null;
        }
        try
        {
            return LocalGameServer.Start(new GameServerOptions
            {
                Port = port,
                DataFolder = dataFolder,
                PurchaseVerifyKeyPem = purchaseKeyPem,
                // Only a development build's own server takes the console's game-master commands.
                DevelopmentMode = EngineEnv.IsDevelopmentBuild,
            });
        }
        catch (SocketException ex)
        {
            // Another instance started its server in the meantime; the game connects to that one.
            Log.Warning("Local game server not started: " + ex.Message);
            return null;
        }
    }

    /// <summary>Shared by every profile, so all local instances see the same players.</summary>
    public static string DefaultDataFolder()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(AppContext.BaseDirectory, "userdata");
        }
        return Path.Combine(root, "SkerryTennis", "gameserver");
    }

    private static bool IsLoopback(string host) =>
        host == "localhost" || (IPAddress.TryParse(host, out IPAddress? address) && IPAddress.IsLoopback(address));

    private static bool IsListening(int port)
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            return probe.ConnectAsync(IPAddress.Loopback, port).Wait(ProbeTimeout);
        }
        catch (AggregateException)
        {
            return false;
        }
    }
}
