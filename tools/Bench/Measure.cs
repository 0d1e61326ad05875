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
    /// Runs the work until both a minimum count and a minimum wall time have passed: methods reach the optimised tier
    /// only after enough calls and a delay, so a single warm-up run still measures unoptimised code.
    /// </summary>
    public static void WarmUp(Action once, int minRuns = 3, double minSeconds = 2.0)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < minRuns || watch.Elapsed.TotalSeconds < minSeconds; i++)
        {
            once();
        }
    }

    public static double Median(List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        int n = sorted.Count;
        return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
