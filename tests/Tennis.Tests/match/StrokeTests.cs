/*
 * Plays matches through RallyRig: a test sets the seed and the Policy that decides which peer
 * swings, calls Start, and advances with RunUntil until a condition on the rig holds within a turn
 * limit. The rig's counters (ServeHits, Faults, Strokes, ShotFails) and the ball snapshot then
 * tell what happened. Some conditions also act on the match, moving a player once in mid-rally.
 * Serves are counted in ServeHits and not in Strokes, so Strokes[0] is the return.
 */
namespace Tennis.Tests.match;

/// <summary>Scripted points of a whole match on the shipped tables: serves, returns, volleys, smashes and failed swings.</summary>
public class StrokeTests
{
    /// <summary>
    /// Looked up on every access, so it follows the rig now in place instead of keeping a table
    /// from an earlier test.
    /// </summary>
    private static CourtSettingGDSData Court => App.GDSMgr!.GetGDSObj<CourtSettingGDSData>();

    /// <summary>
    /// The fault arm ends the wait even if the fault is counted while the ball shows no bounce.
    /// </summary>
    private static bool FirstServeBounced(RallyRig r) => r.ServeHits >= 1 && (r.Ball.hitGroundTimes > 0 || r.Faults > 0);

    private static void Teleport(Character c, float x, float zFromNet)
    {
        // zFromNet is measured on the player's own half.
        c.Snap.x = (int)(x * 10000f);
        // With zFromNet 3, a player of Sign 1 lands at z = -30000 and one of Sign -1 at 30000.
        // Only z is mirrored; x is taken as a court coordinate.
        c.Snap.z = (int)(-c.Sign * zFromNet * 10000f);
    }

    [Fact]
    public void A_two_touch_serve_lands_in_the_receivers_box_and_is_no_fault()
    {
        using var rig = new MatchRig();
        var r = new RallyRig();
        r.Start();
        Assert.True(r.RunUntil(FirstServeBounced, 400));
        Character server = r.Player(RallyRig.Near);
        Assert.Equal(0, r.Faults);
        Assert.True(BoundaryChecker.IsBallInServiceArea(r.Ball.hitGroundPos, server.Sign, r.Match.MatchReferee!.GetServeDirection(), Court),
            "first bounce at " + r.Ball.hitGroundPos);
        Assert.Equal(E_CharacterShotType.Serve, r.Ball.lastShotType);
        Assert.Equal((int)RallyRig.Near, r.Ball.hitPlayerId);
        r.Stop();
    }

    [Theory]
    [MemberData(nameof(FaultSeeds))]
    public void A_long_first_serve_is_a_fault_and_a_second_fault_loses_the_point(int seed)
    {
        using var rig = new MatchRig();
        var r = new RallyRig { MatchSeed = seed };
        r.Start();
        Assert.True(r.RunUntil(FirstServeBounced, 400));
        Assert.Equal(1, r.Faults);
        Assert.False(BoundaryChecker.IsBallInServiceArea(r.Ball.hitGroundPos, r.Player(RallyRig.Near).Sign,
            r.Match.MatchReferee!.GetServeDirection(), Court));
        // One fault alone must not score.
        Assert.Equal(0, r.Match.MatchReferee.GetPlayerPoint(RallyRig.Far));

        // The second serve runs out of time: a double fault gives the receiver the point.
        r.NeverToss.Add(RallyRig.Near);
        Assert.True(r.RunUntil(x => x.DoubleFaults > 0, 1200));
        // Still one struck serve, so the second fault came from the missing toss and not from
        // another ball landing out.
        Assert.Equal(1, r.ServeHits);
        // The point may be credited some turns after the fault is counted, hence a separate wait.
        Assert.True(r.RunUntil(x => x.Match.MatchReferee!.GetPlayerPoint(RallyRig.Far) == 1, 200));
        r.Stop();
    }

    /// <summary>Match seeds whose first serve (tossed two turns in, struck 16 turns later) lands long or wide.</summary>
    public static TheoryData<int> FaultSeeds => new() { 4, 7 };

    [Fact]
    public void First_serves_land_in_at_a_plausible_rate()
    {
        int faults = 0;
        const int Seeds = 40;
        for (int seed = 1; seed <= Seeds; seed++)
        {
            // A fresh rig for each seed, disposed at the end of the pass, keeps one match's state
            // out of the next.
            using var rig = new MatchRig();
            var r = new RallyRig { MatchSeed = seed };
            r.Start();
            Assert.True(r.RunUntil(FirstServeBounced, 400));
            faults += r.Faults;
            r.Stop();
        }
        // With 40 seeds, 24 to 38 first serves must be good, so serving that never faults fails as
        // surely as serving that faults too often.
        Assert.InRange(Seeds - faults, Seeds * 6 / 10, Seeds * 95 / 100);
    }

    [Fact]
    public void The_receiver_returns_the_serve_into_the_servers_half()
    {
        using var rig = new MatchRig();
        // Only the receiver swings, so the server cannot play the return before its bounce is
        // checked.
        var r = new RallyRig { Policy = OnlyFor(RallyRig.Far, RallyRig.Returner()) };
        r.Start();
        Assert.True(r.RunUntil(x => x.Strokes.Count > 0, 400));
        (uint _, uint hitter, E_CharacterShotType type) = r.Strokes[0];
        Assert.Equal(RallyRig.Far, hitter);
        Assert.Contains(type, ShotUtils.flatTypes);
        Assert.Equal((int)RallyRig.Far, r.Ball.hitPlayerId);
        Assert.True(r.RunUntil(x => x.Ball.hitGroundTimes > 0, 200));
        int serverSign = r.Player(RallyRig.Near).Sign;
        Assert.True(r.Ball.isPassingNet);
        // A player's own half has z of sign -Sign, so this is the server's side of the net.
        Assert.Equal(-serverSign, FixedPoint.Sign(r.Ball.hitGroundPos.z));
        r.Stop();
    }

    [Fact]
    public void A_player_at_the_net_volleys_the_return_before_it_bounces()
    {
        using var rig = new MatchRig();
        // The net player swings early, while the return is still 8 m short of the net.
        var early = RallyRig.Returner(InputCommand.E_TYPE.E_TOUCH, -8f);
        var returner = RallyRig.Returner();
        var r = new RallyRig { Policy = (x, peer, ctl) => peer == RallyRig.Far ? returner(x, peer, ctl) : early(x, peer, ctl) };
        bool moved = false;
        r.Start();
        // Once the return is on its way, the server stands 3 m from the net in its path.
        Assert.True(r.RunUntil(x =>
        {
            // The condition is tested again and again while the count stays at 1; the flag makes
            // the move happen once, leaving the player free to play afterwards.
            if (!moved && x.Strokes.Count == 1)
            {
                moved = true;
                Teleport(x.Player(RallyRig.Near), x.Ball.targetPlacement.x.ToFloat() * 0.3f, 3.0f);
            }
            return x.Strokes.Count >= 2;
        }, 600));
        Assert.Equal(RallyRig.Near, r.Strokes[1].Hitter);
        // Contact height is left open, so all three volley types pass, but a groundstroke does
        // not.
        Assert.Contains(r.Strokes[1].Type, new[] { E_CharacterShotType.Volley, E_CharacterShotType.VolleyLow, E_CharacterShotType.VolleyHigh });
        r.Stop();
    }

    [Fact]
    public void A_lob_to_a_player_at_the_net_is_smashed()
    {
        using var rig = new MatchRig();
        var lob = RallyRig.Returner(InputCommand.E_TYPE.E_SWIPE_Up);
        var touch = RallyRig.Returner(InputCommand.E_TYPE.E_TOUCH, -8f);
        var r = new RallyRig { Policy = (x, peer, ctl) => peer == RallyRig.Far ? lob(x, peer, ctl) : touch(x, peer, ctl) };
        bool moved = false;
        r.Start();
        Assert.True(r.RunUntil(x =>
        {
            if (!moved && x.Strokes.Count == 1)
            {
                moved = true;
                Teleport(x.Player(RallyRig.Near), x.Ball.targetPlacement.x.ToFloat() * 0.5f, 4.0f);
            }
            return x.Strokes.Count >= 2;
        }, 600));
        // Confirms that the return really was a lob, so the smash below answers the intended ball.
        Assert.Contains(r.Strokes[0].Type, ShotUtils.lobTypes);
        Assert.Equal(RallyRig.Near, r.Strokes[1].Hitter);
        Assert.Equal(E_CharacterShotType.Smash, r.Strokes[1].Type);
        r.Stop();
    }

    [Fact]
    public void A_touch_out_of_reach_plays_a_failed_swing_that_spends_stamina_once_and_leaves_the_player_offset()
    {
        using var rig = new MatchRig();
        var returner = RallyRig.Returner();
        var r = new RallyRig { Policy = OnlyFor(RallyRig.Far, returner) };
        r.Start();
        Character receiver = r.Player(RallyRig.Far);
        Assert.True(r.RunUntil(x => x.ServeHits == 1, 400));
        // Far off to the side, the serve cannot be reached in time.
        Teleport(receiver, -receiver.Sign * 7.5f, 12.0f);
        // Position and energy are recorded after the teleport and before the swing, so the
        // differences below belong to the swing alone.
        int x0 = receiver.Snap.x;
        int z0 = receiver.Snap.z;
        FixedPoint energy = receiver.Property.Energy;
        Assert.True(r.RunUntil(x => x.ShotFails == 1, 200));
        // States[1] is the hit state; its calculator still holds the parameters of the swing that
        // has just failed.
        HitResultParam p = ((CharacterLogicStateHit)receiver.Snap.FSM.States[1]).m_HitResultCalculator.GetHitResultParam();
        Assert.Contains(p.ShotAnimType, new[] { E_CharacterShotAnim.FailedShotRight, E_CharacterShotAnim.FailedShotLeft });
        Assert.Equal(0u, p.HitTime);
        Assert.Equal(0u, p.MoveTime);
        Assert.Equal(1, p.MoveType);

        // Offset and cost are compared only once the swing is over and the player is back in the
        // move state.
        Assert.True(r.RunUntil(x => receiver.Snap.FSM.GetCurrentCharacterState() == E_CharacterState.STATE_MOVE, 100));
        Assert.Empty(r.Strokes);
        Assert.Equal(1, r.ShotFails);
        ShotAnimItem a = App.GDSMgr!.GetGDSObj<ShotAnimGDSData>().GetData(p.ShotAnimType)!;
        // The animation's offset is in metres and mirrored by Sign: a move_x of 0.5 with Sign -1
        // shifts x by -5000. The cast to int comes before the addition, as exact equality depends
        // on the rounding.
        Assert.Equal(x0 + (int)(receiver.Sign * a.move_x * 10000f), receiver.Snap.x);
        Assert.Equal(z0 + (int)(receiver.Sign * a.move_z * 10000f), receiver.Snap.z);
        FixedPoint cost = new(App.GDSMgr!.GetGDSObj<CharacterShotGDSData>().GetData(p.ShotType)!.energy_cost);
        // Exact equality rules out a second charge and any running cost during the swing.
        Assert.Equal(energy - cost, receiver.Property.Energy);
        r.Stop();
    }

    [Fact]
    public void Every_serve_and_every_stroke_advances_the_shared_stream_by_exactly_two_draws()
    {
        using var rig = new MatchRig();
        var r = new RallyRig { Policy = RallyRig.Returner() };
        r.Start();
        // Taken after Start, so draws made while the match is set up do not count.
        long start = App.LockStepRandom!.m_Random.SamplesDrawn;
        Assert.True(r.RunUntil(x => x.Strokes.Count >= 8, 6000));
        // A successful decision draws its landing spot at once; its launch may still be pending.
        int pending = 0;
        foreach (uint peer in new[] { RallyRig.Near, RallyRig.Far })
        {
            CharacterSnap snap = r.Player(peer).Snap;
            var hit = (CharacterLogicStateHit)snap.FSM.States[1];
            // Counts a player whose swing is decided and successful but not yet launched: its two
            // draws are made, while Strokes does not include it yet.
            if (snap.FSM.GetCurrentCharacterState() == E_CharacterState.STATE_HIT
                && hit.m_HitResultCalculator.GetHitResult() == E_HitResult.Success && !hit.m_IsHitting)
            {
                pending++;
            }
        }
        long drawn = App.LockStepRandom.m_Random.SamplesDrawn - start;
        // For example, 2 serves, 8 strokes and 1 pending swing make 22 draws. An extra or missing
        // draw would shift every later value of the shared stream.
        Assert.Equal(2 * (r.ServeHits + r.Strokes.Count + pending), drawn);
        r.Stop();
    }

    /// <summary>
    /// The &amp;&amp; stops before the policy is called for the other peer, so that peer never
    /// swings and a policy with memory sees only its own player.
    /// </summary>
    private static Func<RallyRig, uint, InputController, bool> OnlyFor(uint peer, Func<RallyRig, uint, InputController, bool> policy) =>
        (rig, p, ctl) => p == peer && policy(rig, p, ctl);
}
