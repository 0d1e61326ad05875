namespace Tennis;

/// <summary>
/// What a room starts its match with: local or online, both peer ids, the endpoint of the opponent (or the relay),
/// the turn rate and the frame limit, and whether the practice match runs.
/// </summary>
public sealed record RoomStartPara(bool isLocal, uint selfId, uint opponentId, string ip, int connectPort, uint lockStepTurnPerSec, uint maxFrameCount, bool practice);
