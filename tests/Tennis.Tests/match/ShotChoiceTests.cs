/*
 * Checks HitResultCalculator on its own, with no turns run. The two rig-based theories start a
 * RallyRig inside a MatchRig, overwrite the ball snapshot and referee state by hand, then call
 * SetParam and Run before reading the result. The swing side theory passes plain vectors to the
 * static CaculateHitDir and needs no rig. Ball vectors are in metres, while player snapshots hold
 * ten-thousandths of a metre.
 */
namespace Tennis.Tests.match;

/// <summary>Shot choice in a started match: when an input is ignored, the swing side and the smash first.</summary>
public class ShotChoiceTests
{
    /// <summary>
    /// Each value spoils one setting (last hitter, referee state or net flag) and leaves the other
    /// two as in open play, so a failure points at one rule.
    /// </summary>
    public enum Case
    {
        NobodyHitYet,
        OwnBall,
        WaitingForServe,
        IntoTheNet,
    }

    [Theory]
    [InlineData(Case.NobodyHitYet)]
    [InlineData(Case.OwnBall)]
    [InlineData(Case.WaitingForServe)]
    [InlineData(Case.IntoTheNet)]
    public void An_input_that_cannot_hit_is_ignored_and_leaves_the_record_alone(Case c)
    {
        using var rig = new MatchRig();
        var r = new RallyRig();
        r.Start();
        Character me = r.Player(RallyRig.Near);
        BallSnap b = r.Ball;
        b.pos = new FixedVector3(FixedPoint.Zero, FixedPoint.One, new FixedPoint(6));
        b.vel = new FixedVector3(FixedPoint.Zero, new FixedPoint(2), new FixedPoint(-20));
        // The default arm names the opponent as last hitter, so in WaitingForServe and IntoTheNet
        // the owner cannot be the reason for the ignore.
        b.hitPlayerId = c switch { Case.NobodyHitYet => -1, Case.OwnBall => (int)RallyRig.Near, _ => (int)RallyRig.Far };
        b.isPassingNet = c != Case.IntoTheNet;
        r.Match.MatchReferee!.m_State = c == Case.WaitingForServe ? E_RefereeState.WAITING_FOR_SERVE : E_RefereeState.PLAYING;
        var calc = new HitResultCalculator(me.Snap);
        // 7 is neither swing side (1 or -1), so finding it afterwards shows that Run wrote no
        // direction.
        calc.m_HitResultParam.HitDir = 7;
        long drawn = App.LockStepRandom!.m_Random.SamplesDrawn;
        calc.SetParam((uint)InputCommand.E_TYPE.E_TOUCH, 0);
        calc.Run();
        Assert.Equal(E_HitResult.Ignore, calc.GetHitResult());
        Assert.Equal(7, calc.GetHitResultParam().HitDir);
        Assert.Equal(drawn, App.LockStepRandom.m_Random.SamplesDrawn);
        r.Stop();
    }

    /// <summary>
    /// The ball travels along x = 0. A player at x = 0.5 with sign 1 expects -1, the same place
    /// seen with sign -1 expects 1, and a dead-centre ball falls to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 1)]
    [InlineData(0.5f, 1, -1)]
    [InlineData(-0.5f, 1, 1)]
    [InlineData(0.5f, -1, 1)]
    public void The_swing_side_follows_where_the_straight_path_crosses_the_player(float playerX, int sign, int expected)
    {
        var ball = new FixedVector3(FixedPoint.Zero, FixedPoint.One, new FixedPoint(5));
        var vel = new FixedVector3(FixedPoint.Zero, FixedPoint.Zero, new FixedPoint(-20 * sign));
        var player = new FixedVector3(new FixedPoint(playerX), FixedPoint.Zero, new FixedPoint(-10 * sign));
        Assert.Equal(expected, HitResultCalculator.CaculateHitDir(ball, vel, player, sign));
    }

    [Theory]
    [InlineData(InputCommand.E_TYPE.E_TOUCH)]
    [InlineData(InputCommand.E_TYPE.E_SWIPE_Down)]
    [InlineData(InputCommand.E_TYPE.E_SWIPE_UpLeft)]
    public void A_high_ball_over_the_player_is_smashed_whatever_the_input(InputCommand.E_TYPE input)
    {
        using var rig = new MatchRig();
        var r = new RallyRig();
        r.Start();
        Character me = r.Player(RallyRig.Near);
        me.Snap.x = 0;
        // The player's own half lies at -Sign on z, so 40000 puts him 4 m behind the net.
        me.Snap.z = -me.Sign * 40000;
        BallSnap b = r.Ball;
        // A lob coming down through 2-3 m just in front of a player 4 m from the net.
        b.pos = new FixedVector3(FixedPoint.Zero, new FixedPoint(6), new FixedPoint(me.Sign * 4));
        // Under a gravity of about 9.8 the ball is down to 3 m after some 0.78 s; having covered
        // 6.3 of the 8 m, it is still 1.7 m in front of the player.
        b.vel = new FixedVector3(FixedPoint.Zero, FixedPoint.Zero, new FixedPoint(-me.Sign * 8));
        b.accl = FixedVector3.Zero;
        b.hitPlayerId = (int)RallyRig.Far;
        b.isPassingNet = true;
        b.reboundState = E_BallReboundState.BRS_ByPlayer;
        r.Match.MatchReferee!.m_State = E_RefereeState.PLAYING;
        var calc = new HitResultCalculator(me.Snap);
        calc.SetParam((uint)input, 0);
        calc.Run();
        Assert.Equal(E_HitResult.Success, calc.GetHitResult());
        Assert.Equal(E_CharacterShotType.Smash, calc.GetHitResultParam().ShotType);
        Assert.InRange(calc.GetHitResultParam().HitPosition.y.ToFloat(), 2.0, 3.0);
        r.Stop();
    }
}
