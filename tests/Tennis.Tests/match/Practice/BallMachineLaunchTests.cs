/*
 * Tests the launch calculation of the ball machine, which picks a target, works out flight time
 * and velocity and writes them into a BallSnap. The Launch helper builds a fresh ball and a seeded
 * random source and returns the ball with the Result, so a test can compare the two. The default
 * case is also flown again through MoveBallCaculator to confirm that the ball meets the ground at
 * its target.
 */
namespace Tennis.Tests.match.Practice;

public class BallMachineLaunchTests
{
    private static readonly FixedPoint Gravity = new(-9.8f);

    private static (BallSnap Ball, BallMachineLaunch.Result R) Launch(BallMoveParam p, int seed = 250)
    {
        var ball = new BallSnap(TestTables.Physics(), TestTables.Clock(15));
        var r = BallMachineLaunch.Launch(ball, new FixedPoint(p.posX), new FixedPoint(p.posZ), p, Gravity, new RandomMgr(seed), new EquipPropertyGDSData());
        return (ball, r);
    }

    private static float F(FixedPoint v) => v.ToFloat();

    [Theory]
    [InlineData(250)]
    [InlineData(1)]
    [InlineData(77)]
    public void The_default_launch_is_clamped_to_minus_20_degrees_and_lands_on_its_target(int seed)
    {
        (BallSnap ball, BallMachineLaunch.Result r) = Launch(new BallMoveParam(), seed);
        // The landing spot lies on the player's half, 10 to 12 m from the net, within 1 m of the centre line.
        Assert.InRange(F(r.Target.z), -12f, -10f);
        Assert.InRange(F(r.Target.x), -1f, 1f);
        // The spot is 22 to 24 m away, which takes 1.1 to 1.2 s at a steady 20 m/s; the range sits
        // higher because the default launch is braked.
        Assert.InRange(F(r.FlightTime), 1.15f, 1.3f);
        // Elevation is the angle before the clamp. For 1.2 s under gravity alone, the vertical
        // speed is (4.9 * 1.44 - 1.2) / 1.2 = 4.88 m/s, about 13.7 degrees at 20 m/s.
        Assert.InRange(F(r.Elevation), 12f, 16f);
        Assert.Equal(new FixedPoint(6), r.Acceleration.y);
        // The added 6 leaves a net pull of -3.8, so a 1.2 s flight from 1.2 m up needs (1.9 * 1.44
        // - 1.2) / 1.2 = 1.28 m/s.
        Assert.InRange(F(r.Velocity.y), 1.2f, 1.5f);
        Assert.Equal((2, r.Target, r.Velocity, r.Acceleration), (ball.hitPlayerId, ball.targetPlacement, ball.vel, ball.accl));
        Assert.Equal((new FixedPoint(10f), new FixedPoint(0.6f)), (ball.bounceAngle, ball.bounceAtten));

        FixedVector3 pos = ball.pos, vel = ball.vel;
        MoveBallCaculator.UpdateBallMovement(ref pos, ref vel, ball.accl, Gravity, r.FlightTime);
        // After exactly FlightTime the ball must be at ground height; the 2 cm margin leaves room
        // for fixed-point rounding.
        Assert.InRange(F(pos.y), -0.02f, 0.02f);
        Assert.InRange(F((pos - r.Target).Magnitude), 0f, 0.02f);
    }

    [Fact]
    public void The_worked_example_draws_two_synchronised_values()
    {
        var random = new RandomMgr(250);
        var recorded = new List<int>();
        random.RegisterListener(new Recorder(recorded));
        var ball = new BallSnap(TestTables.Physics(), TestTables.Clock(15));
        BallMachineLaunch.Launch(ball, FixedPoint.Zero, new FixedPoint(12), new BallMoveParam(), Gravity, random, new EquipPropertyGDSData());
        Assert.Equal(2, recorded.Count);
        // m_FreeRandom must still give the first value of a fresh source with the same seed, which
        // shows that the launch took nothing from it.
        Assert.Equal(new RandomMgr(250).m_FreeRandom.Next(1, 101), random.m_FreeRandom.Next(1, 101));
    }

    [Theory]
    [InlineData("no horizontal acceleration", 0f, 20f)]
    [InlineData("speed x acceleration below 0.01", 0.00025f, 20f)]
    public void A_launch_without_braking_flies_the_distance_at_its_speed(string name, float acclHorizontal, float speed)
    {
        (BallSnap ball, BallMachineLaunch.Result r) = Launch(new BallMoveParam { accl_horizontal = acclHorizontal, speed = speed });
        FixedVector3 d = r.Target - ball.pos;
        // The time is the horizontal path divided by the speed, so the start height is left out.
        // In the second case 20 * 0.00025 = 0.005, which is under the 0.01 threshold.
        d.y = FixedPoint.Zero;
        Assert.True(d.Magnitude / new FixedPoint(speed) == r.FlightTime, name);
    }

    [Fact]
    public void A_launch_within_its_angles_gets_no_extra_vertical_acceleration()
    {
        (_, BallMachineLaunch.Result r) = Launch(new BallMoveParam { min_angle = 0f, max_angle = 30f });
        // The default launch needs 12 to 16 degrees, which 0 to 30 allows, so nothing is clamped
        // and gravity alone shapes the arc.
        Assert.Equal(FixedPoint.Zero, r.Acceleration.y);
        Assert.Equal(MoveBallCaculator.CaculateSpeedYToHitTargetAtTime(new FixedPoint(1.2f), r.FlightTime, Gravity), r.Velocity.y);
    }

    [Fact]
    public void With_no_vertical_limit_a_clamped_launch_is_the_plain_solution_for_gravity()
    {
        (_, BallMachineLaunch.Result r) = Launch(new BallMoveParam { accl_vertical_limit = 0f });
        Assert.Equal(FixedPoint.Zero, r.Acceleration.y);
        Assert.Equal(MoveBallCaculator.CaculateSpeedYToHitTargetAtTime(new FixedPoint(1.2f), r.FlightTime, Gravity), r.Velocity.y);
    }

    [Theory]
    [InlineData(0, -4f, -3f)]
    [InlineData(2, 3f, 4f)]
    public void Left_and_right_aims_land_between_the_offset_and_4_m_on_that_side(int direction, float lo, float hi)
    {
        // Nineteen seeds vary the random part of the target. Direction 0 must give x from 3 to 4,
        // which the negation below turns into -4 to -3.
        for (int seed = 1; seed < 20; seed++)
        {
            (_, BallMachineLaunch.Result r) = Launch(new BallMoveParam { direction = direction }, seed);
            // The player's half has sign -1, so its left is +x seen from the machine.
            Assert.InRange(-F(r.Target.x), lo, hi);
        }
    }

    [Fact]
    public void A_braking_too_strong_to_reach_the_spot_does_not_throw()
    {
        (_, BallMachineLaunch.Result r) = Launch(new BallMoveParam { accl_horizontal = -5f });
        Assert.True(r.FlightTime > FixedPoint.Zero);
    }

    private sealed class Recorder : RandomMgr.Listener
    {
        private readonly List<int> _values;

        public Recorder(List<int> values) => _values = values;

        public bool IsUse() => false;

        public void AddResult(int val) => _values.Add(val);

        public int GetResult() => -1;
    }
}
