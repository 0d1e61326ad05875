namespace Engine.Tests;

/// <summary>A theory that needs a display (Xvfb in CI); reported as skipped where none exists.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Engine.RaylibHost.DisplayProbe.IsDisplayAvailable())
        {
            Skip = "No display available (run under xvfb-run).";
        }
    }
}
