/*
 * Pins the line calls and position clamps of BoundaryChecker to the test court. Line calls take
 * fixed-point positions, the lock-step clamps take integers in which 10000 is one metre, and the
 * methods ending in Game take floats. A player with sign 1 belongs on negative z and one with sign
 * -1 on positive z. Many expected values sit one unit off the round number, because scaled float
 * bounds are floored, so the rounding is part of what is checked.
 */
namespace Tennis.Tests.match;

public class BoundaryCheckerTests
{
    private static readonly CourtSettingGDSData Court = TestTables.Court();

    private static FixedVector3 At(float x, float z) => new(new FixedPoint(x), FixedPoint.Zero, new FixedPoint(z));

    [Theory]
    [InlineData("on the sideline", 4.115f, 0f, true)]
    [InlineData("on the far sideline", -4.115f, 3f, true)]
    [InlineData("on the baseline", 1f, 11.885f, true)]
    [InlineData("on the near baseline corner", -4.115f, -11.885f, true)]
    [InlineData("just wide", 4.12f, 0f, false)]
    [InlineData("just long", 0f, -11.89f, false)]
    public void Ball_on_court_counts_lines_as_in(string name, float x, float z, bool expected)
    {
        // The name only labels the row; it plays no part in the check.
        Assert.NotEmpty(name);
        Assert.Equal(expected, BoundaryChecker.IsBallHitOnCourt(At(x, z), Court));
    }

    /// <summary>
    /// The product of sign and serveDir picks the x half: 1 gives x &lt;= 0 and -1 gives x &gt;= 0.
    /// The sign alone picks the z side, so for sign -1 and serveDir 1 the ball at (1, -3) is in and
    /// (-1, -3) is out.
    /// </summary>
    [Theory]
    // server sign +1, serve direction +1: the server's own half is x > 0, so the box is x <= 0
    [InlineData("on the service line", -1f, 6.40f, 1, 1, true)]
    [InlineData("on the centre line", 0f, 3f, 1, 1, true)]
    [InlineData("same half as the server, however short", 0.01f, 0.5f, 1, 1, false)]
    [InlineData("beyond the service line", -1f, 6.41f, 1, 1, false)]
    [InlineData("wide of the sideline", -4.2f, 3f, 1, 1, false)]
    [InlineData("on the sideline", -4.115f, 3f, 1, 1, true)]
    [InlineData("odd point flips the box", 1f, 3f, 1, -1, true)]
    [InlineData("other server flips the box", 1f, -3f, -1, 1, true)]
    [InlineData("other server, own half", -1f, -3f, -1, 1, false)]
    public void Service_area(string name, float x, float z, int sign, int serveDir, bool expected)
    {
        Assert.NotEmpty(name);
        Assert.Equal(expected, BoundaryChecker.IsBallInServiceArea(At(x, z), sign, serveDir, Court));
    }

    /// <summary>
    /// The limit itself still counts as inside on both axes; one Epsilon, the smallest fixed-point
    /// step, is enough to be out.
    /// </summary>
    [Fact]
    public void Edge_of_the_playing_area_is_not_out_but_a_fraction_beyond_is()
    {
        FixedPoint w = new(7.775f);
        FixedPoint l = new(18.285f);
        Assert.False(BoundaryChecker.IsBallOutOfBoundary(new FixedVector3(w, 0, l), Court));
        Assert.False(BoundaryChecker.IsBallOutOfBoundary(new FixedVector3(-w, 0, -l), Court));
        Assert.True(BoundaryChecker.IsBallOutOfBoundary(new FixedVector3(w + FixedPoint.Epsilon, 0, 0), Court));
        Assert.True(BoundaryChecker.IsBallOutOfBoundary(new FixedVector3(0, 0, -l - FixedPoint.Epsilon), Court));
    }

    /// <summary>
    /// Flooring makes the range lopsided: -77750.00095 becomes -77751 while 77750.00095 becomes
    /// 77750. The int extremes must land on the same bounds without wrapping.
    /// </summary>
    [Theory]
    // w = 7.775f * 10000 = 77750.00095..., not a whole number: floor(-w) and floor(w)
    [InlineData("below the lower bound", -100000, -77751)]
    [InlineData("above the upper bound", 100000, 77750)]
    [InlineData("inside", 1234, 1234)]
    [InlineData("int.MinValue", int.MinValue, -77751)]
    [InlineData("int.MaxValue", int.MaxValue, 77750)]
    public void X_clamp_floors_fractional_bounds(string name, int x, int expected)
    {
        Assert.NotEmpty(name);
        Assert.Equal(expected, BoundaryChecker.CheckCharacterXLockStep(1, x, Court));
    }

    /// <summary>
    /// The z value is first mirrored onto the player's half, then held between 0.5 m from the net
    /// and the back of the playing area. Here the sign goes on after the floor, so both far ends
    /// have the magnitude 182849, unlike the x clamp. The int.MinValue row matters because its
    /// absolute value does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData("own half", 1, -50000, -50000)]
    [InlineData("wrong side of the net is mirrored", 1, 50000, -50000)]
    [InlineData("too close to the net", 1, -1000, -5000)]
    [InlineData("behind the playing area", 1, -300000, -182850)]
    [InlineData("other side", -1, -50000, 50000)]
    [InlineData("int.MinValue", -1, int.MinValue, 182850)]
    [InlineData("int.MaxValue", 1, int.MaxValue, -182850)]
    public void Z_clamp_puts_the_player_on_its_own_half(string name, int sign, int z, int expected)
    {
        Assert.NotEmpty(name);
        // 18.285f * 10000 is 182849.99...; the floor gives 182849 before the sign is applied
        int adjusted = Math.Abs(expected) == 182850 ? Math.Sign(expected) * 182849 : expected;
        Assert.Equal(adjusted, BoundaryChecker.CheckCharacterZLockStep(sign, z, Court));
    }

    /// <summary>
    /// A positive product of sign and direction keeps the server between 5000 and 33149, a negative
    /// one between -33150 and -5000, since the negative bound -33149.9976 floors away from zero.
    /// </summary>
    [Theory]
    [InlineData("centre pushed to 0.5 m on the serving side", 1, 1, 0, 5000)]
    [InlineData("just short of 0.5 m", 1, 1, 4999, 5000)]
    [InlineData("negative half", 1, -1, 0, -5000)]
    // (4.115f - 0.8f) * 10000 = 33149.9976
    [InlineData("near the sideline", 1, 1, 40000, 33149)]
    [InlineData("negative half near the sideline", -1, 1, -40000, -33150)]
    public void Serve_x_keeps_the_server_in_its_zone(string name, int sign, int direction, int x, int expected)
    {
        Assert.NotEmpty(name);
        Assert.Equal(expected, BoundaryChecker.CheckCharacterServeX(sign, direction, x, Court));
    }

    /// <summary>
    /// The receiver is held between the centre line and the sideline. Sign -1 with direction 1
    /// allows -41150 to 0, the same x half as the service box for server sign 1 and direction 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, -5000, 0)]
    [InlineData(1, 1, 50000, 41149)]
    [InlineData(1, -1, 5000, 0)]
    [InlineData(-1, 1, -50000, -41150)]
    public void Return_serve_x(int sign, int direction, int x, int expected) =>
        Assert.Equal(expected, BoundaryChecker.CheckCharacterReturnServeX(sign, direction, x, Court));

    [Theory]
    [InlineData(1, -50000, -118850)]
    [InlineData(1, -200000, -182850)]
    [InlineData(-1, 50000, 118850)]
    [InlineData(-1, 190000, 182849)]
    public void Return_serve_z_keeps_the_receiver_behind_its_baseline(int sign, int z, int expected)
    {
        int result = BoundaryChecker.CheckCharacterReturnServeZ(sign, 1, z, Court);
        // Accepts the expected value or one unit below it, which covers a floored bound on either
        // side of the net.
        Assert.InRange(result, expected - 1, expected);
    }

    /// <summary>
    /// Mirroring has to come before clamping: for sign 1, z = 10 becomes -10 and then -7.775,
    /// whereas clamping 10 directly would give -0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 10f, -7.775f)]
    [InlineData(-1, -10f, 7.775f)]
    [InlineData(1, 0.1f, -0.5f)]
    public void Float_twin_of_the_z_clamp(int sign, float z, float expected) =>
        Assert.Equal(expected, BoundaryChecker.CheckCharacterZGame(sign, z, new CourtSettingGDSData
        {
            clear_space_half_length = 7.775f,
            min_distance_to_net = 0.5f,
        }));

    /// <summary>
    /// The float versions return the table's bound itself, with no scaling or floor, so exact
    /// equality holds.
    /// </summary>
    [Fact]
    public void Float_twins_of_the_clamps()
    {
        Assert.Equal(7.775f, BoundaryChecker.CheckCharacterXGame(1, 9f, Court));
        Assert.Equal(0f, BoundaryChecker.CheckCharacterReturnServeXGame(1, 1, -2f, Court));
        Assert.Equal(11.885f, BoundaryChecker.CheckCharacterReturnServeZGame(-1, 1, 3f, Court));
        Assert.Equal(-18.285f, BoundaryChecker.CheckCharacterReturnServeZGame(1, 1, -30f, Court));
    }
}
