using EventKit;
using Engine;

namespace Tennis;

/// <summary>The session under "Main": device id, player id, tournament, the current room.</summary>
public class GameMgr : Component, IEventListener
{
    private ScheduleAction? _exit;

    public string DevId { get; set; } = "";

    public uint PlayerId { get; set; }

    public uint TournamentId { get; set; }

    public MatchRoom? Room { get; set; }

    /// <summary>Set by the turn engine while the lockstep link has been silent longer than its limit.</summary>
    public bool UdpBlocked { get; set; }

    /// <summary>Development flag: one point decides the match.</summary>
    public bool OneShot { get; set; }

    public bool IsInited { get; private set; }

    /// <summary>The final set scores of the last match handed over by its END state.</summary>
    public Dictionary<uint, int>? LastMatchResult { get; private set; }

    /// <summary>The final set scores (peer id to sets won) of a finished match.</summary>
    public void EndMatch(Dictionary<uint, int> setScores) => LastMatchResult = setScores;

    public void Init()
    {
        App.EventMgr?.Register(EventId.PomeloMsg, this);
        IsInited = true;
    }

    public void OnEvent(EventId eventId, object? param)
    {
    }

    /// <summary>Quits the application 2 s from now.</summary>
    public void ExitApp()
    {
        if (_exit != null)
        {
            return;
        }
        _exit = new ScheduleAction(10000f, () => EngineHost.Current?.RequestQuit(), 2f);
        App.ScheduleMgr?.AddScheduler(_exit);
    }
}
