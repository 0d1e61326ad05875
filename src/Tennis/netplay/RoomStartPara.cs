namespace Tennis;

/// <summary>
/// What a room starts its match with: local or online, both peer ids, the endpoint of the opponent (or the relay),
/// the turn rate and the frame limit, and whether the practice match runs.
/// </summary>
public sealed record RoomStartPara(bool isLocal, uint selfId, uint opponentId, string ip, int connectPort, uint lockStepTurnPerSec, uint maxFrameCount, bool practice)
{
    /// <summary>Every endpoint the opponent may be heard from (public, private, relay); empty for local rooms.</summary>
    public System.Collections.Generic.IReadOnlyList<UdpSocket.UdpEndpoint> knownEndpoints { get; init; } = System.Array.Empty<UdpSocket.UdpEndpoint>();
}
