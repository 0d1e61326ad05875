namespace Tennis.Tests.match;

/// <summary>
/// The contact-time prediction on a court with the net 1 m band (shot_distance_to_net) and the
/// run-off edge at 18.285 m, gravity -9.8, for a hitter on the negative-z half (sign +1).
/// </summary>
public class HitTimingTests
{
    private const double G = -9.8;
    private static readonly FixedPoint MinH = new(0.3f);
    private static readonly FixedPoint MaxH = new(1.6f);

    private static ShotCheckProcessor Processor() =>
        new([E_CharacterShotType.Flat], E_ShotBounceType.Both, 9999f, TestTables.Physics(), TestTables.Court());

    private static FixedVector3 V(float x, float y, float z) => new(new FixedPoint(x), new FixedPoint(y), new FixedPoint(z));

    private static int Predict(ref FixedVector3 p, ref FixedVector3 v, FixedVector3 owner, E_ShotBounceType bounce,
        ref E_BallReboundState rebound, float atten = 0.75f, FixedVector3 accl = default) =>
        Processor().GetNearestLockStepForHit(ref p, ref v, accl, 1, FixedPoint.Zero, new FixedPoint(atten), new FixedPoint(0.3f),
            owner, MinH, MaxH, ref rebound, bounce);

    [Theory]
    [InlineData(E_ShotBounceType.BeforeBounce)]
    [InlineData(E_ShotBounceType.Both)]
    public void A_falling_ball_is_met_at_its_nearest_approach_before_the_bounce(E_ShotBounceType bounce)
    {
        FixedVector3 p = V(0f, 1f, 5f), v = V(0f, 4f, -15f);
        var rebound = E_BallReboundState.BRS_ByPlayer;
        int ms = Predict(ref p, ref v, V(0f, 0f, -8f), bounce, ref rebound);

        // Straight-path nearest approach: dot(c - p, v) / |v| along the path, over the ground speed 15.
        double t = (4.0 * -1.0 + 15.0 * 13.0) / Math.Sqrt(16.0 + 225.0) / 15.0;
        Assert.Equal((int)(t * 1000), ms);
        Assert.Equal(E_BallReboundState.BRS_ByPlayer, rebound);
        Assert.Equal(5.0 - 15.0 * t, p.z.ToFloat(), 3);
        Assert.Equal(1.0 + 4.0 * t + 0.5 * G * t * t, p.y.ToFloat(), 3);
        Assert.Equal(4.0 + G * t, v.y.ToFloat(), 3);
    }

    [Fact]
    public void A_nearest_approach_outside_the_band_falls_back_to_the_window_end_nearest_the_owner()
    {
        // Owner close to the net: the nearest approach (0.37 s) comes before the net band (0.4 s), where
        // the ball is above 1.6 m; the rising window is dropped and the falling one's top end is nearest.
        FixedVector3 p = V(0f, 1f, 5f), v = V(0f, 4f, -15f);
        var rebound = E_BallReboundState.BRS_ByPlayer;
        int ms = Predict(ref p, ref v, V(0f, 0f, -0.5f), E_ShotBounceType.BeforeBounce, ref rebound);

        double b2 = (-4.0 - Math.Sqrt(16.0 + 2 * G * (1.6 - 1.0))) / G;
        Assert.InRange(ms, (int)(b2 * 1000) - 1, (int)(b2 * 1000));
        Assert.Equal(1.6, p.y.ToFloat(), 2);
    }

    [Fact]
    public void A_bounced_ball_cannot_be_volleyed_and_stays_unchanged()
    {
        FixedVector3 p = V(0f, 1f, -3f), v = V(0f, 2f, -15f);
        FixedVector3 p0 = p, v0 = v;
        var rebound = E_BallReboundState.BRS_ByGround;
        Assert.Equal(-1, Predict(ref p, ref v, V(0f, 0f, -8f), E_ShotBounceType.BeforeBounce, ref rebound));
        Assert.Equal(p0, p);
        Assert.Equal(v0, v);
    }

    [Fact]
    public void After_bounce_searches_only_the_arc_after_the_predicted_bounce_and_counts_the_flight_to_it()
    {
        FixedVector3 p = V(0f, 1f, 5f), v = V(0f, 4f, -15f);
        var rebound = E_BallReboundState.BRS_ByPlayer;
        int ms = Predict(ref p, ref v, V(0f, 0f, -8f), E_ShotBounceType.AfterBounce, ref rebound);

        double tb = (4.0 + Math.Sqrt(16.0 + 2 * 9.8 * 1.0)) / 9.8;
        Assert.Equal(E_BallReboundState.BRS_ByGround, rebound);
        Assert.True(ms > (int)(tb * 1000), "contact " + ms + " ms comes after the bounce at " + tb + " s");
        Assert.InRange(p.y.ToFloat(), 0.29, 1.61);
        Assert.True(p.z.ToFloat() < 5.0 - 15.0 * tb, "the contact lies beyond the bounce spot");
    }

    [Fact]
    public void An_arc_that_never_reaches_the_band_gives_no_contact_but_the_predicted_bounce_is_kept()
    {
        // The bounce leaves at 5% of its speed: its top stays far below 0.3 m.
        FixedVector3 p = V(0f, 1f, 5f), v = V(0f, 4f, -15f);
        FixedVector3 p0 = p, v0 = v;
        var rebound = E_BallReboundState.BRS_ByPlayer;
        Assert.Equal(-1, Predict(ref p, ref v, V(0f, 0f, -8f), E_ShotBounceType.AfterBounce, ref rebound, 0.05f));
        Assert.Equal(E_BallReboundState.BRS_ByGround, rebound);
        Assert.Equal(p0, p);
        Assert.Equal(v0, v);
    }

    [Fact]
    public void A_ball_skimming_below_the_band_cannot_be_met_before_its_bounce()
    {
        FixedVector3 p = V(0f, 0.2f, 5f), v = V(0f, 0f, -15f);
        var rebound = E_BallReboundState.BRS_ByPlayer;
        Assert.Equal(-1, Predict(ref p, ref v, V(0f, 0f, -8f), E_ShotBounceType.BeforeBounce, ref rebound));
    }

    [Fact]
    public void A_contact_less_than_a_millisecond_ahead_gives_zero()
    {
        // A flat arc below 1.6 m (a single low window); the ball is 1 cm short of the owner point.
        FixedVector3 p = V(0f, 1f, -7.99f), v = V(0f, 0f, -15f);
        var rebound = E_BallReboundState.BRS_ByPlayer;
        Assert.Equal(0, Predict(ref p, ref v, V(0f, 0f, -8f), E_ShotBounceType.BeforeBounce, ref rebound));
    }

    [Fact]
    public void Window_ends_at_or_before_now_are_never_chosen()
    {
        // The ball is already past the owner and has just left the band downward: only ends at or before now
        // remain before the bounce, so the after-bounce arc decides.
        FixedVector3 p = V(0f, 0.29f, -9f), v = V(0f, -3f, -15f);
        var rebound = E_BallReboundState.BRS_ByPlayer;
        FixedVector3 pb = p, vb = v;
        var before = E_BallReboundState.BRS_ByPlayer;
        Assert.Equal(-1, Predict(ref pb, ref vb, V(0f, 0f, -8f), E_ShotBounceType.BeforeBounce, ref before, 0.9f));
        int ms = Predict(ref p, ref v, V(0f, 0f, -8f), E_ShotBounceType.Both, ref rebound, 0.9f);
        Assert.True(ms > 0);
        Assert.Equal(E_BallReboundState.BRS_ByGround, rebound);
    }

    [Theory]
    [InlineData(0.0, 5.0, -15.0, 0.0)]
    [InlineData(2.0, 5.0, -15.0, 1.0)]
    [InlineData(-1.0, -3.0, 12.0, -2.0)]
    public void Nearest_lengths_follow_the_straight_path(double x, double z, double vz, double vx)
    {
        FixedVector3 p = V((float)x, 1f, (float)z), v = V((float)vx, 0f, (float)vz);
        FixedVector3 owner = V(0.5f, 0f, -8f);
        double along = ((0.5 - x) * vx + (-8.0 - z) * vz) / Math.Sqrt(vx * vx + vz * vz);
        Assert.Equal(along, ShotUtils.GetNearestBallMoveLength(p, v, owner).ToFloat(), 3);
        double t = (-8.0 - z) / vz;
        double cx = x + vx * t;
        double horizontal = Math.Sqrt((cx - x) * (cx - x) + 1.0 + (-8.0 - z) * (-8.0 - z));
        Assert.Equal(horizontal, ShotUtils.GetNearestBallMoveLengthHorizontal(p, v, owner).ToFloat(), 3);
    }
}
