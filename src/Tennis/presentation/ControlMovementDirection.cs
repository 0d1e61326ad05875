namespace Tennis;

/// <summary>Which joystick axes may move, as a mask: 1 lets x move, 2 lets y move.</summary>
[Flags]
public enum ControlMovementDirection
{
    Horizontal = 1,
    Vertical = 2,
    Both = Horizontal | Vertical,
}
