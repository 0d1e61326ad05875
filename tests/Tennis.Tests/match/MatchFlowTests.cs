using MatchRun;

namespace Tennis.Tests.match;

public class MatchFlowTests
{
    [Fact]
    public void A_scripted_match_runs_through_every_state_and_opens_with_a_double_fault_by_two_serve_clock_timeouts()
    {
        using var rig = new MatchRig();
        // 100 ms lockstep turns; the own player serves first and never swings.
        var run = new ScriptedMatch { GameTurnInterval = 25, FirstServer = 1, ScriptSeed = 3 };
        run.NeverStrike.Add(1);
        var pointsAfterFirstPoint = (-1, -1);
        int firstPointEnds = 30 + 1 + 101 + 1 + 1 + 101 + 20;
        run.Run((r, turn) =>
        {
            if (turn == firstPointEnds)
            {
                pointsAfterFirstPoint = (r.Match.MatchReferee!.GetPlayerPoint(1), r.Match.MatchReferee.GetPlayerPoint(2));
            }
        });

        List<(E_MatchState State, int Turns)> runs = MatchRig.Runs(run.States);
        // Opening: 3000 ms. Each serve clock runs 8000 ms (80 turns) and 2100 ms more (21 turns)
        // before BREAK; after the first fault BREAK lasts one turn, after the double fault the
        // 2000 ms celebration.
        Assert.Equal(new (E_MatchState, int)[]
        {
            (E_MatchState.STATE_OPENING, 30),
            (E_MatchState.STATE_SERVE_PREPARE, 1),
            (E_MatchState.STATE_SERVE_BEGIN, 101),
            (E_MatchState.STATE_BREAK, 1),
            (E_MatchState.STATE_SERVE_PREPARE, 1),
            (E_MatchState.STATE_SERVE_BEGIN, 101),
            (E_MatchState.STATE_BREAK, 20),
        }, runs.Take(7));
        Assert.Equal((0, 1), pointsAfterFirstPoint);
        Assert.Equal(E_MatchState.STATE_SERVE_PREPARE, runs[7].State);
        // Without a key point the serve preparation lasts one turn; a key point's close-up holds it 2000 ms.
        Assert.All(runs.Where(r => r.State == E_MatchState.STATE_SERVE_PREPARE), r => Assert.Contains(r.Turns, new[] { 1, 20 }));
        Assert.Contains((E_MatchState.STATE_SERVE_PREPARE, 20), runs);

        foreach (E_MatchState s in Enum.GetValues<E_MatchState>().Where(s => s != E_MatchState.STATE_PREPARE))
        {
            Assert.Contains(s, run.States);
        }
        Assert.Equal(E_MatchState.STATE_END, run.States[^1]);
        Assert.True(run.Match.MatchEnded);
        MatchReferee referee = run.Match.MatchReferee!;
        Assert.True(referee.IsMatchOver());
        Assert.Equal(referee.GetFinalScore(), App.GameMgr!.LastMatchResult);
        // The own player never serves a ball, so it cannot win a point on its own serve: the opponent takes the set.
        Assert.Equal(1, App.GameMgr.LastMatchResult![2]);
        Assert.Equal(0, App.GameMgr.LastMatchResult[1]);
        Assert.False(App.AudioMgr!.SoundSourceEnabled);
    }

    [Fact]
    public void After_END_the_turn_entry_points_change_nothing()
    {
        using var rig = new MatchRig();
        var run = new ScriptedMatch { ScriptSeed = 5 };
        run.Run();
        Assert.True(run.Match.MatchEnded);
        ulong ended = run.Match.ComputeHash();
        for (uint t = 0; t < 50; t++)
        {
            var actions = new List<ILockStepAction>
            {
                new LockStepAction { PeerId = 1, TouchType = 1, JoyStickX = 10000 },
                new LockStepAction { PeerId = 2, JoyStickY = -10000 },
            };
            run.Match.DoLockStepTurnAction(actions, 4, 100000 + t);
            run.Match.DoGameTurnAction(0);
        }
        Assert.Equal(ended, run.Match.ComputeHash());
        Assert.Equal(E_MatchState.STATE_END, run.Match.FSM!.CurrentStateType);
    }

    [Fact]
    public void The_offline_driver_plays_a_whole_match_against_the_computer_opponent()
    {
        using var rig = new MatchRig();
        GameMgr game = App.GameMgr!;
        game.TournamentId = 1;
        game.Room = new MatchRoom { m_FirstServer = 2, m_RobotId = 1 };
        game.Room.m_OpponentInfo.m_bIsRobot = true;
        game.Room.m_OpponentInfo.m_AISettingId = 1;
        Match match = Match.Instance;
        match.Init(new MatchLogicFSMStartPara(true, 1, 2, "0,0,0,0", 0, 10, 0));
        Assert.Equal(E_MatchState.STATE_PREPARE, match.FSM!.CurrentStateType);
        Assert.True(App.LocalRelayMgr!.isStarted);
        Assert.Equal(25u, App.LockStepMgr!.GameTurnInterval);
        Assert.Equal(2u, App.AIMgr!.GetAIInfo()!.playerId);

        rig.Game.Host.RunFrames(10);
        Assert.Equal(E_MatchState.STATE_PREPARE, match.FSM.CurrentStateType);
        match.StartMatch();
        var seen = new HashSet<E_MatchState>();
        Assert.True(rig.Game.Host.RunUntil(() =>
        {
            seen.Add(match.FSM.CurrentStateType);
            return match.MatchEnded;
        }, 60000));
        // The own player never swings: it loses its serves by double faults and so the match.
        Assert.Equal(Enum.GetValues<E_MatchState>().ToHashSet(), seen);
        Assert.Equal(1, App.GameMgr!.LastMatchResult![2]);
    }
}
