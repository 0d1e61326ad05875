/*
 * Runs the whole start-up of the game against a real local server, or against a port where none
 * listens, and checks the order of its stages. Frames are run by hand or pumped until a condition
 * holds, and between stages the test looks at the managers in App and at the requests the server
 * has received. The port override has to be set before App.Start, and the log capture is opened
 * before it too, so that the lines of the start are caught.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using GameServer;

namespace Tennis.Tests.core;

public sealed class StartupTraceTests
{
    /// <summary>
    /// The listener is disposed on return, so the port is closed again and a connection to it finds
    /// no server.
    /// </summary>
    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    [Fact]
    public void Login_is_sent_only_after_tables_bundles_the_connection_wait_and_the_avatars()
    {
        using var game = new TestGame();
        // Port 0 leaves the choice to the system; the port in use is then read from server.Port.
        using var server = LocalGameServer.Start(new GameServerOptions { Port = 0, DataFolder = Path.Combine(game.DataDir, "server") });
        App.GameServerPortOverride = server.Port;
        global::Host.Desktop.JavaSide.DesktopJavaRuntime.Install(game.Host);
        using var log = new LogCapture();

        App.Start();
        // The first table loads inside Start; the other 22 take a frame each.
        Assert.Equal(1, App.GDSMgr!.LoadedTableCount);
        // One table from Start plus 21 frames makes 22 of 23, so the check stops one table short
        // and can still see that nothing has connected.
        game.Host.RunFrames(21);
        Assert.Equal(22, App.GDSMgr.LoadedTableCount);
        Assert.False(App.TcpMgr!.Connected);
        Assert.DoesNotContain(server.Requests, r => r.Message?.MessageType == MessageType.CLogin);

        // The captured log serves as the failure message, to show how far the start came.
        Assert.True(game.PumpUntil(() => App.ResMgr!.IsInit, TimeSpan.FromSeconds(10)), string.Join("\n", log.Snapshot()));
        float bundlesAt = Time.GameTime;
        // The avatar step has not run yet; the skeleton must be there by the time the login
        // arrives.
        Assert.Null(App.AvatarMgr!.transFormSkeleton);
        Assert.DoesNotContain(server.Requests, r => r.Message?.MessageType == MessageType.CLogin);

        // Then the connection starts and the login waits 0.5 s of engine time and the avatar step.
        Assert.True(game.PumpUntil(() => server.Requests.Any(r => r.Message?.MessageType == MessageType.CLogin), TimeSpan.FromSeconds(10)));
        Assert.True(App.TcpMgr.Connected);
        Assert.NotNull(App.AvatarMgr.transFormSkeleton);
        // One frame of 1/30 s is allowed for, since the pump may notice the loaded bundles a frame
        // late: the lower bound is about 0.467 s.
        Assert.True(Time.GameTime - bundlesAt >= 0.5f - 1f / 30f, "login came " + (Time.GameTime - bundlesAt) + " s after the bundles");
        Assert.Contains("TEST SUCCESS~~~", log.Of(LogType.Log));
        Assert.Contains("TEST IMPORTANT: 60129544,-47244640,-1954210176,46385647616", log.Of(LogType.Log));
        Assert.True(game.PumpUntil(() => App.IsStartupCompleted, TimeSpan.FromSeconds(5)));
        Assert.Null(PopupMan.Current);
        Assert.Matches("^[0-9a-f]{32}$", App.GameMgr!.DevId);
        // The device id alone logs the player in: no log line may carry it whole, also not the statistics of the login.
        Assert.True(game.PumpUntil(() => log.Snapshot().Any(l => l.Text.Contains("\"step\":103")), TimeSpan.FromSeconds(10)));
        // Comes after the wait for the step 103 line; checked earlier, it could pass just because
        // that line was not yet written.
        Assert.DoesNotContain(log.Snapshot(), l => l.Text.Contains(App.GameMgr.DevId));
    }

    [Fact]
    public void Without_a_game_server_the_start_up_ends_with_the_network_error_prompt()
    {
        using var game = new TestGame();
        App.GameServerPortOverride = FreePort();
        using var log = new LogCapture();
        App.Start();
        // Start-up must complete even though no connection comes about; the prompt is then the one
        // sign for the player.
        Assert.True(game.PumpUntil(() => App.IsStartupCompleted, TimeSpan.FromSeconds(10)), string.Join("\n", log.Snapshot()));
        Assert.False(App.TcpMgr!.Connected);
        Assert.Equal(PopupMan.NetworkErrorText, PopupMan.Current?.Message);
    }
}
