namespace Engine.Gestures;

/// <summary>Screen directions of a swipe ("up" is towards the top of the screen); flags, so a set of directions can be named.</summary>
[Flags]
public enum SwipeDirection
{
    None = 0,
    Right = 1,
    Left = 2,
    Up = 4,
    Down = 8,
    UpLeft = 16,
    UpRight = 32,
    DownRight = 64,
    DownLeft = 128,

    /// <summary>The four straight directions.</summary>
    Straight = Right | Left | Up | Down,

    /// <summary>The four diagonals.</summary>
    Diagonals = UpLeft | UpRight | DownRight | DownLeft,

    All = Straight | Diagonals,
}
