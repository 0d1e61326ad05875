using Engine;

/// <summary>The first scene's start-up component: caps the frame rate and starts the game.</summary>
public sealed class Startup : Component
{
    public override void Awake()
    {
        Time.TargetFrameRate = 30;
        App.Start();
    }
}
