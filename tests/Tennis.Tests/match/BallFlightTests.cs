/*
 * Pins the ball physics that lockstep play depends on: flight, net stops, bounces, rolling and
 * coming to rest. The first group of tests sets fields on a BallSnap and advances it with
 * DoLockStepTurnAction, while the later ones call the MoveBallCaculator functions directly with
 * chosen vectors and step times. The net stands at z = 0 and the ground at y = 0. Some results are
 * compared as raw fixed-point values and others within a range, where the exact rounding is not
 * the point.
 */
using static Tennis.Tests.match.TestTables;

namespace Tennis.Tests.match;

public class BallFlightTests
{
    private static readonly CourtSettingGDSData Court = TestTables.Court();
    private static readonly FixedPoint Gravity = new(-9.8f);

    /// <summary>
    /// A lockstep turn is four game turns, so the default 25 ms gives steps of 0.1 s.
    /// </summary>
    private static BallSnap NewBall(uint gameTurnInterval = 25) => new(Physics(), Clock(gameTurnInterval));

    [Fact]
    public void TakeSnap_takes_the_ball_objects_velocity_and_nothing_else()
    {
        var ball = new Ball(Physics(), Clock(25)) { velocity = new FixedVector3(1, new FixedPoint(2.5f), -7) };
        BallSnap b = NewBall();
        b.pos = new FixedVector3(0, 1, -5);
        b.TakeSnap(ball);
        Assert.Equal(ball.velocity, b.vel);
        Assert.Equal(new FixedVector3(0, 1, -5), b.pos);
    }

    /// <summary>
    /// The ball needs 5 / 20 = 0.25 s to reach the net and drops 0.306 m on the way, arriving at a
    /// height of 0.194, below the net's 0.914. That is why isPassingNet comes out false.
    /// </summary>
    [Fact]
    public void Ball_stopped_by_the_net_drops_back_on_its_own_side()
    {
        BallSnap b = NewBall();
        b.pos = new FixedVector3(0, new FixedPoint(0.5f), -5);
        b.vel = new FixedVector3(1, 0, 20);
        b.bounceAngle = 10;
        b.bounceAtten = new FixedPoint(0.7f);
        b.isPassingNet = MoveBallCaculator.IsBallPassingNet(b.pos, b.vel, b.accl, Gravity, Court);
        Assert.False(b.isPassingNet);

        b.DoLockStepTurnAction();
        b.DoLockStepTurnAction();
        // Raw values have 32 fractional bits, so this is x 0.2, y 0.304 and z -1 after 0.2 s.
        Assert.Equal(V(858993458L, 1305670042L, -4294967320L), b.pos);

        // The third step would carry the ball to z = +1; it meets the net at z = 0 after 0.05 s instead.
        b.DoLockStepTurnAction();
        // At the net the ball is at x 0.25 and height 0.19375. For the remaining 0.05 s it moves
        // with a fifth of its horizontal speed, turned back along z: x = 0.25 + 0.2 * 0.05 = 0.26
        // and z = -4 * 0.05 = -0.2. The height of 0.12025 fits a fall speed halved from 2.45 to
        // 1.225.
        Assert.Equal(V(1116691497L, 516469786L, -858993465L), b.pos);
        Assert.InRange(b.vel.z.ToFloat(), -4.00001f, -3.99999f);
        Assert.Equal(0, b.hitGroundTimes);

        for (int i = 0; i < 20; i++)
        {
            b.DoLockStepTurnAction();
            Assert.True(b.pos.z < FixedPoint.Zero, "the ball stays on the hitter's side");
        }
        Assert.True(b.bounceTimes >= 2);
        Assert.True(b.hitGroundPos.z < FixedPoint.Zero);
    }

    /// <summary>
    /// From height 0.3 at 3 m/s downward, the ground is met after about 0.0875 s, inside the 0.1 s
    /// step. The contact also clears the extra acceleration. hitGroundTimes counts the contacts of
    /// the latest step, while bounceTimes adds up over steps.
    /// </summary>
    [Fact]
    public void A_bounce_reports_its_contact_and_leaves_upward()
    {
        BallSnap b = NewBall();
        b.pos = new FixedVector3(0, new FixedPoint(0.3f), 5);
        b.vel = new FixedVector3(0, -3, 5);
        b.accl = new FixedVector3(0, 0, -1);
        b.bounceAngle = 10;
        b.bounceAtten = new FixedPoint(0.8f);
        b.reboundState = E_BallReboundState.BRS_ByPlayer;

        b.DoLockStepTurnAction();

        Assert.Equal(1, b.hitGroundTimes);
        Assert.Equal(1, b.bounceTimes);
        Assert.Equal(E_BallReboundState.BRS_ByGround, b.reboundState);
        Assert.Equal(FixedVector3.Zero, b.accl);
        Assert.Equal(FixedPoint.Zero, b.hitGroundPos.y);
        Assert.InRange(b.hitGroundPos.z.ToFloat(), 5.3f, 5.5f);
        Assert.True(b.pos.y > FixedPoint.Zero);
        Assert.True(b.vel.y > FixedPoint.Zero);
        Assert.Equal(1u, b.lockStepTurn);

        // Next step is in the air: no contact reported.
        b.DoLockStepTurnAction();
        Assert.Equal(0, b.hitGroundTimes);
        Assert.Equal(1, b.bounceTimes);
    }

    /// <summary>
    /// The ball arrives with 5 m/s along z and 3.857 down, an angle of 37.65 degrees. It leaves at
    /// 37.65 + 10 degrees with 0.8 of its speed, about 3.40 along z and 3.73 up, and gravity over
    /// the last 0.0125 s brings the latter to 3.61. Comparing raw values also catches changes in
    /// the order or rounding of the arithmetic.
    /// </summary>
    [Fact]
    public void A_bounce_trace_is_pinned()
    {
        BallSnap b = NewBall();
        b.pos = new FixedVector3(0, new FixedPoint(0.3f), 5);
        b.vel = new FixedVector3(0, -3, 5);
        b.bounceAngle = 10;
        b.bounceAtten = new FixedPoint(0.8f);
        b.DoLockStepTurnAction();
        Assert.Equal(V(0L, 197224769L, 23536573318L), b.pos);
        Assert.Equal(V(0L, 15509722106L, 14617312571L), b.vel);
        Assert.Equal(V(0L, 0L, 23353797745L), b.hitGroundPos);
        b.DoLockStepTurnAction();
        b.DoLockStepTurnAction();
        Assert.Equal(V(0L, 2457355581L, 26460035828L), b.pos);
        Assert.Equal(V(0L, 7091586054L, 14617312571L), b.vel);
    }

    /// <summary>
    /// On the ground with two bounces behind it, the ball rolls. Braking at 2 m/s² takes 0.2 m/s
    /// off per step, so 1 m/s lasts about five steps and 1 / (2 * 2) = 0.25 m, which gives the
    /// lower bound of 3.25 at the end.
    /// </summary>
    [Fact]
    public void A_rolling_ball_brakes_along_its_heading_with_height_pinned_to_the_ground()
    {
        BallSnap b = NewBall();
        b.pos = new FixedVector3(0, 0, 3);
        b.vel = new FixedVector3(0, 0, 1);
        b.bounceTimes = 2;
        FixedPoint brakePerStep = new FixedPoint(2) * new FixedPoint(100) / GlobalDefine.MillisecPerSecond;
        FixedPoint previous = b.vel.Magnitude;
        bool reachedRest = false;
        for (int i = 0; i < 14; i++)
        {
            b.DoLockStepTurnAction();
            Assert.Equal(FixedPoint.Zero, b.pos.y);
            Assert.Equal(FixedPoint.Zero, b.vel.y);
            Assert.Equal(2, b.bounceTimes);
            FixedPoint speed = b.vel.Magnitude;
            if (!reachedRest)
            {
                Assert.True(speed <= previous);
                reachedRest = speed < brakePerStep;
            }
            else
            {
                // From then on the brake only dithers the ball within one step's braking of rest.
                Assert.True(speed <= brakePerStep);
            }
            previous = speed;
        }
        Assert.True(reachedRest);
        Assert.InRange(b.pos.z.ToFloat(), 3.25f, 3.36f);
    }

    /// <summary>
    /// The speed is about 0.004 m/s. Such a contact zeroes the velocity and marks the ground
    /// rebound, but does not count as a bounce.
    /// </summary>
    [Fact]
    public void A_ball_below_the_sleep_threshold_at_a_contact_comes_to_rest()
    {
        BallSnap b = NewBall();
        b.pos = new FixedVector3(0, FixedPoint.Zero, 2);
        b.vel = new FixedVector3(new FixedPoint(0.003f), FixedPoint.Zero, new FixedPoint(-0.003f));
        b.bounceTimes = 1;

        b.DoLockStepTurnAction();

        Assert.Equal(FixedVector3.Zero, b.vel);
        Assert.Equal(0, b.hitGroundTimes);
        Assert.Equal(1, b.bounceTimes);
        Assert.Equal(E_BallReboundState.BRS_ByGround, b.reboundState);
        Assert.Equal(new FixedVector3(0, FixedPoint.Zero, 2), b.pos);

        // Asleep it stays on the ground: it does not sink turn by turn.
        for (int i = 0; i < 20; i++)
        {
            b.DoLockStepTurnAction();
        }
        Assert.Equal(new FixedVector3(0, FixedPoint.Zero, 2), b.pos);
        Assert.Equal(FixedVector3.Zero, b.vel);
    }

    [Theory]
    [InlineData(1.5f, -0.5f)]
    [InlineData(-0.2f, 0.05f)]
    [InlineData(0f, 3f)]
    public void A_rolling_ball_slows_to_rest_and_stays_there(float vx, float vz)
    {
        BallSnap b = NewBall();
        b.pos = new FixedVector3(0, FixedPoint.Zero, 2);
        b.vel = new FixedVector3(new FixedPoint(vx), FixedPoint.Zero, new FixedPoint(vz));
        b.bounceTimes = 2;
        FixedVector3 last = b.pos;
        var travelled = new List<FixedPoint>();
        // The fastest case, 3 m/s, stops after about 15 turns at 2 m/s², so the last 60 of the 120
        // must show no movement at all.
        for (int i = 0; i < 120; i++)
        {
            b.DoLockStepTurnAction();
            FixedVector3 step = b.pos - last;
            // Every step goes the way the ball was rolling, never back.
            Assert.True(step.x * new FixedPoint(vx) + step.z * new FixedPoint(vz) >= FixedPoint.Zero, "turn " + i + " went back by " + step);
            travelled.Add(step.Magnitude);
            last = b.pos;
        }
        Assert.Equal(FixedVector3.Zero, b.vel);
        Assert.All(travelled.TakeLast(60), d => Assert.Equal(FixedPoint.Zero, d));
    }

    /// <summary>
    /// With no speed along z, a time to the net cannot be had by dividing distance by speed. dt
    /// goes in as the step length and comes back as the time left after the net, here still the
    /// full 0.1 s.
    /// </summary>
    [Fact]
    public void A_net_stop_without_speed_along_z_takes_no_time_off_the_step()
    {
        var pos = new FixedVector3(1, new FixedPoint(0.5f), FixedPoint.Zero);
        var vel = new FixedVector3(2, FixedPoint.Zero, FixedPoint.Zero);
        FixedPoint dt = new FixedPoint(0.1f);
        MoveBallCaculator.CalculateStoppedByNet(ref pos, ref vel, FixedVector3.Zero, Gravity, ref dt, out FixedVector3 atNet, out _);
        Assert.Equal(new FixedPoint(0.1f), dt);
        Assert.Equal(new FixedPoint(1), atNet.x);
        // Moved on by the step's own time only (0.1 s at 0.4 m/s across after the net), not by a second more.
        Assert.InRange(pos.x.ToFloat(), 1f, 1.1f);
    }

    /// <summary>
    /// The first contact comes after about 0.007 s at x 0.015. The bounce leaves at roughly 0.26
    /// m/s upward, so the second follows 0.053 s later at x 0.066, and the next hop outlasts the
    /// step.
    /// </summary>
    [Fact]
    public void Two_contacts_in_one_step_count_two_and_the_next_ground_step_rolls()
    {
        BallSnap b = NewBall();
        b.pos = new FixedVector3(0, new FixedPoint(0.001f), 0);
        b.vel = new FixedVector3(2, new FixedPoint(-0.1f), 0);
        b.bounceAngle = 10;
        b.bounceAtten = new FixedPoint(0.5f);

        b.DoLockStepTurnAction();
        Assert.Equal(2, b.hitGroundTimes);
        Assert.Equal(2, b.bounceTimes);
        // The upper limit of 0.05 lies between the two contacts, so the reported position has to
        // be that of the first.
        Assert.InRange(b.hitGroundPos.x.ToFloat(), 0f, 0.05f);

        // The limit of five turns keeps a ball that never lands from hanging the test.
        for (int i = 0; i < 5 && b.pos.y > FixedPoint.Zero; i++)
        {
            b.DoLockStepTurnAction();
        }
        Assert.Equal(FixedPoint.Zero, b.pos.y);
        Assert.Equal(FixedPoint.Zero, b.vel.y);
        Assert.Equal(2, b.bounceTimes);
        Assert.True(b.accl.x < FixedPoint.Zero, "rolling brake against the heading");
    }

    /// <summary>
    /// In one second the ball goes from z -8 to 0, or from 0 to 8. isPassingNet is false, so a step
    /// counted as crossing the plane would be turned back and slowed. Starting at height 10 keeps
    /// the ground out of it.
    /// </summary>
    [Theory]
    [InlineData("ends on the net plane", -8, 8)]
    [InlineData("starts on the net plane", 0, 8)]
    public void No_net_stop_when_the_step_touches_the_plane_only_at_an_end(string name, int startZ, int velZ)
    {
        Assert.NotEmpty(name);
        // 250 ms game turns make the lockstep turn exactly one second.
        BallSnap b = NewBall(250);
        b.pos = new FixedVector3(0, 10, startZ);
        b.vel = new FixedVector3(0, 0, velZ);
        b.isPassingNet = false;
        b.DoLockStepTurnAction();
        Assert.Equal(new FixedPoint(velZ), b.vel.z);
        Assert.Equal(new FixedPoint(startZ + velZ), b.pos.z);
    }

    /// <summary>
    /// The ball crosses z = 0 at a height below 0.5, lower than the net, and still flies on: the
    /// step goes by the stored isPassingNet flag and not by the height.
    /// </summary>
    [Fact]
    public void A_ball_that_clears_the_net_flies_through_the_plane()
    {
        BallSnap b = NewBall();
        b.pos = new FixedVector3(0, new FixedPoint(0.5f), -1);
        b.vel = new FixedVector3(0, 0, 20);
        b.isPassingNet = true;
        b.DoLockStepTurnAction();
        Assert.Equal(new FixedPoint(20), b.vel.z);
        Assert.True(b.pos.z > FixedPoint.Zero);
    }

    /// <summary>
    /// A ball already under the ground has its contact at once, at its own x and z with the height
    /// set to 0. Any delay would move x past 1, as it travels at 5 m/s.
    /// </summary>
    [Fact]
    public void Falling_ball_below_the_ground_bounces_where_it_is()
    {
        FixedVector3 hit = default, pos = default, vel = default;
        var p = new FixedVector3(1, new FixedPoint(-0.01f), 2);
        var v = new FixedVector3(5, -2, 0);
        int n = MoveBallCaculator.CalculateBounce(p, v, FixedVector3.Zero, 10, new FixedPoint(0.8f), Gravity,
            new FixedPoint(100) / GlobalDefine.MillisecPerSecond, ref hit, ref pos, ref vel);
        Assert.Equal(1, n);
        Assert.Equal(new FixedVector3(1, 0, 2), hit);
    }

    /// <summary>
    /// Arrival angle and bounce angle are both 0, so there is no upward speed and no further hop to
    /// count. The horizontal speed drops to 5 * 0.8 = 4, and gravity pulls the ball below the
    /// ground for the whole step.
    /// </summary>
    [Fact]
    public void Flat_arrival_with_no_bounce_angle_leaves_flat_and_counts_one()
    {
        FixedVector3 hit = default, pos = default, vel = default;
        var p = new FixedVector3(0, new FixedPoint(-0.01f), 0);
        var v = new FixedVector3(5, 0, 0);
        FixedPoint dt = new FixedPoint(100) / GlobalDefine.MillisecPerSecond;
        int n = MoveBallCaculator.CalculateBounce(p, v, FixedVector3.Zero, 0, new FixedPoint(0.8f), Gravity, dt, ref hit, ref pos, ref vel);
        Assert.Equal(1, n);
        Assert.True(pos.y < FixedPoint.Zero);
        Assert.Equal(Gravity * dt, vel.y);
        Assert.InRange(vel.x.ToFloat(), 3.9999f, 4.0001f);
    }

    /// <summary>
    /// Without horizontal speed there is no direction to bounce along, so the arrival speed of 5 is
    /// dropped despite the 20 degree bounce angle.
    /// </summary>
    [Fact]
    public void Vertical_arrival_has_no_heading_and_leaves_with_gravity_only()
    {
        FixedVector3 hit = default, pos = default, vel = default;
        var p = new FixedVector3(1, new FixedPoint(-0.01f), 2);
        var v = new FixedVector3(0, -5, 0);
        FixedPoint dt = new FixedPoint(100) / GlobalDefine.MillisecPerSecond;
        int n = MoveBallCaculator.CalculateBounce(p, v, FixedVector3.Zero, 20, new FixedPoint(0.8f), Gravity, dt, ref hit, ref pos, ref vel);
        Assert.Equal(1, n);
        Assert.Equal(new FixedVector3(FixedPoint.Zero, Gravity * dt, FixedPoint.Zero), vel);
    }

    /// <summary>
    /// 80 + 30 = 110 degrees would send the ball backward. The step time is zero, so gravity does
    /// not bend the launch angle before it is measured.
    /// </summary>
    [Fact]
    public void Incidence_plus_bounce_angle_is_clamped_to_85_degrees()
    {
        FixedVector3 hit = default, pos = default, vel = default;
        // Steep arrival (about 80 degrees) plus 30 degrees of bounce angle.
        var p = new FixedVector3(0, new FixedPoint(-0.001f), 0);
        var v = new FixedVector3(1, new FixedPoint(-5.67f), 0);
        int n = MoveBallCaculator.CalculateBounce(p, v, FixedVector3.Zero, 30, FixedPoint.One, Gravity, FixedPoint.Zero, ref hit, ref pos, ref vel);
        Assert.Equal(1, n);
        FixedPoint elevation = FixedPoint.ToDegrees(FixedPoint.Atan2(vel.y, vel.x));
        Assert.InRange(elevation.ToFloat(), 84.999f, 85.001f);
    }

    [Fact]
    public void Endless_short_hops_stop_at_the_contact_cap()
    {
        // A tiny bounce angle without attenuation leaves the ball hopping ever shorter hops; the
        // count must end at the cap rather than run on.
        FixedVector3 hit = default, pos = default, vel = default;
        var p = new FixedVector3(0, new FixedPoint(-0.001f), 0);
        var v = new FixedVector3(10, 0, 0);
        int n = MoveBallCaculator.CalculateBounce(p, v, FixedVector3.Zero, new FixedPoint(0.01f), FixedPoint.One, Gravity,
            new FixedPoint(100) / GlobalDefine.MillisecPerSecond, ref hit, ref pos, ref vel);
        // At least 2 shows that the ball went on hopping after its first contact; reaching the cap
        // itself is allowed.
        Assert.InRange(n, 2, MoveBallCaculator.MaxContactsPerStep);
    }

    /// <summary>
    /// The ball is on the ground and the step has no length, so the contact is both its start and
    /// its end. It must count once and still give the upward speed.
    /// </summary>
    [Fact]
    public void A_landing_exactly_at_the_end_of_the_step_counts_once()
    {
        FixedVector3 hit = default, pos = default, vel = default;
        var p = new FixedVector3(0, FixedPoint.Zero, 0);
        var v = new FixedVector3(3, -1, 0);
        int n = MoveBallCaculator.CalculateBounce(p, v, FixedVector3.Zero, 20, new FixedPoint(0.8f), Gravity, FixedPoint.Zero,
            ref hit, ref pos, ref vel);
        Assert.Equal(1, n);
        Assert.Equal(FixedPoint.Zero, pos.y);
        Assert.True(vel.y > FixedPoint.Zero);
    }

    /// <summary>
    /// The net acceleration is 20 - 9.8 = 10.2 upward, so the ball sinks just 1 / 20.4 = 0.05 m
    /// from height 1 before it rises. With no landing time to be found, the contact is placed right
    /// below the ball.
    /// </summary>
    [Fact]
    public void Negative_discriminant_logs_and_treats_the_contact_as_immediate()
    {
        var lines = new List<string>();
        ProcessState.ResetForTests();
        Engine.Log.MessageReceived += (text, _, _) => lines.Add(text);
        FixedVector3 hit = default, pos = default, vel = default;
        // Upward extra acceleration that outweighs gravity: the ball never comes down.
        var p = new FixedVector3(0, 1, 3);
        var v = new FixedVector3(0, -1, 1);
        var a = new FixedVector3(0, 20, 0);
        int n = MoveBallCaculator.CalculateBounce(p, v, a, 0, FixedPoint.One, Gravity, FixedPoint.One, ref hit, ref pos, ref vel);
        // Resetting before the assertions means a failed one cannot skip it.
        ProcessState.ResetForTests();
        Assert.True(n >= 1);
        Assert.Contains(lines, l => l.Contains("height") && l.Contains("vertical speed"));
        Assert.Equal(new FixedVector3(0, 0, 3), hit);
    }

    /// <summary>
    /// In the braking case 4t - t² = 3 holds at t = 1 and t = 3, and the earlier time is the
    /// expected one.
    /// </summary>
    [Theory]
    [InlineData("plain length over speed", 10f, 5f, 0f, 2f)]
    [InlineData("acceleration at the threshold is ignored", 10f, 5f, 0.001f, 2f)]
    [InlineData("braking reaches the length", 3f, 4f, -2f, 1f)]
    [InlineData("speeding up", 5f, 0f, 2.5f, -2f)]
    public void Time_for_move(string name, float length, float vel, float accl, float expected)
    {
        Assert.NotEmpty(name);
        FixedPoint t = MoveBallCaculator.GetTimeForMove(new FixedPoint(length), new FixedPoint(vel), new FixedPoint(accl));
        Assert.InRange(t.ToFloat(), expected - 1e-5f, expected + 1e-5f);
    }

    /// <summary>
    /// Starting at 2 and braking at 1, the ball stops after 2 m, short of the 10 m asked for.
    /// </summary>
    [Fact]
    public void Time_for_move_that_braking_never_reaches_is_the_largest_value() =>
        Assert.Equal(FixedPoint.MaxValue, MoveBallCaculator.GetTimeForMove(10, 2, -1));

    [Fact]
    public void Launch_solvers_land_the_ball_where_they_aim()
    {
        FixedPoint flyTime = new(1.2f);
        FixedPoint startY = new(1.1f);
        FixedPoint vy = MoveBallCaculator.CaculateSpeedYToHitTargetAtTime(startY, flyTime, Gravity);
        // y(T) = y0 + vy T + g T^2 / 2 = 0
        FixedPoint y = startY + vy * flyTime + Gravity * flyTime * flyTime / 2;
        Assert.InRange(y.ToFloat(), -1e-5f, 1e-5f);

        FixedPoint launchVy = 2;
        // The solver returns an acceleration to be added to gravity, not one that replaces it.
        FixedPoint extra = MoveBallCaculator.CaculateAccelerateForAngle(startY, flyTime, Gravity, launchVy);
        FixedPoint y2 = startY + launchVy * flyTime + (Gravity + extra) * flyTime * flyTime / 2;
        Assert.InRange(y2.ToFloat(), -1e-5f, 1e-5f);

        // The net is 10 m away at 20 m/s, so 0.5 s of flight. Rising from 0 to the net height of
        // 0.914 while gravity takes off 1.225 m needs a launch of about 4.28 m/s.
        FixedPoint netVy = MoveBallCaculator.CalculateSpeedYToPassNet(10, 20, 0, Gravity, Court);
        FixedPoint tNet = new FixedPoint(10) / 20;
        FixedPoint atNet = netVy * tNet + Gravity * tNet * tNet / 2;
        Assert.InRange(atNet.ToFloat(), 0.914f - 1e-5f, 0.914f + 1e-5f);

        FixedVector3 start = new(1, 1, -10);
        FixedVector3 target = new(-2, 0, 8);
        FixedVector3 launch = MoveBallCaculator.CaculateVelocityToHitTargetAtTime(start, target, Gravity, 2);
        // For a flight of 2 s, half of gravity times the time squared is gravity * 2.
        FixedVector3 end = start + launch * 2 + new FixedVector3(0, Gravity * 2, 0);
        Assert.InRange(end.x.ToFloat(), -2.0001f, -1.9999f);
        Assert.InRange(end.y.ToFloat(), -0.0001f, 0.0001f);
        Assert.InRange(end.z.ToFloat(), 7.9999f, 8.0001f);
    }

    /// <summary>
    /// Both shots reach the net after 0.5 s. The lob is then at 1 + 4 - 1.225 = 3.775, over the
    /// 0.914 net, while the drive would be at 0.5 - 1.225, already below the ground.
    /// </summary>
    [Theory]
    [InlineData("high lob clears", 1f, 8f, true)]
    [InlineData("flat drive into the net", 0.5f, 0f, false)]
    public void Net_clearance_from_the_launch(string name, float startY, float velY, bool expected)
    {
        Assert.NotEmpty(name);
        var start = new FixedVector3(0, new FixedPoint(startY), -10);
        var v = new FixedVector3(0, new FixedPoint(velY), 20);
        Assert.Equal(expected, MoveBallCaculator.IsBallPassingNet(start, v, FixedVector3.Zero, Gravity, Court));
    }

    [Fact]
    public void Reset_puts_the_ball_at_rest_on_the_character()
    {
        BallSnap b = NewBall();
        b.vel = new FixedVector3(1, 2, 3);
        b.reboundState = E_BallReboundState.BRS_ByPlayer;
        b.bounceTimes = 1;
        b.Reset(new FixedVector3(1, 0, -11));
        Assert.Equal(new FixedVector3(1, 0, -11), b.pos);
        Assert.Equal(FixedVector3.Zero, b.vel);
        Assert.Equal(E_BallReboundState.BRS_NONE, b.reboundState);
        // Reset leaves the bounce count as it was.
        Assert.Equal(1, b.bounceTimes);
    }

    [Fact]
    public void A_new_ball_state()
    {
        BallSnap b = NewBall();
        Assert.Equal(-1, b.hitPlayerId);
        Assert.True(b.isPassingNet);
        Assert.Equal(new FixedPoint(-9.8f), b.gravityY);
        Assert.Equal(E_CharacterShotType.Flat, b.lastShotType);
        Assert.Equal(E_BallReboundState.BRS_NONE, b.reboundState);
    }
}
