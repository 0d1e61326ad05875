/// <summary>What the ball touched last.</summary>
public enum E_BallReboundState
{
    BRS_NONE = 0,
    BRS_ByGround = 1,
    BRS_ByPlayer = 2,
}
