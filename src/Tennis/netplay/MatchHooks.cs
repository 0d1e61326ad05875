using System;

namespace Tennis;

/// <summary>
/// The session's calls into the match and the online turn engine, in one place. The teardown reaches only the
/// current match: asking for the instance would make a new one after it was dropped.
/// </summary>
public static class MatchHooks
{
    /// <summary>Called after a match was initialised; a host without court scenes builds the match here.</summary>
    public static Action<RoomStartPara>? AfterInit { get; set; }

    public static void InitMatch(RoomStartPara para)
    {
        Match.MatchType = para.practice ? E_MatchType.PRACTICE : E_MatchType.NORMAL;
        Match.Instance.Init(new MatchLogicFSMStartPara(para.isLocal, para.selfId, para.opponentId, para.ip, para.connectPort, para.lockStepTurnPerSec, para.maxFrameCount)
        {
            knownEndpoints = para.knownEndpoints,
        });
        AfterInit?.Invoke(para);
    }

    public static void ShowPracticeEditor() => Match.Instance.IsShowEditor = true;

    public static void OnMatchEnd() => Match.Current?.OnMatchEnd();

    public static void ClearMatch() => Match.Current?.ClearMatch();

    public static void StopLockStep()
    {
        if (App.LockStepMgr != null)
        {
            App.LockStepMgr.isStarted = false;
            App.LockStepMgr.Reset();
        }
    }
}
