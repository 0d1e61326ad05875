namespace Host.Desktop;

/// <summary>Options of the desktop host itself; the game reads no command line.</summary>
public sealed class HostOptions
{
    /// <summary>Run this many frames, then exit (0: until the window closes).</summary>
    public int Frames { get; private set; }

    /// <summary>Save the last frame here as a PNG.</summary>
    public string? ScreenshotPath { get; private set; }

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException("Option " + a + " needs a value.");
            switch (a)
            {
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
                default:
                    throw new ArgumentException("Unknown option '" + a + "'. Options: --frames N, --screenshot FILE.png");
            }
        }
        return o;
    }
}
