using Tennis;

/// <summary>One side of a game: peer id, robot flag, public and private UDP endpoint, account record and AI profile.</summary>
public class MatchPlayerInfo
{
    public uint pid;
    public bool isRobot;
    public string publicIP = "";
    public uint publicPort;
    public string privateIP = "";
    public uint privatePort;
    public Player player;
    public AISettingGDSItem? robotInfo;

    /// <summary>AI profile id of a computer side (the row of <see cref="robotInfo"/>).</summary>
    public int m_AISettingId;

    /// <summary>An empty side, for runners that fill the record themselves.</summary>
    public MatchPlayerInfo() : this(new Player())
    {
    }

    public MatchPlayerInfo(Player player)
    {
        this.player = player;
        pid = player.Pid;
    }

    /// <summary>Overwrites the peer id and both endpoints.</summary>
    public void InitPeerInfo(uint pid, string publicIP, uint publicPort, string privateIP, uint privatePort)
    {
        this.pid = pid;
        this.publicIP = publicIP;
        this.publicPort = publicPort;
        this.privateIP = privateIP;
        this.privatePort = privatePort;
    }

    public string GetName() => player.Name;

    /// <summary>The account record (read by the match and the screens).</summary>
    public Player PlayerInfo => player;

    public bool IsRobot => isRobot;

    /// <summary>The record under the name the match runners set; setting it takes its pid too.</summary>
    public Player m_PlayerInfo
    {
        get => player;
        set
        {
            player = value;
            pid = value.Pid;
        }
    }

    public bool m_bIsRobot
    {
        get => isRobot;
        set => isRobot = value;
    }
}
