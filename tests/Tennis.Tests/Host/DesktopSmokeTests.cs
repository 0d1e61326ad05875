using System.Diagnostics;
using Raylib_cs;

namespace Tennis.Tests.Host;

public sealed class DesktopSmokeTests
{
    /// <summary>Folder where visual tests keep their screenshots for people to look at.</summary>
    internal static string ArtefactDir
    {
        get
        {
            string dir = Path.Combine(AppContext.BaseDirectory, "artefacts");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Runs the desktop host as its own process, as a player would start it.</summary>
    internal static (int ExitCode, string Output) RunHost(params string[] args) => RunHost(null, args);

    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Runs the desktop host with changes to its environment (a null value removes the variable).</summary>
    internal static (int ExitCode, string Output) RunHost(IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Host.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var (name, value) in env ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                psi.Environment.Remove(name);
            }
            else
            {
                psi.Environment[name] = value;
            }
        }
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        if (!args.Contains("--server-port"))
        {
            // A game server port of its own: other runs on this machine serve (and stop serving) the default one.
            psi.ArgumentList.Add("--server-port");
            psi.ArgumentList.Add(FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        using Process p = Process.Start(psi)!;
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("The desktop host did not exit within 120 s.");
        }
        return (p.ExitCode, output + err.Result);
    }

    [DisplayFact]
    public void With_start_local_the_host_enters_a_court_behind_the_loading_window()
    {
        string early = Path.Combine(ArtefactDir, "start-local-loading.png");
        string shot = Path.Combine(ArtefactDir, "start-local-court.png");
        var (code, output) = RunHost("--profile", "startlocal", "--start", "local", "--frames", "700", "--screenshot", early);
        Assert.True(code == 0, output);
        (code, output) = RunHost("--profile", "startlocal", "--start", "local", "--frames", "3000", "--screenshot", shot);
        Assert.True(code == 0, output);
        Assert.Contains("--start local: entering the court of tournament 1", output);
        Assert.Contains("SceneLogic Awake", output);
        Image img = Raylib.LoadImage(shot);
        try
        {
            // The hard court's blue just inside the near baseline, not the lobby's or the loading window's deep blue;
            // below the middle of the screen, where the match's notices and popups sit.
            Color c = Raylib.GetImageColor(img, 640, 470);
            Assert.True(c.B > 150 && c.G > 70 && c.R < 120, "court pixel " + c.R + "," + c.G + "," + c.B);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [DisplayFact]
    public void The_host_runs_120_frames_and_saves_a_drawn_full_size_frame()
    {
        string shot = Path.Combine(ArtefactDir, "desktop-120-frames.png");
        File.Delete(shot);
        var (code, output) = RunHost("--frames", "120", "--screenshot", shot);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), "no screenshot written: " + output);

        Image img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(1280, img.Width);
            Assert.Equal(720, img.Height);
            // The frame was drawn, not left black: the loading window or the lobby covers it in the game's deep blue.
            Color c = Raylib.GetImageColor(img, 100, 360);
            Assert.True(c.B > 40 && c.B > c.R && c.B > c.G, "left pixel " + c.R + "," + c.G + "," + c.B);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public void Without_a_display_the_host_says_so_in_one_line_and_starts_nothing(string? display)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var (code, output) = RunHost(env, "--frames", "5", "--profile", "nodisplay");
        Assert.True(code == 1, "exit code " + code + ": " + output);
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, output);
        Assert.Contains("xvfb-run -a", lines[0]);
    }

    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--frames")]
    [InlineData("--what")]
    public void Bad_host_options_fail_with_a_clear_message(params string[] args)
    {
        var (code, output) = RunHost(args);
        Assert.Equal(2, code);
        Assert.Contains("--frames", output);
    }
}
