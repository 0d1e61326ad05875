using System.Diagnostics;
using Engine;
using Tennis;

namespace Bench;

/// <summary>
/// The computer opponent against a scripted own side for whole matches of the first tournament's settings, under
/// the offline driver on a manual clock, pinned to one core: simulated game time over wall time (target 50,000x) and
/// the bytes allocated per lockstep turn, after a warm-up until two rounds agree. Measured once with the
/// engine's whole frame loop (one lockstep turn per frame, every manager of the game updated) and once with the
/// driver stepped alone; each figure is the median of several rounds of matches.
/// </summary>
public static class AIMatchBench
{
    private const int Rounds = 5;
    private const int MatchesPerRound = 4;

    public static void Run()
    {
        bool logging = Log.Enabled;
        bool pinned = Measure.PinToOneCore();
        string data = Path.Combine(Path.GetTempPath(), "tennis-aibench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            EngineEnv.PersistentDataPath = data;
            KeyValueSettings.Shared = new KeyValueSettings(Path.Combine(data, "settings.json"));
            var clock = new ManualClock(0.1);
            var host = new EngineHost(clock);
            App.Start();
            host.RunUntil(() => App.GDSMgr!.LoadedTableCount >= 23, 200);
            // No login follows here, so the start-up's loading window would stay up and its spinner and scene task run
            // in every measured frame; the game has closed it long before a match. Its close fades out and lets the
            // window go a second later, so the frames run until it is gone.
            App.UIWindowManager!.CloseWindow(EWindowID.EWindowLoading);
            if (!host.RunUntil(() => App.UIWindowManager.GetWindowByID(EWindowID.EWindowLoading) == null, 100))
            {
                throw new InvalidOperationException("the start-up's loading window did not go");
            }
            // The bench builds each court itself. Marked as on the court already, the match's start does not switch
            // to the game's own court scene as well, which loads in the background, shows a loading window over the
            // matches and, once built, starts a second match over the bench's.
            App.SceneMgr!.CurrentSceneType = ESceneType.SCENE_GAME;
            // No statistics service answers here. Each match's end posts its statistics on the thread pool, whose threads
            // share the bench's one core, and the refused connect and its exception cost about half a millisecond a match
            // there: work of a missing server, not of the match. An empty address makes the post end at once.
            Config.Settings.release.logServerUrl = "";
            Config.Settings.debug.logServerUrl = "";
            Log.Enabled = false;

            if (int.TryParse(Environment.GetEnvironmentVariable("BENCH_SETUP"), out int setUps) && setUps > 0)
            {
                SetUpOnly(host, setUps);
                return;
            }
            if (Measure.FixedWork > 0)
            {
                // BENCH_DIGEST=1: folds every lockstep turn's state hash into one digest, so a change meant to keep every
                // computed value can be checked against the build before it over whole matches.
                s_digestOn = Environment.GetEnvironmentVariable("BENCH_DIGEST") == "1";
                // BENCH_DRIVER=1: the offline driver's turns alone, without the frame loop.
                bool framedWork = Environment.GetEnvironmentVariable("BENCH_DRIVER") != "1";
                long fixedTurns = 0;
                for (int m = 0; m < Measure.FixedWork; m++)
                {
                    fixedTurns += PlayMatch(host, 1000 + m, framed: framedWork);
                }
                Console.WriteLine($"AI vs scripted      {Measure.FixedWork} matches{(framedWork ? "" : ", driver alone")}, {fixedTurns} lockstep turns (fixed work, untimed)" +
                    (s_digestOn ? $", state digest {s_digest:x16}" : ""));
                return;
            }
            // The warm-up's length depends on the machine; the measured matches are the same ones on every run.
            Measure.WarmUpUntilSteady(() =>
            {
                // The same two matches each round, so rounds are comparable.
                PlayMatch(host, 1);
                PlayMatch(host, 2);
            }, 2.0);
            Result framed = MeasureRounds(host, true, 1000);
            Measure.WarmUpUntilSteady(() => PlayMatch(host, 3, framed: false), 0.5);
            Result alone = MeasureRounds(host, false, 2000);
            long aiBytes = AITickBytes(host);
            Console.WriteLine($"AI vs scripted      {(pinned ? "one core" : "cores not pinned")}, {Rounds} rounds of {MatchesPerRound} matches, " +
                $"{framed.Turns} lockstep turns, {framed.SimulatedSeconds:F0} s simulated: {Measure.Spread(framed.Ratios)}x real time " +
                $"(median {1e6 * App.LockStepMgr!.LockStepTurnInterval / 1000.0 / framed.Ratio:F2} us a turn), " +
                $"{framed.BytesPerTurn:F0} bytes/turn with match set-up, {framed.InPlayBytesPerTurn:F0} in play; " +
                $"the offline driver's turns alone {Measure.Spread(alone.Ratios)}x, {alone.BytesPerTurn:F0} and {alone.InPlayBytesPerTurn:F0} bytes/turn; " +
                $"of a turn in play, the two sides' input records {InputRecordBytes} and the action list {ActionListBytes}, the AI's tick and fold {aiBytes}; " +
                $"a match's set-up (court, init, start) framed {framed.SetUp}, driver alone {alone.SetUp}; its teardown {framed.TearDown} and {alone.TearDown}");
        }
        finally
        {
            Log.Enabled = logging;
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static object? s_sink;
    private static bool s_digestOn;
    private static ulong s_digest = 0xCBF29CE484222325UL;

    /// <summary>Heap bytes of the two sides' action records of one turn.</summary>
    private static long InputRecordBytes
    {
        get
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            s_sink = new LockStepAction();
            s_sink = new LockStepAction();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    /// <summary>Heap bytes of the driver's list of a turn's actions.</summary>
    private static long ActionListBytes
    {
        get
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            s_sink = new List<ILockStepAction>(2);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    private readonly record struct Result(long Turns, double SimulatedSeconds, double Ratio, List<double> Ratios, double BytesPerTurn, double InPlayBytesPerTurn,
        string SetUp, string TearDown);

    /// <summary>One phase of every measured match (its set-up or its teardown): median wall time and mean bytes a match.</summary>
    private sealed class PhaseCost
    {
        private readonly List<double> _ms = new();
        private long _bytes;

        public void Add(long ticks, long bytes)
        {
            _ms.Add(ticks * 1000.0 / Stopwatch.Frequency);
            _bytes += bytes;
        }

        public void Clear()
        {
            _ms.Clear();
            _bytes = 0;
        }

        public override string ToString() =>
            $"{Measure.Median(_ms).ToString("F2", System.Globalization.CultureInfo.InvariantCulture)} ms and {_bytes / Math.Max(1, _ms.Count) / 1024} kB";
    }

    // The court's load, the match's init and start up to its first turn.
    private static readonly PhaseCost s_setUp = new();

    // The room's teardown and the frame that destroys what it dropped.
    private static readonly PhaseCost s_tearDown = new();

    private static Result MeasureRounds(EngineHost host, bool framed, int seed)
    {
        double turnSeconds = App.LockStepMgr!.LockStepTurnInterval / 1000.0;
        var ratios = new List<double>();
        s_inPlayBytes = 0;
        s_inPlayTurns = 0;
        s_setUp.Clear();
        s_tearDown.Clear();
        long turns = 0;
        long allocated = 0;
        for (int r = 0; r < Rounds; r++)
        {
            long roundTurns = 0;
            var watch = new Stopwatch();
            for (int m = 0; m < MatchesPerRound; m++)
            {
                int matchSeed = seed++;
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Start();
                roundTurns += PlayMatch(host, matchSeed, framed: framed);
                watch.Stop();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            ratios.Add(roundTurns * turnSeconds / watch.Elapsed.TotalSeconds);
            turns += roundTurns;
        }
        return new Result(turns, turns * turnSeconds, Measure.Median(ratios), ratios, (double)allocated / Math.Max(1, turns),
            (double)s_inPlayBytes / Math.Max(1, s_inPlayTurns), s_setUp.ToString(), s_tearDown.ToString());
    }

    /// <summary>Bytes one tree tick and one fold allocate, in a rally of a running match.</summary>
    private static long AITickBytes(EngineHost host)
    {
        PlayMatch(host, 7, stopAfterTurns: 400);
        AIMgr ai = App.AIMgr!;
        const int n = 2000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            ai.DoLockStepTurn();
            ai.GenerateLockStepAction();
        }
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / n;
        EndMatch(host, Match.Current!);
        return bytes;
    }

    // Turns from this one to the match's end count as in play: no set-up, no warm-up of the match's own objects.
    private const long InPlayFrom = 100;

    // Driver steps of 0.1 s between the driver-alone loop's endings of the views' tweens: a simulated second. Counted by
    // step, not by turn, as a step may move the turn count by none or by two.
    private const long TweenEndTurns = 10;
    private static long s_inPlayBytes;
    private static long s_inPlayTurns;

    private static long PlayMatch(EngineHost host, int seed, long stopAfterTurns = long.MaxValue, bool framed = true)
    {
        App.SetRandomSeed(seed);
        GameMgr game = App.GameMgr!;
        game.TournamentId = 1;
        int robot = App.GDSMgr!.GetGDSObj<TournamentGDSData>().GetData(1)?.AI_ID ?? 1;
        game.Room = new MatchRoom { m_FirstServer = 1, m_RobotId = robot };
        game.Room.m_OpponentInfo.m_bIsRobot = true;
        game.Room.m_OpponentInfo.m_AISettingId = robot;
        long setUpBytes = GC.GetAllocatedBytesForCurrentThread();
        long setUpTicks = Stopwatch.GetTimestamp();
        App.LockStepMgr!.Reset();
        LoadCourt(host);
        Match match = Match.Instance;
        match.Init(new MatchLogicFSMStartPara(true, 1, 2, "0,0,0,0", 0, 10, 0));
        match.StartMatch();
        match.InputMgr!.JoyStick = new JoyStickController();
        s_setUp.Add(Stopwatch.GetTimestamp() - setUpTicks, GC.GetAllocatedBytesForCurrentThread() - setUpBytes);
        var script = new SeededRandom(seed);
        Character own = match.CharacterMgr!.GetPlayerById(1)!;
        int serveWait = -1;
        long turns = 0;
        float simulatedSeconds = 0f;
        if (App.AIMgr!.GetAIInfo()?.bt?.Tree is { } tree)
        {
            tree.Clock = framed ? null : () => simulatedSeconds;
        }
        LockStepMgr clock = App.LockStepMgr!;
        long inPlayBefore = 0;
        long driverSteps = 0;
        while (!match.MatchEnded && turns < 100_000 && turns < stopAfterTurns)
        {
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
            if (turns == InPlayFrom)
            {
                inPlayBefore = GC.GetAllocatedBytesForCurrentThread();
            }
            uint id = clock.LockStepTurnID;
            if (framed)
            {
                host.RunFrames(1);
            }
            else
            {
                // The driver alone, with the AI's reaction clock on simulated time instead of frame time.
                simulatedSeconds += 0.1f;
                App.LocalRelayMgr!.AdvanceMicroseconds(100_000);
                // No frame runs the views' tweens out between the turns, as the game's frames do; left, they pile up
                // through the match and every kill and every pooled tween's rent walks them all. They are ended once a
                // simulated second instead, about when a frame would have run them out: the views end most of their own
                // before that, so at most a handful are left, as many as the frames hold; ended every turn, the ending's
                // cost counted in the driver's figure, a frame's work rather than the driver's.
                if (++driverSteps % TweenEndTurns == 0)
                {
                    Engine.Tweening.Tweens.KillAll();
                }
            }
            if (clock.LockStepTurnID > id)
            {
                turns += clock.LockStepTurnID - id;
                if (s_digestOn)
                {
                    s_digest = (s_digest ^ match.ComputeHash()) * 0x100000001B3UL;
                }
            }
        }
        if (turns > InPlayFrom)
        {
            s_inPlayBytes += GC.GetAllocatedBytesForCurrentThread() - inPlayBefore;
            s_inPlayTurns += turns - InPlayFrom;
        }
        if (stopAfterTurns == long.MaxValue)
        {
            long tearDownBytes = GC.GetAllocatedBytesForCurrentThread();
            long tearDownTicks = Stopwatch.GetTimestamp();
            EndMatch(host, match);
            s_tearDown.Add(Stopwatch.GetTimestamp() - tearDownTicks, GC.GetAllocatedBytesForCurrentThread() - tearDownBytes);
        }
        return turns;
    }

    /// <summary>
    /// BENCH_SETUP=N: N matches of their set-up, ten turns and their teardown alone, after as many to warm up, so the
    /// per-match work is timed (and profiled) without the match around it; the median of each phase and the bytes.
    /// </summary>
    private static void SetUpOnly(EngineHost host, int matches)
    {
        for (int m = 0; m < matches; m++)
        {
            PlayMatch(host, 1 + m % 4, stopAfterTurns: 10);
            EndMatch(host, Match.Current!);
        }
        s_setUp.Clear();
        s_tearDown.Clear();
        var watch = Stopwatch.StartNew();
        for (int m = 0; m < matches; m++)
        {
            PlayMatch(host, 1 + m % 4, stopAfterTurns: 10);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long ticks = Stopwatch.GetTimestamp();
            EndMatch(host, Match.Current!);
            s_tearDown.Add(Stopwatch.GetTimestamp() - ticks, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        Console.WriteLine($"AI vs scripted      {matches} set-ups and teardowns with ten turns between, {watch.Elapsed.TotalMilliseconds / matches:F3} ms each in all: " +
            $"set-up {s_setUp}, teardown {s_tearDown}");
    }

    private const string BenchCourt = "bench-court";

    /// <summary>
    /// Each match on a fresh court scene, as the game's switch to the court gives it: the scene change drops the
    /// last match's ball and floating HUD, which otherwise pile up from match to match and slow every scene walk.
    /// The court is the first tournament's, built without its bootstrap, which would start a match of its own.
    /// </summary>
    private static void LoadCourt(EngineHost host)
    {
        if (!host.Scenes.IsRegistered(BenchCourt))
        {
            string scene = App.GDSMgr!.GetGDSObj<TournamentGDSData>().GetSceneNameById(1);
            string path = Path.Combine(EngineEnv.StreamingAssetsPath, "Android", "court0" + scene[^1], scene + ".tpl.json");
            Engine.Resources.ObjectTemplate template = Engine.Resources.ObjectTemplate.Parse(scene, File.ReadAllText(path));
            host.Scenes.Register(BenchCourt, _ =>
            {
                GameObject court = template.Instantiate() ?? throw new InvalidOperationException("court " + scene + " did not build");
                GameObject.DestroyImmediate(court.Transform.Find("SceneLogic")!.GameObject);
            });
        }
        host.Scenes.LoadScene(BenchCourt);
    }

    private static void EndMatch(EngineHost host, Match match)
    {
        App.LocalRelayMgr!.EndGame();
        App.LocalRelayMgr.Reset();
        App.AIMgr!.ClearAI();
        match.OnMatchEnd();
        match.ClearMatch();
        host.RunFrames(1);
    }
}
