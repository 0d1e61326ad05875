using System.Diagnostics;

namespace Bench;

/// <summary>What the match benchmarks share: one core, a warm-up long enough for the optimising JIT, a median of rounds.</summary>
internal static class Measure
{
    /// <summary>Keeps the process (JIT and GC threads included) on its first allowed core; false where the platform cannot.</summary>
    public static bool PinToOneCore()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows())
        {
            return false;
        }
        try
        {
            Process self = Process.GetCurrentProcess();
            long allowed = (long)self.ProcessorAffinity;
            long first = allowed & -allowed;
            self.ProcessorAffinity = (nint)(first == 0 ? 1 : first);
            return true;
        }
        catch (Exception ex) when (ex is PlatformNotSupportedException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Warms up by rounds of the work until the median time of the last twenty rounds is within 2% of the twenty before
    /// (and at least the minimum wall time has passed). Two even rounds are not enough: the runtime moves code to its
    /// optimised tier over many rounds, each method after enough calls and a quiet spell, so the round time keeps
    /// falling for seconds after the first even pair (to a quarter of it in the match benchmarks). Returns the number
    /// of rounds it took.
    /// </summary>
    public static int WarmUpUntilSteady(Action round, double minSeconds = 1.0, double maxSeconds = 90.0)
    {
        const int Window = 20;
        var total = Stopwatch.StartNew();
        var times = new List<double>();
        while (true)
        {
            var watch = Stopwatch.StartNew();
            round();
            times.Add(watch.Elapsed.TotalSeconds);
            int n = times.Count;
            if (n >= 2 * Window && total.Elapsed.TotalSeconds >= minSeconds &&
                Median(times.GetRange(n - Window, Window)) >= 0.98 * Median(times.GetRange(n - 2 * Window, Window)))
            {
                return n;
            }
            if (total.Elapsed.TotalSeconds >= maxSeconds)
            {
                Console.Error.WriteLine($"warm-up: round times still falling after {n} rounds and {maxSeconds:F0} s; timing anyway");
                return n;
            }
        }
    }

    /// <summary>"min a / median b / max c" of the rounds' figures.</summary>
    public static string Spread(List<double> values, string format = "F0") =>
        $"min {values.Min().ToString(format, System.Globalization.CultureInfo.InvariantCulture)} / " +
        $"median {Median(values).ToString(format, System.Globalization.CultureInfo.InvariantCulture)} / " +
        $"max {values.Max().ToString(format, System.Globalization.CultureInfo.InvariantCulture)}";

    /// <summary>
    /// Started on a single allowed processor (taskset -c N) the runtime sees one processor and in our runs never
    /// moved the hot code past its first, unoptimised tier; a benchmark started on two or more pins itself instead.
    /// </summary>
    public static void WarnIfStartedOnOneProcessor()
    {
        if (Environment.ProcessorCount == 1)
        {
            Console.WriteLine("warning: started on one processor; the JIT may keep unoptimised code. Start on two or more (the benchmark pins itself to one).");
        }
    }

    /// <summary>
    /// BENCH_FIXED=N: a fixed amount of work and no timed warm-up, so two runs of different N under an instruction
    /// counter (valgrind's callgrind) give the instructions of the work alone; 0 when unset.
    /// </summary>
    public static int FixedWork => int.TryParse(Environment.GetEnvironmentVariable("BENCH_FIXED"), out int n) && n > 0 ? n : 0;

    public static double Median(List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        int n = sorted.Count;
        return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
