namespace Tennis.Tests.match;

public class MatchSnapTests
{
    [Theory]
    [InlineData(1, 250)]
    [InlineData(3, 17)]
    public void A_replay_plays_the_point_again_identically_and_leaves_the_generator_and_the_end_state(int aiSetting, int seed)
    {
        using var r = new ReplayRig(firstServer: 2, aiSetting: aiSetting, seed: seed);
        var original = new Dictionary<uint, string>();
        Assert.True(r.RunToPlayedPoint(original));
        uint pre = r.Snap.m_PreLockStepTurnId;
        int draws = r.Snap.m_RandomValues.Count;
        long samples = App.LockStepRandom!.m_Random.SamplesDrawn;
        string end = r.Picture();
        uint n = r.Snap.GetReplayLockStepTurns();
        Assert.True(n > 0 && n < 200, "replay length " + n);
        Assert.Equal((int)n, r.Snap.m_GameTurnCount.Count);
        Assert.True(draws >= 2, "the serve's landing spot is recorded");

        Assert.Equal(n, r.StartReplay());
        for (uint i = 0; i < n; i++)
        {
            Assert.True(r.Match.IsPlayback);
            r.Turn();
            Assert.True(original[pre + i] == r.Picture(), "replay turn " + (i + 1) + " of " + n);
        }
        Assert.False(r.Match.IsPlayback);
        r.EndReplay();

        Assert.Equal(samples, App.LockStepRandom.m_Random.SamplesDrawn);
        Assert.Empty(r.Snap.m_RandomValues);
        Assert.Equal(end, r.Picture());
        Assert.Equal(E_MatchState.STATE_BREAK, r.State);
        Assert.True(r.Rig.Game.Host.RunUntil(() => r.State == E_MatchState.STATE_SERVE_PREPARE, 200));
    }

    [Fact]
    public void A_replay_that_ends_inside_a_turn_gives_back_the_normal_game_turn_count()
    {
        using var r = new ReplayRig(firstServer: 2);
        Assert.True(r.RunToPlayedPoint(new Dictionary<uint, string>()));
        uint normal = r.Clock.GameTurnCountPerLockStepTurn;
        // The last recorded turn ran with another count; the replay installs it and ends inside that turn.
        uint[] counts = r.Snap.m_GameTurnCount.ToArray();
        counts[^1] = normal + 2;
        r.Snap.m_GameTurnCount = new Queue<uint>(counts);
        uint n = r.StartReplay();
        for (uint i = 0; i < n; i++)
        {
            r.Turn();
        }
        Assert.False(r.Match.IsPlayback);
        Assert.Equal(normal, r.Clock.GameTurnCountPerLockStepTurn);
        r.EndReplay();
    }

    [Fact]
    public void A_double_fault_by_two_serve_clock_timeouts_takes_the_post_copy_so_a_replay_in_its_break_ends()
    {
        // The own side serves first and never swings.
        using var r = new ReplayRig(firstServer: 1);
        int timeouts = 0;
        E_MatchState last = r.State;
        while (timeouts < 2)
        {
            r.Turn();
            if (last == E_MatchState.STATE_SERVE_BEGIN && r.State == E_MatchState.STATE_BREAK)
            {
                timeouts++;
                Assert.True(r.Snap.m_PostLockStepTurnId >= r.Snap.m_PreLockStepTurnId);
                uint n = r.Snap.GetReplayLockStepTurns();
                Assert.True(n < 200, "replay length " + n);
                Assert.Equal(n, r.StartReplay());
                for (uint i = 0; i < n; i++)
                {
                    r.Turn();
                }
                r.EndReplay();
                Assert.True(r.Rig.Game.Host.RunUntil(() => r.State != E_MatchState.STATE_BREAK, 400), "BREAK ends");
            }
            last = r.State;
            Assert.False(r.Match.MatchEnded);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Two_runs_with_replays_after_every_point_agree_turn_by_turn(int aiSetting)
    {
        List<string> first = RunWithReplays(aiSetting, 6);
        List<string> second = RunWithReplays(aiSetting, 6);
        Assert.True(first.Count > 100);
        Assert.Equal(first, second);
    }

    private static List<string> RunWithReplays(int aiSetting, int points)
    {
        using var r = new ReplayRig(firstServer: 2, aiSetting: aiSetting, seed: 99);
        var trace = new List<string>();
        for (int p = 0; p < points && !r.Match.MatchEnded; p++)
        {
            var pictures = new Dictionary<uint, string>();
            if (!r.RunToPlayedPoint(pictures))
            {
                break;
            }
            trace.AddRange(pictures.OrderBy(kv => kv.Key).Select(kv => kv.Key + " " + kv.Value + " " + r.Match.ComputeHash()));
            uint n = r.StartReplay();
            for (uint i = 0; i < n; i++)
            {
                r.Turn();
                trace.Add("replay " + r.Picture() + " " + r.Match.ComputeHash());
            }
            r.EndReplay();
            trace.Add("after " + r.Picture() + " " + App.LockStepRandom!.m_Random.SamplesDrawn);
        }
        return trace;
    }

    [Fact]
    public void Each_turn_logs_the_ball_then_scores_and_positions_in_ascending_peer_id()
    {
        using var r = new ReplayRig(firstServer: 2);
        Assert.True(r.RunToPlayedPoint(new Dictionary<uint, string>()));
        LogMgr log = App.LogMgr!;
        log.StartLog(new List<uint> { 1, 2 }, 1);
        log.NewEntry(7);
        uint before = r.Snap.lockStepTurn;
        r.Snap.Log();
        log.PushEntry();
        r.Snap.Log();
        var state = log.PbLog!.States[^1];
        BallSnap b = r.Match.TennisBall!.Snap;
        var scale = new FixedPoint(LockStepAction.MOVE_SCALE);
        Assert.Equal(((b.pos.x * scale).ToInt(), (b.pos.y * scale).ToInt(), (b.pos.z * scale).ToInt()), (state.Ball.X, state.Ball.Y, state.Ball.Z));
        Assert.Equal(new uint[] { 1, 2 }, state.Players.Select(p => p.PlayerId));
        Assert.Equal(r.Match.CharacterMgr!.GetPlayerById(2)!.Snap.x, state.Players[1].X);
        MatchReferee referee = r.Match.MatchReferee!;
        Assert.Equal(new[] { (uint)referee.GetPlayerPoint(1), (uint)referee.GetPlayerPoint(2) }, state.Match.PointScores);
        Assert.Equal(2, state.Match.GameScores.Count);
        Assert.Equal(before, r.Snap.lockStepTurn);
    }
}
