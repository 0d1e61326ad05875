namespace Engine;

/// <summary>Draws a frame of the host's scenes; the windowed layer implements it.</summary>
public interface IRenderer
{
    void RenderFrame(EngineHost host);
}

/// <summary>Draws nothing; used headless.</summary>
public sealed class NullRenderer : IRenderer
{
    public static readonly NullRenderer Instance = new();

    public void RenderFrame(EngineHost host)
    {
    }
}

/// <summary>The sound output of the platform.</summary>
public interface IAudioDevice
{
    /// <summary>False when no device could be opened; playback then does nothing.</summary>
    bool IsAvailable { get; }
}

/// <summary>No sound device.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public static readonly NullAudioDevice Instance = new();

    public bool IsAvailable => false;
}

/// <summary>Size of the drawing surface in pixels.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;

    public static int Height { get; set; } = 720;
}
