namespace Tennis;

/// <summary>What the match room starts a match with.</summary>
public class MatchLogicFSMStartPara
{
    /// <summary>The match runs on the offline driver against the computer.</summary>
    public bool isLocal;
    public uint selfId;
    public uint opponentId;
    public string ip;
    public int connectPort;
    public uint lockStepTurnPerSec;
    public uint maxFrameCount;

    /// <summary>Every endpoint the opponent may be heard from; the link accepts the opponent only from these.</summary>
    public System.Collections.Generic.IReadOnlyList<UdpSocket.UdpEndpoint> knownEndpoints = System.Array.Empty<UdpSocket.UdpEndpoint>();

    public MatchLogicFSMStartPara(bool isLocal, uint selfId, uint opponentId, string ip, int connectPort, uint lockStepTurnPerSec, uint maxFrameCount)
    {
        this.isLocal = isLocal;
        this.selfId = selfId;
        this.opponentId = opponentId;
        this.ip = ip;
        this.connectPort = connectPort;
        this.lockStepTurnPerSec = lockStepTurnPerSec;
        this.maxFrameCount = maxFrameCount;
    }
}
