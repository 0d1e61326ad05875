namespace Engine.Tests;

/// <summary>A fact that needs a display (Xvfb in CI); reported as skipped where none exists.</summary>
/// <remarks>
/// Asking at discovery connects the test process to the display before any test runs and keeps it connected, so
/// the X server is not reset between this process's windows nor when another test process on the display exits.
/// </remarks>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Engine.RaylibHost.DisplayProbe.IsDisplayAvailable())
        {
            Skip = "No display available (run under xvfb-run).";
        }
    }
}
