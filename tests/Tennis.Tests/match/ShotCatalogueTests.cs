/*
 * Checks how ShotFactory turns input into directions and shot types, which shot objects it hands
 * out, and whether the speeds, spots and flight paths they give fit the shot tables and ball
 * physics. The input mappings are tested without a match. The other tests create a MatchRig, start
 * a RallyRig on top of it, work with its near and far players, and stop the rally before the
 * MatchRig is disposed. Stroke tests go through Trajectory, which sets up the ball and reads back
 * the calculator's result.
 */
namespace Tennis.Tests.match;

/// <summary>The shot objects, their aims and speeds, and the trajectory of a successful stroke, in a started match.</summary>
public class ShotCatalogueTests
{
    /// <summary>
    /// Only the sideways part of a swipe counts, so UpRight and DownRight aim like Right. Inputs
    /// without one, and values outside the enum such as 42, aim at the middle.
    /// </summary>
    [Theory]
    [InlineData(InputCommand.E_TYPE.E_TOUCH, ShotDirection.Mid)]
    [InlineData(InputCommand.E_TYPE.E_SWIPE_Down, ShotDirection.Mid)]
    [InlineData(InputCommand.E_TYPE.E_SWIPE_Up, ShotDirection.Mid)]
    [InlineData(InputCommand.E_TYPE.E_SWIPE_Right, ShotDirection.Right)]
    [InlineData(InputCommand.E_TYPE.E_SWIPE_DownRight, ShotDirection.Right)]
    [InlineData(InputCommand.E_TYPE.E_SWIPE_UpRight, ShotDirection.Right)]
    [InlineData(InputCommand.E_TYPE.E_SWIPE_Left, ShotDirection.Left)]
    [InlineData(InputCommand.E_TYPE.E_SWIPE_DownLeft, ShotDirection.Left)]
    [InlineData(InputCommand.E_TYPE.E_SWIPE_UpLeft, ShotDirection.Left)]
    [InlineData(InputCommand.E_TYPE.E_JOYSTICK, ShotDirection.Mid)]
    [InlineData(InputCommand.E_TYPE.E_SERVE, ShotDirection.Mid)]
    [InlineData((InputCommand.E_TYPE)42, ShotDirection.Mid)]
    public void Inputs_aim_left_middle_or_right(InputCommand.E_TYPE input, ShotDirection expected) =>
        Assert.Equal(expected, ShotFactory.GetDirectionByInput(input));

    /// <summary>
    /// The rows sample the mapping and do not cover each input with both spins.
    /// </summary>
    [Theory]
    [InlineData(InputCommand.E_TYPE.E_SWIPE_UpLeft, 0, E_CharacterShotType.DeferssiveLab)]
    [InlineData(InputCommand.E_TYPE.E_SWIPE_Up, 1, E_CharacterShotType.DeferssiveLab)]
    [InlineData(InputCommand.E_TYPE.E_TOUCH, 1, E_CharacterShotType.SideSpin)]
    [InlineData(InputCommand.E_TYPE.E_SWIPE_Down, 1, E_CharacterShotType.Chop)]
    [InlineData(InputCommand.E_TYPE.E_SWIPE_Left, 0, E_CharacterShotType.Flat)]
    [InlineData(InputCommand.E_TYPE.E_SWIPE_DownRight, 0, E_CharacterShotType.Drop)]
    public void Input_and_spin_give_the_unused_shot_type_mapping(InputCommand.E_TYPE input, int spin, E_CharacterShotType expected) =>
        Assert.Equal(expected, ShotFactory.GetShotTypeByInput(input, spin));

    [Fact]
    public void The_registry_holds_one_object_of_the_family_class_per_type_and_binds_on_every_use()
    {
        using var rig = new MatchRig();
        var r = new RallyRig();
        r.Start();
        Assert.Equal(19, ShotFactory.m_Shots.Count);
        Assert.IsType<FlatShot>(ShotFactory.m_Shots[E_CharacterShotType.FlatHigh]);
        Assert.IsType<SliceShot>(ShotFactory.m_Shots[E_CharacterShotType.Chop]);
        Assert.IsType<ForcedShot>(ShotFactory.m_Shots[E_CharacterShotType.FlatBackward]);
        Assert.IsType<ServeShot>(ShotFactory.m_Shots[E_CharacterShotType.Serve]);
        Assert.Equal(E_PrecisionZType.Long, ShotFactory.m_Shots[E_CharacterShotType.DeferssiveLabLow].m_ZType);
        Assert.Equal(E_PrecisionZType.Short, ShotFactory.m_Shots[E_CharacterShotType.VolleyHigh].m_ZType);
        BaseShot a = ShotFactory.GetShot(r.Player(RallyRig.Near), E_CharacterShotType.Flat, InputCommand.E_TYPE.E_SWIPE_Left);
        // This call binds the same object to the far player, so a now belongs to that player as
        // well. A caller has to finish with a shot before asking for the same type again.
        BaseShot b = ShotFactory.GetShot(r.Player(RallyRig.Far), E_CharacterShotType.Flat, InputCommand.E_TYPE.E_SWIPE_Right);
        Assert.Same(a, b);
        Assert.Equal(RallyRig.Far, b.GetOwner()!.PeerId);
        Assert.Equal(ShotDirection.Right, b.GetDirection());
        r.Stop();
    }

    [Fact]
    public void Forced_strokes_ignore_strength_stamina_and_input()
    {
        using var rig = new MatchRig();
        var r = new RallyRig();
        r.Start();
        Character c = r.Player(RallyRig.Near);
        BaseShot forced = ShotFactory.GetShot(c, E_CharacterShotType.ForcedShot, InputCommand.E_TYPE.E_TOUCH);
        FixedPoint speed = forced.GetSpeed(FixedPoint.One);
        BaseShot flat = ShotFactory.GetShot(c, E_CharacterShotType.Flat, InputCommand.E_TYPE.E_TOUCH);
        FixedPoint flatRested = flat.GetSpeed(FixedPoint.One);
        // Strength and energy are changed only after both reference speeds have been taken.
        c.Property.m_Strength = new FixedPoint(190);
        c.Property.Energy = new FixedPoint(10);
        // The input and the argument of GetSpeed differ from the first call too, so an equal
        // result shows that none of them matters.
        Assert.Equal(speed, ShotFactory.GetShot(c, E_CharacterShotType.ForcedShot, InputCommand.E_TYPE.E_SWIPE_Left).GetSpeed(new FixedPoint(3)));
        // The flat object is still bound to c, since the forced stroke is another object in the
        // registry, and it reads the player's energy at the time of the call.
        Assert.True(flat.GetSpeed(FixedPoint.One) < flatRested, "a tired player's flat drive is slower");
        r.Stop();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Forced_spots_lie_on_a_quarter_circle_away_from_the_net_on_one_side(int sign)
    {
        using var rig = new MatchRig();
        var r = new RallyRig();
        r.Start();
        // Takes whichever player has the wanted sign, so the test does not depend on which end the
        // near player has.
        Character c = sign == r.Player(RallyRig.Near).Sign ? r.Player(RallyRig.Near) : r.Player(RallyRig.Far);
        CharacterShotGDSItem row = App.GDSMgr!.GetGDSObj<CharacterShotGDSData>().GetData(E_CharacterShotType.ForcedShot)!;
        // Repeats the placement so that the rule is checked on a run of spots and not on a single
        // one.
        for (int i = 0; i < 20; i++)
        {
            FixedVector3 p = ShotFactory.GetShot(c, E_CharacterShotType.ForcedShot, InputCommand.E_TYPE.E_TOUCH).GetPlacement(FixedPoint.Zero);
            // Multiplying by the sign folds both halves of the court onto one. For sign -1, a spot
            // at z = -(min_z + 1) gives dz = 1, just as min_z + 1 does for sign 1.
            double dx = p.x.ToFloat() * sign - row.straight_co;
            double dz = p.z.ToFloat() * sign - row.min_z;
            // Both offsets must not be negative, which leaves one quarter of the circle; the small
            // tolerance absorbs rounding from fixed point to float.
            Assert.True(dx >= -1e-6 && dz >= -1e-6, "offset " + dx + ", " + dz);
            // The distance from the centre is constant: offsets of 0.6 and 0.8 would fit a
            // straight_offset of 1.
            Assert.Equal(row.straight_offset, Math.Sqrt(dx * dx + dz * dz), 3);
        }
        r.Stop();
    }

    /// <summary>The decision record of a stroke from (x, y, z) in front of the near player, against an incoming ball of the given last shot.</summary>
    private static HitResultParam Trajectory(RallyRig r, E_CharacterShotType shotType, E_CharacterShotType incoming, float incomingSpeed, out BaseShot shot)
    {
        Character c = r.Player(RallyRig.Near);
        var calc = new HitResultCalculator(c.Snap);
        // This is the rally's own ball, not a separate one: the calculator is given no ball here,
        // yet its result follows the values set below.
        BallSnap b = r.Ball;
        b.lastShotType = incoming;
        // The speed is passed as a positive number and negated, so the ball flies toward the near
        // player, who hits at z -11.
        b.vel = new FixedVector3(FixedPoint.Zero, FixedPoint.Zero, new FixedPoint(-incomingSpeed));
        b.spin = FixedPoint.Zero;
        calc.m_Shot = ShotFactory.GetShot(c, shotType, InputCommand.E_TYPE.E_TOUCH);
        calc.m_HitResultParam.HitPosition = new FixedVector3(FixedPoint.Zero, FixedPoint.One, new FixedPoint(-11));
        // Works out velocity, acceleration and target from the fields filled above, so the ball,
        // the shot and the hit position have to be set first.
        calc.GetShotSpeed();
        shot = calc.m_Shot;
        return calc.m_HitResultParam;
    }

    [Fact]
    public void A_return_of_a_serve_is_slower_by_the_hit_back_factor()
    {
        using var rig = new MatchRig();
        var r = new RallyRig();
        r.Start();
        // Same landing draws for both strokes.
        var draws = new ScriptedDraws(5000, 5000, 5000, 5000);
        App.LockStepRandom!.RegisterListener(draws);
        HitResultParam p = Trajectory(r, E_CharacterShotType.Smash, E_CharacterShotType.Flat, 30f, out BaseShot shot);
        // Height is dropped here and below because the slowing is checked on the horizontal speed.
        double normal = new FixedVector3(p.ShotVelocity.x, FixedPoint.Zero, p.ShotVelocity.z).Magnitude.ToFloat();
        p = Trajectory(r, E_CharacterShotType.Smash, E_CharacterShotType.Serve, 30f, out _);
        double slowed = new FixedVector3(p.ShotVelocity.x, FixedPoint.Zero, p.ShotVelocity.z).Magnitude.ToFloat();
        // The factor is 1 minus the incoming speed times the hit-back coefficient. A coefficient
        // of 0.01, for example, would leave 0.7 of the normal speed at 30.
        Assert.Equal(normal * (1 - 30 * shot.GetHitBackCo().ToFloat()), slowed, 2);
        // Two draws per stroke, so both strokes used the same pair and the script did not run dry,
        // which would have answered -1.
        Assert.Equal(4, draws.Asked);

        // A ball so fast that the factor would reach 0 or below still leaves forward, at a tenth.
        App.LockStepRandom!.RegisterListener(new ScriptedDraws(5000, 5000));
        // With the same example coefficient, a speed of 1000 would give a factor of -9; the result
        // is held at 0.1 instead.
        p = Trajectory(r, E_CharacterShotType.Smash, E_CharacterShotType.Serve, 1000f, out _);
        double floor = new FixedVector3(p.ShotVelocity.x, FixedPoint.Zero, p.ShotVelocity.z).Magnitude.ToFloat();
        Assert.Equal(normal * 0.1, floor, 2);
        // A magnitude has no sign, so the direction is checked separately.
        Assert.True(p.ShotVelocity.z > FixedPoint.Zero, "toward the far half");
        r.Stop();
    }

    [Fact]
    public void A_stroke_lands_on_its_target_and_clears_the_net()
    {
        using var rig = new MatchRig();
        var r = new RallyRig();
        r.Start();
        foreach (E_CharacterShotType type in new[] { E_CharacterShotType.Flat, E_CharacterShotType.FlatLow, E_CharacterShotType.Drop,
            E_CharacterShotType.DeferssiveLab, E_CharacterShotType.Chop, E_CharacterShotType.Volley })
        {
            HitResultParam p = Trajectory(r, type, E_CharacterShotType.Flat, 20f, out BaseShot shot);
            var g = new FixedPoint(App.GDSMgr!.GetGDSObj<PhysicsSettingGDSData>().gravity);
            Assert.True(MoveBallCaculator.IsBallPassingNet(p.HitPosition, p.ShotVelocity, p.ShotAccelerate, g,
                App.GDSMgr.GetGDSObj<CourtSettingGDSData>()), type + " clears the net");
            // Fly it with the kernel until it comes down: it lands near its target.
            FixedVector3 pos = p.HitPosition, vel = p.ShotVelocity;
            FixedPoint dt = new FixedPoint(0.001f);
            // Stops at the first step at or below the ground, or after 5000 steps, which is five
            // seconds of flight.
            for (int i = 0; i < 5000 && pos.y > FixedPoint.Zero; i++)
            {
                MoveBallCaculator.UpdateBallMovement(ref pos, ref vel, p.ShotAccelerate, g, dt);
            }
            // The last step may end slightly below the ground, so height is left out of the miss.
            // At 30 m/s one step covers 0.03 m, well within the 0.2 m allowed.
            FixedVector3 miss = pos - p.TargetPlacement;
            miss.y = FixedPoint.Zero;
            Assert.True(miss.Magnitude.ToFloat() < 0.2f, type + " lands " + miss.Magnitude + " m from its target");
            shot.GetShotAngle(out FixedPoint min, out FixedPoint max);
            Assert.True(min < max);
        }
        r.Stop();
    }
}
