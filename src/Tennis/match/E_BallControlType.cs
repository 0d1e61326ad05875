namespace Tennis;

public enum E_BallControlType
{
    /// <summary>The simulation moves the ball.</summary>
    BCT_Physics = 0,

    /// <summary>A player's hand or animation carries it.</summary>
    BCT_Animation = 1,
}
