/*
 * Runs one scripted game client from start to report. It parses the options, points the engine's
 * data, settings and log at the profile's folder, then creates the host, the game's startup object
 * and the ClientScript. Frames run until the script is done, the host asks to quit or time is up.
 * The report is then written and the exit code tells the outcome.
 */
using System.Diagnostics;
using Engine;
using Engine.Json;
using HeadlessClient;

// One client of the game without a window, as one device: dotnet HeadlessClient.dll --profile a --server-port P --report r.json
ClientOptions options;
if (args.Length > 0 && args[0] is "--help" or "-h")
{
    Console.WriteLine(ClientOptions.Usage);
    return 0;
}
try
{
    options = ClientOptions.Parse(args);
}
catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(ClientOptions.Usage);
    return 2;
}

// Read before the next line overwrites the engine's path, which serves as the default root.
string root = options.DataRoot.Length > 0 ? options.DataRoot : EngineEnv.PersistentDataPath;
EngineEnv.PersistentDataPath = Path.Combine(root, "profiles", options.Profile);
Directory.CreateDirectory(EngineEnv.PersistentDataPath);
KeyValueSettings.Shared = new KeyValueSettings(Path.Combine(EngineEnv.PersistentDataPath, "settings.json"));
string logPath = Path.Combine(EngineEnv.PersistentDataPath, "client.log");
using var logFile = new StreamWriter(logPath, append: false) { AutoFlush = true };
Log.WriteToConsole = false;
var clock = Stopwatch.StartNew();
Log.MessageReceived += (text, _, type) =>
{
    // StreamWriter is not thread-safe; the lock keeps lines whole if messages come from several
    // threads.
    lock (logFile)
    {
        logFile.WriteLine(clock.Elapsed.TotalSeconds.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + " " + type + " " + text);
    }
};
App.GameServerPortOverride = options.ServerPort;

var host = new EngineHost(new StopwatchClock());
Host.Desktop.JavaSide.DesktopJavaRuntime.Install(host);
new GameObject("Startup").AddComponent<Startup>();
var scriptObject = new GameObject("HeadlessScript");
// The court scenes and the empty scene after a match replace the scene this object starts in.
scriptObject.DontDestroyOnLoad();
ClientScript script = scriptObject.AddComponent<ClientScript>();
// Has to be set before the first frame, because the script's Update reads it.
script.Options = options;
var watch = Stopwatch.StartNew();
try
{
    while (!script.Done && !host.QuitRequested && watch.Elapsed.TotalSeconds < options.TimeoutSeconds)
    {
        host.Frame();
        Thread.Sleep(4);
    }
    if (!script.Done)
    {
        script.Report.error = "timed out";
    }
}
catch (Exception ex)
{
    script.Report.error = ex.ToString();
}
// Also reached after an exception in the frame loop, whose text is then in the report.
File.WriteAllText(options.ReportPath, JsonRecords.ToJson(script.Report, prettyPrint: true));
// 0 needs a finished script; 1 means it did not finish, and 2 above means bad options.
return script.Report.finished ? 0 : 1;
