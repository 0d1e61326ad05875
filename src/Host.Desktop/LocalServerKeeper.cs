using Engine;
using GameServer;

namespace Host.Desktop;

/// <summary>
/// Keeps a local game server in this process whenever the game is about to connect and nothing answers at the
/// configured loopback address: at the start, as the first instance does, and on every retry afterwards, so the
/// instances left running take over when the one that hosted the server closes.
/// </summary>
public sealed class LocalServerKeeper : IDisposable
{
    private readonly object _lock = new();
    private readonly string _dataFolder;
    private readonly string? _purchaseKeyPem;
    private LocalGameServer? _server;
    private bool _disposed;

    /// <param name="dataFolder">The player files; the same for every instance, so a player stays who they were.</param>
    /// <param name="purchaseKeyPem">The stand-in store's public key, so the server can check its receipts.</param>
    public LocalServerKeeper(string dataFolder, string? purchaseKeyPem = null)
    {
        _dataFolder = dataFolder;
        _purchaseKeyPem = purchaseKeyPem;
    }

    /// <summary>The server this process hosts, or null.</summary>
    public LocalGameServer? Server
    {
        get
        {
            lock (_lock)
            {
                return _server;
            }
        }
    }

    /// <summary>Starts a server on the port unless this process hosts one already or something answers there.</summary>
    /// <remarks>Called on the connecting thread (a reconnect in a match runs on its own); one start at a time.</remarks>
    public void EnsureRunning(string host, int port)
    {
        lock (_lock)
        {
            if (_disposed || _server != null)
            {
                return;
            }
            _server = LocalServerBootstrap.EnsureRunning(host, port, _dataFolder, _purchaseKeyPem);
            if (_server != null)
            {
                Log.Info("Nothing answered at " + host + ":" + port + "; this instance hosts the local game server now.");
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            _server?.Dispose();
            _server = null;
        }
    }
}
