/*
 * Checks the lockstep engine, in which two devices exchange inputs ahead of time and must then
 * simulate identical turns. Most tests run a LockStepPair: StartBoth does the prepare handshake
 * and marks the matches loaded, Run and RunUntil move the shared time on, and AssertInStep
 * compares the turns both sides recorded. The others build a single LockStepMgr with a fake match
 * and step it by hand, to pin down turn lengths, look-ahead, averaging and time slots. Engine
 * fields are read and set directly, so the numbers here depend on its start values, such as a 60
 * ms default round trip and a look-ahead of 2. Turns 1 and 2 run without inputs, and recorded
 * turns therefore begin at 3.
 */
using Engine;
using Engine.Net.Udp;
using UdpSocket;

namespace Tennis.Tests.Netplay;

public class LockStepMgrTests
{
    /// <summary>
    /// The latency is one way, so the round trip is 20 ms plus whatever the frame timing adds.
    /// </summary>
    private static readonly LossyPipeSettings Lan = LossyPipeSettings.Perfect with { LatencyMs = 10 };

    // Both matches started at different moments and built at different moments, as two devices would.
    private static void StartBoth(LockStepPair pair, long loadA = 300, long? loadB = 900)
    {
        pair.A.Start();
        pair.Run(150);
        pair.B.Start();
        pair.RunUntil(() => pair.A.Engine.isStarted && pair.B.Engine.isStarted, 5_000, "the prepare handshake");
        pair.Run(loadA);
        pair.A.Match.IsMatchLoaded = true;
        // Both load times count from the end of the handshake, and loadA has already passed here;
        // with the defaults B follows 900 - 300 = 600 ms after A. Null leaves B loading, for tests
        // that set its flag themselves.
        if (loadB is { } b)
        {
            pair.Run(b - loadA);
            pair.B.Match.IsMatchLoaded = true;
        }
    }

    /// <summary>
    /// Zero stands for no turn recorded yet; it cannot be confused with a real one, since records
    /// begin at turn 3.
    /// </summary>
    private static int LastTurn(LockStepPair.Side side) => side.Match.Turns.Count == 0 ? 0 : (int)side.Match.Turns[^1].Turn;

    // Every turn both sides ran has the same inputs, game-turn count and state hash; turns run from 3 without a gap.
    private static int AssertInStep(LockStepPair pair)
    {
        List<TurnRecord> a = pair.A.Match.Turns, b = pair.B.Match.Turns;
        // One side may be a few turns ahead, so only the shared beginning is compared. Two empty
        // lists would pass, which is why the count is returned and callers either check it or
        // first wait for a turn number.
        int common = Math.Min(a.Count, b.Count);
        for (int i = 0; i < common; i++)
        {
            Assert.Equal((uint)(i + 3), a[i].Turn);
            Assert.True(a[i] == b[i], $"turn {a[i].Turn}: A {a[i]} / B {b[i]}");
        }
        return common;
    }

    private static void SwingRoundTrip(LockStepPair pair, long periodMs)
    {
        // One way 15 to 125 ms on a triangle, so the round trip swings from 30 to 250 ms.
        long phase = pair.NowMs % periodMs;
        // With a period of 40,000 ms the latency is 15 ms at 0, 15 + 110 * 10,000 / 20,000 = 70 ms
        // at 10,000, 125 ms at 20,000 and 70 ms again at 30,000.
        long half = periodMs / 2;
        long rise = phase < half ? phase : periodMs - phase;
        pair.Network.Pipe.LatencyMs = (int)(15 + 110 * rise / half);
    }

    [Fact]
    public void Two_thousand_turns_with_the_round_trip_swinging_from_30_to_250_ms_and_10_percent_loss_stay_in_step()
    {
        // Frames of 16 and 33 ms keep the devices out of phase, and the fixed seed makes the
        // losses the same on each run.
        var pair = new LockStepPair(LossyPipeSettings.Perfect with { DropPercent = 10, LatencyMs = 15, Seed = 7 }, frameMsA: 16, frameMsB: 33);
        pair.OnTick = p => SwingRoundTrip(p, 40_000);
        StartBoth(pair);
        // Turn 2,002 is the 2,000th recorded one, as records begin at turn 3.
        pair.RunUntil(() => LastTurn(pair.A) >= 2_002 && LastTurn(pair.B) >= 2_002, 900_000, "2,000 turns");

        Assert.True(AssertInStep(pair) >= 2_000);
        // Guards the test itself: if the pipe lost next to nothing, staying in step would prove
        // little.
        Assert.True(pair.Network.Pipe.Dropped > 100);
        // The run went through every look-ahead the swing calls for and every turn length.
        Assert.Superset(new HashSet<int> { 2, 3, 4 }, pair.A.LookAheads);
        Assert.Superset(new HashSet<uint> { 4, 5, 6 }, pair.A.GameTurnCounts);
        // Inputs differ from turn to turn, so a pairing of wrong turns would show in the hashes.
        Assert.True(pair.A.Match.Turns.Select(t => t.Inputs).Distinct().Count() > 1_900);
    }

    [Fact]
    public void The_first_simulation_turn_is_turn_3_and_runs_the_first_inputs_of_both_sides_in_peer_id_order()
    {
        var pair = new LockStepPair(Lan);
        StartBoth(pair);
        pair.RunUntil(() => pair.A.Match.Turns.Count > 0, 5_000, "turn 3");

        TurnRecord first = pair.A.Match.Turns[0];
        Assert.Equal(3u, first.Turn);
        Assert.Equal(4u, first.GameTurnCount);
        // Turns 1 and 2 ran their game turns without inputs or a simulation turn.
        Assert.Equal(8, first.GameTurnsBefore);
        // A fresh fake match with the same id yields the same first action, so the expected text
        // is built independently of the run. Peer 12 comes before 900 although A is the device
        // being read.
        var a = (LockStepAction)new FakeTurnMatch(LockStepPair.IdA).GenerateLockStepAction();
        var b = (LockStepAction)new FakeTurnMatch(LockStepPair.IdB).GenerateLockStepAction();
        Assert.Equal($"12:{b.JoyStickX}:{b.JoyStickY}:{b.TouchType}:{b.SpinType} 900:{a.JoyStickX}:{a.JoyStickY}:{a.TouchType}:{a.SpinType}", first.Inputs);
    }

    [Fact]
    public void The_first_four_announcements_report_the_default_round_trip_and_the_first_feed_is_at_turn_5()
    {
        var pair = new LockStepPair(Lan);
        StartBoth(pair);
        // Stopping at turn 4 catches the queues just before the first feed; one turn later the
        // head of the own queue would be gone.
        pair.RunUntil(() => pair.B.Engine.lockStepTurnID >= 4, 5_000, "turn 4");
        LockStepMgr b = pair.B.Engine;
        // The first announcement B heard is A's turn 2; nothing has been fed yet.
        Assert.Equal(2u, b.nextTurnCounter.Keys.Min());
        Assert.Equal(new[] { 60, 60, 60, 60 }, b.peerNetworkAverage.Take(4));
        Assert.Equal(new[] { 60, 60 }, b.networkAverage.currentValues);
        Assert.True(b.selfNetworkAverage.Count > 4, "the acknowledgements' samples are queued behind the defaults");
        int[] firstOwn = b.selfNetworkAverage.Take(5).ToArray();

        pair.RunUntil(() => b.lockStepTurnID >= 5, 5_000, "turn 5");
        Assert.Equal(new[] { 60, 60 }, b.networkAverage.currentValues);
        // The value fed at turn 5 is still a default 60, so the current values look unchanged.
        // That the queue has moved on by one entry is what shows the feed took place.
        Assert.Equal(firstOwn.Skip(1), b.selfNetworkAverage.Take(4));
    }

    /// <summary>
    /// The turn length is the rolling maximum rounded down to a multiple of 15 ms and held between
    /// 60 and 90, so 89 gives 75 and 130 gives 90; dividing by 15 gives the game turns. The
    /// look-ahead rises by one above 100, 200 and 300 ms for 2, 3 and 4 ahead, and stops at 5. It
    /// falls only below 60, 200 and 300 for 3, 4 and 5 ahead. The wide gap between 60 and 100 keeps
    /// it from flipping between 2 and 3.
    /// </summary>
    public static TheoryData<string, int, int, uint, uint, int, bool> AdaptationRows => new()
    {
        // name, rolling max, look-ahead before, turn ms, game turns, look-ahead after, announced at once
        { "max 60: 60 ms, 4 game turns", 60, 2, 60, 4, 2, false },
        { "max 74: still 60 ms", 74, 2, 60, 4, 2, false },
        { "max 75: 75 ms, 5 game turns", 75, 2, 75, 5, 2, false },
        { "max 80: 75 ms, 5 game turns", 80, 2, 75, 5, 2, false },
        { "max 89: 75 ms", 89, 2, 75, 5, 2, false },
        { "max 90: 90 ms, 6 game turns", 90, 2, 90, 6, 2, false },
        { "max 100 with 2 ahead: no rise", 100, 2, 90, 6, 2, false },
        { "max 101 with 2 ahead: 3 ahead", 101, 2, 90, 6, 3, true },
        { "max 130 with 2 ahead: 3 ahead, turn L+2 at once", 130, 2, 90, 6, 3, true },
        { "max 200 with 3 ahead: no rise", 200, 3, 90, 6, 3, false },
        { "max 201 with 3 ahead: 4 ahead", 201, 3, 90, 6, 4, true },
        { "max 301 with 4 ahead: 5 ahead", 301, 4, 90, 6, 5, true },
        { "max 500 with 5 ahead: stays 5, still announces at once", 500, 5, 90, 6, 5, true },
        { "max 59 with 3 ahead: back to 2", 59, 3, 60, 4, 2, false },
        { "max 60 with 3 ahead: stays 3", 60, 3, 60, 4, 3, false },
        { "max 150 with 3 ahead: stays 3", 150, 3, 90, 6, 3, false },
        { "max 199 with 4 ahead: back to 3", 199, 4, 90, 6, 3, false },
        { "max 200 with 4 ahead: stays 4", 200, 4, 90, 6, 4, false },
        { "max 299 with 5 ahead: back to 4", 299, 5, 90, 6, 4, false },
        { "max 300 with 5 ahead: stays 5", 300, 5, 90, 6, 5, false },
    };

    [Theory]
    [MemberData(nameof(AdaptationRows))]
    public void Adaptation_table(string name, int max, int ahead, uint turnMs, uint gameTurns, int aheadAfter, bool announcedAtOnce)
    {
        _ = name;
        _ = new EngineHost(new ManualClock());
        LockStepMgr engine = new GameObject("Main").AddComponent<LockStepMgr>();
        engine.MatchLog = () => null;
        engine.Reset();
        engine.Host = new FakeTurnMatch(1);
        engine.peerIds.Add(2);
        engine.gameTurnInterval = 15;
        engine.lockStepTurnID = 40;
        engine.cachedLockStepTurnCount = ahead;
        // Seeding both player slots with the row's value makes it the maximum without feeding
        // samples through the averaging.
        engine.networkAverage = new RollingAverage(2, max);
        // Reset leaves entries in this queue, so the check below compares the growth rather than a
        // fixed count.
        int samples = engine.selfNetworkAverage.Count;

        engine.UpdateGameFrameRate();

        Assert.Equal((turnMs, gameTurns, aheadAfter), (engine.lockStepTurnInterval, engine.gameTurnCountPerLockStepTurn, engine.cachedLockStepTurnCount));
        // The extra announcement is for the current turn plus the old look-ahead: 40 + 2 = 42 when
        // 2 rises to 3. It also queues one own action and one round trip sample, which the next
        // two checks count.
        Assert.Equal(announcedAtOnce, engine.nextTurnAckCounter.ContainsKey(40 + (uint)ahead));
        Assert.Equal(announcedAtOnce ? samples + 1 : samples, engine.selfNetworkAverage.Count);
        Assert.Equal(announcedAtOnce ? 1 : 0, engine.selfActions.Count);
    }

    /// <summary>
    /// A sample above the average replaces it at once; a lower one counts for a tenth, in whole
    /// numbers: (150 * 9 + 50) / 10 = 140, (100 * 9 + 60) / 10 = 96, and (60 * 9 + 59) / 10 = 59
    /// with the fraction cut. In the last row int.MaxValue * 9 no longer fits in 32 bits, so the
    /// product needs a wider type.
    /// </summary>
    [Theory]
    [InlineData(new[] { 150 }, 150, 150)]
    [InlineData(new[] { 150, 50 }, 140, 50)]
    [InlineData(new[] { 100, 60 }, 96, 60)]
    [InlineData(new[] { 59 }, 59, 59)]
    [InlineData(new[] { int.MaxValue, 0 }, 1_932_735_282, 0)]
    public void Rolling_average_jumps_up_at_once_and_decays_by_a_tenth(int[] samples, int average, int current)
    {
        var avg = new RollingAverage(2, 60);
        foreach (int s in samples)
        {
            avg.Add(s, 1);
        }
        Assert.Equal((average, current), (avg.playerAverages[1], avg.currentValues[1]));
        // Player 0 gets no samples and stays at 60, so the maximum over both players cannot drop
        // below that even when player 1 averages 59.
        Assert.Equal(Math.Max(60, average), avg.GetMax());
        Assert.Equal(60, avg.playerAverages[0]);
    }

    /// <summary>
    /// With no players nothing raises the starting value, so the result is not a usable time in
    /// milliseconds.
    /// </summary>
    [Fact]
    public void Rolling_average_without_players_has_the_smallest_maximum() =>
        Assert.Equal(int.MinValue, new RollingAverage(0, 60).GetMax());

    /// <summary>
    /// A slot runs only while more than 15 ms are waiting: 40 leaves 25, then 10, after two slots.
    /// Adding 5 makes exactly 15, which runs nothing, and 1 more makes 16, which runs a third slot
    /// and leaves 1. Frames of zero length change nothing.
    /// </summary>
    [Theory]
    [InlineData("40 ms from 0: two slots, 10 ms left", new[] { 40 }, 2, 10)]
    [InlineData("exactly 15 ms left runs no slot", new[] { 40, 5 }, 2, 15)]
    [InlineData("16 ms left runs one", new[] { 40, 5, 1 }, 3, 1)]
    [InlineData("sub-millisecond frames carry", new[] { 15, 0, 0 }, 0, 15)]
    public void Game_turn_slots_run_while_more_than_one_game_turn_is_accumulated(string name, int[] frameMs, int slots, long left)
    {
        _ = name;
        _ = new EngineHost(new ManualClock());
        LockStepMgr engine = new GameObject("Main").AddComponent<LockStepMgr>();
        engine.MatchLog = () => null;
        engine.Session = () => null;
        engine.Windows = () => null;
        engine.Reset();
        var match = new FakeTurnMatch(1) { IsMatchLoaded = true };
        engine.Host = match;
        engine.gameTurnInterval = 15;
        engine.peerIds.Add(2);
        engine.isStarted = true;
        double now = 0;
        foreach (int ms in frameMs)
        {
            now += ms / 1000.0;
            // The first argument is the time in seconds, the second the frame's length in
            // microseconds. No row needs more than 3 slots, so all stay within turn 1 and need no
            // input from the peer.
            engine.AdvanceFrame(now, ms * 1000L);
        }
        Assert.Equal((slots, left), (match.GameTurns, engine.accumilatedTime));
    }

    [Fact]
    public void Sub_millisecond_frame_times_add_up_to_whole_game_turns()
    {
        _ = new EngineHost(new ManualClock());
        LockStepMgr engine = new GameObject("Main").AddComponent<LockStepMgr>();
        engine.MatchLog = () => null;
        engine.Session = () => null;
        engine.Reset();
        var match = new FakeTurnMatch(1) { IsMatchLoaded = true };
        engine.Host = match;
        engine.gameTurnInterval = 15;
        engine.isStarted = true;
        // 300 frames of 3.333 ms are 1 s: 66 slots, not the 50 that rounding each frame to 3 ms would give.
        for (int i = 1; i <= 300; i++)
        {
            engine.AdvanceFrame(i / 300.0, 3_333);
        }
        Assert.Equal(8, match.GameTurns); // turns 1 and 2, then the stall at turn 3 loses the rest
        // The frames add up to 999,900 microseconds, so 999 whole milliseconds have arrived. The
        // 66 slots used 990 of them and 9 are left: slots lost to the stall consume their time
        // just as played ones do.
        Assert.Equal(999 - 66 * 15, engine.accumilatedTime);
    }

    [Fact]
    public void A_stall_loses_its_game_turn_slots_and_play_resumes_at_the_waiting_turn_without_catching_up()
    {
        var pair = new LockStepPair(Lan);
        StartBoth(pair);
        pair.RunUntil(() => LastTurn(pair.A) >= 50 && LastTurn(pair.B) >= 50, 20_000, "turn 50");

        int gameTurnsBefore = pair.A.Match.GameTurns;
        int turnsBefore = pair.A.Match.Turns.Count;
        pair.B.Frozen = true;
        pair.Run(300);
        int duringStall = pair.A.Match.GameTurns - gameTurnsBefore;
        // Only what B had announced before it hung can run: at most the look-ahead and the turn in hand.
        Assert.InRange(duringStall, 1, 12);
        pair.B.Frozen = false;
        int maxPerFrame = 0;
        pair.OnTick = p => maxPerFrame = Math.Max(maxPerFrame, p.A.LastFrameGameTurns);
        pair.Run(1_000);

        // 16 ms frames never run more than two 15 ms slots; a catch-up would run the lost ones in one go.
        Assert.InRange(maxPerFrame, 1, 2);
        int total = pair.A.Match.GameTurns - gameTurnsBefore;
        // Of the 1,300 ms since the freeze, between 120 and 400 ms must be lost, which gives 60 to
        // 78 game turns. Making up the lost time would bring about 86.
        Assert.InRange(total, (1_300 - 400) / 15, (1_300 - 120) / 15);
        Assert.True(pair.A.Match.Turns.Count > turnsBefore + 10);
        AssertInStep(pair);
    }

    [Fact]
    public void Silence_of_more_than_5_s_raises_the_flag_and_opens_the_offline_window_and_the_next_message_clears_it()
    {
        // 125 ms is exactly 0.125 in binary, so the times add up without rounding and a frame
        // falls precisely on 5.0 s of silence.
        var pair = new LockStepPair(Lan, frameMsA: 125, frameMsB: 125);
        UIWindowManager windows = new GameObject("UIManage").AddComponent<UIWindowManager>();
        int opened = 0;
        windows.Factories[EWindowID.EWindowOpponentOffline] = () =>
        {
            opened++;
            return new GameObject("offline").AddComponent<UIPopupWindow>();
        };
        pair.A.Engine.Windows = () => windows;
        StartBoth(pair);
        pair.RunUntil(() => LastTurn(pair.A) >= 20, 20_000, "turn 20");

        pair.B.Frozen = true;
        pair.Run(500); // the last messages in flight arrive
        double last = pair.A.Engine.m_LastRecvMsgTime;
        pair.RunUntil(() => pair.NowMs / 1000.0 >= last + 5.0, 10_000, "5 s of silence");
        // Exactly 5.0 s is not yet too long. The flag and the window come with the next frame, 125
        // ms later.
        Assert.Equal(last + 5.0, pair.NowMs / 1000.0);
        Assert.False(pair.A.Session.UdpBlocked);
        Assert.False(windows.IsShown(EWindowID.EWindowOpponentOffline));

        pair.Run(125);
        Assert.True(pair.A.Session.UdpBlocked);
        Assert.True(windows.IsShown(EWindowID.EWindowOpponentOffline));
        pair.Run(1_000);
        // The silence goes on for another second of frames, but the window is created once and not
        // again each frame.
        Assert.Equal(1, opened);
        Assert.True(pair.A.Session.UdpBlocked);

        pair.B.Frozen = false;
        pair.RunUntil(() => !pair.A.Session.UdpBlocked, 1_000, "the flag to clear");
        int turns = pair.A.Match.Turns.Count;
        pair.Run(2_000);
        Assert.True(pair.A.Match.Turns.Count > turns, "play resumes after the silence");
        AssertInStep(pair);
    }

    [Fact]
    public void A_rematch_after_the_devices_ended_with_different_look_aheads_starts_in_step()
    {
        // 125 ms one way makes a round trip of 250 ms, far above the 100 ms at which the
        // look-ahead goes from 2 to 3.
        var pair = new LockStepPair(LossyPipeSettings.Perfect with { LatencyMs = 125 }, frameMsA: 16, frameMsB: 33);
        StartBoth(pair);
        pair.RunUntil(() => pair.A.Engine.cachedLockStepTurnCount >= 3 && pair.B.Engine.cachedLockStepTurnCount >= 3, 60_000, "a longer look-ahead");
        // The round trip falls, the look-ahead follows it down, and one device passes the turn of the
        // change before the other: the room ends the match on both at that moment.
        pair.Network.Pipe.LatencyMs = 5;
        pair.RunUntil(() => pair.A.Engine.cachedLockStepTurnCount != pair.B.Engine.cachedLockStepTurnCount, 120_000, "the two look-aheads to differ");
        AssertInStep(pair);
        pair.A.Leave();
        pair.Run(40);
        pair.B.Leave();
        // Nothing of the old match may reach the new links: a new connection would take the old
        // messages for its own. Between matches the room's sockets are read and such datagrams dropped.
        pair.Run(1_000);
        pair.A.DropWaitingDatagrams();
        pair.B.DropWaitingDatagrams();

        // The new match must start both devices from the same look-ahead; carrying over the
        // unequal old values would make them announce different turns. A is now the later one to
        // load, to vary the start as well.
        pair.A.NewMatch();
        pair.B.NewMatch();
        StartBoth(pair, loadA: 700, loadB: 200);
        pair.RunUntil(() => LastTurn(pair.A) >= 300 && LastTurn(pair.B) >= 300, 60_000, "300 turns of the rematch");
        // Turns 3 to 300 make 298 records.
        Assert.True(AssertInStep(pair) >= 298);
    }

    /// <summary>
    /// Each row must leave the counters alone: 100,000 was never announced, 0 lies before the first
    /// turn, 5 is finished by turn 20, two messages lack the payload their type calls for, and peer
    /// 77 is not in this match.
    /// </summary>
    public static TheoryData<string, Protocol.Message> StrayAcks => new()
    {
        { "a turn never announced", new Protocol.Message { MessageType = Protocol.MessageType.TurnAck, PeerId = LockStepPair.IdB, TurnAck = new Protocol.TurnAck { TurnNo = 100_000 } } },
        { "turn 0, before any", new Protocol.Message { MessageType = Protocol.MessageType.TurnAck, PeerId = LockStepPair.IdB, TurnAck = new Protocol.TurnAck { TurnNo = 0 } } },
        { "a turn already passed", new Protocol.Message { MessageType = Protocol.MessageType.TurnAck, PeerId = LockStepPair.IdB, TurnAck = new Protocol.TurnAck { TurnNo = 5 } } },
        { "no payload", new Protocol.Message { MessageType = Protocol.MessageType.TurnAck, PeerId = LockStepPair.IdB } },
        { "a TURN without payload", new Protocol.Message { MessageType = Protocol.MessageType.Turn, PeerId = LockStepPair.IdB } },
        { "a peer without a queue", new Protocol.Message { MessageType = Protocol.MessageType.TurnAck, PeerId = 77, TurnAck = new Protocol.TurnAck { TurnNo = 30 } } },
    };

    [Theory]
    [MemberData(nameof(StrayAcks))]
    public void An_unannounced_turn_ack_is_ignored_and_both_devices_stay_in_step(string name, Protocol.Message stray)
    {
        _ = name;
        var pair = new LockStepPair(Lan);
        StartBoth(pair);
        pair.RunUntil(() => LastTurn(pair.A) >= 20, 10_000, "turn 20");

        LockStepMgr a = pair.A.Engine;
        // The dictionaries are joined into text so that their contents are compared; the same
        // dictionary object would equal itself even after a change.
        var before = (a.selfNetworkAverage.Count, a.curSelfNetworkAverage.Count, a.peerNetworkAverage.Count, string.Join(",", a.nextTurnAckCounter), string.Join(",", a.nextTurnCounter));
        // Handed straight to the engine with no frame run in between, so any difference in the
        // counters comes from this message.
        a.OnMessageRecv(stray);
        Assert.Equal(before, (a.selfNetworkAverage.Count, a.curSelfNetworkAverage.Count, a.peerNetworkAverage.Count, string.Join(",", a.nextTurnAckCounter), string.Join(",", a.nextTurnCounter)));

        // A wrongly counted acknowledgement could also show up later, as a stall or a mismatch, so
        // the match has to go on to turn 300.
        pair.RunUntil(() => LastTurn(pair.A) >= 300 && LastTurn(pair.B) >= 300, 60_000, "turn 300");
        AssertInStep(pair);
    }

    [Fact]
    public void A_second_prepare_after_the_handshake_is_answered_and_changes_nothing_else()
    {
        var pair = new LockStepPair(Lan);
        StartBoth(pair);
        pair.Run(200);
        // Both counters count down with each message and stand at 0 once the single opponent has
        // prepared and answered.
        Assert.Equal((0, 0), (pair.B.Engine.prepareCounter, pair.B.Engine.prepareAckCounter));
        pair.A.Udp.BroadcastInTheRoom(new Protocol.Message { MessageType = Protocol.MessageType.Prepare, PeerId = LockStepPair.IdA });
        // The extra PREPARE takes B's prepareCounter from 0 to -1, and B's answer does the same to
        // A's prepareAckCounter. Neither value may restart or stop a running match.
        pair.RunUntil(() => pair.A.Engine.prepareAckCounter == -1, 2_000, "the answer");
        Assert.Equal(-1, pair.B.Engine.prepareCounter);
        Assert.True(pair.A.Engine.isStarted && pair.B.Engine.isStarted);
        pair.RunUntil(() => LastTurn(pair.A) >= 100 && LastTurn(pair.B) >= 100, 30_000, "turn 100");
        AssertInStep(pair);
    }

    [Fact]
    public void The_opponent_is_heard_from_every_endpoint_the_room_knows()
    {
        var pair = new LockStepPair(Lan);
        pair.A.Start(new UdpEndpoint("10.0.0.1", 7000), new UdpEndpoint("192.168.1.20", 40000));
        // The two endpoints passed to Start must be added to the address the pair itself uses, not
        // replace it; the third check covers that one.
        IReadOnlyList<System.Net.IPEndPoint> known = pair.A.Udp.GetPeer(LockStepPair.IdB)!.cfg.KnownEndpoints;
        Assert.Contains(LinkTestKit.Ep("10.0.0.1", 7000), known);
        Assert.Contains(LinkTestKit.Ep("192.168.1.20", 40000), known);
        Assert.Contains(LinkTestKit.Ep("127.0.0.1", pair.B.Udp.GetUdpClient().LocalPort), known);
    }

    [Fact]
    public void Each_simulation_turn_gets_one_log_entry_and_none_once_the_match_is_over()
    {
        var pair = new LockStepPair(Lan);
        LogMgr log = new GameObject("LogMgr").AddComponent<LogMgr>();
        // Attached before the start, so that the log is named at match start and has an entry from
        // turn 3 on.
        pair.A.Engine.MatchLog = () => log;
        StartBoth(pair);
        // The name begins with both ids in ascending order, 12 before 900, and ends with the id of
        // the device that writes it.
        Assert.StartsWith("12_900_", log.LogName);
        Assert.EndsWith("_900.log", log.LogName);
        pair.RunUntil(() => LastTurn(pair.A) >= 30, 10_000, "turn 30");
        pair.A.Match.IsMatchOver = true;
        int turnsAtEnd = pair.A.Match.Turns.Count;
        pair.Run(1_000);

        Assert.True(pair.A.Match.Turns.Count > turnsAtEnd + 5, "turns go on after the match is over");
        // The second argument of Range is a count: 28 recorded turns give 3 to 30. Turns run after
        // the match is over must add neither an input nor a state entry.
        Assert.Equal(Enumerable.Range(3, turnsAtEnd).Select(t => (uint)t), log.PbLog!.Inputs.Select(i => i.TurnId));
        Assert.Equal(log.PbLog.Inputs.Select(i => i.TurnId), log.PbLog.States.Select(s => s.TurnId));
    }

    [Fact]
    public void A_device_still_loading_answers_the_announcements_of_its_loaded_opponent()
    {
        var pair = new LockStepPair(Lan);
        StartBoth(pair, loadA: 100, loadB: null);
        pair.Run(200);
        // A announced turns 2, 3 and 4 and has their acknowledgements; it waits at turn 2 for B's TURN 3.
        Assert.Equal(2u, pair.A.Engine.lockStepTurnID);
        // A value of 0 means that no acknowledgement is outstanding for that turn. B's answers got
        // there although B is still loading and, as checked next, has not run a game turn.
        Assert.Equal(new uint[] { 2, 3, 4 }, pair.A.Engine.nextTurnAckCounter.Where(kv => kv.Value == 0).Select(kv => kv.Key).Order());
        Assert.Equal(0, pair.B.Match.GameTurns);
    }

    [Fact]
    public void A_device_that_loads_long_after_its_opponent_does_not_take_its_own_loading_for_silence()
    {
        var pair = new LockStepPair(Lan);
        UIWindowManager windows = new GameObject("UIManage").AddComponent<UIWindowManager>();
        windows.Factories[EWindowID.EWindowOpponentOffline] = () => new GameObject("offline").AddComponent<UIPopupWindow>();
        pair.A.Engine.Windows = () => windows;
        bool everBlocked = false;
        // Sampled on each tick, because a flag raised only briefly would be gone by the time of
        // the final check.
        pair.OnTick = p => everBlocked |= p.A.Session.UdpBlocked;
        // B is built at once and waits at turn 2; A takes 8 s to build its match.
        StartBoth(pair, loadA: 8_000, loadB: null);
        pair.B.Match.IsMatchLoaded = true;
        pair.RunUntil(() => LastTurn(pair.A) >= 50, 20_000, "turn 50");

        Assert.False(everBlocked);
        Assert.False(windows.IsShown(EWindowID.EWindowOpponentOffline));
        AssertInStep(pair);
    }

    [Fact]
    public void The_loaded_device_flags_silence_while_its_opponent_is_still_loading_after_5_s()
    {
        // What the silence rule means at a match start: a device still loading sends nothing of its
        // own (it only answers announcements), so its loaded opponent shows the offline popup's
        // unstable-link notice until the other device's first turn arrives.
        var pair = new LockStepPair(Lan);
        StartBoth(pair, loadA: 100, loadB: null);
        // 5,500 ms leaves some room above the limit for B's last acknowledgements, which still
        // arrive after A has loaded and restart the count.
        pair.Run(5_500);
        Assert.True(pair.A.Session.UdpBlocked);
        pair.B.Match.IsMatchLoaded = true;
        pair.RunUntil(() => !pair.A.Session.UdpBlocked, 1_000, "the flag to clear");
        pair.RunUntil(() => LastTurn(pair.A) >= 20 && LastTurn(pair.B) >= 20, 5_000, "turn 20");
        AssertInStep(pair);
    }

    [Fact]
    public void As_a_component_it_steps_with_the_engine_frames_and_measures_silence_on_the_engine_clock()
    {
        // A frame of 1/32 s is exact in binary, so 32 frames are precisely one second on the
        // engine clock.
        var host = new EngineHost(new ManualClock(1.0 / 32.0));
        var session = new GameObject("GameMgr").AddComponent<GameMgr>();
        LockStepMgr engine = new GameObject("Main").AddComponent<LockStepMgr>();
        engine.MatchLog = () => null;
        engine.Session = () => session;
        engine.Windows = () => null;
        engine.Reset();
        var match = new FakeTurnMatch(1) { IsMatchLoaded = true };
        engine.Host = match;
        engine.gameTurnInterval = 15;
        engine.peerIds.Add(2);
        // The peer and its message queue are set up by hand here, because no room start or
        // handshake runs in this test.
        engine.receivedPlayerMessageMap[2] = new Queue<Protocol.Message>();
        engine.isStarted = true;

        host.RunFrames(32);
        // Turns 1 and 2 need nobody; then the engine waits for turn 3 and its slots are lost.
        Assert.Equal((2u, 8), (engine.lockStepTurnID, match.GameTurns));
        Assert.False(session.UdpBlocked);
        // Six seconds have now passed without a message. A PING carries no turn, yet receiving it
        // ends the silence, and the flag clears when the next frame runs.
        host.RunFrames(32 * 5);
        Assert.True(session.UdpBlocked);
        engine.OnMessageRecv(new Protocol.Message { MessageType = Protocol.MessageType.Ping, PeerId = 2 });
        host.RunFrames(1);
        Assert.False(session.UdpBlocked);
    }
}
