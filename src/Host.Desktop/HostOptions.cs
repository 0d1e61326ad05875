namespace Host.Desktop;

/// <summary>Options of the desktop host itself; the game reads no command line.</summary>
public sealed class HostOptions
{
    /// <summary>Run this many frames, then exit (0: until the window closes).</summary>
    public int Frames { get; private set; }

    /// <summary>Save the last frame here as a PNG.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Name of the player profile: its own data folder, so two instances are two devices.</summary>
    public string? Profile { get; private set; }

    /// <summary>
    /// What to enter straight after the login: "local" (a court against the computer opponent), "practice" (the ball
    /// machine) or, in development builds, "closeup" (the close-up editor).
    /// </summary>
    public string? Start { get; private set; }

    /// <summary>Record the game's sound here as one WAV (nothing is heard), with its cue list beside it.</summary>
    public string? RecordAudioPath { get; private set; }

    /// <summary>TCP port of the game server on 127.0.0.1 in place of the configured one (0: the configured one).</summary>
    public int ServerPort { get; private set; }

    /// <summary>Take input commands from standard input and report the shown windows on standard output.</summary>
    public bool Control { get; private set; }

    public const string Usage = """
        Usage: dotnet run --project src/Host.Desktop -- [--profile NAME] [--frames N] [--screenshot FILE.png] [--start local|practice|closeup] [--record-audio FILE.wav] [--server-port N] [--control]
          --profile NAME         a player profile of its own (1 to 32 letters, digits, '-' or '_'), so two instances are two devices
          --frames N             stop after N frames
          --screenshot FILE.png  save the last frame
          --start local|practice|closeup  after the login, enter a court against the computer opponent or the ball
                                 machine, or (development builds) the close-up editor
          --record-audio FILE.wav  play no sound; at exit write what would have been heard, and FILE.wav.txt listing each clip's start
          --server-port N        look for (or start) the game server at 127.0.0.1:N instead of the configured port
          --control              read input from standard input, one command a line, played as the mouse and keys would:
                                 click X Y, swipe X1 Y1 X2 Y2 FRAMES, key NAME, down NAME, up NAME, shot FILE.png, wait FRAMES, quit
                                 (pixels from the top left); standard output reports the shown windows ("@windows ...")
                                 and the session's state ("@state ...")
        """;

    /// <summary>Only the usage was asked for.</summary>
    public bool Help { get; private set; }

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException("Option " + a + " needs a value.");
            switch (a)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), out int n) || n < 1)
                    {
                        throw new ArgumentException("--frames needs a positive whole number.");
                    }
                    o.Frames = n;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    break;
                case "--profile":
                    string name = Value();
                    // The name becomes a folder: keep it to plain characters so it cannot leave the data folder.
                    if (name.Length == 0 || name.Length > 32 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                    {
                        throw new ArgumentException("--profile needs a name of 1 to 32 letters, digits, '-' or '_'.");
                    }
                    o.Profile = name;
                    break;
                case "--server-port":
                    if (!int.TryParse(Value(), out int port) || port is < 1 or > 65535)
                    {
                        throw new ArgumentException("--server-port needs a port of 1 to 65535.");
                    }
                    o.ServerPort = port;
                    break;
                case "--control":
                    o.Control = true;
                    break;
                case "--start":
                    string start = Value();
                    if (start is not ("local" or "practice" or "closeup"))
                    {
                        throw new ArgumentException("--start needs local, practice or closeup.");
                    }
                    if (start == "closeup" && !Engine.EngineEnv.IsDevelopmentBuild)
                    {
                        throw new ArgumentException("--start closeup needs a development build.");
                    }
                    o.Start = start;
                    break;
                case "--record-audio":
                    o.RecordAudioPath = Value();
                    break;
                default:
                    throw new ArgumentException("Unknown option '" + a + "'. Options: --profile NAME, --frames N, --screenshot FILE.png, --start local|practice|closeup, --record-audio FILE.wav, --server-port N, --control");
            }
        }
        return o;
    }
}
