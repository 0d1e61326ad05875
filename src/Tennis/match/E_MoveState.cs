/// <summary>Phases of a player's run.</summary>
public enum E_MoveState
{
    Stand = 0,
    Accelerating = 1,
    Running = 2,
    Braking = 3,
    Turnback = 4,
}
