using Engine;

namespace Tennis.Tests.match;

public class TurnAllocationTests
{
    // Two whole matches against the computer opponent, the own side scripted as the ai-match benchmark scripts it:
    // the first warms every notice, meter, call and pool; the second is counted from its hundredth turn to its end.
    [Fact]
    public void Warm_turns_in_play_of_a_real_match_allocate_little_beyond_the_two_input_records()
    {
        using var r = new ReplayRig(firstServer: 1, seed: 7, frameSeconds: 0.1);
        EngineHost host = r.Rig.Game.Host;
        // The counted turns as a release build plays them: a development build shows an overlay with the turn's
        // number (a new text every turn) and posts its text log at each game's end, and log lines are made only
        // with logging on. Each is made by design and would hide what the turns allocate. Replies to the posts of
        // the turns before the count still come back in it, at times of their own: the count varies by about 10.
        try
        {
            PlayTwoMatches(r, host);
        }
        finally
        {
            AppEnv.IsDebug = true;
            Log.Enabled = true;
        }
    }

    private static void PlayTwoMatches(ReplayRig r, EngineHost host)
    {
        Play(r.Match, host, 11, out _, out _);
        App.LocalRelayMgr!.EndGame();
        App.LocalRelayMgr.Reset();
        App.AIMgr!.ClearAI();
        r.Match.OnMatchEnd();
        r.Match.ClearMatch();
        host.RunFrames(1);

        App.SetRandomSeed(8);
        GameMgr game = App.GameMgr!;
        game.Room = new MatchRoom { m_FirstServer = 2, m_RobotId = 1 };
        game.Room.m_OpponentInfo.m_bIsRobot = true;
        game.Room.m_OpponentInfo.m_AISettingId = 1;
        App.LockStepMgr!.Reset();
        Match match = Match.Instance;
        match.Init(new MatchLogicFSMStartPara(true, 1, 2, "0,0,0,0", 0, 10, 0));
        match.StartMatch();
        Play(match, host, 12, out int turns, out long bytes);
        int points = match.MatchReferee!.m_PointCount;
        Assert.True(match.MatchEnded && turns >= 400 && points >= 6, $"{turns} turns, {points} points measured");
        double perTurn = (double)bytes / turns;
        // What is left (one frame a turn, as a release build runs the turns): the two input records (96 bytes), the
        // saved copies' first copies of each kind of queued action, the models' first bindings of some clips, the
        // end of the match. 100 to 110 here, 99 in the Release benchmark. Before the tweens were pooled and the end of match
        // panel prepared at the opening this was about 910 (overlay and logging on).
        Assert.True(perTurn <= MaxBytesPerTurn, $"{perTurn:F1} bytes a turn over {turns} turns and {points} points");
    }

    private const int InPlayFrom = 100;
    private const double MaxBytesPerTurn = 125;

    private static void Play(Match match, EngineHost host, int seed, out int measured, out long bytes)
    {
        match.InputMgr!.JoyStick = new JoyStickController();
        Character own = match.CharacterMgr!.GetPlayerById(1)!;
        var script = new SeededRandom(seed);
        LockStepMgr clock = App.LockStepMgr!;
        int serveWait = -1;
        long before = 0;
        measured = 0;
        for (int turn = 0; turn < 20000 && !match.MatchEnded; turn++)
        {
            if (turn == InPlayFrom)
            {
                App.UIWindowManager?.CloseWindow(EWindowID.EWindowGameDebug);
                host.RunFrames(1);
                AppEnv.IsDebug = false;
                Log.Enabled = false;
                before = GC.GetAllocatedBytesForCurrentThread();
            }
            if (script.Next(6) == 0)
            {
                match.InputMgr.JoyStick.Velocity = new System.Numerics.Vector3((script.Next(0, 3) - 1) * 0.5f, 0f, (script.Next(0, 3) - 1) * 0.5f);
            }
            if (match.FSM!.CurrentStateType == E_MatchState.STATE_SERVE_BEGIN && own.Snap.FSM.GetCurrentCharacterState() == E_CharacterState.STATE_SERVE)
            {
                serveWait = serveWait < 0 ? script.Next(2, 15) : serveWait - 1;
                if (serveWait == 0)
                {
                    match.InputMgr.create(InputCommand.E_TYPE.E_TOUCH);
                }
            }
            else
            {
                serveWait = -1;
            }
            uint id = clock.LockStepTurnID;
            for (int frames = 0; clock.LockStepTurnID == id && frames < 20; frames++)
            {
                host.RunFrames(1);
            }
            if (turn >= InPlayFrom)
            {
                measured++;
            }
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        AppEnv.IsDebug = true;
        Log.Enabled = true;
    }
}
