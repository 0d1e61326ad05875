/*
 * Feeds frame time into a LocalRelayMgr joined to a real LockStepMgr and a fake host, and checks
 * which game turns and lockstep turns come out. Start builds the three, resets driver and clock
 * and starts the driver; a test then advances time in microseconds or seconds and reads the host's
 * lists and the driver's left-over milliseconds. A driver that has been started needs a Reset
 * before it is started again.
 */
namespace Tennis.Tests.match;

public class LocalRelayMgrTests
{
    /// <summary>
    /// Records what the driver asks for instead of running a match. Replay actions carry TouchType
    /// 99 while the generated ones leave it at 0, so a test can tell which source the driver used.
    /// </summary>
    private sealed class FakeHost : ILocalRelayHost
    {
        public bool IsMatchLoaded { get; set; } = true;
        public bool IsPlayback { get; set; }
        public uint SelfId;
        public uint OpponentId;
        public readonly List<(uint[] Peers, uint Count, uint Turn)> LockStepTurns = new();
        public readonly List<uint> GameTurns = new();
        public int AiTicks;
        public List<uint>? LoggedPeers;
        public List<ILockStepAction> LastActions = new();

        public ILockStepAction GetReplayLockStepAction(uint peerId) => new LockStepAction { PeerId = peerId, TouchType = 99 };
        public ILockStepAction GenerateAIAction() => new LockStepAction { PeerId = OpponentId };
        public ILockStepAction GenerateSelfAction() => new LockStepAction { PeerId = SelfId };
        public void AIDoLockStepTurn() => AiTicks++;
        public void AIDoGameTurnAction() { }
        public void DoLockStepTurnAction(List<ILockStepAction> actions, uint gameTurnCount, uint lockStepTurn)
        {
            // The list is kept by reference for checks on the action objects, while the peer ids
            // are copied to an array in the order received, so each recorded turn keeps its own
            // order.
            LastActions = actions;
            LockStepTurns.Add((actions.Select(a => a.GetPeerId()).ToArray(), gameTurnCount, lockStepTurn));
        }
        public void DoGameTurnAction(uint gameFrameTurn) => GameTurns.Add(gameFrameTurn);
        public void StartLog(List<uint> peerIds, uint selfPeerId) => LoggedPeers = peerIds;
    }

    /// <summary>
    /// The clock and host are attached before StartMgr, because starting writes the turn lengths
    /// and peers to the clock and hands the sorted peer list to the host. Both resets come first so
    /// that they do not wipe those values.
    /// </summary>
    private static (LocalRelayMgr Driver, LockStepMgr Clock, FakeHost Host) Start(uint self, uint opponent, uint turnsPerSecond)
    {
        var clock = new LockStepMgr();
        var host = new FakeHost { SelfId = self, OpponentId = opponent };
        var driver = new LocalRelayMgr { LockStep = clock, Host = host };
        driver.Reset();
        clock.Reset();
        driver.StartMgr(self, opponent, turnsPerSecond, 0);
        return (driver, clock, host);
    }

    /// <summary>
    /// A lockstep turn is four game turns, so its length follows from the rounded game turn. At 16
    /// turns per second 1000 / 16 / 4 is cut to 15 ms, and 4 x 15 gives 60 ms rather than 62.5.
    /// </summary>
    [Theory]
    [InlineData(10u, 25u, 100u)]
    [InlineData(16u, 15u, 60u)]
    public void Turn_lengths_are_integer_divisions(uint turnsPerSecond, uint gameTurn, uint lockStepTurn)
    {
        var (driver, clock, _) = Start(1, 2, turnsPerSecond);
        Assert.Equal(gameTurn, driver.gameTurnInterval);
        Assert.Equal(gameTurn, clock.GameTurnInterval);
        Assert.Equal(4u, clock.GameTurnCountPerLockStepTurn);
        Assert.Equal(lockStepTurn, clock.LockStepTurnInterval);
        Assert.Equal(1u, clock.SelfPeerId);
        Assert.Equal([2u], clock.PeerIds);
        Assert.True(driver.isStarted);
    }

    /// <summary>
    /// A game turn runs while the stored milliseconds are greater than its length, not equal to it.
    /// A 100 ms frame goes 100, 75, 50, 25 and stops after three turns; 61 ms at 15 ms a turn goes
    /// 61, 46, 31, 16, 1 and runs four.
    /// </summary>
    public static TheoryData<string, uint, long[], int, long> FrameCases => new()
    {
        // name, turns per second, frame lengths in microseconds, game turns run, milliseconds left
        { "exactly one game turn runs nothing (strict test)", 10u, [25_000], 0, 25 },
        { "one more millisecond runs it", 10u, [25_000, 1_000], 1, 1 },
        { "100 ms frame runs three and leaves 25", 10u, [100_000], 3, 25 },
        { "sub-millisecond remainders carry", 10u, [25_400, 400, 400], 1, 1 },
        { "16 per second: 61 ms runs four game turns", 16u, [61_000], 4, 1 },
        { "half milliseconds carry instead of rounding", 10u, [12_500, 12_500, 500, 500], 1, 1 },
    };

    [Theory]
    [MemberData(nameof(FrameCases))]
    public void Frame_time_runs_game_turns(string name, uint turnsPerSecond, long[] frames, int gameTurns, long left)
    {
        // The name labels the row in the test output and takes no part in the timing check.
        Assert.NotEmpty(name);
        var (driver, _, host) = Start(1, 2, turnsPerSecond);
        foreach (long micros in frames)
        {
            driver.AdvanceMicroseconds(micros);
        }
        Assert.Equal(gameTurns, host.GameTurns.Count);
        Assert.Equal(left, driver.accumilatedTime);
    }

    [Fact]
    public void At_the_300_fps_cap_a_second_of_frames_is_a_second_of_turns()
    {
        var (driver, _, host) = Start(1, 2, 10);
        for (int i = 0; i < 300; i++)
        {
            driver.AdvanceFrame(1f / 300f);
        }
        // Time already turned into game turns plus the whole milliseconds still waiting. A frame
        // cut to 3333 microseconds adds up to 999.9 ms over 300 frames, which is why 999 is
        // accepted.
        long spent = host.GameTurns.Count * 25L + driver.accumilatedTime;
        // Rounding each 3.33 ms frame to 3 ms would give 900 ms.
        Assert.InRange(spent, 999, 1000);
    }

    [Fact]
    public void First_lockstep_turn_has_id_1_and_four_game_turns()
    {
        var (driver, clock, host) = Start(1, 2, 10);
        driver.AdvanceMicroseconds(26_000);
        Assert.Single(host.LockStepTurns);
        Assert.Equal((1u, 4u), (host.LockStepTurns[0].Turn, host.LockStepTurns[0].Count));
        Assert.Equal(1u, clock.LockStepTurnID);
        Assert.Equal(1, host.AiTicks);

        // The 1 ms left from the first step makes 101 ms, enough for four more game turns: indexes
        // 1, 2 and 3 finish the first lockstep turn, and index 0 opens the second.
        driver.AdvanceMicroseconds(100_000);
        Assert.Equal(2, host.LockStepTurns.Count);
        Assert.Equal(2u, clock.LockStepTurnID);
        Assert.Equal([0u, 1u, 2u, 3u, 0u], host.GameTurns);
    }

    /// <summary>
    /// The order depends on the ids and not on who is the own player: self 7 against opponent 3
    /// gives 3, 7.
    /// </summary>
    [Theory]
    [InlineData(7u, 3u, new uint[] { 3, 7 })]
    [InlineData(1u, 2u, new uint[] { 1, 2 })]
    [InlineData(2u, 1u, new uint[] { 1, 2 })]
    public void Actions_go_in_ascending_peer_order(uint self, uint opponent, uint[] order)
    {
        var (driver, _, host) = Start(self, opponent, 10);
        driver.AdvanceMicroseconds(26_000);
        Assert.Equal(order, host.LockStepTurns[0].Peers);
    }

    [Fact]
    public void Before_the_match_is_built_time_is_spent_without_turns()
    {
        var (driver, _, host) = Start(1, 2, 10);
        host.IsMatchLoaded = false;
        driver.currentGameFrame = 2;
        // Eight game turns: the left-over index runs out to 0 and then stays there.
        driver.AdvanceMicroseconds(201_000);
        Assert.Empty(host.LockStepTurns);
        Assert.Empty(host.GameTurns);
        Assert.Equal(0u, driver.currentGameFrame);
        Assert.Equal(0u, driver.lockStepTurnID);
        Assert.Equal(1, driver.accumilatedTime);

        // Once built, the very next game turn starts a lockstep turn.
        host.IsMatchLoaded = true;
        // 201 ms less eight turns of 25 left 1 ms, so this step reaches 26 ms, just past the
        // strict limit, and runs a single game turn.
        driver.AdvanceMicroseconds(25_000);
        Assert.Single(host.LockStepTurns);
        Assert.Equal([0u], host.GameTurns);
    }

    [Fact]
    public void During_a_replay_both_actions_come_from_the_recording()
    {
        var (driver, _, host) = Start(1, 2, 10);
        host.IsPlayback = true;
        driver.AdvanceMicroseconds(26_000);
        Assert.Equal([1u, 2u], host.LockStepTurns[0].Peers);
        Assert.All(host.LastActions, a => Assert.Equal(99u, ((LockStepAction)a).TouchType));
    }

    [Fact]
    public void Stopped_driver_does_nothing_and_log_starts_with_sorted_peers()
    {
        var (driver, _, host) = Start(5, 2, 10);
        Assert.Equal([2u, 5u], host.LoggedPeers);
        driver.PauseGame();
        driver.AdvanceMicroseconds(1_000_000);
        Assert.Empty(host.GameTurns);
        driver.ResumeGame();
        // Time offered during the pause must be dropped, not stored. Had the paused second been
        // kept, 1026 ms would now run 41 game turns instead of one.
        driver.AdvanceMicroseconds(26_000);
        Assert.Single(host.GameTurns);
    }

    /// <summary>
    /// StartMgr registers the opponent again, and the second registration of the same id throws.
    /// The driver's Reset alone has to remove it, since the clock is not reset here by hand.
    /// </summary>
    [Fact]
    public void Starting_twice_without_a_reset_fails_on_the_duplicate_opponent()
    {
        var (driver, _, _) = Start(1, 2, 10);
        Assert.Throws<ArgumentException>(() => driver.StartMgr(1, 2, 10, 0));
        driver.Reset();
        driver.StartMgr(1, 2, 16, 0);
        Assert.Equal(15u, driver.gameTurnInterval);
    }
}
