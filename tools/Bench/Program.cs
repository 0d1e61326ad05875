namespace Bench;

/// <summary>Runs the benchmarks named on the command line, or all of them. Build in Release for real numbers.</summary>
public static class Program
{
    private static readonly Dictionary<string, System.Action> Benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["udp-link"] = UdpLinkBench.Run,
        ["court-render"] = CourtRenderBench.Run,
        ["kernels"] = KernelBench.Run,
        ["ai-match"] = AIMatchBench.Run,
        ["stroke-match"] = StrokeMatchBench.Run,
        ["ui-canvas"] = UiCanvasBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] is "--help" or "-h")
        {
            Console.WriteLine("Usage: dotnet run -c Release --project tools/Bench -- [benchmark ...]");
            Console.WriteLine("  Runs the named benchmarks, or all of them: " + string.Join(", ", Benchmarks.Keys));
            return 0;
        }
        IEnumerable<string> names = args.Length > 0 ? args : Benchmarks.Keys;
        if (Environment.GetEnvironmentVariable("DOTNET_TieredPGO") != "0")
        {
            // The profile each run collects decides how its hot code is compiled, so two runs of one build can differ
            // more than two builds do.
            Console.WriteLine("dynamic PGO on: to compare two builds, run each several times with DOTNET_TieredPGO=0");
        }
        foreach (string name in names)
        {
            if (!Benchmarks.TryGetValue(name, out System.Action? run))
            {
                Console.Error.WriteLine("unknown benchmark " + name + "; known: " + string.Join(", ", Benchmarks.Keys));
                return 1;
            }
            Console.WriteLine("== " + name);
            run();
        }
        return 0;
    }
}
