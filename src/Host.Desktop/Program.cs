/*
 * Runs the desktop game from command line to exit code. Main parses the options, opens the window,
 * prepares a local game server and the platform services, and only then hands control to the
 * window's loop, which blocks until the game ends. What the game reads while running, such as the
 * data path, audio device, connect hook and port, is therefore set before that loop. A requested
 * sound recording is written after it returns.
 */
using Engine;
using Engine.RaylibHost;
using Tennis;

namespace Host.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            // Exit code 2 means bad arguments, 1 no display, and 0 a finished run or the help
            // text.
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

        if (options.Profile != null)
        {
            // Must precede the store key lookup below, which builds its path from this folder; the
            // game server's data folder does not depend on it.
            EngineEnv.PersistentDataPath = Path.Combine(EngineEnv.PersistentDataPath, "profiles", options.Profile);
        }
        Log.WriteToConsole = EngineEnv.IsDevelopmentBuild;

        // The window first: without a display nothing else is started.
        RaylibWindow window;
        try
        {
            window = new RaylibWindow(new WindowOptions
            {
                Title = "Tennis",
                MaxFrames = options.Frames,
                VerticalSync = true,
                ScreenshotPath = options.ScreenshotPath,
            });
        }
        catch (NoDisplayException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
        // Using scopes end in reverse order, so the local server is disposed before the window.
        using var windowScope = window;
        RecordingAudioDevice? recorder = null;
        if (options.RecordAudioPath != null)
        {
            recorder = new RecordingAudioDevice();
            window.Host.Audio = recorder;
        }
        // No game server at the configured loopback address: serve one from this process for local play, now and
        // on any retry after the instance that served it has gone.
        using var localServer = new LocalServerKeeper(LocalServerBootstrap.DefaultDataFolder(),
            JavaSide.DesktopStoreKey.LoadOrCreate(JavaSide.DesktopStoreKey.DefaultPath(EngineEnv.PersistentDataPath)).PublicPem);
        App.BeforeGameServerConnect = localServer.EnsureRunning;
        if (options.ServerPort > 0)
        {
            // Takes precedence over the configured login port; zero or less leaves that port in
            // force.
            App.GameServerPortOverride = options.ServerPort;
        }
        JavaSide.DesktopJavaRuntime.Install(window.Host);
        Attribution.DesktopAttributionSdk.Install();
        new GameObject("Startup").AddComponent<Startup>();
        if (options.Start != null)
        {
            StartCourt.Add(options.Start);
        }
        if (options.Control)
        {
            var input = new ControlInput(window.Input);
            // The wrapper around the window's own input replaces it as the host's input source.
            window.Host.Input = input;
            HostControl.Add(input, window.Renderer.RequestScreenshot, Console.In);
        }
        window.Run();
        if (recorder != null)
        {
            WriteRecording(recorder, options.RecordAudioPath!);
        }
        return 0;
    }

    // The mix and, beside it, one line per clip start: seconds from the first sound, clip name.
    private static void WriteRecording(RecordingAudioDevice recorder, string path)
    {
        recorder.WriteWav(path);
        // Times count from the first event of whatever kind: with events at 2.5 and 4.125, a clip
        // started at the second is listed as 1.625. Without events the list is empty.
        double origin = recorder.Events.Count > 0 ? recorder.Events[0].At : 0;
        File.WriteAllLines(path + ".txt", recorder.Events.Where(e => e.Kind == AudioEventKind.Started)
            .Select(e => (e.At - origin).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " " + e.ClipName));
    }
}
