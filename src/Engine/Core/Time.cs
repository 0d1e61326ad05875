namespace Engine;

/// <summary>Frame timing of the running host, read by game code.</summary>
public static class Time
{
    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Multiplier applied to frame time; 0 freezes scaled time.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since the host started (engine time).</summary>
    public static float GameTime { get; internal set; }

    /// <summary>Unscaled seconds since the host started.</summary>
    public static float UnscaledTime { get; internal set; }

    /// <summary>Frames run so far; 1 during the first frame.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>Real seconds since the host started, read from its clock now.</summary>
    public static float RealtimeSinceStartup => EngineHost.Current is { } h ? (float)(h.Clock.NowSeconds - h.StartSeconds) : 0f;

    /// <summary>The frame-rate cap; a windowed host throttles to it, headless hosts only record it. 0 or less: uncapped.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Longest frame step that game code ever sees, so a stall does not become one huge step.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal static void Reset()
    {
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        TimeScale = 1f;
        GameTime = 0;
        UnscaledTime = 0;
        FrameCount = 0;
        TargetFrameRate = -1;
    }
}
