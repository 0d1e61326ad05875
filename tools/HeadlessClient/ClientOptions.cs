/*
 * Turns the command line of one headless client into a checked set of options. Parse walks the
 * arguments once, fills a fresh object and throws on the first bad one, so a caller gets either
 * complete options or an exception. The setters are private, so nothing outside changes the values
 * afterwards. Usage is the help text for the same options.
 */
namespace HeadlessClient;

/// <summary>What one headless client does: its profile, the server, the tournament and its script.</summary>
public sealed class ClientOptions
{
    public string Profile { get; private set; } = "";

    public int ServerPort { get; private set; }

    public uint Tournament { get; private set; } = 1;

    /// <summary>"play", "giveup", "drop" (loses its server link mid-match), "rematch" (two games) or "testclient" (the
    /// developer console's test client plays the match).</summary>
    public string Script { get; private set; } = "play";

    public string ReportPath { get; private set; } = "";

    public double TimeoutSeconds { get; private set; } = 60;

    /// <summary>Root of the client's data folders; the profile gets its own folder below it.</summary>
    public string DataRoot { get; private set; } = "";

    /// <summary>
    /// Written by hand: a new option, script name or default has to be changed here as well as in
    /// Parse and the initialisers.
    /// </summary>
    public const string Usage = """
        Usage: dotnet tools/HeadlessClient/bin/Debug/net10.0/HeadlessClient.dll --profile NAME --server-port PORT --report FILE.json [options]
          One client of the game without a window, as one device: logs in, plays one online match by its script and
          writes a report.
          --profile NAME      its own data folder (1 to 32 letters, digits, '-' or '_')
          --server-port PORT  TCP port of the local game server on 127.0.0.1
          --report FILE.json  where the report goes
          --script S          play (default), giveup, drop (loses its server link mid-match), rematch or
                              testclient (the developer console's test client plays the match; Debug builds)
          --tournament N      tournament to enter (default 1)
          --data FOLDER       root of the profiles' data folders
          --timeout SECONDS   gives up after this long (default 60)
        """;

    /// <summary>
    /// Throws ArgumentException for an unknown option, a missing value or a refused one; number
    /// parsing adds FormatException and OverflowException, for example for "--tournament -1". A
    /// caller has to expect these three. A repeated option keeps its last value.
    /// </summary>
    public static ClientOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ClientOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index forward, so the loop goes on after the value. With
            // "--server-port 9000" at 0 and 1, i becomes 1 here and the next option is read at 2.
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException("Option " + a + " needs a value.");
            switch (a)
            {
                case "--profile":
                    string name = Value();
                    // The name becomes a folder: plain characters only.
                    if (name.Length == 0 || name.Length > 32 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                    {
                        throw new ArgumentException("--profile needs 1 to 32 letters, digits, '-' or '_'.");
                    }
                    o.Profile = name;
                    break;
                case "--server-port":
                    o.ServerPort = int.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "--tournament":
                    o.Tournament = uint.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "--script":
                    o.Script = Value();
                    // ClientScript compares these names as exact text; "play" has no branch there
                    // and simply lets the match run.
                    if (o.Script is not ("play" or "giveup" or "drop" or "rematch" or "testclient"))
                    {
                        throw new ArgumentException("--script is play, giveup, drop, rematch or testclient.");
                    }
                    break;
                case "--report":
                    o.ReportPath = Value();
                    break;
                case "--data":
                    o.DataRoot = Value();
                    break;
                case "--timeout":
                    // The invariant culture reads "1.5" alike on every machine. With 0 the frame
                    // loop never runs and the client reports a timeout.
                    o.TimeoutSeconds = double.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture);
                    break;
                default:
                    throw new ArgumentException("Unknown option '" + a + "'.");
            }
        }
        // Empty text and port 0 mark an option as not given, so an explicit port 0 is refused too.
        if (o.Profile.Length == 0 || o.ServerPort == 0 || o.ReportPath.Length == 0)
        {
            throw new ArgumentException("--profile, --server-port and --report are needed.");
        }
        return o;
    }
}
