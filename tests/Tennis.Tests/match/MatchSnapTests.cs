/*
 * Checks the recording that lets a point be played again. MatchSnap holds a start copy of the
 * state, an end copy, and queues of the actions, game turn counts and random results between them.
 * Whole-match tests go through ReplayRig: RunToPlayedPoint, then StartReplay, which returns the
 * number of turns, then that many Turn calls, then EndReplay. Other tests call MatchSnap and its
 * copies directly, and the last class watches when a swing restarts the recording. States are
 * compared as text pictures and hashes.
 */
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
        // Turns of joystick input alone take no copy of their own; every serve or shot start must still find one.
        var errors = new List<string>();
        // Log.MessageReceived is shared by the whole process, so the handler is taken off again in
        // the finally block; left on, it would go on collecting errors from later tests.
        Engine.LogCallback onLog = (text, _, type) => { if (type == Engine.LogType.Error) { errors.Add(text); } };
        Engine.Log.MessageReceived += onLog;
        try
        {
            Assert.True(r.RunToPlayedPoint(original));
        }
        finally
        {
            Engine.Log.MessageReceived -= onLog;
        }
        Assert.DoesNotContain(errors, e => e.Contains("start copy", StringComparison.Ordinal));
        // These values are read before the replay starts, because the replay uses up the recorded
        // draws and moves the live state. The start id, the generator's sample count and the end
        // picture are the yardsticks for the rest of the test.
        uint pre = r.Snap.m_PreLockStepTurnId;
        int draws = r.Snap.m_RandomValues.Count;
        long samples = App.LockStepRandom!.m_Random.SamplesDrawn;
        string end = r.Picture();
        uint n = r.Snap.GetReplayLockStepTurns();
        Assert.True(n > 0 && n < 200, "replay length " + n);
        // One game turn count is stored per recorded lockstep turn, so the queue length must equal
        // the replay length or the replay would run out early.
        Assert.Equal((int)n, r.Snap.m_GameTurnCount.Count);
        Assert.True(draws >= 2, "the serve's landing spot is recorded");

        Assert.Equal(n, r.StartReplay());
        for (uint i = 0; i < n; i++)
        {
            Assert.True(r.Match.IsPlayback);
            // Replay turn i repeats recorded turn pre + i. With a start id of 200 and 30 turns, i
            // = 0 is compared with turn 200 and i = 28 with turn 228, while i = 29 meets the end
            // picture.
            r.Turn();
            // The last update ends the replay and puts back the end of the point in place of its turn.
            Assert.True((i + 1 < n ? original[pre + i] : end) == r.Picture(), "replay turn " + (i + 1) + " of " + n);
        }
        Assert.False(r.Match.IsPlayback);
        r.EndReplay();

        // A replay must take its random results from the recording. An unchanged sample count
        // shows that the live generator was not drawn from, so the match goes on with the same
        // numbers as without a replay.
        Assert.Equal(samples, App.LockStepRandom.m_Random.SamplesDrawn);
        Assert.Empty(r.Snap.m_RandomValues);
        Assert.Equal(end, r.Picture());
        Assert.Equal(E_MatchState.STATE_BREAK, r.State);
        // The match must also leave BREAK by itself afterwards, which shows that the replay did
        // not leave it stuck.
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
        // The queue is read front to back, so changing the last element affects only the final
        // replay turn, the one the replay ends in. Without a reset on ending, the clock would keep
        // normal + 2 for live play.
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
            // A step straight from SERVE_BEGIN to BREAK, with no PLAYING between, marks a serve
            // clock that ran out.
            if (last == E_MatchState.STATE_SERVE_BEGIN && r.State == E_MatchState.STATE_BREAK)
            {
                timeouts++;
                // The replay length is an unsigned difference of the two ids. An old end copy
                // would make it wrap: 3 - 105 gives 4294967194, and the replay would practically
                // never end.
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
            // Read after the replay and the wait for BREAK to end, so the next comparison starts
            // from the live state and does not count the same timeout twice.
            last = r.State;
            Assert.False(r.Match.MatchEnded);
        }
    }

    [Fact]
    public void A_point_won_by_the_serve_alone_replays_from_the_turn_the_serve_began()
    {
        // The computer serves; the own side never swings, so the serve is the point's only hit.
        using var r = new ReplayRig(firstServer: 2);
        Character server = r.Match.CharacterMgr!.GetPlayerById(2)!;
        uint serveBegan = 0;
        bool serving = false;
        bool decided = false;
        E_MatchState last = r.State;
        for (int i = 0; i < 4000 && !decided; i++)
        {
            uint id = r.Turn();
            bool now = server.Snap.FSM.GetCurrentCharacterState() == E_CharacterState.STATE_SERVE;
            // Notes the turn in which the server enters the serve state, not the turns it stays
            // there. A second serve after a fault overwrites the id, so the last serve is the one
            // compared.
            if (now && !serving)
            {
                serveBegan = id;
            }
            serving = now;
            // The point must have been in play and must change the score, so a fault that only
            // leads to a second serve does not end the search.
            decided = last == E_MatchState.STATE_PLAYING && r.State == E_MatchState.STATE_BREAK && r.Match.MatchReferee!.HasPointChange();
            last = r.State;
        }
        Assert.True(decided);
        Assert.NotEqual(0u, serveBegan);
        Assert.Equal(serveBegan, r.Snap.m_PreLockStepTurnId);
        // The start turn counts and the end turn does not: a serve begun in turn 120 with the end
        // copy at 150 replays 30 turns.
        Assert.Equal(r.Snap.m_PostLockStepTurnId - serveBegan, r.Snap.GetReplayLockStepTurns());
    }

    /// <summary>
    /// Both runs use the same seed and settings, so any difference in the traces means that play or
    /// replay depends on something outside the recorded state.
    /// </summary>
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

    /// <summary>
    /// Plays up to the given number of points, replays each one and writes everything seen into a
    /// list of lines. It stops early when the match ends or no further point is played.
    /// </summary>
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
            // Lines are sorted by turn id because a dictionary promises no order. The hash is
            // computed while the lines are added, after the point has ended, so it describes the
            // end of the point and the picture describes the turn.
            trace.AddRange(pictures.OrderBy(kv => kv.Key).Select(kv => kv.Key + " " + kv.Value + " " + r.Match.ComputeHash()));
            uint n = r.StartReplay();
            for (uint i = 0; i < n; i++)
            {
                r.Turn();
                trace.Add("replay " + r.Picture() + " " + r.Match.ComputeHash());
            }
            r.EndReplay();
            // The sample count makes the trace differ if one run drew more random numbers than the
            // other, even when the positions agree.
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
        // After PushEntry no entry is open, so this second call must leave the pushed state as it
        // is.
        r.Snap.Log();
        var state = log.PbLog!.States[^1];
        BallSnap b = r.Match.TennisBall!.Snap;
        // Ball positions are in metres and are logged in 1/10000 m, so 1.5 m becomes 15000. A
        // character's snap x is already in that unit and is logged unchanged.
        var scale = new FixedPoint(LockStepAction.MOVE_SCALE);
        Assert.Equal(((b.pos.x * scale).ToInt(), (b.pos.y * scale).ToInt(), (b.pos.z * scale).ToInt()), (state.Ball.X, state.Ball.Y, state.Ball.Z));
        Assert.Equal(new uint[] { 1, 2 }, state.Players.Select(p => p.PlayerId));
        Assert.Equal(r.Match.CharacterMgr!.GetPlayerById(2)!.Snap.x, state.Players[1].X);
        MatchReferee referee = r.Match.MatchReferee!;
        Assert.Equal(new[] { (uint)referee.GetPlayerPoint(1), (uint)referee.GetPlayerPoint(2) }, state.Match.PointScores);
        Assert.Equal(2, state.Match.GameScores.Count);
        // Writing the log must not move the turn counter; DoLockStepTurnAction does that, as the
        // check below shows.
        Assert.Equal(before, r.Snap.lockStepTurn);

        // Without an open entry a turn writes nothing, yet counts.
        int states = log.PbLog.States.Count;
        r.Snap.DoLockStepTurnAction(new List<ILockStepAction>());
        Assert.Equal(before + 1, r.Snap.lockStepTurn);
        Assert.Equal(states, log.PbLog.States.Count);
    }
}

public class MatchSnapRecordTests
{
    [Fact]
    public void A_restart_keeps_the_draws_of_its_own_turn_and_drops_the_earlier_ones()
    {
        using var r = new ReplayRig(firstServer: 2);
        Assert.True(r.Rig.Game.Host.RunUntil(() => r.State == E_MatchState.STATE_SERVE_BEGIN, 2000));
        MatchSnap snap = r.Snap;
        var actions = new List<ILockStepAction> { new LockStepAction { PeerId = 1 }, new LockStepAction { PeerId = 2, TouchType = 1 } };
        snap.AddResult(11);
        snap.AddResult(12);
        // Turn T: its start counts the draws so far, then T draws one and restarts the recording.
        snap.DoPreLockStepTurnAction(actions);
        snap.AddResult(13);
        // Asks the post step to restart the recording. It drops as many draws as the pre step had
        // counted, 11 and 12 among them, and keeps 13, which this turn drew itself and needs when
        // it is replayed.
        snap.ForceClear = true;
        snap.DoPostLockStepTurnAction(actions);
        Assert.Equal(new[] { 13 }, snap.m_RandomValues);
        Assert.Single(snap.m_GameTurnCount);
        Assert.Same(actions[1], Assert.Single(snap.m_ReplayActionMap[2]).Item);
        // The next turn appends without restarting.
        snap.DoPreLockStepTurnAction(actions);
        snap.AddResult(14);
        // ForceClear is not set again here. The first post step must have cleared it, or this one
        // would drop 13 as well.
        snap.DoPostLockStepTurnAction(actions);
        Assert.Equal(new[] { 13, 14 }, snap.m_RandomValues);
        Assert.Equal(2, snap.m_GameTurnCount.Count);
    }

    [Fact]
    public void Restoring_the_pre_copy_brings_back_the_bounce_count_spin_and_energy()
    {
        using var r = new ReplayRig(firstServer: 2);
        Assert.True(r.RunToPlayedPoint(new Dictionary<uint, string>()));
        BallSnap ball = r.Match.TennisBall!.Snap;
        int preBounces = r.Snap.m_PreBallSnapData.bounceTimes;
        // The live count must differ from the saved one first, or the restore below could pass
        // without doing anything.
        Assert.NotEqual(preBounces, ball.bounceTimes);
        FixedPoint preSpin = r.Snap.m_PreBallSnapData.spin;
        ball.spin = new FixedPoint(3);
        Character ai = r.Match.CharacterMgr!.GetPlayerById(2)!;
        ai.Snap.Energy = FixedPoint.Zero;
        r.Snap.ApplyPreSnapData();
        Assert.Equal((preBounces, preSpin), (ball.bounceTimes, ball.spin));
        Assert.Equal(r.Snap.m_PreCharacterSnapMapData[2].energy, ai.Snap.Energy);
        Assert.Equal(r.Snap.m_PreRefereeState, r.Match.MatchReferee!.State);
        Assert.Equal(r.Snap.m_PreBallSnapData.pos, ball.pos);
    }

    [Fact]
    public void A_saved_copy_keeps_the_move_states_values_of_its_own_turn()
    {
        using var r = new ReplayRig(firstServer: 2);
        Assert.True(r.RunToPlayedPoint(new Dictionary<uint, string>()));
        CharacterSnap own = r.Match.CharacterMgr!.GetPlayerById(1)!.Snap;
        Assert.Equal(E_CharacterState.STATE_MOVE, own.FSM.GetCurrentCharacterState());
        var state = (CharacterLogicStateMove)own.FSM.CurrentState;
        state.m_Timer = 4321;
        var copy = new CharacterSnapData();
        copy.CopyDataFrom(own);
        var second = new CharacterSnapData();
        second.CopyDataFrom(copy);
        // The state runs on and refreshes its own record: neither copy sees it.
        state.m_Timer = 17;
        // Refreshes the state's own record to 17. A copy that merely pointed at that record would
        // now show 17 instead of 4321.
        own.FSM.GetStateSnapData();
        Assert.Equal(4321, ((CharacterMoveStateSnapData)copy.stateData!).MoveTimer);
        Assert.NotSame(copy.stateData, second.stateData);
        // Taking the first copy again overwrites it, which must not reach the second copy made
        // from it earlier.
        copy.CopyDataFrom(own);
        Assert.Equal(4321, ((CharacterMoveStateSnapData)second.stateData!).MoveTimer);
        state.m_Timer = 0;
        // The way back writes the saved timer into the live state object, turning 0 into 4321.
        second.CopyDataTo(own);
        Assert.Equal(4321, state.m_Timer);
    }

    [Fact]
    public void Saved_copies_taken_every_turn_allocate_nothing_once_warm_and_never_share_their_views()
    {
        using var r = new ReplayRig(firstServer: 2);
        List<CharacterSnap> players = r.Match.CharacterMgr!.SortedCharacters().Select(c => c.Snap).ToList();
        var temp = players.Select(_ => new CharacterSnapData()).ToArray();
        var pre = players.Select(_ => new CharacterSnapData()).ToArray();
        // Copies in two steps, from the live player to the turn's copy and from there to the start
        // copy, reusing the same objects each time so that nothing new has to be allocated.
        void Take()
        {
            for (int p = 0; p < players.Count; p++)
            {
                temp[p].CopyDataFrom(players[p]);
                pre[p].CopyDataFrom(temp[p]);
            }
        }
        // Warm up over a played point, so every kind of state and queued action has been copied once.
        for (int i = 0; i < 400; i++)
        {
            r.Turn();
            Take();
        }
        long allocated = 0;
        for (int i = 0; i < 400; i++)
        {
            r.Turn();
            // The count is taken around Take alone, so memory used by playing the turn itself does
            // not enter the sum.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Take();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);

        // The copy a replay starts from keeps its view while the turn's copy is taken again and again.
        CharacterViewSnapData kept = pre[0].view!;
        Assert.NotSame(temp[0].view, kept);
        // Separate view objects are not enough: their state records must be separate too, or a new
        // turn's copy would change the kept one.
        Assert.All(kept.States, s => Assert.DoesNotContain(s, temp[0].view!.States));
        string Describe(CharacterViewSnapData v) => string.Join(";", v.States.Select(s => s.Kind + "/" + s.IsFinished()))
            + "@" + v.Position + "#" + v.Actions.Count + "/" + v.Animation;
        string saved = Describe(kept);
        bool moved = false;
        for (int i = 0; i < 200 && !moved; i++)
        {
            r.Turn();
            temp[0].CopyDataFrom(players[0]);
            moved = temp[0].view!.Position != kept.Position;
        }
        // Makes sure the turn's copy really changed; otherwise the comparison below would hold
        // even for shared data.
        Assert.True(moved, "the player never moved");
        Assert.Equal(saved, Describe(kept));
    }

    // Every value of every saved view state, references by class, so two copies compare by what they hold.
    private static string DescribeStates(CharacterViewSnapData v) => v.Current + "|" + string.Join(";", v.States.Select(state =>
        string.Join(",", state.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.FlattenHierarchy)
            .Select(f => f.GetValue(state) is { } value && (value.GetType().IsValueType || value is string) ? value.ToString() : f.FieldType.Name))));

    [Fact]
    public void The_turns_copy_gives_the_view_states_of_its_moment_when_the_view_runs_first()
    {
        using var r = new ReplayRig(firstServer: 2);
        bool changed = false;
        for (int i = 0; i < 400 && !changed; i++)
        {
            r.Turn();
            foreach (Character c in r.Match.CharacterMgr!.SortedCharacters())
            {
                // A replay's start copy is taken from the turn's copy after the view machine has run on.
                r.Snap.RetrieveTempSnapData();
                // A fresh copy made at the same moment as the turn's copy gives the expected text,
                // taken before the view runs on.
                string atTake = DescribeStates(c.SaveView(new CharacterViewSnapData())!);
                c.DoGameTurnAction(0);
                c.DoGameTurnAction(1);
                // If the two game turns changed no view state, old and new copies look alike and
                // prove nothing, so the search goes on with the next player or turn.
                if (DescribeStates(c.SaveView(new CharacterViewSnapData())!) == atTake)
                {
                    continue;
                }
                changed = true;
                // The start copy has to come from the turn's copy. Read from the live view, it
                // would show the state after the two game turns and differ from atTake.
                r.Snap.RetrievePreSnapData();
                Assert.Equal(atTake, DescribeStates(r.Snap.m_PreCharacterSnapMapData[c.PeerId].view!));
            }
        }
        Assert.True(changed, "no game turn changed a view state");
    }

    [Fact]
    public void The_start_copy_stays_as_taken_while_the_turns_copy_is_taken_again_and_a_second_start_in_its_turn_keeps_it()
    {
        using var r = new ReplayRig(firstServer: 2);
        MatchSnap snap = r.Snap;
        // Joins the start copy's id, ball, players, energy and view into one text. Energy is
        // written as its raw fixed-point value, so even the smallest change shows.
        string Describe() => snap.m_PreLockStepTurnId + "|" + snap.m_PreBallSnapData.pos + "|" + string.Join(";",
            snap.m_PreCharacterSnapMapData.Select(kv => kv.Key + ":" + kv.Value.x + "," + kv.Value.z + "," + kv.Value.energy.RawValue
                + "," + kv.Value.view?.Position + "," + kv.Value.logicState));
        var errors = new List<string>();
        Engine.LogCallback onLog = (text, _, type) => { if (type == Engine.LogType.Error) { errors.Add(text); } };
        Engine.Log.MessageReceived += onLog;
        try
        {
            uint start = r.Turn();
            snap.RetrieveTempSnapData();
            snap.RetrievePreSnapData();
            string taken = Describe();
            Assert.StartsWith(start + "|", taken);
            // A second start in the same turn must keep the first copy, so the text has to stay
            // the same.
            snap.RetrievePreSnapData();
            Assert.Equal(taken, Describe());
            // Everything the copies hold moves on; the turn's copy is taken again and again, the start copy stays.
            Character own = r.Match.CharacterMgr!.GetPlayerById(1)!;
            for (int i = 1; i <= 3; i++)
            {
                own.Snap.x += 1000 * i;
                own.Snap.Energy -= new FixedPoint(i);
                own.m_Position.X += i;
                r.Match.TennisBall!.Snap.pos = new FixedVector3(new FixedPoint(i), new FixedPoint(1), new FixedPoint(-i));
                snap.RetrieveTempSnapData();
                // The turn's copy has to follow the live player here while the start copy stays;
                // without this check a copy step that did nothing would also pass.
                Assert.Equal(own.Snap.x, snap.m_TempCharacterSnapMapData[1].x);
                Assert.Equal(taken, Describe());
            }
            Assert.All(snap.m_TempCharacterSnapMapData, kv => Assert.NotSame(kv.Value, snap.m_PreCharacterSnapMapData[kv.Key]));
            Assert.NotSame(snap.m_TempBallSnapData, snap.m_PreBallSnapData);
        }
        finally
        {
            Engine.Log.MessageReceived -= onLog;
        }
        Assert.DoesNotContain(errors, e => e.Contains("start copy", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_recorded_data_is_reported_and_bridged()
    {
        using var r = new ReplayRig(firstServer: 2);
        var errors = new List<string>();
        Engine.LogCallback onLog = (text, _, type) => { if (type == Engine.LogType.Error) { errors.Add(text); } };
        Engine.Log.MessageReceived += onLog;
        try
        {
            r.Snap.Clear();
            r.Snap.m_GameTurnCount.Clear();
            // With nothing recorded, the read gives an empty action that still carries the
            // requested peer id, so the caller gets a usable input instead of null.
            var a = (LockStepAction)r.Snap.GetReplayLockStepAction(2);
            Assert.Equal((2u, 0u, 0), (a.PeerId, a.TouchType, a.JoyStickX));
            Assert.Equal(r.Clock.GameTurnCountPerLockStepTurn, r.Snap.GetGameTurnCount());
            Assert.Equal(-1, r.Snap.GetResult());
        }
        finally
        {
            Engine.Log.MessageReceived -= onLog;
        }
        // Three reads find nothing but two messages are expected, so one of the fallbacks is
        // silent. The list is compared whole, so an extra error or another order also fails.
        Assert.Equal(new[] { "Replay count not matching", "Check Random, MatchSnap Can not get enough randoms." }, errors);
    }
}

public class MatchSnapHitTests
{
    [Fact]
    public void A_successful_swing_restarts_the_recording_and_a_failed_one_does_not()
    {
        using var r = new ReplayRig(firstServer: 1, aiSetting: 2, seed: 250);
        // A late reader: touching when the ball is already close, some of its swings come too late.
        App.AIMgr!.GetAIInfo()!.intervalBallNear = new[] { 1.2f, 2.0f };
        var script = new Engine.SeededRandom(3);
        Character own = r.Match.CharacterMgr!.GetPlayerById(1)!;
        Character ai = r.Match.CharacterMgr.GetPlayerById(2)!;
        // A serveWait of -1 means that no serve wait is running. The two counters make sure that
        // both outcomes were really seen.
        int serveWait = -1, successes = 0, failures = 0;
        E_CharacterState last = E_CharacterState.STATE_MOVE;
        for (int turn = 0; turn < 20000 && !r.Match.MatchEnded && (successes == 0 || failures == 0); turn++)
        {
            if (r.State == E_MatchState.STATE_SERVE_BEGIN && own.Snap.FSM.GetCurrentCharacterState() == E_CharacterState.STATE_SERVE)
            {
                // Draws a wait on the first serving turn and counts down by one a turn after that:
                // a draw of 2 gives 2, 1, 0 and a touch on the third turn. If the serve state
                // lasts longer, the count drops to -1 and a new wait is drawn.
                serveWait = serveWait < 0 ? script.Next(2, 15) : serveWait - 1;
                if (serveWait == 0)
                {
                    r.Match.InputMgr!.create(InputCommand.E_TYPE.E_TOUCH);
                }
            }
            else
            {
                serveWait = -1;
            }
            // Read before the turn, since a successful swing replaces the start id within that
            // same turn.
            uint preBefore = r.Snap.m_PreLockStepTurnId;
            uint id = r.Turn();
            E_CharacterState now = ai.Snap.FSM.GetCurrentCharacterState();
            // Judges a swing once, in the turn the computer enters the hit state; the later turns
            // of the same swing are skipped.
            if (now == E_CharacterState.STATE_HIT && last != E_CharacterState.STATE_HIT)
            {
                E_HitResult result = ((CharacterLogicStateHit)ai.Snap.FSM.CurrentState).m_HitResultCalculator.GetHitResult();
                if (result == E_HitResult.Success)
                {
                    successes++;
                    Assert.Equal(id, r.Snap.m_PreLockStepTurnId);
                    // A single stored count means that the recording was restarted and holds just
                    // the turn of this swing.
                    Assert.Single(r.Snap.m_GameTurnCount);
                }
                else
                {
                    failures++;
                    // A missed swing starts no new stretch of play, so the recording must go on
                    // from the earlier start copy.
                    Assert.Equal(preBefore, r.Snap.m_PreLockStepTurnId);
                }
            }
            last = now;
        }
        // The loop can also end by its turn limit or by the end of the match, so this keeps the
        // test from passing when one kind of swing never came up.
        Assert.True(successes > 0 && failures > 0, successes + " successful and " + failures + " failed swings");
    }
}
