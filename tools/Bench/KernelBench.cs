using System.Diagnostics;
using Tennis;

namespace Bench;

/// <summary>
/// The deterministic kernels: rounds of 1,000,000 ball-flight steps and movement steps after a warm-up until two
/// rounds agree, with min, median and max of the time and the bytes allocated per step (the target is zero).
/// </summary>
public static class KernelBench
{
    private const int Steps = 1_000_000;

    public static void Run()
    {
        bool logging = Engine.Log.Enabled;
        Engine.Log.Enabled = false;
        Report("ball flight steps", BallSteps);
        Report("movement steps", MovementSteps);
        Engine.Log.Enabled = logging;
    }

    private const int Rounds = 7;

    private static void Report(string name, Func<int, long> body)
    {
        // A fixed warm-up count met code still in its first tier; rounds until two agree do not.
        Measure.WarmUpUntilSteady(() => body(Steps / 10));
        var nanos = new List<double>();
        long allocated = 0;
        long checksum = 0;
        for (int r = 0; r < Rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            checksum = body(Steps);
            watch.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            nanos.Add(watch.Elapsed.TotalMilliseconds * 1_000_000.0 / Steps);
        }
        Console.WriteLine($"{name,-20} {Rounds} rounds of {Steps}: {Measure.Spread(nanos, "F1")} ns/step  " +
            $"{(double)allocated / (Rounds * (long)Steps):F3} bytes/step  (checksum {checksum})");
    }

    private static long BallSteps(int steps)
    {
        var physics = new PhysicsSettingGDSData { gravity = -9.8f, scroll_accl = -2f };
        var clock = new LockStepMgr { gameTurnInterval = 25, gameTurnCountPerLockStepTurn = 4 };
        var ball = new BallSnap(physics, clock);
        long checksum = 0;
        for (int i = 0; i < steps; i++)
        {
            // A fresh serve-like launch every 40 steps covers flight, bounces and rolling.
            if (i % 40 == 0)
            {
                ball.pos = new FixedVector3(new FixedPoint(i % 7), new FixedPoint(2.5f), -11);
                ball.vel = new FixedVector3(-1, new FixedPoint(-1.5f), new FixedPoint(25 + i % 5));
                ball.accl = new FixedVector3(0, -2, -1);
                ball.bounceAngle = 12;
                ball.bounceAtten = new FixedPoint(0.75f);
                ball.bounceTimes = 0;
                ball.isPassingNet = i % 80 == 0;
            }
            ball.DoLockStepTurnAction();
            checksum += ball.pos.z.RawValue >> 20;
        }
        return checksum;
    }

    private static long MovementSteps(int steps)
    {
        var table = new CharacterAttributeGDSData { run_accelerate_time = 300, run_brake_time = 200, turnback_brake_time = 200, turnback_accelerate_time = 300 };
        var east = new FixedVector2(1, 0);
        var west = new FixedVector2(-1, 0);
        E_MoveState state = E_MoveState.Accelerating;
        FixedVector2 dir = east;
        FixedPoint factor = FixedPoint.Zero;
        FixedPoint speed = 5;
        int time = 0;
        long checksum = 0;
        for (int i = 0; i < steps; i++)
        {
            if (i % 10 == 0)
            {
                state = (E_MoveState)(1 + i / 10 % 4);
                time = 0;
                factor = FixedPoint.Half;
            }
            FixedVector2 target = i % 20 < 10 ? east : west;
            FixedVector2 d = MoveCharacterCalculator.CalculateCharacterMove(ref state, ref dir, ref factor, target, speed, ref time, 25, table);
            checksum += d.x.ToInt();
            if (i % 100 == 0)
            {
                checksum += MoveCharacterCalculator.GetTimeNeededForMove(speed, factor, dir, new FixedVector2(3, 4), table).RawValue >> 24;
            }
        }
        return checksum;
    }
}
