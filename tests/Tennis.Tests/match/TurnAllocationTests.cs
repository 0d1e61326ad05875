using Engine;

namespace Tennis.Tests.match;

public class TurnAllocationTests
{
    // Whole matches against the computer opponent, the own side scripted as the ai-match benchmark scripts it: the
    // rig's first match warms every notice, meter and call; the counted match is then played twice, the same course
    // both times, and the second is counted from its hundredth turn to its end. The twin reaches every pool's
    // high-water mark and plays every clip the counted one plays, so the count holds what each match's turns
    // allocate, the same on every run (after a different match it varied by 10 bytes a turn and more).
    [Fact]
    public void Warm_turns_in_play_of_a_real_match_allocate_little_beyond_the_two_input_records()
    {
        using var r = new ReplayRig(firstServer: 1, seed: 7, frameSeconds: 0.1);
        EngineHost host = r.Rig.Game.Host;
        // The counted turns as a release build plays them: a development build shows an overlay with the turn's
        // number (a new text every turn) and posts its text log at each game's end, and log lines are made only
        // with logging on. Each is made by design and would hide what the turns allocate.
        try
        {
            PlayMatches(r, host);
        }
        finally
        {
            AppEnv.IsDebug = true;
            Log.Enabled = true;
        }
    }

    private static void PlayMatches(ReplayRig r, EngineHost host)
    {
        Play(r.Match, host, 11, out _, out _);
        EndMatch(r.Match, host);
        Match twin = StartCountedMatch();
        Play(twin, host, 12, out _, out _);
        EndMatch(twin, host);

        Match match = StartCountedMatch();
        Play(match, host, 12, out int turns, out long bytes);
        int points = match.MatchReferee!.m_PointCount;
        Assert.True(match.MatchEnded && turns >= 400 && points >= 6, $"{turns} turns, {points} points measured");
        double perTurn = (double)bytes / turns;
        // What is left (one frame a turn, as a release build runs the turns): the two input records, 96 bytes, and
        // nothing else; one first use a match in play (a list grown at a key point or at a first shot) fails it.
        // Before the tweens were pooled and the end of match panel prepared at the opening this was about 910
        // (overlay and logging on).
        Assert.True(perTurn <= MaxBytesPerTurn, $"{perTurn:F2} bytes a turn over {turns} turns and {points} points");
    }

    internal static Match StartCountedMatch()
    {
        App.SetRandomSeed(8);
        GameMgr game = App.GameMgr!;
        game.Room = new MatchRoom { m_FirstServer = 2, m_RobotId = 1 };
        game.Room.m_OpponentInfo.m_bIsRobot = true;
        game.Room.m_OpponentInfo.m_AISettingId = 1;
        App.LockStepMgr!.Reset();
        Match match = Match.Instance;
        match.Init(new MatchLogicFSMStartPara(true, 1, 2, "0,0,0,0", 0, 10, 0));
        match.StartMatch();
        return match;
    }

    internal static void EndMatch(Match match, EngineHost host)
    {
        App.LocalRelayMgr!.EndGame();
        App.LocalRelayMgr.Reset();
        App.AIMgr!.ClearAI();
        match.OnMatchEnd();
        match.ClearMatch();
        host.RunFrames(1);
    }

    private const int InPlayFrom = 100;
    private const double MaxBytesPerTurn = 96;

    internal static void Play(Match match, EngineHost host, int seed, out int measured, out long bytes)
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
