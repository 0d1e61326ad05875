namespace Tennis;

/// <summary>The current match room: both sides and the first server.</summary>
public class MatchRoom
{
    public uint m_RoomId;
    public uint m_FirstServer;
    public int m_RobotId;
    public MatchPlayerInfo m_SelfInfo = new();
    public MatchPlayerInfo m_OpponentInfo = new();

    public uint FirstServer => m_FirstServer;

    public MatchPlayerInfo SelfInfo => m_SelfInfo;

    public MatchPlayerInfo OpponentInfo => m_OpponentInfo;
}
