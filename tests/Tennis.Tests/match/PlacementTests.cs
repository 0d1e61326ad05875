/*
 * Tests how PlacementCaculator turns an aim and two random draws into a landing spot for rally
 * shots and serves. Common and Serve fix the court numbers and feed scripted draws to the
 * calculator, so a test states just the aim, sign, draws or stamina factor it is about. A draw of
 * 5000 stands for the middle of a range, 1 and 9999 for its ends. The last test uses a real seeded
 * RandomMgr with a Recorder listening, then replays the recorded draws through Common.
 */
namespace Tennis.Tests.match;

public class PlacementTests
{
    /// <summary>
    /// A stamina_z of 9 falls inside the 6.5 to 10.5 depth range that Common uses by default, so
    /// depth draws can land on either side of it.
    /// </summary>
    private static readonly EquipPropertyGDSData Equip = new() { stamina_z = 9.0f };
    private static readonly CourtSettingGDSData Court = TestTables.Court();

    private static FixedPoint F(float v) => new(v);

    private static FixedVector3 Common(ShotDirection dir, int sign, int drawX, int drawZ, float factorZ = 1f,
        float minZ = 6.5f, float maxZ = 10.5f)
    {
        RandomMgr random = ScriptedDraws.Source(out _, drawX, drawZ);
        return PlacementCaculator.GetCommonPlacement(F(1.2f), F(3.6f), F(1.5f), F(minZ), F(maxZ), sign, dir, F(factorZ), random, Equip);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Middle_aim_with_the_even_draw_lands_on_the_centre_line(int sign)
    {
        FixedVector3 p = Common(ShotDirection.Mid, sign, 5000, 5000);
        // Draw 5000 is half of 10000 and gives zero offset, so neither sign may move x off the
        // line.
        Assert.Equal(FixedPoint.Zero, p.x);
        Assert.Equal(FixedPoint.Zero, p.y);
    }

    [Theory]
    [InlineData(1, 1.5, 1.5001)]
    [InlineData(9999, 3.599, 3.6)]
    public void Right_aim_gathers_near_the_inner_edge_and_stays_inside_the_outer(int draw, double low, double high)
    {
        double x = Common(ShotDirection.Right, 1, draw, 5000).x.ToFloat();
        // An even spread would put draw 1 at 1.5 + 2.1 * 0.0001 = 1.50021, above the 1.5001 limit,
        // so the first case passes only when low draws crowd toward 1.5.
        Assert.InRange(x, low, high);
        Assert.True(x < 3.6);
    }

    [Fact]
    public void Left_aim_is_the_mirror_of_right_and_unknown_aim_is_the_centre_line()
    {
        Assert.Equal(-Common(ShotDirection.Right, 1, 7000, 3000).x, Common(ShotDirection.Left, 1, 7000, 3000).x);
        Assert.Equal(FixedPoint.Zero, Common((ShotDirection)7, 1, 7000, 3000).x);
    }

    [Theory]
    [InlineData(ShotDirection.Left, 1234, 8765)]
    [InlineData(ShotDirection.Mid, 20, 9990)]
    [InlineData(ShotDirection.Right, 6000, 1)]
    public void The_far_player_gets_the_mirror_image_through_the_origin(ShotDirection dir, int drawX, int drawZ)
    {
        FixedVector3 near = Common(dir, 1, drawX, drawZ, 0.7f);
        FixedVector3 far = Common(dir, -1, drawX, drawZ, 0.7f);
        // Depth draws 8765 and 9990 reach beyond 9, so with factor 0.7 the stamina step is
        // mirrored as well; draw 1 stays short of it.
        Assert.Equal(-near.x, far.x);
        Assert.Equal(-near.z, far.z);
    }

    [Theory]
    [InlineData(2000, 0.5f)]
    [InlineData(5000, 0.3f)]
    public void A_depth_within_stamina_z_is_never_shortened(int drawZ, float factor)
    {
        // 6.5 + 4 * 0.2 = 7.3 and 6.5 + 4 * 0.5 = 8.5 lie within 9.
        Assert.Equal(Common(ShotDirection.Mid, 1, 5000, drawZ).z, Common(ShotDirection.Mid, 1, 5000, drawZ, factor).z);
    }

    [Fact]
    public void A_tired_players_deep_ball_comes_back_toward_stamina_z_only_beyond_it()
    {
        double rested = Common(ShotDirection.Mid, 1, 5000, 9000).z.ToFloat();
        double tired = Common(ShotDirection.Mid, 1, 5000, 9000, 0.5f).z.ToFloat();
        Assert.Equal(10.1, rested, 3);
        // Draw 9000 gives 6.5 + 4 * 0.9 = 10.1. Only the 1.1 beyond stamina_z is multiplied by the
        // factor 0.5, which gives 9.55.
        Assert.Equal(9.0 + 1.1 * 0.5, tired, 3);
        Assert.Equal(-tired, Common(ShotDirection.Mid, -1, 5000, 9000, 0.5f).z.ToFloat(), 5);
    }

    private static FixedVector3 Serve(ShotDirection dir, int serveDirection, int drawX, int sign = 1)
    {
        RandomMgr random = ScriptedDraws.Source(out _, drawX, 5000);
        return PlacementCaculator.GetServePlacement(F(1.0f), F(3.0f), F(4.5f), F(6.2f), sign, dir, serveDirection, FixedPoint.One,
            random, Equip, Court);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5000)]
    [InlineData(9999)]
    public void Serve_bands_split_the_box_at_near_and_far(int draw)
    {
        double w = Court.half_width;
        double rightPlus = Serve(ShotDirection.Right, 1, draw).x.ToFloat();
        double leftPlus = Serve(ShotDirection.Left, 1, draw).x.ToFloat();
        double midPlus = Serve(ShotDirection.Mid, 1, draw).x.ToFloat();
        double leftMinus = Serve(ShotDirection.Left, -1, draw).x.ToFloat();
        double rightMinus = Serve(ShotDirection.Right, -1, draw).x.ToFloat();
        // With serveDirection 1 the box runs from x = 0 to -w and is cut at -1 and -3. With -1 it
        // lies on the positive side and the aims swap ends, so Left is then the band next to the
        // centre line.
        Assert.InRange(rightPlus, -1.0, 0.0);
        Assert.InRange(leftPlus, -w, -3.0);
        Assert.InRange(midPlus, -3.0, -1.0);
        Assert.InRange(leftMinus, 0.0, 1.0);
        Assert.InRange(rightMinus, 3.0, w);
        Assert.Equal(-Serve(ShotDirection.Right, 1, draw).x, Serve(ShotDirection.Right, 1, draw, -1).x);
    }

    [Fact]
    public void Every_spot_takes_exactly_two_recorded_draws_sideways_first()
    {
        var random = new RandomMgr(250);
        var recorder = new Recorder();
        random.RegisterListener(recorder);
        FixedVector3 p = PlacementCaculator.GetCommonPlacement(F(1.2f), F(3.6f), F(1.5f), F(6.5f), F(10.5f), 1, ShotDirection.Right,
            FixedPoint.One, random, Equip);
        PlacementCaculator.GetServePlacement(F(1f), F(3f), F(4.5f), F(6.2f), 1, ShotDirection.Mid, 1, FixedPoint.One, random, Equip, Court);
        // Two spots at two draws each make four. A draw added or dropped would shift the values
        // that later users of the same source receive.
        Assert.Equal(4, recorder.Values.Count);
        Assert.All(recorder.Values, v => Assert.InRange(v, 1, 9999));
        // The first draw shapes x, the second z.
        FixedVector3 again = Common(ShotDirection.Right, 1, recorder.Values[0], recorder.Values[1]);
        // Common passes the same bounds, sign and factor as the direct call, so equal points show
        // which recorded value fed which axis.
        Assert.Equal(p, again);
    }

    private sealed class Recorder : RandomMgr.Listener
    {
        public readonly List<int> Values = new();

        public bool IsUse() => false;

        public void AddResult(int val) => Values.Add(val);

        /// <summary>
        /// The -1 lies outside the 1 to 9999 range asserted above, so it could not pass for a real
        /// draw.
        /// </summary>
        public int GetResult() => -1;
    }
}
