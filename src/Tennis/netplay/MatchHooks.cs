using System;

namespace Tennis;

/// <summary>
/// The session's calls into the match and the online turn engine, in one place. Until the match object is part of
/// the game these only reset the turn engine; a host that runs matches of its own sets the handlers.
/// </summary>
public static class MatchHooks
{
    /// <summary>Starts the match with the room's start parameters.</summary>
    public static Action<RoomStartPara>? InitHandler { get; set; }

    /// <summary>Ends and then drops the match object.</summary>
    public static Action? EndHandler { get; set; }

    public static Action? ClearHandler { get; set; }

    public static void InitMatch(RoomStartPara para) => InitHandler?.Invoke(para);

    public static void ShowPracticeEditor()
    {
    }

    public static void OnMatchEnd() => EndHandler?.Invoke();

    public static void ClearMatch() => ClearHandler?.Invoke();

    public static void StopLockStep() => App.LockStepMgr?.Reset();
}
