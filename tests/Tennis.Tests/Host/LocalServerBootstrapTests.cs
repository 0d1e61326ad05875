/*
 * Checks that the bootstrap starts a game server only for a local address on which nothing listens
 * yet, and returns null otherwise.
 */
using System.Net;
using System.Net.Sockets;
using Host.Desktop;

namespace Tennis.Tests.Host;

public class LocalServerBootstrapTests
{
    internal static int FreePort()
    {
        // Port 0 lets the system pick a free port; the listener is stopped so that the caller can
        // bind it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public void Starts_a_server_only_where_none_listens()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tennis-boot-" + Guid.NewGuid().ToString("N"));
        int port = FreePort();
        try
        {
            // The first server stays up until the try block ends, so the second call finds the
            // port taken; it is disposed before the folder is deleted.
            using var first = LocalServerBootstrap.EnsureRunning("127.0.0.1", port, folder);
            Assert.NotNull(first);
            Assert.Equal(port, first!.Port);
            Assert.Null(LocalServerBootstrap.EnsureRunning("127.0.0.1", port, folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("game.example.invalid")]
    [InlineData("10.0.0.1")]
    public void Never_stands_in_for_a_remote_address(string host)
    {
        Assert.Null(LocalServerBootstrap.EnsureRunning(host, FreePort(), Path.GetTempPath()));
    }
}
