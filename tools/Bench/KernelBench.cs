/*
 * Each kernel here is a method that takes a step count, builds its inputs from constants and the
 * loop index, and returns a checksum. Run passes them one after another to Report, which warms
 * each up through Measure, times it over several rounds and prints one line. The ball and movement
 * kernels create their state anew in each call. The skeleton kernel instead keeps its animator,
 * bones and state hashes in static fields, which BuildSkeleton fills on the first call. Logging is
 * switched off around the whole run and put back afterwards.
 */
using System.Diagnostics;
using Tennis;

namespace Bench;

/// <summary>
/// The deterministic kernels: rounds of 1,000,000 ball-flight steps and movement steps, and of 100,000 poses of a
/// character's skeleton, after a warm-up until two rounds agree, with min, median and max of the time and the bytes
/// allocated per step (the target is zero). The pose checksum folds every bone's rotation bits: it stays the same
/// while a change keeps the poses drawn.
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
        // A pose walks a whole skeleton, so this kernel gets a tenth of the steps: 100,000 a
        // round, and 10,000 in each warm-up round.
        Report("skeleton poses", SkeletonPoses, Steps / 10);
        Engine.Log.Enabled = logging;
    }

    private const int Rounds = 7;

    /// <summary>
    /// The checksum is overwritten each round, so the printed one belongs to the last round, while
    /// the allocated bytes are summed over all of them.
    /// </summary>
    private static void Report(string name, Func<int, long> body, int steps = Steps)
    {
        // A fixed warm-up count met code still in its first tier; rounds until two agree do not.
        Measure.WarmUpUntilSteady(() => body(steps / 10));
        var nanos = new List<double>();
        long allocated = 0;
        long checksum = 0;
        for (int r = 0; r < Rounds; r++)
        {
            // Read before the stopwatch is created, so that object and whatever the body sets up
            // once per call are counted too. Spread over a round's steps, a few small objects
            // vanish in the three printed decimals.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            checksum = body(steps);
            watch.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Milliseconds times 1,000,000 are nanoseconds: a round of 50 ms over 1,000,000 steps
            // gives 50 ns a step.
            nanos.Add(watch.Elapsed.TotalMilliseconds * 1_000_000.0 / steps);
        }
        Console.WriteLine($"{name,-20} {Rounds} rounds of {steps}: {Measure.Spread(nanos, "F1")} ns/step  " +
            $"{(double)allocated / (Rounds * (long)steps):F3} bytes/step  (checksum {checksum})");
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
                // The division and remainder bind before the addition, so the state runs through 1
                // to 4, changing every ten steps: i = 0 gives 1, i = 10 gives 2, i = 40 gives 1
                // again. The target flips at the same steps, while dir carries over from the move
                // before.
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

    private static Engine.Animator? s_skeleton;
    private static Engine.Transform[] s_bones = System.Array.Empty<Engine.Transform>();
    private static int[] s_states = System.Array.Empty<int>();

    // The shipped rig playing its clips as a match does: a looping stand, strokes played to their end and held, and
    // cross-fades between them, at 60 frames a second.
    private static long SkeletonPoses(int steps)
    {
        // This must come before s_states and s_bones are read, since both are empty until
        // BuildSkeleton has run; the remainder by s_states.Length would then divide by zero. The
        // first warm-up round pays for the build, not a timed one.
        Engine.Animator animator = s_skeleton ??= BuildSkeleton();
        long checksum = 0;
        for (int i = 0; i < steps; i++)
        {
            if (i % 90 == 0)
            {
                // A switch comes every 90 frames, or 1.5 s. At i = 270 the index is 3, so
                // "RunForward" starts by Play; at i = 360 "ServeHit" is cross-faded in. Seven
                // states against a cycle of three start each entry both ways within 21 switches.
                int state = s_states[i / 90 % s_states.Length];
                if (i / 90 % 3 == 0)
                {
                    animator.Play(state, 0, 0f);
                }
                else
                {
                    animator.CrossFade(state, 0.2f, 0, 0f);
                }
            }
            animator.Evaluate(1f / 60f);
            foreach (Engine.Transform bone in s_bones)
            {
                System.Numerics.Quaternion q = bone.LocalRotation;
                // Multiplying by 31 before adding makes the result depend on the order of bones
                // and frames, so the order of s_bones must stay the same for checksums to be
                // comparable.
                checksum = checksum * 31 + BitConverter.SingleToInt32Bits(q.X) + BitConverter.SingleToInt32Bits(q.Y)
                    + BitConverter.SingleToInt32Bits(q.Z) + BitConverter.SingleToInt32Bits(q.W);
            }
        }
        return checksum;
    }

    private static Engine.Animator BuildSkeleton()
    {
        _ = Engine.EngineHost.Current ?? new Engine.EngineHost(new Engine.ManualClock(1.0 / 60.0));
        string glb = Path.Combine(AppContext.BaseDirectory, "assets", "Skeleton", "SkeletonRig.glb");
        Engine.GltfModel rig = Engine.GltfModel.Parse(File.ReadAllBytes(glb), "SkeletonRig");
        Engine.GameObject character = rig.Instantiate()!;
        var controller = new Engine.AnimatorController("Skeleton");
        // "Stand" is listed twice to come up more often in the play order. The controller gets
        // each name once through Distinct, while s_states keeps all seven entries.
        string[] states = { "Stand", "HitRight", "Stand", "RunForward", "ServeHit", "VolleyLeft", "RunForwardStop" };
        foreach (string name in states.Distinct())
        {
            controller.AddState(name, rig.Clip(name)!, loop: name is "Stand" or "RunForward");
        }
        s_states = states.Select(Engine.Animator.StringToHash).ToArray();
        Engine.Animator animator = character.AddComponent<Engine.Animator>();
        animator.RuntimeAnimatorController = controller;
        var bones = new List<Engine.Transform>();
        // Collects depth first, a parent before its children, starting with the character's own
        // transform.
        void Walk(Engine.Transform t)
        {
            bones.Add(t);
            foreach (Engine.Transform c in t.Children)
            {
                Walk(c);
            }
        }
        Walk(character.Transform);
        s_bones = bones.ToArray();
        return animator;
    }
}
