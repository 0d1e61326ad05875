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

    private static IEnumerable<string> Offenders(string root, IEnumerable<string> files, Regex banned, Func<string, string, bool>? exempt = null)
    {
        foreach (string file in files)
        {
            string[] lines = File.ReadAllLines(Path.Combine(root, file));
            for (int i = 0; i < lines.Length; i++)
            {
                if (banned.IsMatch(lines[i]) && exempt?.Invoke(Path.GetFileName(file), lines[i]) != true)
                {
                    yield return file + ":" + (i + 1) + ": " + lines[i].Trim();
                }
            }
        }
    }

    [Fact]
    public void Simulation_code_uses_no_clock_no_system_random_and_no_transcendental_math()
    {
        string root = RepoRoot();
        IEnumerable<string> files = new[] { "src/Tennis/match", "src/Engine/FixedMath", "src/Engine/Random" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(root, f));
        Assert.Empty(Offenders(root, files, Banned, IsCorrectedRootEstimate));
    }

    // The integer square root starts from a floating-point estimate and corrects it to the exact floor by comparing
    // integer squares, so the estimate decides only how fast it gets there (FixedExactnessTests holds it to the
    // digit-by-digit root). That one line is the exception.
    private static bool IsCorrectedRootEstimate(string file, string line) =>
        file == "FixedPoint.cs" && line.Trim() == "double estimate = Math.Sqrt((double)(ulong)(n >> 64) * 18446744073709551616.0 + (double)(ulong)n);";

    // The view classes whose members the turn calls. They may do float math on their own view values (a model's
    // facing), but nothing in them may run on the clock or the frame: no clock, no System.Random, no frame-time read
    // and no float timer, the way a view's own animation timing would slip into the turn.
    private static readonly string[] TurnViewFiles =
    {
        "src/Tennis/presentation/CloseupPlayer.cs",
        "src/Tennis/presentation/Character.cs",
        "src/Tennis/presentation/InputController.cs",
        "src/Tennis/presentation/CharacterFSM.cs",
    };

    private static readonly Regex TurnViewBanned = new(
        @"DateTime|Stopwatch|TickCount|System\.Random|new Random\(|\bTime\.(DeltaTime|UnscaledDeltaTime|GameTime|UnscaledTime|RealtimeSinceStartup|FrameCount|TimeScale)\b"
        + @"|\bfloat\s+\w*(Time|Timer|Elapsed|Duration|Delay)\b",
        RegexOptions.Compiled);

    // The gesture filter's stamp: written when the turn makes input available, read only by the local gesture
    // input to refuse gestures begun earlier, never by the simulation.
    private static bool IsGestureStamp(string file, string line) => file == "InputController.cs" && line.Contains("m_EnableTime");

    [Fact]
    public void View_code_run_inside_the_turn_reads_no_frame_time_and_keeps_no_float_timer()
    {
        string root = RepoRoot();
        Assert.Empty(Offenders(root, TurnViewFiles, TurnViewBanned, IsGestureStamp));
    }

    [Theory]
    [InlineData("        m_Elapsed += Time.DeltaTime;")]
    [InlineData("    private float m_SwingTimer;")]
    [InlineData("        if (Time.FrameCount % 2 == 0)")]
    [InlineData("        var now = DateTime.UtcNow;")]
    public void The_turn_view_lint_catches(string line)
    {
        Assert.Matches(TurnViewBanned, line);
    }
}
