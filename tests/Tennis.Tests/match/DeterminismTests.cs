using System.Text.RegularExpressions;
using Engine;

namespace Tennis.Tests.match;

public class DeterminismTests
{
    private static long[] Snapshot(BallSnap b) =>
    [
        b.pos.x.RawValue, b.pos.y.RawValue, b.pos.z.RawValue,
        b.vel.x.RawValue, b.vel.y.RawValue, b.vel.z.RawValue,
        b.accl.x.RawValue, b.accl.y.RawValue, b.accl.z.RawValue,
        b.hitGroundPos.x.RawValue, b.hitGroundPos.z.RawValue,
        b.hitGroundTimes, b.bounceTimes, (long)b.reboundState, b.lockStepTurn,
    ];

    private static BallSnap Launch(SeededRandom r, CourtSettingGDSData court)
    {
        var b = new BallSnap(TestTables.Physics(), TestTables.Clock(r.Next(2) == 0 ? 25u : 15u));
        FixedPoint F(int min, int max) => FixedPoint.FromRaw((long)r.Next(min, max) << 22);
        b.pos = new FixedVector3(F(-4000, 4000), F(100, 3000), F(-12000, -8000));
        b.vel = new FixedVector3(F(-3000, 3000), F(-2000, 8000), F(10000, 40000));
        b.accl = new FixedVector3(F(-500, 500), F(-2000, 200), F(-1000, 0));
        b.bounceAngle = F(0, 30000);
        b.bounceAtten = F(300, 1000);
        b.isPassingNet = MoveBallCaculator.IsBallPassingNet(b.pos, b.vel, b.accl, b.gravityY, court);
        return b;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(250)]
    [InlineData(9001)]
    [InlineData(-77)]
    public void Two_independent_ball_instances_give_the_same_raw_trace(int seed)
    {
        var ra = new SeededRandom(seed);
        var rb = new SeededRandom(seed);
        for (int flight = 0; flight < 25; flight++)
        {
            BallSnap a = Launch(ra, TestTables.Court());
            BallSnap b = Launch(rb, TestTables.Court());
            for (int step = 0; step < 40; step++)
            {
                a.DoLockStepTurnAction();
                b.DoLockStepTurnAction();
                Assert.Equal(Snapshot(a), Snapshot(b));
            }
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(250)]
    public void Two_independent_movement_runs_give_the_same_raw_positions(int seed)
    {
        long[] Run()
        {
            var r = new SeededRandom(seed);
            CharacterAttributeGDSData table = TestTables.Character(r.Next(100, 400), r.Next(100, 400), r.Next(100, 400), r.Next(100, 400));
            var trace = new List<long>();
            E_MoveState state = E_MoveState.Stand;
            FixedVector2 dir = FixedVector2.Zero;
            FixedPoint factor = FixedPoint.Zero;
            int time = 0;
            long x = 0, z = 0;
            for (int i = 0; i < 500; i++)
            {
                if (r.Next(5) == 0)
                {
                    state = (E_MoveState)r.Next(5);
                    time = r.Next(0, 400);
                    factor = FixedPoint.FromRaw((long)r.Next(0, 1 << 16) << 16);
                }
                var target = new FixedVector2(r.Next(-10000, 10000), r.Next(-10000, 10000)).Normalized;
                FixedVector2 d = MoveCharacterCalculator.CalculateCharacterMove(ref state, ref dir, ref factor, target,
                    new FixedPoint(r.Next(3, 9)), ref time, r.Next(2) == 0 ? 100 : 15, table);
                x += d.x.ToInt();
                z += d.y.ToInt();
                trace.Add(x);
                trace.Add(z);
                trace.Add(factor.RawValue);
                trace.Add(MoveCharacterCalculator.GetTimeNeededForMove(5, factor, dir, new FixedVector2(r.Next(-5, 5), r.Next(-5, 5)), table).RawValue);
            }
            return trace.ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    private static string RepoRoot()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Tennis.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        return dir ?? throw new InvalidOperationException("repository root not found");
    }

    // Clocks, System.Random, double arithmetic and transcendental System.Math calls would let two
    // devices drift apart; the fixed-point library is the only place for such functions.
    private static readonly Regex Banned = new(
        @"\bdouble\b|DateTime|Stopwatch|TickCount|System\.Random|new Random\(|Math(F)?\.(Sqrt|Sin|Cos|Tan|Atan2?|Asin|Acos|Pow|Exp|Log\d*|Cbrt|FusedMultiplyAdd)\b",
        RegexOptions.Compiled);

    [Fact]
    public void Simulation_code_uses_no_clock_no_system_random_and_no_transcendental_math()
    {
        string root = RepoRoot();
        var offenders = new List<string>();
        foreach (string folder in new[] { "src/Tennis/match", "src/Engine/FixedMath", "src/Engine/Random" })
        {
            foreach (string file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                string[] lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                {
                    if (Banned.IsMatch(lines[i]))
                    {
                        offenders.Add(Path.GetRelativePath(root, file) + ":" + (i + 1) + ": " + lines[i].Trim());
                    }
                }
            }
        }
        Assert.Empty(offenders);
    }
}
