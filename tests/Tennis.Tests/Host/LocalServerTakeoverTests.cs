/*
 * Plays through the loss of a game server that runs in another process. The client first logs in
 * at that process, which is then killed; confirming the connection-lost box makes the client
 * retry, and the keeper starts a server inside this process on the same port. Both servers use the
 * same players folder, through which the player is found again. Engine frames run only inside
 * Pump, so each wait for the client goes through it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine;
using Host.Desktop;

namespace Tennis.Tests.Host;

public sealed class LocalServerTakeoverTests
{
    /// <summary>
    /// Tries a real connection: a refused one raises SocketException, which counts as not
    /// listening.
    /// </summary>
    private static bool Listening(int port)
    {
        try
        {
            using var c = new TcpClient();
            c.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// Tests the condition before the first frame and again after each one. The sleep of 10 ms
    /// matches the frame length of 0.01 s, so engine time does not run ahead of the other process.
    /// </summary>
    private static bool Pump(TestGame game, Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > timeout)
            {
                return false;
            }
            game.Host.RunFrames(1);
            Thread.Sleep(10);
        }
        return true;
    }

    [Fact]
    public void A_client_whose_server_process_went_away_starts_one_on_the_retry_and_logs_in_again_as_the_same_player()
    {
        // Engine time no faster than real time: the start-up waits for the handshake with the other process.
        using var game = new TestGame(frameSeconds: 0.01);
        int port = LocalServerBootstrapTests.FreePort();
        string players = Path.Combine(game.DataDir, "gameserver");
        // The other instance: a process of its own that serves the game, as the first instance does in-process.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Tennis.Tests.tools.ToolPaths.Dll("tools/GameServer/Cli", "GameServer.Cli"));
        psi.ArgumentList.Add(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(players);
        using Process other = Process.Start(psi)!;
        using var keeper = new LocalServerKeeper(players);
        try
        {
            var watch = Stopwatch.StartNew();
            // The wait ends early if the process exits, so a failed start does not cost the full
            // 20 seconds.
            while (!Listening(port) && watch.Elapsed < TimeSpan.FromSeconds(20) && !other.HasExited)
            {
                Thread.Sleep(20);
            }
            Assert.True(Listening(port), "the other process does not serve");

            // The port and the connect hook are set before App.Start, because the start-up itself
            // connects to the server.
            App.GameServerPortOverride = port;
            App.BeforeGameServerConnect = keeper.EnsureRunning;
            global::Host.Desktop.JavaSide.DesktopJavaRuntime.Install(game.Host);
            App.Start();
            Assert.True(Pump(game, () => App.GameMgr?.GameState == EGameState.Login, TimeSpan.FromSeconds(20)), "no first login: " + App.GameMgr?.GameState + " box " + PopupMan.Current?.Message + " connected " + App.TcpMgr?.Connected);
            // The keeper found the port served and started nothing, so this login came from the
            // other process.
            Assert.Null(keeper.Server);
            uint player = App.GameMgr!.PlayerId;
            Assert.NotEqual(0u, player);

            other.Kill(entireProcessTree: true);
            // Waiting for the exit makes sure the old server is gone before the client retries.
            other.WaitForExit();
            Assert.True(Pump(game, () => PopupMan.Current?.Message == PopupMan.NetworkErrorText, TimeSpan.FromSeconds(20)), "no connection-lost box");

            PopupMan.Current!.OnClickOk();
            // A login request recorded by the keeper's own server proves that the retry reached
            // this process.
            Assert.True(Pump(game, () => keeper.Server?.Requests.Any(r => r.Message?.MessageType == MessageType.CLogin) == true && App.TcpMgr!.Connected,
                TimeSpan.FromSeconds(20)), "no login at the server this process started");
            Assert.Equal(port, keeper.Server!.Port);
            Assert.True(Pump(game, () => App.GameMgr.GameState == EGameState.Login && App.GameMgr.PlayerId == player, TimeSpan.FromSeconds(10)),
                "player " + App.GameMgr.PlayerId + " after the retry, " + player + " before");
        }
        finally
        {
            // Reached with the process still running only when a step before the kill failed; it
            // must not outlive the test.
            if (!other.HasExited)
            {
                other.Kill(entireProcessTree: true);
            }
        }
    }
}
