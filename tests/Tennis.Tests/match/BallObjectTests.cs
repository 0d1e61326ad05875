/*
 * Runs a Ball, built on the test physics and clock tables, through its two turn calls.
 * DoLockStepTurnAction advances the simulated state in Snap, and DoGameTurnAction runs the finer
 * game turns that bring the visible ball to its bounces. The tests fix when a step must be left
 * out, how Position relates to Snap, and what one hit does to sound and trail colour.
 */
using System.Numerics;

namespace Tennis.Tests.match;

public class BallObjectTests
{
    private static Ball NewBall(uint gameTurn = 25) => new(TestTables.Physics(), TestTables.Clock(gameTurn));

    /// <summary>
    /// Gives the ball a forward speed of 10 at height 2, so a step that runs must change Snap.pos;
    /// comparing positions then tells whether it ran.
    /// </summary>
    private static Ball Flying()
    {
        Ball b = NewBall();
        b.Show(true);
        b.Snap.pos = new FixedVector3(FixedPoint.Zero, new FixedPoint(2), new FixedPoint(-5));
        b.Snap.vel = new FixedVector3(FixedPoint.Zero, FixedPoint.Zero, new FixedPoint(10));
        return b;
    }

    [Fact]
    public void In_the_turn_of_a_hit_the_step_is_skipped_and_the_next_turn_steps()
    {
        Ball b = Flying();
        // Starts non-zero so that the 0 asserted below proves the count was cleared.
        b.Snap.hitGroundTimes = 3;
        b.SkipLerp();
        FixedVector3 launched = b.Snap.pos;
        b.DoLockStepTurnAction([], 4, 1);
        Assert.Equal(launched, b.Snap.pos);
        Assert.Equal(0, b.Snap.hitGroundTimes);
        Assert.False(b.m_SkipLerp);
        b.DoLockStepTurnAction([], 4, 2);
        Assert.NotEqual(launched, b.Snap.pos);
    }

    [Fact]
    public void A_hidden_ball_is_not_stepped_but_still_follows_the_simulation()
    {
        Ball b = Flying();
        b.Show(false);
        FixedVector3 p = b.Snap.pos;
        b.DoLockStepTurnAction([], 4, 1);
        Assert.Equal(p, b.Snap.pos);
        Assert.Equal(new Vector3(0f, 2f, -5f), b.Position);
        b.DoGameTurnAction(0);
        Assert.Equal(new Vector3(0f, 2f, -5f), b.Position);
    }

    [Fact]
    public void A_ball_held_by_a_hand_is_neither_stepped_nor_moved()
    {
        Ball b = Flying();
        b.ControlType = E_BallControlType.BCT_Animation;
        b.UpdateBallPosition(new Vector3(1f, 1f, 1f));
        // Read after the placement, so only what the turns do is compared.
        FixedVector3 p = b.Snap.pos;
        b.DoLockStepTurnAction([], 4, 1);
        b.DoGameTurnAction(0);
        Assert.Equal(p, b.Snap.pos);
        Assert.Equal(new Vector3(1f, 1f, 1f), b.Position);
    }

    [Theory]
    [InlineData(E_BallReboundState.BRS_ByPlayer)]
    [InlineData(E_BallReboundState.BRS_NONE)]
    public void Two_contacts_of_the_visible_ball_after_one_hit_sound_once(E_BallReboundState startState)
    {
        Ball b = NewBall();
        b.Show(true);
        b.ReboundState = startState;
        b.BounceAtten = new FixedPoint(0.5f);
        b.UpdateBallPosition(new Vector3(0f, 0.3f, 2f));
        b.Velocity = new FixedVector3(FixedPoint.Zero, new FixedPoint(-2), new FixedPoint(3));
        // The cap of 400 ends a run that never bounces twice; the BounceTimes assertion then fails
        // instead of the sound count passing on too few contacts.
        for (int i = 0; i < 400 && b.BounceTimes < 2; i++)
        {
            b.DoGameTurnAction((uint)(i % 4));
        }
        Assert.True(b.BounceTimes >= 2);
        Assert.Equal(1, b.HitGroundSoundCount);
    }

    [Theory]
    [InlineData(E_CharacterShotType.SideSpin)]
    [InlineData(E_CharacterShotType.Chop)]
    [InlineData(E_CharacterShotType.FlatBackward)]
    public void Shot_types_without_a_colour_keep_the_previous_trail_colour(E_CharacterShotType type)
    {
        Ball b = NewBall();
        b.UpdateTrail(E_CharacterShotType.Smash);
        Vector4 red = b.m_TrailColor;
        b.UpdateTrail(type);
        Assert.Equal(red, b.m_TrailColor);
        // Shows the colour can still change, so the equality above is not down to UpdateTrail
        // doing nothing.
        b.UpdateTrail(E_CharacterShotType.Volley);
        Assert.NotEqual(red, b.m_TrailColor);
    }
}
