namespace Tennis;

/// <summary>States of the matchmaking card's portrait roll.</summary>
public enum EPlayerRollState
{
    Stop = 0,
    Acc = 1,
    Rolling = 2,
    Dec = 3,
    Stopping = 4,
    UserImageSetted = 5,
}
