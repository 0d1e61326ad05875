/*
 * Pins the fixed-point results of MoveCharacterCalculator, both the displacement of one time step
 * and the estimated time to reach a target. Most step tests go through RunSequence, which feeds
 * the state, direction, factor and elapsed time left by one step into the next and compares them
 * with a table of expected steps. Displacements are whole numbers in ten-thousandths of a metre,
 * while speed and the estimate's target are in metres and step times in milliseconds. Expected
 * values are exact to the last unit, so a change in rounding or in the order of operations fails
 * here.
 */
namespace Tennis.Tests.match;

public class MovementTests
{
    private static readonly FixedVector2 East = new(1, 0);
    private static readonly FixedVector2 West = new(-1, 0);
    private static readonly FixedPoint Speed = 5;

    /// <summary>
    /// The expected outcome of one step: displacement, then state, factor and elapsed time as they
    /// stand afterwards. FactorRaw has 32 fractional bits, so 1L &lt;&lt; 32 is full speed and 1L
    /// &lt;&lt; 31 is half.
    /// </summary>
    private record struct Step(int Dx, int Dy, E_MoveState State, long FactorRaw, int Time);

    /// <summary>
    /// State, dir, factor and time are by-value parameters here but go to the calculator by ref, so
    /// they carry over from step to step without reaching the caller. A null finalDir skips the
    /// direction check.
    /// </summary>
    private static void RunSequence(E_MoveState state, FixedVector2 dir, FixedPoint factor, FixedVector2 target, int time, int dt,
        CharacterAttributeGDSData table, Step[] expected, FixedVector2? finalDir = null)
    {
        foreach (Step step in expected)
        {
            FixedVector2 d = MoveCharacterCalculator.CalculateCharacterMove(ref state, ref dir, ref factor, target, Speed, ref time, dt, table);
            Assert.Equal(new Step(d.x.ToInt(), d.y.ToInt(), state, factor.RawValue, time), step);
            // ToInt alone would hide a fraction; this shows that x is already floored to a whole
            // unit.
            Assert.Equal(FixedPoint.Zero, d.x - new FixedPoint(d.x.ToInt()));
        }
        if (finalDir is { } fd)
        {
            Assert.Equal(fd, dir);
        }
    }

    [Theory]
    [InlineData(E_MoveState.Stand)]
    [InlineData((E_MoveState)9)]
    [InlineData((E_MoveState)(-1))]
    public void Stand_and_unknown_states_move_nothing_and_change_nothing(E_MoveState start)
    {
        E_MoveState state = start;
        FixedVector2 dir = East;
        // Factor 0.5 and time 40 are deliberately not resting values, so a reset to zero or one
        // would be noticed.
        FixedPoint factor = new(0.5f);
        int time = 40;
        FixedVector2 d = MoveCharacterCalculator.CalculateCharacterMove(ref state, ref dir, ref factor, West, Speed, ref time, 100, TestTables.Character());
        Assert.Equal(FixedVector2.Zero, d);
        Assert.Equal(start, state);
        Assert.Equal(East, dir);
        Assert.Equal(new FixedPoint(0.5f), factor);
        Assert.Equal(40, time);
    }

    /// <summary>
    /// Distance follows the mean factor of the step: from 0 to 1/3 the mean is 1/6, and 10000 * 5 *
    /// 0.1 / 6 floors to 833. The time stops at 400 because running no longer advances it.
    /// </summary>
    [Fact]
    public void Accelerating_over_300_ms_in_100_ms_steps()
    {
        // Factors 0 -> 1/3 -> 2/3 -> 1; the third step ends exactly at 300 and stays accelerating
        // (strict test); the fourth turns to running with no accelerating part left.
        RunSequence(E_MoveState.Accelerating, East, FixedPoint.Zero, East, 0, 100, TestTables.Character(accelerate: 300),
        [
            new Step(833, 0, E_MoveState.Accelerating, 1431655765L, 100),
            new Step(2499, 0, E_MoveState.Accelerating, 2863311530L, 200),
            new Step(4166, 0, E_MoveState.Accelerating, 1L << 32, 300),
            new Step(4999, 0, E_MoveState.Running, 1L << 32, 400),
            new Step(4999, 0, E_MoveState.Running, 1L << 32, 400),
        ]);
    }

    [Theory]
    [InlineData(0, 1, 0, 4999)]
    [InlineData(1, 0, 4999, 0)]
    [InlineData(-1, 0, -5000, 0)]
    public void Running_along_an_axis_moves_the_floor_of_speed_times_time(int x, int y, int dx, int dy)
    {
        E_MoveState state = E_MoveState.Running;
        FixedVector2 dir = East;
        FixedPoint factor = FixedPoint.One;
        int time = 0;
        var target = new FixedVector2(x, y);
        FixedVector2 d = MoveCharacterCalculator.CalculateCharacterMove(ref state, ref dir, ref factor, target, Speed, ref time, 100, TestTables.Character());
        // 10000 * 5 * 0.1 s, where 0.1 s is 100/1000 cut to 0.0999999998: 4999.99... floors to 4999 (and -5000).
        Assert.Equal(new FixedVector2(dx, dy), d);
        // Running takes the target as its direction at once, without a turning phase, even from
        // East to West.
        Assert.Equal(target, dir);
        Assert.Equal(0, time);
    }

    /// <summary>
    /// The mean factors are 0.75 and 0.25, giving 3749 and 1249. The second step ends exactly at
    /// 200 and is still braking; the third finds no braking time left, so it only switches to Stand
    /// and clears time and direction.
    /// </summary>
    [Fact]
    public void Braking_over_200_ms_stops_on_the_third_step_without_moving()
    {
        RunSequence(E_MoveState.Braking, East, FixedPoint.One, West, 0, 100, TestTables.Character(brake: 200),
        [
            new Step(3749, 0, E_MoveState.Braking, 1L << 31, 100),
            new Step(1249, 0, E_MoveState.Braking, 0, 200),
            new Step(0, 0, E_MoveState.Stand, 0, 0),
        ], FixedVector2.Zero);
    }

    /// <summary>
    /// The factor falls by 0.4 in 100 ms, from 1 to 0.6 to 0.2. The last step stops the character
    /// and clears time and direction, yet the factor keeps its 0.2.
    /// </summary>
    [Fact]
    public void Braking_over_250_ms_still_slides_on_the_third_step()
    {
        // Start factor 0.2 on the third step: D(dir, 0.1 * v, 0.05 s) = about 250 units along the old direction.
        RunSequence(E_MoveState.Braking, East, FixedPoint.One, West, 0, 100, TestTables.Character(brake: 250),
        [
            new Step(3999, 0, E_MoveState.Braking, 2576980378L, 100),
            new Step(1999, 0, E_MoveState.Braking, 858993460L, 200),
            new Step(249, 0, E_MoveState.Stand, 858993460L, 0),
        ], FixedVector2.Zero);
    }

    /// <summary>
    /// Braking fills 0 to 200 ms and acceleration 200 to 500 ms on one clock. Ending exactly at 500
    /// still counts as turning back. Westward values are one larger than their eastward twins, -834
    /// against 833, because flooring goes towards minus infinity.
    /// </summary>
    [Fact]
    public void Turnback_brakes_along_the_old_direction_then_accelerates_along_the_new()
    {
        RunSequence(E_MoveState.Turnback, East, FixedPoint.One, West, 0, 100, TestTables.Character(turnbackBrake: 200, turnbackAccelerate: 300),
        [
            new Step(3749, 0, E_MoveState.Turnback, 1L << 31, 100),
            new Step(1249, 0, E_MoveState.Turnback, 0, 200),
            new Step(-834, 0, E_MoveState.Turnback, 1431655765L, 300),
            new Step(-2500, 0, E_MoveState.Turnback, 2863311530L, 400),
            new Step(-4167, 0, E_MoveState.Turnback, 1L << 32, 500),
            new Step(-5000, 0, E_MoveState.Running, 1L << 32, 600),
        ], West);
    }

    /// <summary>
    /// The factor passed in is One, yet +1249 only fits a start at 0.5, so turning back derives its
    /// factor from the elapsed time. The two parts are floored separately: 1249 - 209 = 1040, where
    /// flooring the sum would give 1041.
    /// </summary>
    [Fact]
    public void Turnback_step_that_crosses_the_reversal_moves_both_ways()
    {
        // From 100 ms to 250 ms: 100 ms braking east (+1249), then 50 ms accelerating west (-209).
        RunSequence(E_MoveState.Turnback, East, FixedPoint.One, West, 100, 150, TestTables.Character(turnbackBrake: 200, turnbackAccelerate: 300),
        [
            new Step(1040, 0, E_MoveState.Turnback, 715827882L, 250),
        ], West);
    }

    /// <summary>
    /// The expected distance counts the full 600 ms at top speed, 10000 * 5 * 0.6 = 30000, with no
    /// eastward braking part taken off.
    /// </summary>
    [Fact]
    public void Turnback_longer_than_both_phases_completes_in_one_step()
    {
        // 600 ms step over 200 + 300 ms: 500 ms of turn-back then 100 ms at full speed, all westward.
        RunSequence(E_MoveState.Turnback, East, FixedPoint.One, West, 0, 600, TestTables.Character(turnbackBrake: 200, turnbackAccelerate: 300),
        [
            new Step(-30000, 0, E_MoveState.Running, 1L << 32, 600),
        ], West);
    }

    [Theory]
    // From standing with A = 300 ms and v = 5 m/s the acceleration covers 0.75 m.
    [InlineData("within the acceleration", 0.5f, 0.244949f)]
    [InlineData("beyond the acceleration", 2f, 0.55f)]
    [InlineData("exactly the acceleration distance", 0.75f, 0.3f)]
    public void Time_needed_from_standing(string name, float dist, float expected)
    {
        // The name only labels the case in the test output; this assertion gives the parameter a
        // use.
        Assert.NotEmpty(name);
        // Within the acceleration the time is sqrt(2 * dist * 0.3 / 5), so 0.5 m gives sqrt(0.06)
        // = 0.244949. Beyond it, the rest is run at full speed: 0.3 + (2 - 0.75) / 5 = 0.55. At
        // 0.75 m both forms give 0.3.
        FixedPoint t = MoveCharacterCalculator.GetTimeNeededForMove(Speed, FixedPoint.Zero, FixedVector2.Zero,
            new FixedVector2(new FixedPoint(dist), FixedPoint.Zero), TestTables.Character(accelerate: 300));
        Assert.InRange(t.ToFloat(), expected - 1e-5f, expected + 1e-5f);
    }

    [Fact]
    public void Time_needed_for_a_reversal_uses_the_turnback_acceleration_time_for_both_phases()
    {
        // TB is deliberately different: it must not be read.
        FixedPoint t = MoveCharacterCalculator.GetTimeNeededForMove(Speed, FixedPoint.One, East, new FixedVector2(-3, 0),
            TestTables.Character(turnbackBrake: 999, turnbackAccelerate: 300));
        // brake 0.3 s over 0.75 m, then (3.75 - 0.75) / 5 + 0.3 s
        Assert.InRange(t.ToFloat(), 1.19999f, 1.20001f);
    }

    /// <summary>
    /// A zero duration would be a divisor in the factor and acceleration formulas. The results are
    /// discarded, since only the absence of an exception is required, for an accelerating step, a
    /// reversal and a forward move.
    /// </summary>
    [Fact]
    public void A_zero_table_time_does_not_throw()
    {
        E_MoveState state = E_MoveState.Accelerating;
        FixedVector2 dir = East;
        FixedPoint factor = FixedPoint.Zero;
        int time = 0;
        _ = MoveCharacterCalculator.CalculateCharacterMove(ref state, ref dir, ref factor, East, Speed, ref time, 100, TestTables.Character(accelerate: 0));
        _ = MoveCharacterCalculator.GetTimeNeededForMove(Speed, FixedPoint.One, East, new FixedVector2(-3, 0), TestTables.Character(turnbackAccelerate: 0));
        _ = MoveCharacterCalculator.GetTimeNeededForMove(Speed, FixedPoint.One, East, new FixedVector2(3, 0), TestTables.Character(accelerate: 0));
    }

    /// <summary>
    /// Corners and axis ends of the int range. int.MinValue has no positive int counterpart, so
    /// negating it as an int would overflow.
    /// </summary>
    public static TheoryData<int, int> ExtremeJoystick => new()
    {
        { int.MaxValue, int.MaxValue },
        { int.MinValue, int.MinValue },
        { int.MinValue, int.MaxValue },
        { int.MaxValue, 0 },
        { 0, int.MinValue },
    };

    [Theory]
    [MemberData(nameof(ExtremeJoystick))]
    public void Directions_from_extreme_folded_joystick_sums_move_one_step_at_most(int joyX, int joyY)
    {
        // Folded joystick sums can exceed one sample's range; the direction is their normalisation.
        FixedVector2 target = new FixedVector2(joyX, joyY).Normalized;
        E_MoveState state = E_MoveState.Running;
        // Starts without a direction, so the distance below can only come from the target.
        FixedVector2 dir = FixedVector2.Zero;
        FixedPoint factor = FixedPoint.One;
        int time = 0;
        FixedVector2 d = MoveCharacterCalculator.CalculateCharacterMove(ref state, ref dir, ref factor, target, Speed, ref time, 100, TestTables.Character());
        // A full step is 5000, and flooring shifts an axis by less than one unit. Diagonally
        // down-left, -3535.5 becomes -3536 on both axes, a length of about 5000.7, hence the upper
        // bound of 5001.
        Assert.InRange(d.Magnitude.ToFloat(), 4990f, 5001f);
        FixedPoint estimate = MoveCharacterCalculator.GetTimeNeededForMove(Speed, FixedPoint.One, target,
            new FixedVector2(new FixedPoint(joyX), new FixedPoint(joyY)), TestTables.Character());
        // Only the sign is checked: an overflow in the distance could turn the estimate zero or
        // negative.
        Assert.True(estimate > FixedPoint.Zero);
    }
}
