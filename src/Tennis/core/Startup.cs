using Engine;

/// <summary>The first scene's start-up component: caps the frame rate before the game starts.</summary>
public sealed class Startup : Component
{
    public override void Awake()
    {
        Time.TargetFrameRate = 30;
    }
}
