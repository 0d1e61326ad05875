namespace Tennis;

/// <summary>One side of a match: its player record, robot flag and, for a robot, its AI-setting row id.</summary>
public class MatchPlayerInfo
{
    public Player? m_PlayerInfo;
    public bool m_bIsRobot;
    public int m_AISettingId;

    public Player? PlayerInfo => m_PlayerInfo;

    public bool IsRobot => m_bIsRobot;
}
