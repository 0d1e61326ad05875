/// <summary>Where a match room is on its way from the game-start push to the running match.</summary>
public enum ERoomState
{
    Rendezvousing = 0,
    RendezvousingWait = 1,
    P2PConnecting = 2,
    StartingMatch = 3,
    PreparingMatch = 4,
    InMatch = 5,
    WaitingForReward = 6,
}
