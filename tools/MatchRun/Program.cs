/*
 * Plays a match that is fixed by two seeds and a turn limit, for comparing its state hashes
 * between runs. The arguments replace defaults by position, ScriptedMatch plays the match in a
 * temporary data folder, and the hashes go to standard output. Messages about bad arguments go to
 * standard error.
 */
using System.Globalization;
using Engine;
using MatchRun;

// Runs one scripted match headless and prints the per-turn state hashes, one hex value a line.
const string Usage = """
    Usage: dotnet run --project tools/MatchRun -- [matchSeed [scriptSeed [maxTurns]]]
      Plays one scripted match headless and prints its per-turn state hashes, one hex value a line.
      matchSeed   seed of the match (default 250)
      scriptSeed  seed of the scripted inputs (default 1)
      maxTurns    turns at most, above 0 (default 20000)
    """;
if (args.Length > 0 && args[0] is "--help" or "-h")
{
    Console.Out.WriteLine(Usage);
    return 0;
}
int[] values = [250, 1, 20000];
for (int i = 0; i < args.Length; i++)
{
    // The index test comes first, as it guards values[i]. The argument "7" alone gives 7, 1,
    // 20000; seeds may be negative.
    if (i >= values.Length || !int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i]) || (i == 2 && values[i] < 1))
    {
        Console.Error.WriteLine(i >= values.Length ? "Too many arguments." : "Not a usable number: '" + args[i] + "'.");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
int matchSeed = values[0], scriptSeed = values[1], maxTurns = values[2];

// A new folder for each run keeps saved settings of other runs out.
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
        // Padded to 16 digits, so 255 prints as 00000000000000ff; a plain '\n' keeps the output
        // the same on every platform.
        output.Append(h.ToString("x16", CultureInfo.InvariantCulture)).Append('\n');
    }
    Console.Out.Write(output.ToString());
    Console.Out.Flush();
    return 0;
}
finally
{
    // A failed delete with an IOException must not replace the run's own result or exception.
    try
    {
        Directory.Delete(data, true);
    }
    catch (IOException)
    {
    }
}
