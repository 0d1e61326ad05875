namespace Engine.Tests;

/// <summary>A fact that needs a display (Xvfb in CI); reported as skipped where none exists.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!OperatingSystem.IsWindows() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display available (run under xvfb-run).";
        }
    }
}
