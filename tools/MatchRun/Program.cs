using System.Globalization;
using Engine;
using MatchRun;

// Runs one scripted match headless and prints the per-turn state hashes, one hex value a line.
// Usage: MatchRun <matchSeed> <scriptSeed> [maxTurns]
int matchSeed = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 250;
int scriptSeed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
int maxTurns = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20000;

string data = Path.Combine(Path.GetTempPath(), "tennis-matchrun-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(data);
try
{
    EngineEnv.PersistentDataPath = data;
    KeyValueSettings.Shared = new KeyValueSettings(Path.Combine(data, "settings.json"));
    var host = new EngineHost(new ManualClock(1.0 / 30.0));
    ScriptedMatch.StartGame(host);
    var run = new ScriptedMatch { MatchSeed = matchSeed, ScriptSeed = scriptSeed, MaxTurns = maxTurns };
    run.Run();
    var output = new System.Text.StringBuilder();
    foreach (ulong h in run.Hashes)
    {
        output.Append(h.ToString("x16", CultureInfo.InvariantCulture)).Append('\n');
    }
    Console.Out.Write(output.ToString());
    Console.Out.Flush();
    return 0;
}
finally
{
    try
    {
        Directory.Delete(data, true);
    }
    catch (IOException)
    {
    }
}
