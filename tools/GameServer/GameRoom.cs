using System.Net;

namespace GameServer;

/// <summary>One game on the local server: its players, their UDP endpoints, reports and rematch wishes.</summary>
public sealed class GameRoom
{
    public GameRoom(uint id, uint tournamentId, uint[] pids, bool isRobot, int seed)
    {
        Id = id;
        TournamentId = tournamentId;
        Pids = pids;
        IsRobot = isRobot;
        Seed = seed;
    }

    public uint Id { get; }

    public uint TournamentId { get; }

    /// <summary>The people in the room: two, or one in a robot room.</summary>
    public uint[] Pids { get; }

    public bool IsRobot { get; }

    public int Seed { get; }

    /// <summary>The result is settled (reward and end sent); the room stays for a rematch until someone leaves.</summary>
    public bool Finished { get; set; }

    /// <summary>Someone left after the end: no rematch from this room any more.</summary>
    public bool Closed { get; set; }

    /// <summary>Winner of the settled game; 0 for the robot or an unsettled game.</summary>
    public uint WinnerId { get; set; }

    /// <summary>The two reports differed.</summary>
    public bool ResultMismatch { get; set; }

    /// <summary>Source endpoint of each player's first counted rendezvous datagram.</summary>
    public Dictionary<uint, IPEndPoint> PublicEndpoints { get; } = new();

    /// <summary>The local endpoint each player named in its datagram.</summary>
    public Dictionary<uint, (string ip, uint port)> LocalEndpoints { get; } = new();

    public bool RendezvousAnswered { get; set; }

    /// <summary>Each player's final scores, pid to sets, as reported.</summary>
    public Dictionary<uint, Dictionary<uint, int>> Reports { get; } = new();

    public HashSet<uint> RematchWanted { get; } = new();

    /// <summary>Players whose connection is down, with the server clock's deadline in milliseconds.</summary>
    public Dictionary<uint, long> OfflineDeadlines { get; } = new();

    public bool Running => !Finished;

    public bool Has(uint pid) => Array.IndexOf(Pids, pid) >= 0;

    /// <summary>The other person of a two-player room; 0 when there is none.</summary>
    public uint Other(uint pid)
    {
        foreach (uint p in Pids)
        {
            if (p != pid)
            {
                return p;
            }
        }
        return 0;
    }
}
