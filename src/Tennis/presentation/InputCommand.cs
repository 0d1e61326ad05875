namespace Tennis;

/// <summary>One queued player input; the constructor sets only the type.</summary>
public class InputCommand
{
    public enum E_TYPE
    {
        E_JOYSTICK = 0,
        E_TOUCH = 1,
        E_SWIPE_Right = 2,
        E_SWIPE_Left = 3,
        E_SWIPE_Down = 4,
        E_SWIPE_DownRight = 5,
        E_SWIPE_DownLeft = 6,
        E_SWIPE_Up = 7,
        E_SWIPE_UpRight = 8,
        E_SWIPE_UpLeft = 9,
        E_SERVE = 10,
        E_COUNT = 11,
    }

    public E_TYPE Type;

    /// <summary>Stick deflection in the player's own frame, -1..1; "up" is toward the net.</summary>
    public float JoystickX;
    public float JoystickY;

    /// <summary>0 topspin, 1 backspin.</summary>
    public int SpinType;

    public InputCommand(E_TYPE type) => Type = type;
}
