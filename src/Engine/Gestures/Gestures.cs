using System.Numerics;

namespace Engine.Gestures;

/// <summary>A recognised tap: where the finger is now (at its release) and when it went down, on the game clock.</summary>
public sealed class TapGesture
{
    public int FingerId { get; init; }

    /// <summary>Screen position at recognition, pixels, origin bottom left.</summary>
    public Vector2 Position { get; init; }

    public Vector2 StartPosition { get; init; }

    /// <summary>Game-clock seconds (<see cref="Time.GameTime"/>) when the finger went down.</summary>
    public float StartTime { get; init; }

    /// <summary>Seconds the finger was down.</summary>
    public float ElapsedTime { get; init; }
}

/// <summary>A recognised swipe: where and when it started and its direction.</summary>
public sealed class SwipeGesture
{
    public int FingerId { get; init; }

    public Vector2 StartPosition { get; init; }

    /// <summary>Screen position at release.</summary>
    public Vector2 Position { get; init; }

    /// <summary>Game-clock seconds when the finger went down.</summary>
    public float StartTime { get; init; }

    public float ElapsedTime { get; init; }

    /// <summary>Exactly one direction flag.</summary>
    public SwipeDirection Direction { get; init; }

    /// <summary>Pixels per second over the whole swipe.</summary>
    public float Velocity { get; init; }

    /// <summary>End minus start position.</summary>
    public Vector2 Move { get; init; }
}
