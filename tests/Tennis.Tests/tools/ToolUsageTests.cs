/*
 * Starts the built command-line programs as separate processes and judges them by exit code and
 * printed text. ToolPaths finds the assemblies, so the solution must have been built first. Run
 * serves programs that end by themselves, collecting their whole output. The game server keeps
 * running, so its test reads up to the start line and then kills the process.
 */
using System.Diagnostics;

namespace Tennis.Tests.tools;

public sealed class ToolUsageTests
{
    [Theory]
    [InlineData("src/Host.Desktop", "Host.Desktop", "--help", 0)]
    [InlineData("tools/MatchRun", "MatchRun", "--help", 0)]
    [InlineData("tools/MatchRun", "MatchRun", "abc", 2)]
    [InlineData("tools/MatchRun", "MatchRun", "1 2 0", 2)]
    [InlineData("tools/MatchRun", "MatchRun", "1 2 3 4", 2)]
    [InlineData("tools/HeadlessClient", "HeadlessClient", "--help", 0)]
    [InlineData("tools/HeadlessClient", "HeadlessClient", "--profile a", 2)]
    [InlineData("tools/GameServer/Cli", "GameServer.Cli", "--help", 0)]
    [InlineData("tools/GameServer/Cli", "GameServer.Cli", "notaport", 2)]
    [InlineData("tools/GameServer/Cli", "GameServer.Cli", "9010 --udp-port abc", 2)]
    [InlineData("tools/GameServer/Cli", "GameServer.Cli", "--http-port", 2)]
    [InlineData("tools/GameServer/Cli", "GameServer.Cli", "--udp-port 70000", 2)]
    [InlineData("tools/GameServer/Cli", "GameServer.Cli", "--tcp-port 9010", 2)]
    [InlineData("tools/GameServer/Cli", "GameServer.Cli", "--guide-step two", 2)]
    [InlineData("tools/AtlasGen", "AtlasGen", "--help", 0)]
    [InlineData("tools/Bench", "Bench", "--help", 0)]
    public void A_tool_prints_its_usage_on_help_and_on_a_bad_argument_without_a_stack_trace(string project, string assembly, string args, int expectedExit)
    {
        // Arguments are split at single spaces, so a case cannot contain an argument that has a
        // space in it.
        var (code, output) = Run(ToolPaths.Dll(project, assembly), args.Split(' '));
        // Assert.True is used so that a failure shows the program's output beside its exit code.
        Assert.True(code == expectedExit, "exit " + code + ": " + output);
        Assert.Contains("Usage: ", output);
        // This is how .NET indents the frames of a stack trace.
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain("Unhandled exception", output);
    }

    [Fact]
    public void The_game_server_command_line_takes_the_udp_and_http_ports()
    {
        int tcp = FreePort(System.Net.Sockets.SocketType.Stream), udp = FreePort(System.Net.Sockets.SocketType.Dgram), http = FreePort(System.Net.Sockets.SocketType.Stream);
        string folder = Path.Combine(Path.GetTempPath(), "tennis-cli-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { ToolPaths.Dll("tools/GameServer/Cli", "GameServer.Cli"), tcp.ToString(), folder, "--udp-port", udp.ToString(), "--http-port", http.ToString() })
        {
            psi.ArgumentList.Add(a);
        }
        using Process p = Process.Start(psi)!;
        try
        {
            string? line;
            // Skips earlier output. If the process ends without the start line, ReadLine gives
            // null and the comparison below fails instead of waiting forever.
            while ((line = p.StandardOutput.ReadLine()) != null && !line.StartsWith("Game server on", StringComparison.Ordinal))
            {
            }
            Assert.Equal("Game server on 127.0.0.1:" + tcp + " (rendezvous UDP " + udp + ", log upload HTTP " + http + "), players in " + folder + ". Ctrl+C stops it.", line);
        }
        finally
        {
            // The server does not exit by itself, so it is killed together with its child
            // processes. Waiting for the exit comes before the delete, because a live process
            // could still be using the folder.
            p.Kill(true);
            p.WaitForExit();
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. The socket closes on return, which
    /// leaves the number for the server process to bind. TCP and UDP ports are separate, hence the
    /// type parameter.
    /// </summary>
    private static int FreePort(System.Net.Sockets.SocketType type)
    {
        using var s = new System.Net.Sockets.Socket(type, type == System.Net.Sockets.SocketType.Dgram ? System.Net.Sockets.ProtocolType.Udp : System.Net.Sockets.ProtocolType.Tcp);
        s.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)s.LocalEndPoint!).Port;
    }

    private static (int, string) Run(string dll, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using Process p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read here. Reading
        // them one after the other could hang: a child that fills the error pipe stops and never
        // closes its output.
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        // The 60 s count from the moment standard output has closed, since ReadToEnd blocks until
        // then.
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            throw new TimeoutException(dll + " did not exit within 60 s.");
        }
        return (p.ExitCode, output + err.Result);
    }
}
