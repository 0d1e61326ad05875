/*
 * Drives a Character one lock-step turn at a time and checks the position, move state and FSM
 * state in its Snap. Most tests open a MatchRig first, since the helpers work on the managers held
 * by App; tests of a hit or serve then call BallOutOfReach to start a match before Place creates
 * the character. Turn feeds in the input. The last tests cover the pooled action records and where
 * a match puts its two players.
 */
using Engine;
using Tennis.Tests.core;

namespace Tennis.Tests.match;

public class CharacterLogicTests
{
    /// <summary>
    /// Sets the clock to 4 game turns of 25, so a lock-step turn lasts 100, and stands the
    /// character 10 m from the net on the negative half. Its id 1 is the PeerId that Turn puts on
    /// its actions.
    /// </summary>
    private static Character Place()
    {
        App.LockStepMgr!.gameTurnInterval = 25;
        App.LockStepMgr.gameTurnCountPerLockStepTurn = 4;
        var c = new Character();
        c.Init(new Character_Init_Data { x = 0, z = -100000, dir = 0, serverID = 1, playerInfo = new MatchPlayerInfo() });
        return c;
    }

    /// <summary>A started match whose ball, last hit by the other player, flies away from everyone: a touch is a failed swing.</summary>
    private static void BallOutOfReach()
    {
        LockStepMgr clock = App.LockStepMgr!;
        clock.selfPeerId = 1;
        clock.peerIds.Add(2);
        App.GameMgr!.Room = new MatchRoom { m_FirstServer = 1 };
        Match m = Match.Instance;
        m.StartMatch();
        BallSnap b = m.TennisBall!.Snap;
        b.hitPlayerId = 2;
        b.isPassingNet = true;
        // The ball starts at z = 5 and moves at +20 while the character stands at z = -10, so the
        // gap of 15 only grows.
        b.pos = new FixedVector3(FixedPoint.Zero, FixedPoint.One, new FixedPoint(5));
        b.vel = new FixedVector3(FixedPoint.Zero, FixedPoint.Zero, new FixedPoint(20));
        // Written directly, so that play is on without a serve having been played out.
        m.MatchReferee!.m_State = E_RefereeState.PLAYING;
    }

    /// <summary>
    /// Passes one action for peer 1 and the same turn number 0 each time, so progress comes from
    /// repeated calls and not from the number.
    /// </summary>
    private static void Turn(Character c, int x, int y, uint touch = 0) =>
        c.DoLockStepTurnAction([new LockStepAction { PeerId = 1, JoyStickX = x, JoyStickY = y, TouchType = touch }], 4, 0);

    [Fact]
    public void Only_the_joysticks_direction_counts()
    {
        using var rig = new MatchRig();
        Character a = Place();
        Character b = Place();
        for (int i = 0; i < 6; i++)
        {
            Turn(a, 1, 0);
            Turn(b, 10000, 0);
        }
        // Guards the equalities below, which two characters that never moved would also meet.
        Assert.True(a.Snap.x > 0);
        Assert.Equal(a.Snap.x, b.Snap.x);
        Assert.Equal(a.Snap.z, b.Snap.z);
    }

    [Fact]
    public void A_stick_held_changed_and_brought_back_steers_by_each_turns_own_input()
    {
        using var rig = new MatchRig();
        Character c = Place();
        (int X, int Y)[] inputs = [(1, 0), (1, 0), (0, 5), (1, 0), (3, 4), (3, 4), (4, 3), (3, 4), (0, 0), (-7, 0), (-7, 0), (-7, 1)];
        // The inputs repeat, change by a little and return to an earlier value, such as (3, 4),
        // (4, 3), (3, 4), so a direction kept from an earlier turn would show up.
        foreach ((int x, int y) in inputs)
        {
            Turn(c, x, y);
            // The cast also requires the character to stay in the move state on every turn,
            // including the one with a centred stick.
            var state = (CharacterLogicStateMove)c.Snap.FSM.CurrentState;
            Assert.Equal(new FixedVector2(new FixedPoint(x), new FixedPoint(y)).Normalized, state.m_TargetDir);
        }
    }

    [Theory]
    [InlineData(118, E_MoveState.Running)]
    [InlineData(122, E_MoveState.Turnback)]
    public void Reversing_more_than_120_degrees_turns_back(int degrees, E_MoveState expected)
    {
        using var rig = new MatchRig();
        Character c = Place();
        // Ten turns bring the character up to Running, the state from which the reversal is
        // judged.
        for (int i = 0; i < 10; i++)
        {
            Turn(c, 0, 10000);
        }
        Assert.Equal(E_MoveState.Running, c.Snap.moveState);
        double r = degrees * Math.PI / 180.0;
        // The angle is measured from the running direction (0, 1), hence sine for x and cosine for
        // y. For 122 degrees the stick is (8480, -5299); dropping the fractions shifts the angle
        // far less than the 2 degrees left to the limit.
        Turn(c, (int)(Math.Sin(r) * 10000), (int)(Math.Cos(r) * 10000));
        Assert.Equal(expected, c.Snap.moveState);
    }

    [Theory]
    [InlineData(1u, E_CharacterState.STATE_HIT)]
    [InlineData(5u, E_CharacterState.STATE_HIT)]
    [InlineData(10u, E_CharacterState.STATE_SERVE)]
    public void A_refused_action_switches_the_state_in_the_same_turn(uint touch, E_CharacterState state)
    {
        using var rig = new MatchRig();
        BallOutOfReach();
        Character c = Place();
        Turn(c, 0, 10000);
        // The stick is still pushed, yet the touch decides the state at once, even though the ball
        // cannot be reached.
        Turn(c, 0, 10000, touch);
        Assert.Equal(state, c.Snap.FSM.GetCurrentCharacterState());
    }

    [Fact]
    public void A_serves_opening_record_starts_from_nothing_whatever_its_pooled_record_last_said()
    {
        using var rig = new MatchRig();
        BallOutOfReach();
        Character c = Place();
        // With the serve queue emptied, the record returned below is the one the next serve must
        // take.
        Queue<RefSlot<CharacterAction>> serves = CharacterActionFactory.m_UnusedOrders[(int)CharacterAction.E_TYPE.E_SERVE];
        serves.Clear();
        // The last use of this record was a toss; a view still serving would toss the ball again on it.
        var used = CharacterActionFactory.Create<CharacterActionServe>(CharacterAction.E_TYPE.E_SERVE);
        used.SubState = E_ServeState.SS_TOUCH;
        used.HitTime = 0.7f;
        used.ServePower = 0.4f;
        CharacterActionFactory.Return(used);
        Turn(c, 0, 0, (uint)InputCommand.E_TYPE.E_SERVE);
        Assert.Equal(E_CharacterState.STATE_SERVE, c.Snap.FSM.GetCurrentCharacterState());
        var opening = Assert.Single(c.m_ActionList.OfType<CharacterActionServe>());
        // Proves the record was reused; a fresh one would pass the zero check without testing
        // anything.
        Assert.Same(used, opening);
        // Pooled move records keep their old values, as a later test shows, so zeroes here mean
        // the leftovers were cleared before the record reached the action list.
        Assert.Equal((E_ServeState.SS_NONE, 0f, 0f), (opening.SubState, opening.HitTime, opening.ServePower));
    }

    [Fact]
    public void A_joystick_refused_by_a_finished_swing_leaves_the_player_standing_for_that_turn()
    {
        using var rig = new MatchRig();
        BallOutOfReach();
        Character c = Place();
        Turn(c, 0, 0, 1);
        Assert.Equal(E_CharacterState.STATE_HIT, c.Snap.FSM.GetCurrentCharacterState());
        // The failed swing plays out, swallowing the input of its turns.
        for (int i = 0; i < 50 && !c.Snap.FSM.CurrentState.IsFinished(); i++)
        {
            Turn(c, 0, 0);
        }
        // Confirms the loop stopped because the swing finished and not because it reached 50
        // turns.
        Assert.True(c.Snap.FSM.CurrentState.IsFinished());
        int z = c.Snap.z;
        // This input only takes the character from the hit state to a standing move state, leaving
        // z unchanged; the same input one turn later moves it.
        Turn(c, 0, 10000);
        Assert.Equal(E_CharacterState.STATE_MOVE, c.Snap.FSM.GetCurrentCharacterState());
        Assert.Equal(E_MoveState.Stand, c.Snap.moveState);
        Assert.Equal(z, c.Snap.z);
        Turn(c, 0, 10000);
        Assert.True(c.Snap.z > z);
    }

    [Fact]
    public void Pooled_records_come_back_with_their_values_but_unfinished_and_E_STOP_makes_none()
    {
        using var log = new LogCapture();
        var move = CharacterActionFactory.Create<CharacterActionMove>(CharacterAction.E_TYPE.E_MOVE);
        move.CurrentTime = 1234;
        move.SetFinished(true);
        // Drain the queue so the next create returns this record.
        while (CharacterActionFactory.m_UnusedOrders[0].Count > 0)
        {
            // Index 0 stands for the E_MOVE queue here, so the test depends on that enum value.
            CharacterActionFactory.m_UnusedOrders[0].Dequeue();
        }
        CharacterActionFactory.Return(move);
        var again = CharacterActionFactory.Create<CharacterActionMove>(CharacterAction.E_TYPE.E_MOVE);
        Assert.Same(move, again);
        Assert.Equal(1234, again.CurrentTime);
        // A reused record that kept its finished flag would be recycled before the view saw it.
        Assert.False(again.IsFinished());
        // An E_STOP request yields null and a logged error instead of an exception, so callers
        // must expect null.
        Assert.Null(CharacterActionFactory.Create(CharacterAction.E_TYPE.E_STOP));
        Assert.Contains("no Character Action to create.", log.Of(LogType.Error));
    }

    [Fact]
    public void Peer_ids_7_and_3_put_the_own_player_on_the_positive_half()
    {
        using var rig = new MatchRig();
        LockStepMgr clock = App.LockStepMgr!;
        clock.selfPeerId = 7;
        clock.peerIds.Add(3);
        App.GameMgr!.Room = new MatchRoom { m_FirstServer = 3 };
        Match m = Match.Instance;
        m.StartMatch();
        CourtSettingGDSData court = App.GDSMgr!.GetGDSObj<CourtSettingGDSData>();
        Character own = m.CharacterMgr!.MainPlayer!;
        Character other = m.CharacterMgr.OpponentPlayer!;
        Assert.Equal(-1, own.Sign);
        // Sign and side are opposite: sign -1 stands at +half_length. Both expected values drop
        // the fraction before any negation, so the two baselines have equal magnitude.
        Assert.Equal((int)(court.half_length * 10000f), own.Snap.z);
        Assert.Equal(1, other.Sign);
        Assert.Equal(-(int)(court.half_length * 10000f), other.Snap.z);
        // The order is ascending by id and not own player first, so it does not depend on which
        // peer is local.
        Assert.Equal([3u, 7u], m.CharacterMgr.SortedCharacters().Select(c => c.PeerId));
    }
}
