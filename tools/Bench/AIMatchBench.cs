using System.Diagnostics;
using Engine;
using Tennis;

namespace Bench;

/// <summary>
/// The computer opponent against a scripted own side for whole matches of the first tournament's settings, under
/// the offline driver on a manual clock: simulated game time over wall time (target 2000x on one core) and the bytes
/// allocated per lockstep turn after the first match's warm-up, once with the engine's whole frame loop (one lockstep
/// turn per frame, every manager of the game updated) and once with the driver stepped alone.
/// </summary>
public static class AIMatchBench
{
    private const int Matches = 5;

    private static double DriverRatio;

    public static void Run()
    {
        bool logging = Log.Enabled;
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
            Log.Enabled = false;

            PlayMatch(host, 1); // warm-up: JIT, tables, pools
            long turns = 0;
            long allocated = 0;
            var watch = new Stopwatch();
            for (int m = 0; m < Matches; m++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Start();
                turns += PlayMatch(host, 100 + m);
                watch.Stop();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            long aiBytes = AITickBytes(host);
            long driverBytes = DriverTurnBytes(host);
            double simulated = turns * App.LockStepMgr!.LockStepTurnInterval / 1000.0;
            Console.WriteLine($"AI vs scripted      {Matches} matches, {turns} lockstep turns, {simulated:F0} s simulated in {watch.Elapsed.TotalSeconds:F3} s wall: " +
                $"{simulated / watch.Elapsed.TotalSeconds:F0}x real time, {(double)allocated / turns:F0} bytes/turn (frame loop and match set-up included); " +
                $"the offline driver's turns alone {DriverRatio:F0}x and {driverBytes} bytes/turn, the AI's tick and fold {aiBytes} bytes/turn");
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

    /// <summary>Whole matches driven through the offline driver without the engine's frame loop: the simulation's own speed.</summary>
    private static long DriverTurnBytes(EngineHost host)
    {
        long turns = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int m = 0; m < Matches; m++)
        {
            turns += PlayMatch(host, 200 + m, framed: false);
        }
        watch.Stop();
        DriverRatio = turns * 0.1 / watch.Elapsed.TotalSeconds;
        return (GC.GetAllocatedBytesForCurrentThread() - before) / Math.Max(1, turns);
    }

    private static long PlayMatch(EngineHost host, int seed, long stopAfterTurns = long.MaxValue, bool framed = true)
    {
        App.SetRandomSeed(seed);
        GameMgr game = App.GameMgr!;
        game.TournamentId = 1;
        int robot = App.GDSMgr!.GetGDSObj<TournamentGDSData>().GetData(1)?.AI_ID ?? 1;
        game.Room = new MatchRoom { m_FirstServer = 1, m_RobotId = robot };
        game.Room.m_OpponentInfo.m_bIsRobot = true;
        game.Room.m_OpponentInfo.m_AISettingId = robot;
        App.LockStepMgr!.Reset();
        Match match = Match.Instance;
        match.Init(new MatchLogicFSMStartPara(true, 1, 2, "0,0,0,0", 0, 10, 0));
        match.StartMatch();
        match.InputMgr!.JoyStick = new JoyStickController();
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
            }
            if (clock.LockStepTurnID > id)
            {
                turns += clock.LockStepTurnID - id;
            }
        }
        if (stopAfterTurns == long.MaxValue)
        {
            EndMatch(host, match);
        }
        return turns;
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
